/*
 * Builds and runs the prompt that asks the player to allow notifications. Build lays out the nodes
 * and fills the panel's public fields, and the show and hide callbacks then work on those fields.
 * OnShowBegin reports the view and fills or hides the reward, OnShowEnd connects the two buttons,
 * and OnHideBegin disconnects them. Yes and No both report and close the panel, and only Yes goes
 * on to NotificationLogic.
 */
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The notification permission prompt: a title, a line on what notifications bring, the one-time reward (its picture in
/// both slots, "x" and the count under the first, the count alone on the second; hidden once the reward was paid), and
/// the buttons "yes" (the permission asked for, see <see cref="NotificationLogic.AcceptPrompt"/>) and "no".
/// </summary>
public class UILocalNotification : BaseUI
{
    /// <summary>
    /// The template is registered and the panel hidden under this one name, so both must keep using
    /// the constant.
    /// </summary>
    public const string PanelName = NotificationLogic.Panel;

    public GameObject? m_Reward;
    public Image? m_RewardIcon, m_RewardIcon2;
    public Text? m_RewardCount, m_RewardCount2;
    public Button? m_YesBtn, m_NoBtn;

    /// <summary>
    /// Read from storage at each use, so a report carries the count as it stands then; 0 without
    /// user storage.
    /// </summary>
    private static int ClickCount =>
        StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user.ClickNotificationNum : 0;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        // The first argument tells the reports apart: 1 here for the prompt shown, 2 in No, 3 in
        // Yes.
        TableBI.NoticeUIAction(1, ClickCount);
        // Missing user storage counts as paid, so no reward is promised when its state cannot be
        // read.
        var paid = !StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) || user.ReceiveNotificationAward;
        var reward = Table.LocalNotification.Head()?.notificationReward;
        // Set both ways on each show, so a reward group left visible by an earlier show goes once
        // the reward is paid.
        m_Reward?.SetActive(!paid && reward != null);
        if (paid || reward == null) return;
        // Without a goods row or a sprite the slots keep the picture they have, at first the gold
        // star from Slot, while the counts are still written.
        var row = Table.Goods.Get(reward.V1);
        var icon = row == null ? null : GameAssets.LoadSprite(UIReward.rewardIconPath + row.Icon);
        foreach (var slot in new[] { m_RewardIcon, m_RewardIcon2 })
            if (slot != null && icon != null) slot.sprite = icon;
        var count = reward.V2.ToString(CultureInfo.InvariantCulture);
        if (m_RewardCount != null) m_RewardCount.text = "x" + count;
        if (m_RewardCount2 != null) m_RewardCount2.text = count;
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        // Clearing first leaves one listener however often the panel is shown; otherwise a tap
        // after the second show would run Yes twice.
        m_YesBtn?.onClick.RemoveAllListeners();
        m_YesBtn?.onClick.AddListener(Yes);
        m_NoBtn?.onClick.RemoveAllListeners();
        m_NoBtn?.onClick.AddListener(No);
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        // From here until the next OnShowEnd a tap does nothing, so an answer cannot be given
        // twice while the panel closes.
        m_YesBtn?.onClick.RemoveAllListeners();
        m_NoBtn?.onClick.RemoveAllListeners();
    }

    /// <summary>"No": reported, and the prompt closes.</summary>
    public void No()
    {
        CommonUtil.PlayCommonBtnSound();
        TableBI.NoticeUIAction(2, ClickCount);
        UIManager.Instance?.HideUI(PanelName, false);
    }

    /// <summary>"Yes": reported, the prompt closes and the permission is asked for.</summary>
    public void Yes()
    {
        CommonUtil.PlayCommonBtnSound();
        // Sent before AcceptPrompt, so the count is the one from before the permission logic runs.
        TableBI.NoticeUIAction(3, ClickCount);
        UIManager.Instance?.HideUI(PanelName, false);
        NotificationLogic.AcceptPrompt();
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Dialog<UILocalNotification>(PanelName, d, new Vector2(600, 660), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 86), new Vector2(380, 74), 40), "LocalNotification_Title", "Notifications");

        var bell = UIKit.Image(body, "Bell", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(bell.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(96, 96));
        var bellIcon = UIKit.Image(bell.transform, "Icon", NotificationArt.Bell(Color.white), Color.white);
        UIKit.Place(bellIcon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 56));

        var content = UIKit.Label(body, "Content", "", 30, Palette.Wood);
        UIKit.Localise(content, "LocalNotification_Content");
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(520, 90));
        content.Fit(18, 30);

        // Both slots hang under this node, so one SetActive in OnShowBegin hides the pictures and
        // counts together.
        var reward = UIKit.Rect("m_Reward", body);
        UIKit.Place(reward, new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(500, 130));
        panel.m_Reward = reward.gameObject;
        (panel.m_RewardIcon, panel.m_RewardCount) = Slot(reward, "Item1", -80);
        (panel.m_RewardIcon2, panel.m_RewardCount2) = Slot(reward, "Item2", 80);

        panel.m_NoBtn = UIKit.LocalisedButton(body, "m_NoBtn", "LocalNotification_No", "Not now", Palette.Sky, new Vector2(-130, -240), new Vector2(220, 92), 34);
        panel.m_YesBtn = UIKit.LocalisedButton(body, "m_YesBtn", "LocalNotification_Yes", "Allow", Palette.Leaf, new Vector2(130, -240), new Vector2(220, 92), 34);
        return root.gameObject;
    }

    private static (Image icon, Text count) Slot(RectTransform parent, string name, float x)
    {
        // The frames are 110 wide with centres 160 apart (x of -80 and 80), which leaves 50
        // between them.
        var frame = UIKit.Image(parent, name, UIKit.BoxSprite, new Color(0.98f, 0.91f, 0.78f, 1));
        UIKit.Place(frame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, 10), new Vector2(110, 110));
        var icon = UIKit.Image(frame.transform, "Icon", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        // Goods pictures that are not square are fitted into the 80 by 80 area instead of being
        // stretched.
        icon.preserveAspect = true;
        var count = UIKit.Label(frame.transform, "Count", "", 28, Palette.Wood);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(110, 36));
        return (icon, count);
    }
}
