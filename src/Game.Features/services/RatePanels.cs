using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The rating prompt "Tips/UIRateTips", a queued pop-up: five gold stars and the ask; Go opens the store's page of the
/// game through the rating logic and leaves the prompt open (the return decides), Later hides it. Receiving its data
/// and Later report "Reviews" (type 1 and 2) with the number of prompts shown.
/// </summary>
public class UIRate : StackBaseUI
{
    public const string PanelName = RateLogic.Panel;

    public Button? goBtn;
    public Button? cancelBtn;

    /// <summary>The rating logic of the activity hub.</summary>
    [NotCopied] public Func<RateLogic?> Logic = () => ActivityManager.Instance.Member(ActivityManager.RateLogicName) as RateLogic;

    private int ShowNum => Logic()?.rateTriggerTime?.Count ?? 0;

    public override void OnAwake()
    {
        base.OnAwake();
        goBtn?.onClick.AddListener(OnGo);
        cancelBtn?.onClick.AddListener(OnCancel);
    }

    public override void InitData(object?[]? objs)
    {
        base.InitData(objs);
        TableBI.Reviews(1, ShowNum, 0);
    }

    private void OnGo()
    {
        CommonUtil.PlayCommonBtnSound();
        var logic = Logic();
        if (logic == null) DebugUtil.LogError("UIRate: there is no rating logic; the store page is not opened");
        else logic.GoToStore();
    }

    private void OnCancel()
    {
        DebugUtil.Log("rate click cancel button ");
        UIManager.Instance?.HideUI(PanelName, false);
        TableBI.Reviews(2, ShowNum, 0);
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIRate>("UIRateTips", d, new Vector2(600, 620), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(440, 90), new Vector2(420, 76), 40), "Rate_Title", "Enjoying Word Home?");
        RateArt.Stars(body, new Vector2(0, -180));
        SocialArt.Content(body, "ContentText", new Vector2(0, -10)).AddLocalised("Rate_Content");
        panel.cancelBtn = UIKit.LocalisedButton(body, "CancelBtn", "Rate_Later", "Later", Palette.Coral, new Vector2(-135, 90), new Vector2(230, 96), 34, new Vector2(0.5f, 0));
        panel.goBtn = UIKit.LocalisedButton(body, "GoBtn", "Rate_Go", "Rate now", Palette.Leaf, new Vector2(135, 90), new Vector2(230, 96), 34, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}

/// <summary>The thank-you panel "Tips/UIRateBackTips" after a rating: its confirm button hides it.</summary>
public class UIRateBack : StackBaseUI
{
    public const string PanelName = RateLogic.BackPanel;

    public Button? confirmBtn;

    public override void OnAwake()
    {
        base.OnAwake();
        confirmBtn?.onClick.AddListener(() => UIManager.Instance?.HideUI(PanelName, false));
    }

    // ------------------------------------------------------------------ template

    public static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIRateBack>("UIRateBackTips", d, new Vector2(580, 520), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 90), new Vector2(380, 76), 40), "RateBack_Title", "Thank you!");
        RateArt.Stars(body, new Vector2(0, -160));
        SocialArt.Content(body, "ContentText", new Vector2(0, 0), 120).AddLocalised("RateBack_Content");
        panel.confirmBtn = UIKit.LocalisedButton(body, "ConfirmBtn", "Button_ok", "OK", Palette.Leaf, new Vector2(0, 80), new Vector2(280, 96), 36, new Vector2(0.5f, 0));
        return root.gameObject;
    }
}

/// <summary>The rating panels' row of five gold stars.</summary>
public static class RateArt
{
    /// <summary>Five gold stars in a row, centred on <paramref name="pos"/> from the body's top edge.</summary>
    public static void Stars(RectTransform body, Vector2 pos)
    {
        var row = UIKit.Rect("Stars", body);
        UIKit.Place(row, new Vector2(0.5f, 1), pos, new Vector2(420, 80));
        UIKit.Stack<HorizontalLayoutGroup>(row, 8);
        for (var i = 0; i < 5; i++)
        {
            var star = UIKit.Image(row, "Star" + i, UIKit.Star(Palette.Gold), Color.white);
            star.rectTransform.sizeDelta = new Vector2(76, 76);
        }
    }

    /// <summary>Makes a content text show the localised text of an id.</summary>
    public static Text AddLocalised(this Text text, string textId)
    {
        UIKit.Localise(text, textId);
        return text;
    }
}

/// <summary>Registers the templates of the social and rating panels.</summary>
public static class SocialPanelTemplates
{
    public static void RegisterAll()
    {
        TemplateRegistry.Register("UIBindFaceBook", UIBindFacebook.Build);
        TemplateRegistry.Register("UIFacebookTips", UIFacebookTips.Build);
        TemplateRegistry.Register("UIFbFans", UIFbFans.Build);
        TemplateRegistry.Register("UIRateTips", UIRate.Build);
        TemplateRegistry.Register("UIRateBackTips", UIRateBack.Build);
        TemplateRegistry.Register(UISocialLogin.NodeName, UISocialLogin.Build);
    }
}
