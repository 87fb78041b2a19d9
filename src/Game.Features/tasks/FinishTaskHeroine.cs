using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The heroine's sprite-clip figure of the speed-up window: her body, her head and her arm with a hammer over their
/// pictures from the packs, with the clip "idle" (2 s: she breathes, tilts her head and taps the hammer twice). Made
/// from the pictures the first time it is asked for and kept under its path for every later use.
/// </summary>
public static class FinishTaskHeroine
{
    public const string ArtFolder = "Texture/Roles/nvzhu/";
    private static readonly string[] Parts = { "nvzhu_1_Body", "nvzhu_1_Head", "nvzhu_1_Arm" };

    /// <summary>The figure at <paramref name="path"/>: the one kept there, else made from its pictures and kept; none when a picture is missing (logged).</summary>
    public static SkeletonDataAsset? Load(string path)
    {
        if (AnimationAssets.ResolveObject(path) is SkeletonDataAsset known) return known;
        var art = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var part in Parts)
        {
            var s = GameAssets.LoadSprite(ArtFolder + part);
            if (s == null)
            {
                DebugUtil.LogError("FinishTaskHeroine: the picture " + ArtFolder + part + " is missing; the window shows no heroine");
                return null;
            }
            art[part] = s;
        }
        var asset = SkeletonDataAsset.CreateRuntimeInstance(Data(art, path));
        AnimationAssets.Register(path, asset);
        return asset;
    }

    /// <summary>The figure over the pictures of its three parts.</summary>
    public static SkeletonData Data(IReadOnlyDictionary<string, Sprite> art, string name)
    {
        var data = new SkeletonData(name);
        var skin = data.AddSkin("default");
        foreach (var (part, sprite) in art)
        {
            var img = data.Images["img_" + part] = new ClipImage("img_" + part, sprite);
            skin.SetAttachment(part, img);
        }
        var root = Slot(data, "root", null, 0, 0, null);
        var body = Slot(data, "body", root, 0, 0, "nvzhu_1_Body");
        var head = Slot(data, "head", root, 4, 130, "nvzhu_1_Head");
        // the arm turns at the shoulder; its picture hangs from there, the hammer raised above the hand
        var arm = Slot(data, "shoulder", root, 46, 62, null);
        Slot(data, "arm", arm, 26, 34, "nvzhu_1_Arm");

        const float length = 2f;
        var idle = new ClipAnimation(UIFinishTask.HeroineClip, length);
        var breathe = new ClipTimeline(body.Index, TimelineProperty.Scale);
        var tilt = new ClipTimeline(head.Index, TimelineProperty.Rotate);
        var bob = new ClipTimeline(head.Index, TimelineProperty.Translate);
        for (var k = 0; k <= 10; k++)
        {
            var t = k * length / 10;
            var w = MathF.Sin(2 * MathF.PI * t / length);
            breathe.AddKey(t, new Vector4(1, 1 + 0.02f * w, 0, 0));
            tilt.AddKey(t, new Vector4(4 * w, 0, 0, 0));
            bob.AddKey(t, new Vector4(4, 130 + 3 * w, 0, 0));
        }
        var tap = new ClipTimeline(arm.Index, TimelineProperty.Rotate);
        foreach (var (t, angle) in new[] { (0f, 0f), (0.3f, 28f), (0.45f, -6f), (0.7f, 28f), (0.85f, -6f), (1.2f, 0f), (2f, 0f) })
            tap.AddKey(t, new Vector4(angle, 0, 0, 0));
        idle.Timelines.AddRange(new[] { breathe, tilt, bob, tap });
        data.Animations.Add(idle);
        data.ComputeBounds();
        return data;
    }

    private static SlotData Slot(SkeletonData data, string name, SlotData? parent, float x, float y, string? attachment)
    {
        var s = data.AddSlot(name, parent);
        s.X = x;
        s.Y = y;
        s.AttachmentName = attachment;
        return s;
    }
}
