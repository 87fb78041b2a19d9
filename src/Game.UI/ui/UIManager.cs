using Engine.Content;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using EventUtil;

/// <summary>
/// Owns every panel: creates a panel from its template by name (or reuses the one it has), parents it under one of
/// the five UI layers, runs its life cycle with its animations and announces each step on the event bus, keeps the
/// stack of common-layer panels, removes or keeps panels after hiding as each one's settings say, and counts the two
/// input blockers. Placed in the first scene; its layer parents, canvas, camera, blockers and dimmed background are
/// objects below it.
/// </summary>
public class UIManager : S_MonoSingleton<UIManager>
{
    /// <summary>Asset templates of the panels shown by name.</summary>
    public const string FunctionUIsPath = "UIs/FunctionUIs/";
    /// <summary>Asset templates of the activity panels (names beginning with "Activity/").</summary>
    public const string ActivityUIsPath = "UIs/ActivityUIs/";
    /// <summary>Built-in templates shown from the application's resources.</summary>
    public const string ResourceUIsPath = "UIs/";
    public const string ActivityPrefix = "Activity/";

    /// <summary>Every panel that exists, visible or hidden, in creation order.</summary>
    public readonly List<BaseUI> UIModulesList = new();

    /// <summary>The names of the common-layer panels in the order they were shown; the last is the top.</summary>
    public readonly List<string> UIStack = new();

    /// <summary>Panels that never enter the stack.</summary>
    public readonly List<string> IgnorePushUIName = new() { "UIMainGameView", "UICommonPlay", "UIDailyPuzzlePlay" };

    public int MaskCount;
    public GameObject? MaskEventPanel;
    public int NetMaskCount;
    public GameObject? NetMaskEventPanel;

    /// <summary>The keys under which the two masks were raised; one list serves both.</summary>
    public readonly List<string> MaskKeyList = new();

    /// <summary>The dimmed background placed behind the topmost visible panel.</summary>
    public UIMaskPanelControl? MaskPanelControl;

    public GameObject? MapLayer, CommonLayer, TipLayer, ToastLayer, GuideLayer;
    public readonly Dictionary<UILayer, Transform> UILayerParent = new();

    public Camera? UICamera;
    public Canvas? m_Canvas;
    public CanvasScaler? m_CanvasScaler;

    /// <summary>Star counts handed back by a chapter reset; entering the map shows the reset notice while either is above 0.</summary>
    public int returnedStars, returnFountainStars;

    /// <summary>The names of the layer parents below the canvas, by layer.</summary>
    public static readonly IReadOnlyDictionary<UILayer, string> LayerNames = new Dictionary<UILayer, string>
    {
        [UILayer.MAP] = "MapLayer",
        [UILayer.COMMON] = "CommonLayer",
        [UILayer.TIPS] = "TipLayer",
        [UILayer.TOAST] = "ToastLayer",
        [UILayer.GUIDE] = "GuideLayer",
    };

    /// <summary>Finds the scene objects below the manager that were not given and fills the layer map.</summary>
    public override void Initialize()
    {
        m_Canvas ??= GetComponentInChildren<Canvas>(true);
        m_CanvasScaler ??= m_Canvas?.GetComponent<CanvasScaler>();
        UICamera ??= m_Canvas?.worldCamera ?? GetComponentInChildren<Camera>(true);
        var root = m_Canvas != null ? m_Canvas.transform : transform;
        MapLayer ??= root.Find(LayerNames[UILayer.MAP])?.gameObject;
        CommonLayer ??= root.Find(LayerNames[UILayer.COMMON])?.gameObject;
        TipLayer ??= root.Find(LayerNames[UILayer.TIPS])?.gameObject;
        ToastLayer ??= root.Find(LayerNames[UILayer.TOAST])?.gameObject;
        GuideLayer ??= root.Find(LayerNames[UILayer.GUIDE])?.gameObject;
        MaskEventPanel ??= root.Find("MaskEventPanel")?.gameObject;
        NetMaskEventPanel ??= root.Find("NetMaskEventPanel")?.gameObject;
        MaskPanelControl ??= GetComponentInChildren<UIMaskPanelControl>(true);
        // the asset system's notices (failed downloads, unreadable files) open the titled notice
        Framework.Asset.AssetNotices.Raised -= ShowAssetNotice;
        Framework.Asset.AssetNotices.Raised += ShowAssetNotice;
        UILayerParent.Clear();
        Put(UILayer.MAP, MapLayer);
        Put(UILayer.COMMON, CommonLayer);
        Put(UILayer.TIPS, TipLayer);
        Put(UILayer.TOAST, ToastLayer);
        Put(UILayer.GUIDE, GuideLayer);

        void Put(UILayer layer, GameObject? go)
        {
            if (go != null) UILayerParent[layer] = go.transform;
            else DebugUtil.LogError("UIManager: the layer parent {0} is missing", LayerNames[layer]);
        }
    }

    /// <summary>
    /// Shows an asset notice as the titled notice: from the packs once the resource cache is ready, else (and when the
    /// packs cannot give it) from the built-in resources, since these notices say that the packs cannot be read.
    /// </summary>
    private void ShowAssetNotice(Framework.Asset.AssetNotice notice)
    {
        object?[] args = { notice.Title, notice.Content, notice.Button, (Action)notice.Close };
        BaseUI? panel = null;
        if (Framework.Asset.Res.UnactiveContainer is { IsDestroyed: false } && Framework.Asset.Res.Instance.IsInit)
            panel = ShowUI(UICommonTipWithTitle.PanelName, args);
        panel ??= ShowUIFromRes<BaseUI>(UICommonTipWithTitle.PanelName, "", args);
        if (panel == null) notice.Close();
    }

    // ------------------------------------------------------------------ showing

    /// <summary>Gets or creates the panel by the default paths, clears its push flag and shows it.</summary>
    public BaseUI? ShowUI(string name, params object?[]? objs)
    {
        var panel = GetOrCreate(name, "", false);
        if (panel == null) return null;
        panel.m_bPushFlag = false;
        ShowBegin(panel, objs);
        return panel;
    }

    /// <summary>As <see cref="ShowUI(string, object[])"/>, but the stacked panels below are switched off while it shows.</summary>
    public BaseUI? PushUI(string name, params object?[]? objs)
    {
        var panel = GetOrCreate(name, "", false);
        if (panel == null) return null;
        panel.m_bPushFlag = true;
        ShowBegin(panel, objs);
        return panel;
    }

    /// <summary>Shows the panel by the default paths and returns it when it is a <typeparamref name="T"/>; the push flag is left as it was.</summary>
    public T? ShowUI<T>(string name, params object?[]? objs) where T : BaseUI => ShowUI<T>(name, "", objs);

    /// <summary>Shows the panel whose template is the asset <paramref name="prevPath"/> + <paramref name="name"/>.</summary>
    public T? ShowUI<T>(string name, string prevPath, params object?[]? objs) where T : BaseUI
    {
        var panel = GetOrCreate(name, prevPath, false);
        if (panel == null) return null;
        ShowBegin(panel, objs);
        return panel as T;
    }

    /// <summary>Shows the panel whose template is one of the application's built-in resources.</summary>
    public T? ShowUIFromRes<T>(string name, string prevPath, params object?[]? objs) where T : BaseUI
    {
        var panel = GetOrCreate(name, prevPath, true);
        if (panel == null) return null;
        ShowBegin(panel, objs);
        return panel as T;
    }

    private BaseUI? GetOrCreate(string name, string prevPath, bool fromResources)
    {
        var panel = GetUI(name);
        if (panel == null || panel.m_UIDetail.m_EnableMuti) return Build(name, prevPath, fromResources);
        if (panel.m_UIDetail.HideType == HideType.DESTROY)
        {
            if (IsUIVisible(panel)) HideBegin(panel, true);
            return Build(name, prevPath, fromResources);
        }
        return panel;
    }

    /// <summary>
    /// Makes a new panel from its template. A name without a template (or whose template root has no panel) is logged
    /// as an error and gives none: nothing is shown and no event fires.
    /// </summary>
    private BaseUI? Build(string name, string prevPath, bool fromResources)
    {
        var panelName = name ?? "";
        string path;
        if (!string.IsNullOrEmpty(prevPath)) path = prevPath + panelName;
        else if (fromResources) path = ResourceUIsPath + panelName;
        else if (panelName.StartsWith(ActivityPrefix, StringComparison.Ordinal))
        {
            panelName = panelName.Replace(ActivityPrefix, "", StringComparison.Ordinal);
            path = ActivityUIsPath + panelName;
        }
        else path = FunctionUIsPath + panelName;

        var go = fromResources ? GameAssets.InstantiateBuiltinTemplate(path) : GameAssets.InstantiateTemplate(path);
        if (go == null)
        {
            DebugUtil.LogError("UIManager: the panel {0} has no template at {1}", name, path);
            return null;
        }
        var panel = go.GetComponent<BaseUI>();
        if (panel == null)
        {
            DebugUtil.LogError("UIManager: the template {0} has no panel on its root", path);
            if (fromResources) Destroy(go); else GameAssets.Recycle(go);
            return null;
        }
        panel.isFromResource = fromResources;
        if (go.transform is RectTransform rt)
        {
            var min = rt.offsetMin;
            var max = rt.offsetMax;
            rt.SetParent(GetLayerParent(panel), false);
            rt.offsetMin = min;
            rt.offsetMax = max;
        }
        else go.transform.SetParent(GetLayerParent(panel), false);
        go.transform.localScale = System.Numerics.Vector3.One;
        // a new panel waits switched off until its show switches it on (after InitData)
        go.SetActive(false);
        panel.m_PanelName = panelName;
        UIModulesList.Add(panel);
        return panel;
    }

    private void ShowBegin(BaseUI? panel, object?[]? objs)
    {
        if (panel == null) return;
        panel.transform.SetAsLastSibling();
        panel.m_CurrentStage = UILifeCircle.InitData;
        panel.InitData(objs);
        panel.gameObject.SetActive(true);
        panel.m_CurrentStage = UILifeCircle.ShowBegin;
        Guard("OnShowBegin", panel, panel.OnShowBegin);
        EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIShowBegine, panel);
        StackPush(panel);
        panel.PlayAnimation(() => ShowEnd(panel), true);
        MaskPanelControl?.UpdateMaskBg(panel);
    }

    private void ShowEnd(BaseUI? panel)
    {
        if (panel == null) return;
        if (panel.m_CurrentStage is not (UILifeCircle.InitData or UILifeCircle.ShowBegin)) return;
        panel.m_CurrentStage = UILifeCircle.ShowEnd;
        Guard("OnShowEnd", panel, panel.OnShowEnd);
        EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIShowEnd, panel);
    }

    private void StackPush(BaseUI panel)
    {
        var name = panel.m_PanelName;
        if (IgnorePushUIName.Contains(name) || panel.m_UIDetail.LayerType != UILayer.COMMON) return;
        if (UIStack.Count > 0 && GetUI(UIStack[^1]) is { } top) top.OnPause();
        UIStack.Add(name);
        if (!panel.m_bPushFlag || UIStack.Count < 2) return;
        // a pushed panel hides everything stacked below it (never itself, when it is in the stack twice)
        for (var i = UIStack.Count - 2; i >= 0; i--)
            if (GetUI(UIStack[i]) is { } below && !ReferenceEquals(below, panel)) below.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ hiding

    /// <summary>Starts hiding the panel; <paramref name="immediately"/> skips the exit animation.</summary>
    public void HideUI(BaseUI? panel, bool immediately) => HideBegin(panel, immediately);

    /// <summary>Starts hiding the first panel whose name is exactly <paramref name="name"/>; nothing when there is none.</summary>
    public void HideUI(string name, bool immediately)
    {
        foreach (var p in UIModulesList)
        {
            if (!EngineObject.IsAlive(p) || p.m_PanelName != name) continue;
            HideBegin(p, immediately);
            return;
        }
    }

    private void HideBegin(BaseUI? panel, bool immediately)
    {
        if (panel == null) return;
        if (panel.m_CurrentStage is UILifeCircle.HideBegin or UILifeCircle.HideEnd) return;
        panel.m_CurrentStage = UILifeCircle.HideBegin;
        EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIHideBegine, panel);
        Guard("OnHideBegin", panel, panel.OnHideBegin);
        if (immediately) HideEnd(panel);
        else panel.PlayAnimation(() => HideEnd(panel), false);
    }

    private void HideEnd(BaseUI? panel)
    {
        if (panel == null) return;
        StackPop(panel);
        if (panel.m_CurrentStage < UILifeCircle.HideEnd)
        {
            panel.m_CurrentStage = UILifeCircle.HideEnd;
            Guard("OnHideEnd", panel, panel.OnHideEnd);
            EventDispatcher.TriggerEvent<BaseUI>(EventKey.UIHideEnd, panel);
        }
        if (EngineObject.IsAlive(panel)) panel.gameObject.SetActive(false);
        if (!UIModulesList.Contains(panel)) return;
        if (panel.m_UIDetail.HideType == HideType.DESTROY)
        {
            UIModulesList.Remove(panel);
            Remove(panel);
        }
        MaskPanelControl?.UpdateMaskBg(panel);
    }

    private void StackPop(BaseUI panel)
    {
        var name = panel.m_PanelName;
        if (UIStack.Count == 0) return;
        if (UIStack[^1] != name)
        {
            // a panel below the top has gone: its entry goes with it and nothing is resumed, so it cannot come back
            // when the panel above it hides
            var below = UIStack.LastIndexOf(name);
            if (below >= 0) UIStack.RemoveAt(below);
            return;
        }
        UIStack.RemoveAt(UIStack.IndexOf(name));
        if (panel.m_bPushFlag)
        {
            for (var i = UIStack.Count - 1; i >= 0; i--)
            {
                var below = GetUI(UIStack[i]);
                if (below == null) continue;
                below.gameObject.SetActive(true);
                below.OnResume();
                if (below.m_bPushFlag) break;
            }
            return;
        }
        if (UIStack.Count > 0 && GetUI(UIStack[^1]) is { } top)
        {
            top.gameObject.SetActive(true);
            top.OnResume();
            top.m_bPushFlag = false;
        }
    }

    /// <summary>A removed panel: destroyed when built in, otherwise given back to the resource cache.</summary>
    private static void Remove(BaseUI panel)
    {
        if (!EngineObject.IsAlive(panel)) return;
        if (panel.isFromResource) Destroy(panel.gameObject);
        else GameAssets.Recycle(panel.gameObject);
    }

    /// <summary>Starts hiding every existing panel exactly once, panels added meanwhile included, then fires "HideAllUI".</summary>
    public void HideAllUI(bool immediately)
    {
        var done = new HashSet<BaseUI>(ReferenceEqualityComparer.Instance);
        while (NextUnvisited(done) is { } panel) HideBegin(panel, immediately);
        EventDispatcher.TriggerEvent(EventKey.HideAllUI);
    }

    /// <summary>
    /// Removes every panel at once (a scene is being left). A visible panel first gets its hide hooks, each guarded like
    /// the rest of the life cycle, so one failing panel cannot stop the others from going.
    /// </summary>
    public void DestroyAllUI()
    {
        var done = new HashSet<BaseUI>(ReferenceEqualityComparer.Instance);
        while (NextUnvisited(done) is { } panel)
        {
            if (IsUIVisible(panel))
            {
                Guard("OnHideBegin", panel, panel.OnHideBegin);
                Guard("OnHideEnd", panel, panel.OnHideEnd);
            }
            Remove(panel);
        }
        EventDispatcher.TriggerEvent(EventKey.DestroyAllUI);
        UIModulesList.Clear();
        UIStack.Clear();
        MaskPanelControl?.UpdateMaskBg(null);
    }

    private BaseUI? NextUnvisited(HashSet<BaseUI> done)
    {
        foreach (var p in UIModulesList)
            if (done.Add(p)) return p;
        return null;
    }

    /// <summary>Hides at once every visible panel named in the stack and empties the stack.</summary>
    public void ClearUIStack()
    {
        var panels = new List<BaseUI>();
        foreach (var name in UIStack)
            if (GetUI(name) is { } p && IsUIVisible(p) && !panels.Contains(p)) panels.Add(p);
        // emptied first, so that hiding one does not wake the one below it
        UIStack.Clear();
        foreach (var p in panels) p.Hide(true);
    }

    /// <summary>Hides the top panel of the stack and makes the panel below current.</summary>
    public void Back()
    {
        if (UIStack.Count > 0)
        {
            var top = GetUI(UIStack[^1]);
            if (top != null && IsUIVisible(top)) top.Hide(false);
            else UIStack.RemoveAt(UIStack.Count - 1);
        }
        if (UIStack.Count > 0 && GetUI(UIStack[^1]) is { } current)
        {
            current.gameObject.SetActive(true);
            current.OnResume();
        }
    }

    // ------------------------------------------------------------------ look-ups

    /// <summary>The first existing panel of that name; a leading "Activity/" is removed first.</summary>
    public BaseUI? GetUI(string? name)
    {
        if (name == null) return null;
        if (name.StartsWith(ActivityPrefix, StringComparison.Ordinal)) name = name.Replace(ActivityPrefix, "", StringComparison.Ordinal);
        foreach (var p in UIModulesList)
            if (EngineObject.IsAlive(p) && p.m_PanelName == name) return p;
        return null;
    }

    /// <summary><see cref="GetUI(string)"/> as a <typeparamref name="T"/>. It never creates a panel; no caller asks it to.</summary>
    public T? GetUI<T>(string name, bool forceCreate = false) where T : BaseUI => GetUI(name) as T;

    public bool IsUIVisible(BaseUI? panel) => EngineObject.IsAlive(panel) && panel!.gameObject.activeInHierarchy;

    public bool IsUIVisible(string name) => IsUIVisible(GetUI(name));

    public bool IsInstantiateUI(string name) => GetUI(name) != null;

    public bool IsBelongCommonLayout(BaseUI? panel) => EngineObject.IsAlive(panel) && panel!.m_UIDetail.LayerType == UILayer.COMMON;

    public Transform? GetLayerParent(UILayer layer) => UILayerParent.TryGetValue(layer, out var t) ? t : null;

    /// <summary>The parent of the panel's layer; the common layer for no panel.</summary>
    public Transform? GetLayerParent(BaseUI? panel) => GetLayerParent(panel == null ? UILayer.COMMON : panel.m_UIDetail.LayerType);

    public Canvas? GetCanvas() => m_Canvas;

    /// <summary>The canvas scaler's screen match mode (shrink or expand), when there is a scaler.</summary>
    public void SetScreenMode(CanvasScaler.ScreenMatchMode mode)
    {
        if (m_CanvasScaler != null) m_CanvasScaler.screenMatchMode = mode;
    }

    // ------------------------------------------------------------------ masks

    /// <summary>Raises or releases the input mask; a key given when raising must be given to release that raise.</summary>
    public void MaskUI(bool isMask, string? maskKey = null)
    {
        MaskCount = Count(MaskCount, isMask, maskKey);
        if (MaskEventPanel != null) MaskEventPanel.SetActive(MaskCount > 0);
    }

    /// <summary>Drops the input mask completely, forgetting every key (the network-wait count stays).</summary>
    public void clearMaskUI()
    {
        MaskCount = 0;
        MaskKeyList.Clear();
        if (MaskEventPanel != null) MaskEventPanel.SetActive(false);
    }

    /// <summary>Raises or releases the network-wait mask; its panel shows only when the count is still above 0 half a second later.</summary>
    public void NetMask(bool isMask, string? maskKey = null)
    {
        NetMaskCount = Count(NetMaskCount, isMask, maskKey);
        CommonUtil.DelayCall(0.5f, () =>
        {
            if (EngineObject.IsAlive(NetMaskEventPanel)) NetMaskEventPanel!.SetActive(NetMaskCount > 0);
        });
    }

    private int Count(int count, bool isMask, string? key)
    {
        if (isMask)
        {
            count++;
            if (!string.IsNullOrEmpty(key)) MaskKeyList.Add(key);
        }
        else if (count > 0)
        {
            if (string.IsNullOrEmpty(key)) count--;
            else if (MaskKeyList.Remove(key)) count--;
        }
        return Math.Max(0, count);
    }

    /// <summary>Whether the dimmed background is switched on.</summary>
    public bool IsMaskVisible() => MaskPanelControl != null && MaskPanelControl.CurrentStatus;

    // ------------------------------------------------------------------ guard

    /// <summary>Runs a panel hook; an exception is written to the engine log in three lines and the life cycle goes on.</summary>
    private static void Guard(string hook, BaseUI panel, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            EngineLog.Error($"========={hook} Begin========= ({panel.m_PanelName})");
            EngineLog.Error("Exception==>> " + e);
            EngineLog.Error($"========={hook} End=========:");
        }
    }
}
