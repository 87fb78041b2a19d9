/*
 * Offers a prize video and holds back the refusal button for a moment after opening. OnShowBegin
 * resets the panel and binds the buttons, OnShowEnd starts the delay, and OnHideBegin unbinds
 * them. The _serial counter ties each delayed call to the showing that started it. Watch and Exit
 * both close the panel by name, and Watch then starts the video.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The high-value offer's panel: a prize video offered from the main view. Its watch button plays the video; the
/// "no thanks" button shows 2 s (game time) after the panel has opened and closes it.
/// </summary>
public class UIPreciousAds : StackBaseUI
{
    public const string PanelName = UIModuleEnum.UIPreciousAds;
    public const string Address = "MainScene";
    public const float NoThanksDelay = 2f;

    public GameObject? noThanks;
    public Button? WatchBtn;
    public Button? NoThanksBtn;

    /// <summary>
    /// Goes up at each show and each hide. If a show makes it 1, a hide makes it 2 and a new show
    /// makes it 3, so a delayed call that captured 1 no longer matches and does nothing.
    /// </summary>
    [NotCopied] private int _serial;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        _serial++;
        // Hidden on each show, because an earlier showing may have left the button active.
        noThanks?.SetActive(false);
        CommonUtil.WatchRewardAd(AdPreciousManager.Params(Address, AdStep.OutsideBtn, 0));
        // Removing the same handler first keeps it attached once, so one press plays one video;
        // other listeners on the button are left alone.
        WatchBtn?.onClick.RemoveListener(Watch);
        WatchBtn?.onClick.AddListener(Watch);
        NoThanksBtn?.onClick.RemoveListener(Exit);
        NoThanksBtn?.onClick.AddListener(Exit);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        // Copied to a local because the lambda would otherwise read the field's current value, and
        // the comparison would always succeed.
        var serial = _serial;
        CommonUtil.DelayCall(NoThanksDelay, () =>
        {
            // The delay can outlive the panel, so besides the serial, both the panel and the
            // button object are checked before the button is touched.
            if (serial == _serial && EngineObject.IsAlive(this) && noThanks != null && !noThanks.IsDestroyed) noThanks.SetActive(true);
        });
    }

    public override void OnHideBegin()
    {
        base.OnHideBegin();
        // Cancels a pending delayed call, which then finds a different serial.
        _serial++;
        WatchBtn?.onClick.RemoveListener(Watch);
        NoThanksBtn?.onClick.RemoveListener(Exit);
    }

    /// <summary>Closes the panel and plays the prize video.</summary>
    public void Watch()
    {
        UIManager.Instance?.HideUI(PanelName, false);
        // One set of values, with step Click, serves both calls below; OnShowBegin passes step
        // OutsideBtn and starts no video.
        var values = AdPreciousManager.Params(Address, AdStep.Click, 0);
        CommonUtil.WatchRewardAd(values);
        AdPreciousManager.Instance.playPreciousVideo(values, null);
    }

    /// <summary>Closes the panel.</summary>
    public void Exit() => UIManager.Instance?.HideUI(PanelName, false);

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(PanelName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.BackdropDialog<UIPreciousAds>(PanelName, d, new Vector2(600, 720), out var root, out var body);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(400, 86), new Vector2(380, 74), 40, TitleOnRibbon: false) { RibbonName = "TitleRibbon" },
            "PreciousAds_Title", "Special prize");
        var halo = UIKit.Image(body, "Halo", UIKit.CircleSprite, Palette.Gold.WithAlpha(0.3f));
        // Halo and gift share the centre (0, -230), so the halo shows (260 - 180) / 2 = 40 beyond
        // the gift's box on each side.
        UIKit.Place(halo.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(260, 260));
        var gift = UIKit.Image(body, "Gift", UIKit.Star(Palette.Gold), Color.white);
        UIKit.Place(gift.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(180, 180));
        var text = UIKit.Label(body, "Text", "", 32, Palette.Wood);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -405), new Vector2(520, 84));
        UIKit.Localise(text, "PreciousAds_Text");
        panel.WatchBtn = UIKit.LocalisedButton(body, "WatchBtn", "Video_Title", "Watch a video", Palette.Leaf, new Vector2(0, 170), new Vector2(320, 96), 34, new Vector2(0.5f, 0));
        var no = UIKit.LocalisedButton(body, "NoThanks", "PreciousAds_NoThanks", "No, thanks", Palette.Sky, new Vector2(0, 70), new Vector2(240, 64), 28, new Vector2(0.5f, 0));
        panel.NoThanksBtn = no;
        // The same object as NoThanksBtn: this field switches its visibility, the other carries
        // its click.
        panel.noThanks = no.gameObject;
        return root.gameObject;
    }
}
