using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// A sprite-clip skeleton on a canvas: a graphic drawn with the canvas (masks, canvas groups and the canvas's place in
/// the shared sort key apply), advanced once per frame like the world variant. The skeleton's origin sits on the rect's
/// pivot; one skeleton unit is <see cref="MeshScale"/> canvas units (the asset's scale times the canvas's reference pixels
/// per unit, 1 for the default 0.01 and 100). The graphic's colour tints the skeleton.
/// </summary>
public sealed class SkeletonGraphic : MaskableGraphic, IFrameAnimated
{
    private SkeletonDataAsset? _asset;
    [NotCopied] private readonly SkeletonCore _core = new();
    [NotCopied] private ClipAtlas? _atlas;

    public string initialSkinName { get; set; } = "default";
    /// <summary>The animation the skeleton starts with on track 0 (none when empty).</summary>
    public string startingAnimation { get; set; } = "";
    public bool startingLoop { get; set; }
    public float timeScale { get; set; } = 1f;
    public bool unscaledTime { get; set; }
    /// <summary>While set, the skeleton does not advance (it still draws).</summary>
    public bool freeze { get; set; }
    public float FillPhase { get; set; }

    public event Action<SkeletonGraphic>? UpdateLocal;
    public event Action<SkeletonGraphic>? UpdateComplete;

    public SkeletonDataAsset? skeletonDataAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            _asset = value;
            _core.Skeleton = null;
            _core.State = null;
            SetAllDirty();
        }
    }

    public bool IsValid => EnsureValid();
    public Skeleton? Skeleton => EnsureValid() ? _core.Skeleton : null;
    public AnimationState? AnimationState => EnsureValid() ? _core.State : null;

    /// <summary>Canvas units per skeleton unit.</summary>
    public float MeshScale => (_asset?.scale ?? 0.01f) * (canvas?.referencePixelsPerUnit ?? 100f);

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
        _core.Build(_asset, initialSkinName, startingAnimation, startingLoop, Color.white, name);
        SetVerticesDirty();
    }

    /// <summary>Clears every track and puts the skeleton back to its setup pose.</summary>
    public void Clear()
    {
        if (!EnsureValid()) return;
        _core.State!.ClearTracks();
        _core.Skeleton!.SetToSetupPose();
        _core.Skeleton.UpdateWorldTransform();
        SetVerticesDirty();
    }

    /// <summary>Advances the animation by the given seconds (times <see cref="timeScale"/>) and poses the skeleton.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureValid()) return;
        _core.Advance(deltaTime * timeScale);
        UpdateLocal?.Invoke(this);
        UpdateComplete?.Invoke(this);
        SetVerticesDirty();
    }

    /// <summary>Sizes the rect to the pose's box and moves the pivot onto the skeleton's origin.</summary>
    public void MatchRectTransformWithBounds()
    {
        if (!EnsureValid()) return;
        var (min, max) = _core.Bounds();
        var size = (max - min) * MeshScale;
        if (size.X <= 0 || size.Y <= 0) return;
        rectTransform.sizeDelta = size;
        rectTransform.pivot = new Vector2(-min.X / (max.X - min.X), -min.Y / (max.Y - min.Y));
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

    public override Texture2D? mainTexture => GetSlotTexture(0);

    protected internal override Texture2D? GetSlotTexture(int slot)
    {
        var atlas = Atlas();
        return atlas != null && slot >= 0 && slot < atlas.Textures.Count ? atlas.Textures[slot] : null;
    }

    private ClipAtlas? Atlas()
    {
        var a = _asset?.GetAtlas(_core.Skeleton?.Skin);
        if (!ReferenceEquals(a, _atlas))
        {
            _atlas = a;
            SetVerticesDirty();
        }
        return a;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!EnsureValid()) return;
        var atlas = Atlas();
        if (atlas == null) return;
        // the mesh is made again each frame it animates: one sink kept per graphic, its state in fields
        _quadMesh = vh;
        _quadScale = MeshScale;
        _quadTint = color;
        try { _core.ForEachQuad(atlas, FillPhase, _quadSink ??= AddQuad); }
        finally { _quadMesh = null; }
    }

    [NotCopied] private VertexHelper? _quadMesh;
    [NotCopied] private float _quadScale;
    [NotCopied] private Color _quadTint;
    [NotCopied] private SkeletonCore.QuadSink? _quadSink;

    private void AddQuad(Vector2[] corners, ClipAtlas.Region region, Color c)
    {
        var vh = _quadMesh!;
        Color32 k = c * _quadTint;
        var start = vh.currentVertCount;
        var uv0 = region.UvMin;
        var uv1 = region.UvMax;
        Vert(corners[0], new Vector2(uv0.X, uv0.Y));
        Vert(corners[3], new Vector2(uv0.X, uv1.Y));
        Vert(corners[2], new Vector2(uv1.X, uv1.Y));
        Vert(corners[1], new Vector2(uv1.X, uv0.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);

        void Vert(Vector2 p, Vector2 uv)
        {
            var v = UIVertex.simpleVert;
            v.position = new Vector3(p * _quadScale, 0);
            v.color = k;
            v.uv0 = new Vector4(uv, 0, 0);
            v.textureSlot = region.Slot;
            vh.AddVert(v);
        }
    }
}
