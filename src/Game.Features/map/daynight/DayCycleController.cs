using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Framework.Asset;

/// <summary>
/// Night and day on the home map. At night a second camera, a child of the map camera, draws the map's room objects
/// (moved to the render layer "NightLayer") through a darkening post-effect whose weight blends from 0 to 1, the sprite
/// lights tagged "NightModeLight" fade in, and the global keyword "DARK_NIGHT_ON" is on; the characters stay on
/// "Default" and keep their light. Day is the rest state, reached when the day blend completes. An automatic cycle
/// alternates the two without end while it is enabled.
/// </summary>
public class DayCycleController : Singleton<DayCycleController>
{
    public const string NightCameraPath = "Effects/NightEffect/NightModeCamera";
    public const string NightLayerName = "NightLayer";
    public const string DefaultLayerName = "Default";
    public const string NightLightTag = "NightModeLight";
    public const string NightKeyword = "DARK_NIGHT_ON";

    /// <summary>The object layer the night layer takes when the content has not named one.</summary>
    public const int NightLayerIndex = 8;

    public int NightModeLayer = NightLayer();
    public Camera? m_nightModeCamera;
    public PostProcessVolume? m_postEffectController;
    public List<GameObject> m_nightModeObjectList = new();
    public List<SpriteRenderer> m_nightModeLightRenders = new();
    public bool m_isDirty = true;
    public float m_cycleDuration = 0.6f;
    public bool m_enableDayNightCycle;
    public Tween? m_cycleBlendTweener;
    public Tween?[] m_fakeLightTweener = Array.Empty<Tween?>();

    private bool _sizeSubscribed;

    /// <summary>Makes the night camera object (the resource cache's unless set).</summary>
    public static Func<GameObject?> LoadNightCamera { get; set; } = () => Res.LoadResource<GameObject>(NightCameraPath);

    static DayCycleController()
    {
        ResetRegistry.Register("DayCycleController", () => LoadNightCamera = () => Res.LoadResource<GameObject>(NightCameraPath), 10);
    }

    public bool IsDirty { get => m_isDirty; set => m_isDirty = value; }

    /// <summary>The object layer named "NightLayer", naming layer 8 so when no layer has the name yet.</summary>
    public static int NightLayer()
    {
        var layer = LayerMask.NameToLayer(NightLayerName);
        if (layer >= 0) return layer;
        if (LayerMask.LayerToName(NightLayerIndex).Length == 0) LayerMask.SetLayerName(NightLayerIndex, NightLayerName);
        return LayerMask.NameToLayer(NightLayerName);
    }

    private static int DefaultLayer => Math.Max(0, LayerMask.NameToLayer(DefaultLayerName));

    private static Camera? MapCamera => MapManager.viewRoot?.mapCamera?.camera ?? Camera.main;

    /// <summary>Whether the night look is on: the night camera and its effect enabled.</summary>
    public bool IsNight => EngineObject.IsAlive(m_nightModeCamera) && m_nightModeCamera!.enabled;

    /// <summary>The post-effect's weight: 0 by day, 1 at night.</summary>
    public float Weight => EngineObject.IsAlive(m_postEffectController) ? m_postEffectController!.weight : 0f;

    /// <summary>
    /// Makes the night camera from its asset as a child of the map camera, framing what it frames, drawing in its pass;
    /// none (the day look stays) when the asset or the map camera is missing.
    /// </summary>
    public Camera? CreateNightModeCamera()
    {
        var main = MapCamera;
        if (main == null) return null;
        if (EngineObject.IsAlive(m_nightModeCamera)) EngineObject.Destroy(m_nightModeCamera!.gameObject);
        m_nightModeCamera = null;
        m_postEffectController = null;
        Shader.DisableKeyword(NightKeyword);
        GameObject? go;
        try { go = LoadNightCamera(); }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            EngineLog.Error("DayCycleController: the night camera " + NightCameraPath + " cannot be made: " + e.Message);
            go = null;
        }
        var camera = go?.GetComponent<Camera>();
        if (go == null || camera == null)
        {
            EngineLog.Error("DayCycleController: there is no night camera " + NightCameraPath + "; the map keeps its day look");
            if (go != null) EngineObject.Destroy(go);
            return null;
        }
        go.transform.SetParent(main.transform, false);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        go.transform.localScale = System.Numerics.Vector3.One;
        camera.orthographic = main.orthographic;
        camera.orthographicSize = main.orthographicSize;
        camera.transparencySortMode = main.transparencySortMode;
        camera.cullingMask = 1 << NightModeLayer;
        camera.baseCamera = main;
        (go.GetComponent<NightCameraFollow>() ?? go.AddComponent<NightCameraFollow>()).target = main;
        m_nightModeCamera = camera;
        m_postEffectController = go.GetComponent<PostProcessVolume>();
        if (m_postEffectController != null) m_postEffectController.weight = 0;
        return camera;
    }

    /// <summary>Turns the map to night over <paramref name="fadeTime"/> seconds; the objects a story lists join the room objects.</summary>
    public void ChangeToNightMode(List<GameObject>? enterNightModeObject, float fadeTime, Action? onChangedToNightModeCallback)
    {
        m_isDirty = true;
        if (!EngineObject.IsAlive(m_nightModeCamera)) CreateNightModeCamera();
        // without a night camera nothing would draw the night layer: the map keeps its day look
        if (!EngineObject.IsAlive(m_nightModeCamera)) return;
        if (!_sizeSubscribed)
        {
            _sizeSubscribed = true;
            GameEvents.CameraEvents.OnMainCameraSizeChangedEvent += OnCameraSizeChangedHandler;
        }
        if (MapCamera is { } main) OnCameraSizeChangedHandler(main.orthographicSize);
        var listed = enterNightModeObject == null ? new List<GameObject>() : new List<GameObject>(enterNightModeObject);
        if (m_isDirty) ReBuildNightModeWidgets();
        foreach (var go in listed)
            if (EngineObject.IsAlive(go) && !m_nightModeObjectList.Contains(go)) m_nightModeObjectList.Add(go);
        foreach (var go in m_nightModeObjectList)
            if (EngineObject.IsAlive(go)) go.SetLayerRecursively(NightModeLayer);
        if (EngineObject.IsAlive(m_nightModeCamera)) m_nightModeCamera!.enabled = true;
        if (EngineObject.IsAlive(m_postEffectController))
        {
            m_postEffectController!.enabled = true;
            m_postEffectController.isGlobal = true;
        }
        Shader.EnableKeyword(NightKeyword);
        m_cycleBlendTweener = DOTween.To(SetWeight, 0f, 1f, fadeTime).OnComplete(() => onChangedToNightModeCallback?.Invoke());
        if (fadeTime <= 0) m_cycleBlendTweener.Complete();
        for (var i = 0; i < m_nightModeLightRenders.Count; i++)
        {
            var light = m_nightModeLightRenders[i];
            if (!EngineObject.IsAlive(light)) continue;
            light.gameObject.SetLayerRecursively(DefaultLayer);
            m_fakeLightTweener[i] = FadeLight(light, 1f, fadeTime);
            if (fadeTime <= 0) m_fakeLightTweener[i]!.Complete();
        }
    }

    /// <summary>Turns the map back to day over <paramref name="fadeTime"/> seconds; the day state is reached when the blend completes.</summary>
    public void ChangeToDayMode(float fadeTime, Action? onChangedToDayModeCallback)
    {
        m_cycleBlendTweener = DOTween.To(SetWeight, 1f, 0f, fadeTime).OnComplete(() =>
        {
            SetWeight(0);
            if (EngineObject.IsAlive(m_postEffectController)) m_postEffectController!.enabled = false;
            if (EngineObject.IsAlive(m_nightModeCamera)) m_nightModeCamera!.enabled = false;
            Shader.DisableKeyword(NightKeyword);
            var day = DefaultLayer;
            foreach (var go in m_nightModeObjectList)
                if (EngineObject.IsAlive(go)) go.SetLayerRecursively(day);
            if (_sizeSubscribed)
            {
                _sizeSubscribed = false;
                GameEvents.CameraEvents.OnMainCameraSizeChangedEvent -= OnCameraSizeChangedHandler;
            }
            onChangedToDayModeCallback?.Invoke();
        });
        var blend = m_cycleBlendTweener;
        for (var i = 0; i < m_nightModeLightRenders.Count; i++)
        {
            var light = m_nightModeLightRenders[i];
            if (EngineObject.IsAlive(light) && i < m_fakeLightTweener.Length) m_fakeLightTweener[i] = FadeLight(light, 0f, fadeTime);
        }
        if (fadeTime > 0) return;
        blend.Complete();
        foreach (var t in m_fakeLightTweener) t?.Complete();
    }

    // the map camera's own background colour by day, kept while the night darkens it
    private Color? _dayBackground;
    private Camera? _backgroundOf;

    private void SetWeight(float value)
    {
        if (!EngineObject.IsAlive(m_postEffectController)) return;
        m_postEffectController!.weight = value;
        // the ground beyond the map's pictures is the map camera's clear colour: it darkens with the rooms
        var main = m_nightModeCamera?.baseCamera;
        if (main == null || !EngineObject.IsAlive(main)) return;
        if (!ReferenceEquals(_backgroundOf, main) || _dayBackground == null)
        {
            _backgroundOf = main;
            _dayBackground = main.backgroundColor;
        }
        var day = _dayBackground.Value;
        main.backgroundColor = Color.Lerp(day, day * m_postEffectController.tint.WithAlpha(1), value);
    }

    private static Tween FadeLight(SpriteRenderer light, float alpha, float fadeTime)
        => DOTween.To(() => light.color, c => { if (EngineObject.IsAlive(light)) light.color = c; }, light.color.WithAlpha(alpha), fadeTime).SetTarget(light);

    /// <summary>
    /// Rebuilds the lists: the map's room objects, and every active object tagged "NightModeLight" with a sprite
    /// renderer (put alone on "Default", transparent); each tagged object has a light slot, those without a renderer an
    /// empty one.
    /// </summary>
    public void ReBuildNightModeWidgets()
    {
        m_nightModeObjectList.Clear();
        m_nightModeLightRenders.Clear();
        if (MapManager.viewRoot is { } root && EngineObject.IsAlive(root)) m_nightModeObjectList.AddRange(root.GetMapAllRoomObjects());
        var tagged = GameObject.FindGameObjectsWithTag(NightLightTag);
        var day = DefaultLayer;
        foreach (var go in tagged)
        {
            var light = go.GetComponent<SpriteRenderer>();
            if (light == null) continue;
            go.layer = day;
            light.color = light.color.WithAlpha(0);
            m_nightModeLightRenders.Add(light);
        }
        m_fakeLightTweener = new Tween?[tagged.Length];
    }

    /// <summary>The map camera's size changed at once: the night camera takes it, so both frame the same area.</summary>
    public void OnCameraSizeChangedHandler(float mainCameraSize)
    {
        if (EngineObject.IsAlive(m_nightModeCamera)) m_nightModeCamera!.orthographicSize = mainCameraSize;
    }

    // ------------------------------------------------------------------ the automatic cycle

    public void EnableDayNightCycle(float dayNightCycleDuration)
    {
        m_cycleDuration = dayNightCycleDuration;
        m_enableDayNightCycle = true;
        ExecuteDayNightCycle();
    }

    /// <summary>Night over the cycle's duration, then, while the cycle is enabled, day, then the cycle again.</summary>
    public void ExecuteDayNightCycle()
    {
        ChangeToNightMode(null, m_cycleDuration, () =>
        {
            if (!m_enableDayNightCycle) return;
            ChangeToDayMode(m_cycleDuration, () =>
            {
                if (m_enableDayNightCycle) ExecuteDayNightCycle();
            });
        });
    }

    /// <summary>Stops the cycle; at once completes the running fades and turns to day with no fade, else lets the running half end.</summary>
    public void DisableDayNightCycle(bool isImmediacy)
    {
        m_enableDayNightCycle = false;
        if (!isImmediacy) return;
        m_cycleBlendTweener?.Complete();
        foreach (var t in m_fakeLightTweener) t?.Complete();
        ChangeToDayMode(0, null);
    }
}

/// <summary>
/// Keeps the night camera at its base camera's size every frame: the map camera announces only sizes set at once, so
/// a wheel zoom, a pinch or a timed zoom would otherwise leave the night camera framing another area.
/// </summary>
public class NightCameraFollow : MonoBehaviour
{
    [NotCopied] public Camera? target;

    protected override void LateUpdate()
    {
        var own = GetComponent<Camera>();
        if (own == null || !EngineObject.IsAlive(target) || !own.enabled) return;
        own.orthographicSize = target!.orthographicSize;
    }
}
