using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// A sprite-clip skeleton in the world: builds a <see cref="Skeleton"/> and an <see cref="AnimationState"/> from its
/// asset, advances them once per frame (after the animators, before LateUpdate) while enabled, and draws the pose
/// through the cameras that see its layer, sorted by the shared key (sorting layer, order in layer, hierarchy).
/// Switching the component off stops the animation but keeps the last pose on screen; deactivating the object hides it.
/// One skeleton unit is <see cref="SkeletonDataAsset.scale"/> world units in the object's local XY plane.
/// </summary>
public sealed class SkeletonAnimation : Renderer, IFrameAnimated
{
    private SkeletonDataAsset? _asset;
    private string _animationName = "";
    private Color _color = Color.white;
    [NotCopied] private readonly SkeletonCore _core = new();

    /// <summary>The skin the skeleton starts with ("default" or empty: the default skin).</summary>
    public string initialSkinName { get; set; } = "default";
    /// <summary>Whether the animation set through <see cref="AnimationName"/> loops.</summary>
    public bool loop { get; set; }
    /// <summary>Speed of this skeleton's animation.</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>Advance with real time, also while the game's time is scaled or frozen.</summary>
    public bool unscaledTime { get; set; }
    /// <summary>While set, the skeleton does not advance (it still draws).</summary>
    public bool freeze { get; set; }
    /// <summary>Lightens the drawn colours toward white (0 to 1), for highlights.</summary>
    public float FillPhase { get; set; }

    public event Action<SkeletonAnimation>? UpdateLocal;
    public event Action<SkeletonAnimation>? UpdateComplete;

    public SkeletonDataAsset? skeletonDataAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            _asset = value;
            _core.Skeleton = null;
            _core.State = null;
        }
    }

    /// <summary>The skeleton is built (it has an asset with skeleton data).</summary>
    public bool valid => EnsureValid();
    public bool IsValid => valid;

    public Skeleton? Skeleton => EnsureValid() ? _core.Skeleton : null;
    public Skeleton? skeleton => Skeleton;
    public AnimationState? AnimationState => EnsureValid() ? _core.State : null;
    public AnimationState? state => AnimationState;

    /// <summary>The tint of the whole skeleton (its colour); alpha fades it.</summary>
    public Color color
    {
        get => _core.Skeleton?.Color ?? _color;
        set
        {
            _color = value;
            if (_core.Skeleton != null) _core.Skeleton.Color = value;
        }
    }

    /// <summary>
    /// The animation on track 0 (null when none). Setting a name different from the current one starts it now on track 0
    /// with <see cref="loop"/>; setting the same name changes nothing; null or empty clears track 0.
    /// </summary>
    public string? AnimationName
    {
        get => EnsureValid() ? _core.State!.GetCurrent(0)?.Animation.Name : _animationName.Length == 0 ? null : _animationName;
        set
        {
            _animationName = value ?? "";
            if (!EnsureValid()) return;
            var st = _core.State!;
            if (string.IsNullOrEmpty(value)) { st.ClearTrack(0); return; }
            var cur = st.GetCurrent(0);
            if (cur != null && cur.Animation.Name == value) return;
            st.SetAnimation(0, value, loop);
        }
    }

    private bool EnsureValid()
    {
        if (_core.Valid && ReferenceEquals(_core.Asset, _asset)) return true;
        if (_asset == null) return false;
        Initialize(true);
        return _core.Valid;
    }

    /// <summary>Builds the skeleton and state from the asset; with overwrite false a built skeleton is kept.</summary>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && _core.Valid && ReferenceEquals(_core.Asset, _asset)) return;
        _core.Build(_asset, initialSkinName, _animationName, loop, _color, name);
    }

    /// <summary>Clears every track and puts the skeleton back to its setup pose.</summary>
    public void ClearState()
    {
        if (!EnsureValid()) return;
        _core.State!.ClearTracks();
        _core.Skeleton!.SetToSetupPose();
        _core.Skeleton.UpdateWorldTransform();
    }

    /// <summary>Advances the animation by the given seconds (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureValid()) return;
        _core.Advance(deltaTime * timeScale);
        UpdateLocal?.Invoke(this);
        UpdateComplete?.Invoke(this);
    }

    /// <summary>Brings the drawn pose up to date with the skeleton now, without moving time on.</summary>
    public void LateUpdate()
    {
        if (!EnsureValid()) return;
        _core.Skeleton!.UpdateWorldTransform();
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        AnimationSystem.Add(AnimationSystem.Slot.Skeletons, this);
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        AnimationSystem.Remove(AnimationSystem.Slot.Skeletons, this);
    }

    bool IFrameAnimated.WantsTick => isActiveAndEnabled && !freeze && _asset != null;
    void IFrameAnimated.FrameTick() => Update(unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Drawn while its object is active, also when the component is switched off (it then holds its pose).</summary>
    public override bool IsDrawnBy(Camera? camera) =>
        camera != null && _gameObject != null && !IsDestroyed && gameObject.activeInHierarchy && camera.SeesLayer(gameObject.layer) && _asset != null;

    public override Bounds bounds
    {
        get
        {
            if (!EnsureValid()) return base.bounds;
            var (min, max) = _core.Bounds();
            var s = _asset!.scale;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(new Vector3(min * s, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(max * s, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(min.X * s, max.Y * s, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(max.X * s, min.Y * s, 0), m));
            return b;
        }
    }

    protected internal override void Render(RenderContext ctx)
    {
        if (!EnsureValid()) return;
        var atlas = _asset!.GetAtlas(_core.Skeleton?.Skin);
        if (atlas == null) return;
        var m = transform.localToWorldMatrix;
        var s = _asset.scale;
        var tint = material?.color ?? Color.white;
        var grey = material is { IsGrey: true };
        _core.ForEachQuad(atlas, FillPhase, (corners, region, c) =>
        {
            c *= tint;
            if (grey) c = Greyscale.Of(c);
            Color32 k = c;
            var tex = atlas.Textures[region.Slot];
            if (grey && tex != null) tex = TexturePixels.GreyVariant(tex) ?? tex;
            Span<Vertex> q = stackalloc Vertex[6];
            var p0 = ctx.WorldToScreen(Vector3.Transform(new Vector3(corners[0] * s, 0), m));
            var p1 = ctx.WorldToScreen(Vector3.Transform(new Vector3(corners[1] * s, 0), m));
            var p2 = ctx.WorldToScreen(Vector3.Transform(new Vector3(corners[2] * s, 0), m));
            var p3 = ctx.WorldToScreen(Vector3.Transform(new Vector3(corners[3] * s, 0), m));
            var uv0 = region.UvMin;
            var uv1 = region.UvMax;
            q[0] = new Vertex(p0, new Vector2(uv0.X, uv0.Y), k);
            q[1] = new Vertex(p1, new Vector2(uv1.X, uv0.Y), k);
            q[2] = new Vertex(p2, new Vector2(uv1.X, uv1.Y), k);
            q[3] = q[0];
            q[4] = q[2];
            q[5] = new Vertex(p3, new Vector2(uv0.X, uv1.Y), k);
            ctx.Submit(tex, q, null);
        });
    }
}
