using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The binding offer "UIBindFaceBook", a queued pop-up: the award the binding pays (its first goods' icon and count in
/// the text "bindFbAward"), a Connect button that hides the offer at once and starts the binding, and a close button.
/// Showing it reports "FBGuideOpen".
/// </summary>
public class UIBindFacebook : StackBaseUI
{
    public const string PanelName = BindFBLogic.Panel;

    public Text? contentText;
    public Button? bindBtn;
    public Button? closeBtn;
    public SocialAward? award;

    /// <summary>Starts the binding with the account manager (not from the login panel, no callback).</summary>
    [NotCopied] public Action StartBind = () => LoginManager.Instance.BindFB(false, null);

    public override void OnAwake()
    {
        base.OnAwake();
        bindBtn?.onClick.AddListener(OnBind);
        closeBtn?.onClick.AddListener(() => Hide(false));
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        TableBI.FBGuideOpen();
        SocialAward.Show(award, contentText, BindFBLogic.AwardText, Table.BindFb.Head()?.BindAward);
    }

    private void OnBind()
    {
        CommonUtil.PlayCommonBtnSound();
        Hide(true);
        StartBind();
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIBindFacebook>(PanelName, d, SocialArt.OfferSize, out var root, out var body);
        (panel.award, panel.contentText) = SocialArt.Offer(body, "BindFb_Title", "Connect your account");
        panel.bindBtn = UIKit.LocalisedButton(body, "BindBtn", "BindFb_Button", "Connect", Palette.Sky, new Vector2(0, 90), new Vector2(320, 96), 36, new Vector2(0.5f, 0));
        panel.closeBtn = UIKit.CloseButton(body, 8);
        return root.gameObject;
    }
}

/// <summary>
/// The social-network notice "Tips/UIFacebookTips": opened with a <see cref="FacebookTipType"/>, it shows that type's
/// text; its OK button (wired the first time it receives data) plays the button sound and hides it.
/// </summary>
public class UIFacebookTips : BaseUI
{
    public const string PanelName = "Tips/UIFacebookTips";

    public Text? contentText;
    public Button? okBtn;

    [NotCopied] public FacebookTipType m_CurrentTipsType = FacebookTipType.Login_Suc;
    [NotCopied] public bool m_IsInit;

    /// <summary>The text id of each notice.</summary>
    public static readonly IReadOnlyDictionary<FacebookTipType, string> m_ContentDic = new Dictionary<FacebookTipType, string>
    {
        [FacebookTipType.Login_Suc] = "Facebook_Content_01",
        [FacebookTipType.Login_Fail] = "Facebook_Content_02",
        [FacebookTipType.Login_Out] = "Facebook_Button",
    };

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        if (!m_IsInit)
        {
            m_IsInit = true;
            okBtn?.onClick.AddListener(OnOk);
        }
        if (objs is { Length: > 0 } && objs[0] is FacebookTipType type && m_ContentDic.ContainsKey(type)) m_CurrentTipsType = type;
        else DebugUtil.LogError("UIFacebookTips: no notice type given; the last one shows");
        if (contentText != null) contentText.text = LanguageTool.Get(m_ContentDic[m_CurrentTipsType]);
    }

    private void OnOk()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_btn_normal ?? "");
        Hide(false);
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIFacebookTips>("UIFacebookTips", d, new Vector2(580, 420), out var root, out var body);
        SocialArt.Badge(body, new Vector2(0, -100));
        panel.contentText = SocialArt.Content(body, "ContentText", new Vector2(0, 0), 120);
        panel.okBtn = UIKit.LocalisedButton(body, "OkBtn", "Button_ok", "OK", Palette.Leaf, new Vector2(0, 80), new Vector2(280, 96), 36, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}

/// <summary>
/// The fan-page offer "UIFbFans", a queued pop-up: the award for a visit; Go opens the fan page (through the fan-page
/// logic, which decides the award when the player comes back), the close button hides the offer.
/// </summary>
public class UIFbFans : StackBaseUI
{
    public const string PanelName = FBFansLogic.Panel;

    public Text? contentText;
    public Button? goBtn;
    public Button? cancelBtn;
    public SocialAward? award;

    /// <summary>The fan-page logic of the activity hub.</summary>
    [NotCopied] public Func<FBFansLogic?> Logic = () => ActivityManager.Instance.Member(ActivityManager.FbFansLogicName) as FBFansLogic;

    public override void OnAwake()
    {
        base.OnAwake();
        goBtn?.onClick.AddListener(OnGo);
        cancelBtn?.onClick.AddListener(OnCancel);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        SocialAward.Show(award, contentText, "FbFans_Content", Table.FbFans.Head()?.FollowAward);
    }

    private void OnGo()
    {
        CommonUtil.PlayCommonBtnSound();
        var logic = Logic();
        if (logic == null) DebugUtil.LogError("UIFbFans: there is no fan-page logic; the page is not opened");
        else logic.GoToFanPage();
    }

    private void OnCancel()
    {
        DebugUtil.Log("fbFans click cancel button ");
        Hide(false);
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIFbFans>(PanelName, d, SocialArt.OfferSize, out var root, out var body);
        (panel.award, panel.contentText) = SocialArt.Offer(body, "FbFans_Title", "Our fan page");
        panel.goBtn = UIKit.LocalisedButton(body, "GoBtn", "FbFans_Go", "Visit", Palette.Leaf, new Vector2(0, 90), new Vector2(320, 96), 36, new Vector2(0.5f, 0));
        panel.cancelBtn = UIKit.CloseButton(body, 8, name: "CancelBtn");
        return root.gameObject;
    }
}

/// <summary>The icon and count of an award's first goods on an offer.</summary>
public class SocialAward : MonoBehaviour
{
    public Image? icon;
    public Text? count;

    [NotCopied] private Sprite? _sprite;

    /// <summary>An offer's award: the row, and the text of <paramref name="textId"/> with the first goods' count.</summary>
    public static void Show(SocialAward? award, Text? content, string textId, List<Triangle<int, int, int>>? goods)
    {
        var first = goods is { Count: > 0 } ? goods[0] : null;
        if (content != null) content.text = string.Format(CultureInfo.InvariantCulture, LanguageTool.Get(textId), first?.V2 ?? 0);
        award?.Show(goods);
    }

    /// <summary>Shows the first goods of the award; the row hides when there is none.</summary>
    public void Show(List<Triangle<int, int, int>>? goods)
    {
        var first = goods is { Count: > 0 } ? goods[0] : null;
        gameObject.SetActive(first != null);
        if (first == null) return;
        GameAssets.ReleaseAsset(_sprite);
        _sprite = GameAssets.LoadSprite("Texture/ItemIcon/Item_" + first.V1.ToString(CultureInfo.InvariantCulture));
        if (icon != null) icon.sprite = _sprite ?? UIKit.Star(Palette.Gold);
        if (count != null) count.text = "x" + first.V2.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        GameAssets.ReleaseAsset(_sprite);
        _sprite = null;
    }

    /// <summary>The award row on a body, centred on <paramref name="pos"/> from the body's top edge.</summary>
    public static SocialAward Add(RectTransform body, Vector2 pos)
    {
        var row = UIKit.Rect("Award", body);
        UIKit.Place(row, new Vector2(0.5f, 1), pos, new Vector2(260, 90));
        var award = row.gameObject.AddComponent<SocialAward>();
        var back = UIKit.Image(row, "Back", UIKit.PanelSprite, Palette.Gold.WithAlpha(0.25f));
        back.rectTransform.Stretch();
        award.icon = UIKit.Image(row, "Icon", null, Color.white);
        award.icon.preserveAspect = true;
        UIKit.Place(award.icon.rectTransform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(72, 72));
        award.count = UIKit.Label(row, "Count", "", 40, Palette.Wood, TextAnchor.MiddleLeft);
        UIKit.Place(award.count.rectTransform, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(140, 70), new Vector2(0, 0.5f));
        award.count.Fit(20, 40);
        return award;
    }
}

/// <summary>The shared looks of the social and rating panels.</summary>
public static class SocialArt
{
    /// <summary>The body of an offer with an award.</summary>
    public static readonly Vector2 OfferSize = new(600, 620);

    /// <summary>An offer's title ribbon, the social badge, the award row and the text below it (text set when shown).</summary>
    public static (SocialAward award, Text content) Offer(RectTransform body, string titleId, string title)
    {
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), titleId, title);
        Badge(body, new Vector2(0, -150));
        return (SocialAward.Add(body, new Vector2(0, -262)), Content(body, "ContentText", new Vector2(0, -62), 120));
    }

    /// <summary>A round sky-blue badge with two friends' heads, centred on <paramref name="pos"/> from the body's top edge.</summary>
    public static void Badge(RectTransform body, Vector2 pos)
    {
        var disc = UIKit.Image(body, "Badge", UIKit.CircleSprite, Palette.Sky);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 1), pos, new Vector2(112, 112));
        var art = GameAssets.LoadSprite(SocialIcon);
        var picture = UIKit.Image(disc.transform, "Icon", art ?? UIKit.Star(Palette.Cream), Color.white);
        UIKit.Place(picture.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
    }

    /// <summary>The social network's picture: two friends' heads (the fan-page button shows it too).</summary>
    public const string SocialIcon = "Texture/MainView/Icon_FbFans";

    /// <summary>The wrapped wood-brown text in the middle of a body, <paramref name="height"/> high.</summary>
    public static Text Content(RectTransform body, string name, Vector2 pos, float height = 150)
    {
        var content = UIKit.Label(body, name, "", 32, Palette.Wood);
        content.lineSpacing = 1.1f;
        UIKit.Place(content.rectTransform, new Vector2(0.5f, 0.5f), pos, new Vector2(520, height));
        content.horizontalOverflow = HorizontalWrapMode.Wrap;
        content.Fit(18, 32);
        return content;
    }
}
