/*
 * Builds the piggy bank's interface objects and hands those that change later to the components
 * that drive them. BuildPanel stacks rows made by Block in one column and stores the parts in the
 * fields of UIPiggyBank. AddSideButton does the same for SideButtonPiggyBank, whose IsEnable then
 * fills in the coins and the count-down and switches the shake. Both take their animated pig from
 * Piggy, which shows the shared PiggyArt.Data at a scale of its own.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The piggy bank's templates: the animated piggy, the bank panel (title, help and close buttons, the piggy, the coins
/// collected, the step description, the bar with three step markers, the count-down and the buy button, all in one
/// middle column) and the side button of the main view's lower-left group.
/// </summary>
public static class PiggyBankTemplates
{
    /// <summary>The number of step markers on the bar.</summary>
    public const int MarkerCount = 3;

    /// <summary>
    /// Shared by the track and the marker container, so a share of the capacity means the same
    /// place on both. In PiggyRewardItem.SetAnchorePosX a share of 0.5 gives 0.5 × 440 − 56 = 164,
    /// which puts the marker's right edge at 220, the middle of the bar.
    /// </summary>
    public const float BarWidth = 440;

    /// <summary>The side button's object name.</summary>
    public const string SideButtonName = "PiggyBankBtn";

    /// <summary>The piggy over a placed rect, starting with <paramref name="animation"/>, looping, at <paramref name="size"/> times its size.</summary>
    public static SkeletonGraphic Piggy(RectTransform rt, string animation, float size = 1)
    {
        var spine = rt.gameObject.AddComponent<SkeletonGraphic>();
        // The pig is only a picture and must not catch taps meant for what lies under it.
        spine.raycastTarget = false;
        spine.startingAnimation = animation;
        spine.startingLoop = true;
        var data = PiggyArt.Data;
        // The size goes into the scale passed here and not into the shared data, so pigs of
        // different sizes can be shown together: 0.01 for the panel, 0.0042 for the side button.
        spine.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(data, data.Scale * size);
        return spine;
    }

    /// <summary>The bank panel "UIPiggyBank".</summary>
    public static GameObject BuildPanel(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIPiggyBank>("UIPiggyBank", d, new Vector2(620, 860), out _, out var body);
        panel.m_MainContent = body;
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(500, 90), new Vector2(480, 76), 34) { Fill = Palette.Coral }, "Piggy_Title", "Piggy bank");
        panel.m_CloseBtnObj = UIKit.CloseButton(body, 18).gameObject;
        var help = UIKit.Button(body, "HelpBtn", "?", Palette.Sky, new Vector2(18, -18), new Vector2(72, 72), 40, new Vector2(0, 1));
        // Pivot and anchor are both the top-left corner, so (18, -18) is the gap between the
        // corners. With a centred pivot the 72-wide button would stick out 18 past the body's left
        // edge.
        help.GetComponent<RectTransform>()!.pivot = new Vector2(0, 1);
        panel.m_HelpBtnObj = help.gameObject;

        var mid = UIKit.Rect("MidVerticalLayout", body);
        // Hung from its top edge, the column keeps its place 100 below the body's top and grows
        // downwards when its height changes.
        mid.anchorMin = mid.anchorMax = mid.pivot = new Vector2(0.5f, 1);
        mid.anchoredPosition = new Vector2(0, -100);
        mid.sizeDelta = new Vector2(560, 600);
        UIKit.Stack<VerticalLayoutGroup>(mid, 14, TextAnchor.UpperCenter);
        // The height follows the rows and replaces the 600 set above. The rows add up to 634 and
        // five gaps of 14 bring that to 704, which ends at 804 within the 860 body. The width
        // stays 560, as Block needs.
        var fitter = mid.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel.m_MidVerticalLayout = mid;

        var pig = Block(mid, "Piggy", 250);
        // The column lays out the row, so the pig gets a rect of its own inside it, centred and
        // narrower than the row.
        var pigRt = UIKit.Rect("Spine", pig);
        UIKit.Place(pigRt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 250));
        panel.m_SpineAni = Piggy(pigRt, PiggyArt.Idle);

        var coinRow = Block(mid, "CollectCoin", 64);
        var icon = UIKit.Image(coinRow, "CollectCoinIcon", GameAssets.LoadSprite("Texture/ItemIcon/Item_1") ?? UIKit.CircleSprite, Color.white);
        // The icon covers x from -110 to -50 and the left-aligned number starts at -50, so the two
        // touch whatever the number's length. Move them together.
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(60, 60));
        icon.preserveAspect = true;
        panel.m_CollectCoinIcon = icon.gameObject;
        var collected = UIKit.Label(coinRow, "CurrentCollectCoinText", "0", 46, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(collected.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(200, 64));
        UIKit.DropShadow(collected);
        panel.m_CurrentCollectCoinText = collected;

        var desBlock = Block(mid, "Des", 76);
        var des = UIKit.Label(desBlock, "DesText", "", 26, Palette.Wood);
        des.rectTransform.Stretch();
        // The row's height is fixed at 76, so a long description wraps first and then shrinks,
        // down to size 16.
        des.horizontalOverflow = HorizontalWrapMode.Wrap;
        des.Fit(16, 26);
        panel.m_DesText = des;

        var progress = Block(mid, "Progress", 90);
        panel.m_ProgressObj = progress.gameObject;
        var track = UIKit.Image(progress, "Track", UIKit.BoxSprite, new Color(0.64f, 0.57f, 0.5f, 1));
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(BarWidth, 26));
        var fill = UIKit.Image(track.transform, "ProgressImg", UIKit.WhiteSprite, Palette.Gold);
        fill.rectTransform.Stretch();
        // The fill is stretched over the whole track and revealed from 0 to 1 by fillAmount, not
        // resized: 0.5 shows 220 of the 440.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0;
        panel.m_ProgressImg = fill;
        var markers = UIKit.Rect("PiggyRewardContent", progress);
        UIKit.Place(markers, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(BarWidth, 56));
        // Build gives the markers no position along the bar, so they lie on top of each other at
        // its left end until SetAnchorePosX spreads them.
        for (var i = 0; i < MarkerCount; i++) PiggyRewardItem.Build(markers, "PiggyRewardItem" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        panel.m_PiggyRewardContent = markers;

        var timeBlock = Block(mid, "Time", 50);
        var countDown = ActivityCountDownPill.Add(timeBlock, "CountDown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 48), 28, 16);
        panel.m_CountDown = countDown;

        var buyBlock = Block(mid, "Buy", 104);
        var buy = UIKit.Button(buyBlock, "BuyBtn", "", Palette.Leaf, Vector2.Zero, new Vector2(340, 100), 38, new Vector2(0.5f, 0.5f));
        panel.m_BuyBtnObj = buy.gameObject;
        // The button is made with an empty caption, and the price is written to it later. The
        // lookup depends on UIKit.Button naming its label "Text".
        var price = buy.transform.Find("Text")!.GetComponent<Text>()!;
        price.Fit(18, 38);
        panel.m_BuyBtnText = price;
        return panel.gameObject;
    }

    // a full-width row of the middle column, of its own height
    private static RectTransform Block(RectTransform column, string name, float height)
    {
        // Takes the width from the column's sizeDelta, which equals its real width only while the
        // column's left and right anchors coincide. The column must be sized before its first row
        // is made.
        var rt = UIKit.Rect(name, column);
        rt.sizeDelta = new Vector2(column.sizeDelta.X, height);
        return rt;
    }

    /// <summary>The side button, added at the bottom of the main view's lower-left group.</summary>
    public static void AddSideButton(RectTransform group)
    {
        var button = MainViewTemplates.Round<SideButtonPiggyBank>(group, SideButtonName, "Texture/MainGameIcon/PiggyBank", Palette.Coral,
            SideButtonDirType.Left_Bottom, out var main);
        button.transform.SetAsFirstSibling();
        // The animated pig takes the place of the still icon, which stays in the hierarchy but
        // hidden.
        main.Find("Icon")!.gameObject.SetActive(false);
        var pigRt = UIKit.Rect("Piggy", main);
        UIKit.Place(pigRt, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(110, 92));
        // At 0.42 the 220 by 170 body art shrinks to about 92 by 71, to suit the smaller rect.
        button.m_Piggy = Piggy(pigRt, PiggyArt.Idle, 0.42f);
        // The shake sits on main, the parent of the pig, the coin plate and the count-down, so
        // they turn as one. It starts disabled; SideButtonPiggyBank enables it once the coins
        // reach the bank's minimum.
        button.m_ShakeAni = main.gameObject.AddComponent<SideButtonShake>();
        button.m_ShakeAni.enabled = false;
        var plate = UIKit.Image(main, "Coins", UIKit.PanelSprite, Palette.Wood.WithAlpha(0.85f));
        UIKit.Place(plate.rectTransform, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(128, 38));
        var coins = UIKit.Label(plate.transform, "PiggyCoinText", "0", 24, Color.white);
        coins.rectTransform.Stretch();
        coins.Fit(12, 24);
        button.m_PiggyCoinText = coins;
        button.countDown = ActivityCountDownPill.Add(main, "Time", new Vector2(0.5f, 1), new Vector2(0, 14), new Vector2(128, 34), 22, 12);
        // The same pill is kept twice: as the component that is given the end time, and as the
        // object that IsEnable shows or hides.
        button.m_CountDownObj = button.countDown.gameObject;
    }
}
