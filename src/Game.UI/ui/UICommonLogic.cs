using System.Collections;
using System.Numerics;
using com.nimbosdk.sdk;
using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The glue between the panel life cycle and the game's always-present surfaces: it makes the top bar and decides
/// from the panels on screen which items it shows, opens and closes the main view on the home map, plays the common
/// panel sounds, shows the toasts and the black-out, and fetches the store's product details once at start-up.
/// </summary>
public class UICommonLogic : S_MonoSingleton<UICommonLogic>
{
    public const string DefaultTipMessagePath = "UIs/FunctionUIs/DefaultTipMessage";

    /// <summary>The refusal of a second black-out while one plays.</summary>
    public const string BlackScreenBusyMessage = "already playing black screen!";

    /// <summary>Retries of a failed product request over the whole run, and the wait before each.</summary>
    public const int MaxProductRetries = 3;
    public const float ProductRetryDelay = 3f;

    /// <summary>The store rows of this platform ask for their products.</summary>
    public const int StorePlatform = 2;

    /// <summary>The panels that never count as open for the main view.</summary>
    public readonly List<string> IgnoreMainGameViewBlockList = new() { UIModuleEnum.UIMainGameView, UIModuleEnum.UIGameLogin, UIModuleEnum.UIGameLoading };

    /// <summary>The number of counted panels open (show begins minus hide ends of common-layer panels); never below 0.</summary>
    public int MainUIOpenBlock;

    /// <summary>The top bar made at <see cref="Init"/>.</summary>
    [NotCopied] public UITopBar? m_UITopBar;

    /// <summary>A main story cutscene is playing.</summary>
    public bool m_bIsPlayingCutscene;

    /// <summary>The last product details the payment service gave, by store product id; may lack products or hold empty fields.</summary>
    public Dictionary<string, Product> m_ProductsInfo = new();

    /// <summary>Retries of the product request made so far; never reset.</summary>
    public int m_RequestTime;

    /// <summary>The toast and the anchored toast in use, or none.</summary>
    public TipMessage? message, customMessage;

    private bool _inited;

    /// <summary>Makes the top bar, listens to the panel and cutscene events, and asks for the product details (once).</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        MakeTopBar();
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneStart, OnCutsceneStart);
        EventDispatcher.AddEventListener<string>(EventKey.CutsceneEnd, OnCutsceneEnd);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, UIHideEnd);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowBegine, UIShowBegin);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, UIHideBegin);
        EventDispatcher.AddEventListener(EventKey.DestroyAllUI, UIDestroyAll);
        EventDispatcher.AddEventListener(EventKey.HideAllUI, HideAllUI);
        NimboSDK.getProductsSucceededCallback = GetProductsSucceededCallback;
        NimboSDK.getProductsFailed = GetProductsFailedCallback;
        RequestProductInfo();
    }

    private void MakeTopBar()
    {
        var go = GameAssets.InstantiateTemplate(UITopBar.TemplatePath);
        if (go == null) return;
        var rt = go.transform as RectTransform;
        var offsetMin = rt?.offsetMin ?? Vector2.Zero;
        var offsetMax = rt?.offsetMax ?? Vector2.Zero;
        go.name = "UITopBar";
        m_UITopBar = go.GetComponent<UITopBar>();
        var layer = UIManager.Instance?.GetLayerParent(UILayer.TIPS);
        if (layer != null) go.transform.SetParent(layer, false);
        if (rt != null)
        {
            rt.offsetMin = offsetMin;
            rt.offsetMax = offsetMax;
        }
        go.transform.localScale = Vector3.One;
        go.SetActive(false);
        RefreshTopBar();
    }

    private void OnCutsceneStart(string name)
    {
        m_bIsPlayingCutscene = true;
        RefreshMainUI();
        m_UITopBar?.Hide();
    }

    private void OnCutsceneEnd(string name)
    {
        m_bIsPlayingCutscene = false;
        RefreshMainUI();
    }

    // ------------------------------------------------------------------ panel events

    /// <summary>
    /// A panel begins to show: the common panel-show sound when the panel asks for it; a counted panel is counted and
    /// the main-view rule runs; a visible panel that decides the top bar refreshes it at the end of the frame.
    /// </summary>
    public void UIShowBegin(BaseUI panel)
    {
        if (panel == null) return;
        if (panel.m_UIDetail.m_PlayDefaultEntrySound) SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_show ?? "");
        if (IsCounted(panel))
        {
            MainUIOpenBlock++;
            RefreshMainUI();
        }
        if (UIManager.Instance != null && UIManager.Instance.IsUIVisible(panel) && !panel.IgnoreControlTopBar) RefreshTopBar();
    }

    /// <summary>A panel has finished hiding (it is still on): a counted panel is no longer counted; the top bar follows.</summary>
    public void UIHideEnd(BaseUI panel)
    {
        if (panel == null || panel.IsDestroyed) return;
        if (IsCounted(panel)) SubMainUIOpenBlock();
        if (UIManager.Instance != null && UIManager.Instance.IsUIVisible(panel) && !panel.IgnoreControlTopBar) RefreshTopBar();
    }

    /// <summary>Every panel was removed: the bar shows nothing and nothing is counted.</summary>
    public void UIDestroyAll()
    {
        m_UITopBar?.Show(TopBarType.None, false);
        MainUIOpenBlock = 0;
    }

    /// <summary>Every panel was hidden.</summary>
    public void HideAllUI() => MainUIOpenBlock = 0;

    private bool IsCounted(BaseUI panel) =>
        !IgnoreMainGameViewBlockList.Contains(panel.m_PanelName) && UIManager.Instance != null && UIManager.Instance.IsBelongCommonLayout(panel);

    public void AddMainUIOpenBlock()
    {
        MainUIOpenBlock++;
        RefreshMainUI();
    }

    public void SubMainUIOpenBlock()
    {
        MainUIOpenBlock = Math.Max(0, MainUIOpenBlock - 1);
        RefreshMainUI();
    }

    // ------------------------------------------------------------------ the main view

    /// <summary>The home map's main view.</summary>
    public const string MainViewName = UIModuleEnum.UIMainGameView;

    /// <summary>On the home map: opens the main view when nothing counted is open and no cutscene plays, else closes it.</summary>
    public void RefreshMainUI()
    {
        var ui = UIManager.Instance;
        if (ui == null || ActiveSceneName() != SceneName.MapScene) return;
        var visible = ui.IsUIVisible(MainViewName);
        if (MainUIOpenBlock == 0 && !m_bIsPlayingCutscene)
        {
            if (!visible) StartCoroutine(OpenMainGameView());
            return;
        }
        if (visible) StartCoroutine(CloseMainGameViewStep());
    }

    /// <summary>Opens the main view at the end of this frame, when no counted panel is open and no cutscene plays.</summary>
    public void ShowMainGameView() => StartCoroutine(OpenMainGameView());

    /// <summary>Closes the main view at the end of this frame, when a counted panel is open or a cutscene plays.</summary>
    public void CloseMainGameView() => StartCoroutine(CloseMainGameViewStep());

    private IEnumerator OpenMainGameView()
    {
        yield return WaitForEndOfFrame.Instance;
        var ui = UIManager.Instance;
        if (ui == null || MainUIOpenBlock != 0 || m_bIsPlayingCutscene) yield break;
        ui.ClearUIStack();
        ui.ShowUI(MainViewName);
        m_UITopBar?.EnterMainUI(true);
    }

    private IEnumerator CloseMainGameViewStep()
    {
        yield return WaitForEndOfFrame.Instance;
        var ui = UIManager.Instance;
        if (ui == null || (MainUIOpenBlock == 0 && !m_bIsPlayingCutscene)) yield break;
        ui.HideUI(MainViewName, false);
        m_UITopBar?.EnterMainUI(false);
    }

    private static string ActiveSceneName() => SceneLoadManager.Instance?.GetActiveSceneName() ?? SceneManager.GetActiveScene().name;

    // ------------------------------------------------------------------ the top bar

    /// <summary>At the end of this frame the topmost visible panel that decides the top bar gives it its items.</summary>
    public void RefreshTopBar() => StartCoroutine(RefreshTopBarAtEnd());

    private IEnumerator RefreshTopBarAtEnd()
    {
        yield return WaitForEndOfFrame.Instance;
        var bar = m_UITopBar;
        if (bar == null || bar.IsDestroyed) yield break;
        var panel = TopBarPanel();
        if (panel != null) bar.Show(panel.m_TopBarType, panel.ShowSetBtn);
        else bar.Show(TopBarType.None, false);
    }

    /// <summary>The last created panel that is visible and decides the top bar, or none.</summary>
    public static BaseUI? TopBarPanel()
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        var list = ui.UIModulesList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (ui.IsUIVisible(p) && !p.IgnoreControlTopBar) return p;
        }
        return null;
    }

    // ------------------------------------------------------------------ product details

    /// <summary>Asks the payment service for the details of every store product of this platform, in table order.</summary>
    public void RequestProductInfo()
    {
        var ids = new List<string>();
        try
        {
            foreach (var row in Table.Store.GetAll())
                if (row.Platform == StorePlatform && !string.IsNullOrEmpty(row.ProductId)) ids.Add(row.ProductId);
        }
        catch (Exception e)
        {
            DebugUtil.LogError("no store table for the product request: " + e.Message);
        }
        NimboSDK.getInstance().getProductItemsInfo(ids, null);
    }

    /// <summary>The product details arrived: they replace the old ones.</summary>
    public void GetProductsSucceededCallback(Dictionary<string, Product> map) => m_ProductsInfo = map ?? new Dictionary<string, Product>();

    /// <summary>The product request failed: asked again 3 s later, three times at most over the run.</summary>
    public void GetProductsFailedCallback()
    {
        if (m_RequestTime >= MaxProductRetries) return;
        m_RequestTime++;
        CommonUtil.DelayCall(ProductRetryDelay, RequestProductInfo);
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

    /// <summary>
    /// Shows <paramref name="str"/> in a toast of the template "UIs/FunctionUIs/" + <paramref name="templateName"/>,
    /// placed at the anchor's world position and moved by <paramref name="offset"/> in local units; one such toast at a time.
    /// </summary>
    public void ShowCustomMessage(string templateName, string str, Transform? anchor, Vector3 offset)
    {
        if (customMessage == null || customMessage.IsDestroyed)
        {
            var go = GameAssets.InstantiateTemplate(UIManager.FunctionUIsPath + templateName);
            if (go == null) return;
            var layer = UIManager.Instance?.GetLayerParent(UILayer.TIPS);
            if (layer != null) go.transform.SetParent(layer, false);
            go.transform.localScale = Vector3.One;
            customMessage = go.GetComponent<TipMessage>();
            if (customMessage == null)
            {
                GameAssets.Recycle(go);
                return;
            }
        }
        var toast = customMessage;
        toast.transform.SetAsLastSibling();
        toast.Reset();
        toast.StartAnim(() =>
        {
            GameAssets.Recycle(toast.gameObject);
            toast.Reset();
            if (ReferenceEquals(customMessage, toast)) customMessage = null;
        });
        if (anchor != null && !anchor.gameObject.IsDestroyed)
        {
            toast.transform.position = anchor.position;
            toast.transform.localPosition += offset;
        }
        toast.setTip(str);
    }

    // ------------------------------------------------------------------ black-out

    /// <summary>
    /// Darkens the screen over <paramref name="fadeTime"/>, holds it dark for <paramref name="wait"/> and clears it over
    /// <paramref name="fadeTime"/>, then runs <paramref name="callBack"/>. While one plays a second is refused (logged,
    /// and its callback does not run).
    /// </summary>
    public void ShowBlackScreen(float fadeTime, float wait, Action? callBack) => StartCoroutine(BlackScreen(fadeTime, wait, callBack));

    private IEnumerator BlackScreen(float fadeTime, float wait, Action? callBack)
    {
        var cam = UIManager.Instance?.UICamera;
        if (cam == null || cam.IsDestroyed)
        {
            DebugUtil.LogError("no UI camera for the black screen");
            yield break;
        }
        var host = cam.gameObject;
        if (host.GetComponent<BlackScreenEffect>() != null)
        {
            DebugUtil.LogError(BlackScreenBusyMessage);
            yield break;
        }
        var effect = host.AddComponent<BlackScreenEffect>();
        effect.fadeTime = fadeTime;
        effect.waitTime = wait;
        yield return new WaitForSeconds(wait + 2 * fadeTime);
        if (effect != null && !effect.IsDestroyed) DestroyImmediate(effect);
        callBack?.Invoke();
    }
}
