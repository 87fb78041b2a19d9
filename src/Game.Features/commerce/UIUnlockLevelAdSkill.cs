using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The flight of an in-level ad skill: a large icon of the offered hint shows in the middle of the screen with the
/// offer's text, waits, then shrinks onto the hint's button; when it lands the panel hides and the callback (which
/// puts the ad badge on the button) runs. Arguments: [0] the target world position, [1] the callback (or none).
/// </summary>
public class UIUnlockLevelAdSkill : BaseUI
{
    public const string PanelName = UIModuleEnum.UIUnlockLevelAdSkill;
    public const string HelpTextId = "Video_Item";
    public const string FreeMark = "<color=#FFD800>FREE</color>";
    public const float LandedScale = 0.24f;

    public float waitTime = 1.5f;
    public float flyTime = 1f;
    public Ease easeType = Ease.Linear;
    public RectTransform? bigIconTransform;
    public Image? bigIcon;
    public Text? helpText;

    [NotCopied] private Vector3 _target;
    [NotCopied] private Action? _callback;
    [NotCopied] private int _serial;

    public override void InitData(object?[]? objs)
    {
        _target = objs is { Length: > 0 } && objs[0] is Vector3 v ? v : Vector3.Zero;
        _callback = objs is { Length: > 1 } ? objs[1] as Action : null;
    }

    /// <summary>The offer's text with every "free" marked, and the icon of the pending hint at full size in the middle.</summary>
    public static string HelpText(string text) => text.Replace("free", FreeMark, StringComparison.Ordinal);

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        if (helpText != null) helpText.text = HelpText(LanguageTool.Get(HelpTextId));
        var skill = LevelStat.GetSkillAd();
        if (bigIcon != null && skill > 0) bigIcon.sprite = PlayTemplates.Art("Skill" + skill.ToString(System.Globalization.CultureInfo.InvariantCulture), () => UIKit.CircleSprite);
        if (bigIconTransform == null) return;
        bigIconTransform.DOKill();
        bigIconTransform.localScale = Vector3.One;
        bigIconTransform.localPosition = Vector3.One;
        bigIconTransform.gameObject.SetActive(true);
        var serial = ++_serial;
        var icon = bigIconTransform;
        CommonUtil.DelayCall(waitTime, () =>
        {
            if (serial != _serial || icon.IsDestroyed) return;
            icon.DOScale(LandedScale, flyTime).SetEase(Ease.InQuint);
            icon.DOMove(_target, flyTime).SetEase(easeType).OnComplete(Landed);
        });
    }

    private void Landed()
    {
        var callback = _callback;
        _callback = null;
        Hide(false);
        bigIconTransform?.gameObject.SetActive(false);
        callback?.Invoke();
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        _serial++;
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UIUnlockLevelAdSkill>(PanelName, d, out var root);
        var main = UIKit.Image(root, "Bg", UIKit.WhiteSprite, new Color(0, 0, 0, 0.35f), true);
        main.rectTransform.Stretch();
        panel.m_MainObj = main.gameObject;
        var halo = UIKit.Image(main.transform, "Halo", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.35f));
        UIKit.Place(halo.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(360, 360));
        var icon = UIKit.Image(main.transform, "BigIcon", UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(300, 300));
        icon.preserveAspect = true;
        panel.bigIcon = icon;
        panel.bigIconTransform = icon.rectTransform;
        var help = UIKit.Label(main.transform, "HelpText", "", 40, Color.white);
        UIKit.Place(help.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(620, 120));
        panel.helpText = help;
        return root.gameObject;
    }
}
