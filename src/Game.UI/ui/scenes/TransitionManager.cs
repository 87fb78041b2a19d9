using Engine.Animation;
using Engine.Runtime;
using Engine.UI;
using Framework.Asset;

/// <summary>One transition animation started on a transition graphic, until it completes.</summary>
public class TransitionSpinData
{
    public TrackEntry? m_Entry;
    public string m_AniName = "";
    public Action? m_Callback;
    public SkeletonGraphic? m_Graphic;
    public bool m_AutoHide;
}

/// <summary>
/// Plays the full-screen transition animations of the scene changes. Each transition template is made once from the
/// resource cache and kept under <see cref="m_Parent"/> (a canvas above every panel); a played animation is
/// remembered until it completes. Placed in the first scene; it survives every change.
/// </summary>
public class TransitionManager : S_MonoSingleton<TransitionManager>
{
    /// <summary>Where the transition templates are.</summary>
    public const string TemplateFolder = "UIs/FunctionUIs/";

    /// <summary>The transition graphic of each template path.</summary>
    public readonly Dictionary<string, SkeletonGraphic> TransitionGraphicDic = new(StringComparer.Ordinal);

    /// <summary>The animations started and not yet completed.</summary>
    public readonly Dictionary<TrackEntry, TransitionSpinData> TransitionDataDic = new(ReferenceEqualityComparer.Instance);

    /// <summary>The node the transition graphics are placed under.</summary>
    public Transform? m_Parent;

    /// <summary>Set when the latest animation has completed (or could not start); cleared when one starts.</summary>
    public bool m_isPlayFinished;

    /// <summary>The track entry of the animation started last.</summary>
    public TrackEntry? m_trackingEntity;

    private SkeletonGraphic? _lastGraphic;

    public bool IsFinishPlaying => m_isPlayFinished;

    /// <summary>Whether a transition graphic is on screen: from a scene change's covering clip until its uncovering one hides it.</summary>
    public bool IsCovering
    {
        get
        {
            foreach (var graphic in TransitionGraphicDic.Values)
                if (EngineObject.IsAlive(graphic) && graphic.gameObject.activeInHierarchy) return true;
            return false;
        }
    }

    public override void Initialize() => SceneTemplates.PrepareTransition();

    /// <summary>
    /// Plays an animation of a transition template on track 0, once. A non-empty <paramref name="skinName"/> other than
    /// the graphic's skin rebuilds the graphic with it; without one the graphic keeps the skin it had. The callback runs
    /// when the animation completes; with <paramref name="isAutoHide"/> the graphic is then switched off. Returns the
    /// started entry, or none when the template has no transition graphic (which counts as finished at once).
    /// </summary>
    public TrackEntry? PlayTransition(string templateName, string aniName, Action? callback, bool isAutoHide, string? skinName = null)
    {
        var graphic = GetGraphic(TemplateFolder + templateName);
        var state = graphic?.AnimationState;
        if (graphic == null || state == null)
        {
            m_isPlayFinished = true;
            return null;
        }
        if (!string.IsNullOrEmpty(skinName) && skinName != graphic.initialSkinName)
        {
            graphic.initialSkinName = skinName;
            graphic.Initialize(true);
            state = graphic.AnimationState!;
        }
        graphic.gameObject.SetActive(true);

        // an animation replaced before its end never completes: its record goes now
        foreach (var stale in TransitionDataDic.Where(p => ReferenceEquals(p.Value.m_Graphic, graphic)).Select(p => p.Key).ToList())
            TransitionDataDic.Remove(stale);

        var entry = state.SetAnimation(0, aniName, false);
        m_trackingEntity = entry;
        _lastGraphic = graphic;
        m_isPlayFinished = false;
        state.Complete -= OnTransitionComplete;
        state.Complete += OnTransitionComplete;
        TransitionDataDic[entry] = new TransitionSpinData
        {
            m_Entry = entry,
            m_AniName = aniName,
            m_Callback = callback,
            m_Graphic = graphic,
            m_AutoHide = isAutoHide,
        };
        // the first pose shows in this frame already, not the resting pose
        graphic.Update(0f);
        return entry;
    }

    /// <summary>Switches off the graphic the latest transition played on (nothing before the first one).</summary>
    public void HideTransition()
    {
        if (EngineObject.IsAlive(_lastGraphic)) _lastGraphic!.gameObject.SetActive(false);
    }

    private void OnTransitionComplete(TrackEntry entry)
    {
        if (!TransitionDataDic.TryGetValue(entry, out var data)) return;
        TransitionDataDic.Remove(entry);
        if (ReferenceEquals(entry, m_trackingEntity)) m_isPlayFinished = true;
        var graphic = data.m_Graphic;
        if (EngineObject.IsAlive(graphic))
        {
            var state = graphic!.AnimationState;
            if (state != null) state.Complete -= OnTransitionComplete;
            if (data.m_AutoHide) graphic.gameObject.SetActive(false);
        }
        // last, so that a callback that starts the next transition is not undone by this bookkeeping
        if (data.m_Callback != null && entry.Animation.Name == data.m_AniName)
        {
            try { data.m_Callback(); }
            catch (Exception e) { EngineLog.Exception(e, "transition callback of " + data.m_AniName); }
        }
    }

    /// <summary>The transition graphic of a template path, made once; none when the template cannot be made or holds none.</summary>
    private SkeletonGraphic? GetGraphic(string path)
    {
        if (TransitionGraphicDic.TryGetValue(path, out var known) && EngineObject.IsAlive(known)) return known;
        TransitionGraphicDic.Remove(path);
        GameObject? go;
        try { go = Res.LoadResource<GameObject>(path); }
        catch (InvalidOperationException e)
        {
            DebugUtil.LogError("TransitionManager: {0} cannot be loaded: {1}", path, e.Message);
            return null;
        }
        if (go == null) return null;
        var graphic = go.GetComponentInChildren<SkeletonGraphic>(true);
        if (graphic == null)
        {
            DebugUtil.LogError("TransitionManager: the template {0} holds no transition graphic", path);
            GameAssets.Recycle(go);
            return null;
        }
        if (m_Parent == null) DebugUtil.LogError("TransitionManager: no parent is set for the transition graphics");
        if (go.transform is RectTransform rt)
        {
            var min = rt.offsetMin;
            var max = rt.offsetMax;
            rt.SetParent(m_Parent, false);
            rt.offsetMin = min;
            rt.offsetMax = max;
        }
        else go.transform.SetParent(m_Parent, false);
        go.transform.localScale = System.Numerics.Vector3.One;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.SetActive(false);
        TransitionGraphicDic[path] = graphic;
        return graphic;
    }
}
