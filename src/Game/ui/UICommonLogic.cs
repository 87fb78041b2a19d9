using System.Collections;
using System.Numerics;
using com.nimbosdk.sdk;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The glue between the panel life cycle and the game's always-present surfaces. It covers the common panel
/// sounds, the toast, the store's product details that the price texts read, and opening the main view on map entry;
/// it has no top bar, main-view rule or product request.
/// </summary>
public class UICommonLogic : S_MonoSingleton<UICommonLogic>
{
    public const string DefaultTipMessagePath = "UIs/FunctionUIs/DefaultTipMessage";

    /// <summary>The panels that never count as open for the main view.</summary>
    public readonly List<string> IgnoreMainGameViewBlockList = new() { UIModuleEnum.UIMainGameView, UIModuleEnum.UIGameLogin, UIModuleEnum.UIGameLoading };

    /// <summary>The number of counted panels open (show begins minus hide ends of common-layer panels); never below 0.</summary>
    public int MainUIOpenBlock;

    /// <summary>A main story cutscene is playing.</summary>
    public bool m_bIsPlayingCutscene;

    /// <summary>The last product details the payment service gave, by store product id; may lack products or hold empty fields.</summary>
    public Dictionary<string, Product> m_ProductsInfo = new();

    /// <summary>The toast in use, or none.</summary>
    public TipMessage? message;

    private bool _inited;

    /// <summary>Starts listening to the panel events (once).</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowBegine, UIShowBegin);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, UIHideBegin);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, UIHideEnd);
        EventDispatcher.AddEventListener(EventKey.DestroyAllUI, UIDestroyAll);
        EventDispatcher.AddEventListener(EventKey.HideAllUI, HideAllUI);
    }

    /// <summary>A panel begins to show: the common panel-show sound when the panel asks for it; a counted panel is counted.</summary>
    public void UIShowBegin(BaseUI panel)
    {
        if (panel == null) return;
        if (panel.m_UIDetail.m_PlayDefaultEntrySound) SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_show ?? "");
        if (IsCounted(panel)) MainUIOpenBlock++;
    }

    /// <summary>A panel has finished hiding: a counted panel is no longer counted.</summary>
    public void UIHideEnd(BaseUI panel)
    {
        if (panel != null && IsCounted(panel)) MainUIOpenBlock = Math.Max(0, MainUIOpenBlock - 1);
    }

    /// <summary>Every panel was removed.</summary>
    public void UIDestroyAll() => MainUIOpenBlock = 0;

    /// <summary>Every panel was hidden.</summary>
    public void HideAllUI() => MainUIOpenBlock = 0;

    private bool IsCounted(BaseUI panel) =>
        !IgnoreMainGameViewBlockList.Contains(panel.m_PanelName) && UIManager.Instance != null && UIManager.Instance.IsBelongCommonLayout(panel);

    /// <summary>
    /// Opens the main view at the end of this frame, when no counted panel is open and no cutscene plays: the stacked
    /// panels are put away first. While the main view has no template, the home map's bottom bar shows instead.
    /// </summary>
    public void ShowMainGameView() => StartCoroutine(OpenMainGameView());

    private IEnumerator OpenMainGameView()
    {
        yield return WaitForEndOfFrame.Instance;
        var ui = UIManager.Instance;
        if (ui == null || MainUIOpenBlock != 0 || m_bIsPlayingCutscene) yield break;
        ui.ClearUIStack();
        if (HasTemplate(UIManager.FunctionUIsPath + UIModuleEnum.UIMainGameView)) ui.ShowUI(UIModuleEnum.UIMainGameView);
        else if (!ui.IsUIVisible(UIHomeBar.PanelName)) ui.ShowUI(UIHomeBar.PanelName);
    }

    private static bool HasTemplate(string path)
    {
        try { return Framework.Asset.Res.Exists(path); }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A panel begins to hide: the common panel-close sound when the panel asks for it.</summary>
    public void UIHideBegin(BaseUI panel)
    {
        if (panel != null && panel.m_UIDetail.m_PlayDefaultExitSound) SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_close ?? "");
    }

    /// <summary>Shows <paramref name="str"/> as the toast; a toast already rising starts again from the centre with the new text.</summary>
    public void ShowMessage(string str)
    {
        if (message == null || message.IsDestroyed)
        {
            var go = GameAssets.InstantiateTemplate(DefaultTipMessagePath);
            if (go == null) return;
            var layer = UIManager.Instance?.GetLayerParent(UILayer.TIPS);
            if (layer != null) go.transform.SetParent(layer, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            message = go.GetComponent<TipMessage>();
            if (message == null)
            {
                GameAssets.Recycle(go);
                return;
            }
        }
        var toast = message;
        toast.transform.SetAsLastSibling();
        toast.Reset();
        toast.StartAnim(() =>
        {
            GameAssets.Recycle(toast.gameObject);
            toast.Reset();
            if (ReferenceEquals(message, toast)) message = null;
        });
        toast.setTip(str);
    }
}
