using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The high-value offer's side button on the main view: shown while the offer may be shown; a tap opens the offer's
/// panel. The first time on a day that the bar finds it enabled, once the player has finished the guide group 10005,
/// the panel is queued by itself.
/// </summary>
public class SideButtonPreciousAds : BaseSideButton
{
    public const string IconPath = "Texture/MainView/Icon_PreciousAds";

    public Image? Icon;

    public override bool IsEnable() => AdPreciousManager.Instance.check(needFirstShow);

    /// <summary>On the day's first enabled check after the guide: marked shown and queued as a pop-up.</summary>
    public void needFirstShow(bool pNeed)
    {
        if (!pNeed || !DataManager.Instance.userInfo.AlreadyGuide.Contains(AdPreciousManager.FirstShowGuide)) return;
        AdPreciousManager.Instance.markShowed();
        PopStackManager.Instance.Push(UIPreciousAds.PanelName);
    }

    public override void OnPointerClick(GameObject mainObject)
    {
        base.OnPointerClick(mainObject);
        UIManager.Instance?.ShowUI(UIPreciousAds.PanelName);
    }

    /// <summary>Adds the button to a side-button group of the main view.</summary>
    public static void Build(RectTransform group)
    {
        var button = MainViewTemplates.Round<SideButtonPreciousAds>(group, "PreciousAdsBtn", IconPath, Palette.Coral, SideButtonDirType.Left_Top, out var main);
        button.Icon = main.Find("Icon")?.GetComponent<Image>();
    }
}
