using System.Numerics;
using Engine.Runtime;

/// <summary>
/// A development aid: opens one of the common panels with sample arguments a few frames after start, so that each can
/// be looked at and captured (the app's "--demo-panel NAME").
/// </summary>
public class PanelDemo : MonoBehaviour
{
    /// <summary>The names the demo knows, besides any panel name (which opens with no arguments).</summary>
    public static readonly IReadOnlyList<string> Known = new[]
    {
        "UIConfirmTips", "UIConfirmTipsSingle", "UICommonTipWithTitle", "Message", "UIFreeze", "UIUnlockEffect",
        "UIUnlockTip", "UISkinShopItemLockTip", "UISelectGameData", "UIBlackBar", "ExitHint",
        "UIGameLoading", "UIGameLoadingDownload", "UILoading", "UIAppUpgrade", "UIAssetUpdate", "UIAnnouncement",
        "UIAnnouncementUpdate", "UIReward",
    };

    /// <summary>The sample store page of the update demos.</summary>
    public const string SampleStoreUrl = "https://example.com/wordhome";

    public string panel = "";
    public int atFrame = 10;
    private int _frames;
    private bool _done;

    /// <summary>Opens <paramref name="name"/> after <paramref name="frames"/> frames (the toast and the notice later, so a capture finds them moving).</summary>
    public static PanelDemo Schedule(string name, int frames = 10)
    {
        var go = new GameObject("PanelDemo");
        DontDestroyOnLoad(go);
        var demo = go.AddComponent<PanelDemo>();
        demo.panel = name;
        demo.atFrame = name switch
        {
            "Message" => Math.Max(frames, 34),
            "UISkinShopItemLockTip" or "ExitHint" => Math.Max(frames, 28),
            _ => frames,
        };
        return demo;
    }

    protected override void Update()
    {
        if (_done || ++_frames < atFrame) return;
        _done = true;
        Open(panel);
    }

    /// <summary>Opens a panel by its demo name; false when nothing could be opened.</summary>
    public static bool Open(string name)
    {
        var ui = UIManager.Instance;
        if (ui == null) return false;
        switch (name)
        {
            case "UIConfirmTips":
            case UIModuleEnum.UIConfirmTips:
            {
                var tips = ui.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
                tips?.SetData(() => UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("Button_ok")),
                    () => UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("Button_No")),
                    LanguageTool.Get("UI_Data_Tips_Content"), "Button_ok", "Button_No");
                return tips != null;
            }
            case "UIConfirmTipsSingle":
            {
                var tips = ui.ShowUI(UIModuleEnum.UIConfirmTips) as UIConfirmTips;
                tips?.SetData(() => { }, null, LanguageTool.Get("UI_Data_Tips_Content"), "button_Retry", "button_Close");
                return tips != null;
            }
            case "UICommonTipWithTitle":
                return ui.ShowUI(UIModuleEnum.UICommonTipWithTitle, LanguageTool.Get("UI_Data_Tips_Title"),
                    LanguageTool.Get("UI_Data_Tips_Content"), LanguageTool.Get("Button_ok")) != null;
            case "Message":
                UICommonLogic.Instance?.ShowMessage(LanguageTool.Get("Unlock_3"));
                return UICommonLogic.Instance?.message != null;
            case "UIFreeze":
                return ui.ShowUI(UIModuleEnum.UIFreeze, 30f) != null;
            case "UIUnlockEffect":
                return ui.ShowUI(UIModuleEnum.UIUnlockEffect, WorldPoint(new Vector2(0.85f, 0.9f)), (Action)(() => { })) != null;
            case "UIUnlockTip":
                return ui.ShowUI(UIModuleEnum.UIUnlockTip, LanguageTool.Get("Unlock_3"), WorldPoint(new Vector2(0.3f, 0.6f)),
                    UIUnlockTip.Corner.UpperLeft) != null;
            case "UISkinShopItemLockTip":
                return ui.ShowUI(UIModuleEnum.UISkinShopItemLockTip, LanguageTool.Get("Tips_Locked"), true) != null;
            case "UISelectGameData":
            case UIModuleEnum.UISelectGameData:
                return ui.ShowUI(UIModuleEnum.UISelectGameData) != null;
            case "ExitHint":
                var exit = ui.GetComponentInChildren<ExitGame>(true);
                exit?.OnBackPressed();
                return exit != null;
            case "UIGameLoading":
            {
                var loading = ui.ShowUI<UIGameLoading>(UIModuleEnum.UIGameLoading, Const.BasicUIPath);
                loading?.mockLoginProgressStart();
                return loading != null;
            }
            case "UIGameLoadingDownload":
            {
                var loading = ui.ShowUI<UIGameLoading>(UIModuleEnum.UIGameLoading, Const.BasicUIPath);
                loading?.StartProgress(new Framework.Asset.ProgressInfo { start = true, totalCount = 4, curIndex = 2, curProgress = 0.5f });
                return loading != null;
            }
            case "UILoading":
            {
                var cover = ui.ShowUI<UILoading>(UIModuleEnum.UILOADING);
                cover?.FadeIn(0.3f, 0.75f, null);
                return cover != null;
            }
            case "UIAppUpgrade":
                return ui.ShowUI("UIAppUpgrade", SampleStoreUrl) != null;
            case "UIAnnouncement":
                return ui.ShowUI(UIModuleEnum.UIAnnouncement, LanguageTool.Get("UI_Data_Tips_Title"), LanguageTool.Get("UI_Data_Tips_Content")) != null;
            case "UIAnnouncementUpdate":
                return ui.ShowUI(UIModuleEnum.UIAnnouncement, LanguageTool.Get("Tips_Title"), LanguageTool.Get("Update_Content"), SampleStoreUrl) != null;
            case UIModuleEnum.UIReward:
            {
                // a gift's contents beside a spot near the left edge: the bubble moves inside, its arrow stays at the spot
                var goods = new List<Triangle<int, int, int>> { new(3, 30, 0), new(1, 100, 0), new(102, 2, 0), new(301, 1, 101002) };
                return ui.ShowUI(UIModuleEnum.UIReward, goods, WorldPoint(new Vector2(0.12f, 0.55f)), 0f) != null;
            }
            default:
                return ui.ShowUI(name) != null;
        }
    }

    /// <summary>The UI world point at a viewport position (0..1 across, 0..1 up) of the UI camera.</summary>
    private static Vector3 WorldPoint(Vector2 viewport)
    {
        var cam = UIManager.Instance?.UICamera;
        if (cam == null) return Vector3.Zero;
        var p = cam.ViewportToWorldPoint(new Vector3(viewport, 100));
        return new Vector3(p.X, p.Y, 0);
    }
}
