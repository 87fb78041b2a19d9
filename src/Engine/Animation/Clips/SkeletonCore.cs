using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>The part the world and UI skeleton components share: building the skeleton and its state, and advancing them.</summary>
internal sealed class SkeletonCore
{
    public SkeletonDataAsset? Asset;
    public Skeleton? Skeleton;
    public AnimationState? State;

    public bool Valid => Skeleton != null && State != null;
    private readonly Vector2[] _corners = new Vector2[4];

    /// <summary>Builds a fresh skeleton and state from the asset (the skin, colour and starting animation given).</summary>
    public bool Build(SkeletonDataAsset? asset, string? skinName, string? animationName, bool loop, Color color, string owner)
    {
        Skeleton = null;
        State = null;
        Asset = asset;
        if (asset == null) return false;
        var data = asset.GetSkeletonData(false);
        if (data == null) return false;
        var sk = new Skeleton(data);
        if (!string.IsNullOrEmpty(skinName) && skinName != "default") sk.SetSkin(skinName);
        else if (data.DefaultSkin != null) sk.SetSkin(data.DefaultSkin);
        sk.Color = color;
        var stateData = asset.GetAnimationStateData()!;
        Skeleton = sk;
        State = new AnimationState(stateData);
        if (!string.IsNullOrEmpty(animationName)) State.SetAnimation(0, animationName, loop);
        State.Apply(sk);
        return true;
    }

    public void Advance(float delta)
    {
        if (State == null || Skeleton == null) return;
        State.Update(delta);
        State.Apply(Skeleton);
    }

    /// <summary>
    /// The quads of the current pose in skeleton units, in drawing order: corners bottom-left, bottom-right, top-right,
    /// top-left, texture slot and coordinates, and colour (a fill phase lightens toward white).
    /// </summary>
    public void ForEachQuad(ClipAtlas atlas, float fillPhase, QuadSink sink)
    {
        var sk = Skeleton;
        if (sk == null) return;
        var fill = Math.Clamp(fillPhase, 0f, 1f);
        foreach (var slot in sk.DrawOrder)
        {
            var img = slot.Attachment;
            if (img == null || !atlas.Regions.TryGetValue(img, out var region)) continue;
            var c = slot.WorldColor;
            if (c.a <= 0f) continue;
            if (fill > 0f) c = new Color(c.r + (1 - c.r) * fill, c.g + (1 - c.g) * fill, c.b + (1 - c.b) * fill, c.a);
            slot.Corners(img, _corners);
            sink(_corners, region, c);
        }
    }

    public delegate void QuadSink(Vector2[] corners, ClipAtlas.Region region, Color color);

    /// <summary>The box of the current pose in skeleton units (zero when nothing shows).</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        var sk = Skeleton;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (sk != null)
            foreach (var slot in sk.DrawOrder)
            {
                var img = slot.Attachment;
                if (img == null) continue;
                slot.Corners(img, _corners);
                foreach (var c in _corners) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
            }
        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }
}
