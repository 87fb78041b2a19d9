/*
 * Paints the piggy's parts from simple shape tests and assembles them into one skeleton with two
 * clips. Reading Data runs Build the first time and afterwards returns the same object. Build
 * turns the sprites into named images, adds slots that refer to those names, and then writes
 * timelines that address the slots by index, so the slots have to exist before the clips. The
 * colour functions return a colour for a point of the sprite, with y growing upwards and clear
 * meaning no paint.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The piggy bank as a sprite-clip skeleton drawn in code: a pink body with a coin slot, ears, snout, eyes and legs,
/// and a coin above the slot. Its clips: "appear" (1.8 s: the piggy pops up, then coins drop into the slot from 1.0 s
/// and it bounces with each) and "idle" (1.6 s, looping: a slow bob and a wiggle of the ears).
/// </summary>
public static class PiggyArt
{
    /// <summary>
    /// Build names its clips with these constants, so code that starts a clip by constant follows a
    /// rename.
    /// </summary>
    public const string Appear = "appear", Idle = "idle";

    /// <summary>The length of "appear".</summary>
    public const float AppearLength = 1.8f;

    /// <summary>When the coins of "appear" drop into the slot, seconds from its start.</summary>
    public static readonly float[] CoinDrops = { 1.00f, 1.08f, 1.16f, 1.24f, 1.32f };

    private static readonly Color Pink = Color.Hex("#F4A7B9"), DeepPink = Color.Hex("#E07A95"), Snout = Color.Hex("#F7BFCC"),
        Dark = Color.Hex("#5A3A2E"), Gold = Color.Hex("#F6C945");

    /// <summary>
    /// Null until Data is first read. The one skeleton is then shared, so a change made through one
    /// reader shows for the others too.
    /// </summary>
    private static SkeletonData? _data;

    /// <summary>The piggy's skeleton, made once.</summary>
    public static SkeletonData Data => _data ??= Build();

    /// <summary>
    /// Scales the offset from the centre by each radius and tests against the unit circle; the edge
    /// counts as inside. For the eye (centre 9, radius 8.5) the point (17, 9) gives about 0.89 and
    /// is painted, while (18, 9) gives about 1.12 and is not. Both radii must be non-zero.
    /// </summary>
    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1;
    }

    private static Sprite Body() => UIKit.Shape("piggy body", 220, 170, (x, y) =>
    {
        // Tested first, so that neither the slot nor the light can paint outside the body.
        if (!InEllipse(x, y, 110, 85, 108, 83)) return Color.clear;
        // the coin slot on the back
        if (MathF.Abs(x - 110) <= 30 && MathF.Abs(y - 152) <= 5) return Dark;
        // a soft light on the upper left
        return InEllipse(x, y, 78, 118, 38, 24) ? Color.Hex("#F9C4D0") : Pink;
    });

    /// <summary>
    /// A triangle with its tip up: the half-width allowed around x = 23 is 23 at y = 0, 11.5 at y =
    /// 23 and 0 at y = 46.
    /// </summary>
    private static Sprite Ear() => UIKit.Shape("piggy ear", 46, 46, (x, y) => y >= 0 && MathF.Abs(x - 23) <= (46 - y) / 2f ? DeepPink : Color.clear);

    private static Sprite SnoutArt() => UIKit.Shape("piggy snout", 70, 50, (x, y) =>
    {
        if (!InEllipse(x, y, 35, 25, 34, 24)) return Color.clear;
        // The two nostrils lie 11 to either side of the snout's centre at x = 35.
        return InEllipse(x, y, 24, 25, 6, 9) || InEllipse(x, y, 46, 25, 6, 9) ? DeepPink : Snout;
    });

    private static Sprite Eye() => UIKit.Shape("piggy eye", 18, 18, (x, y) => InEllipse(x, y, 9, 9, 8.5f, 8.5f) ? Dark : Color.clear);

    private static Sprite Leg() => UIKit.Shape("piggy leg", 34, 40, (x, y) => InEllipse(x, y, 17, 20, 16, 19) ? DeepPink : Color.clear);

    /// <summary>
    /// The item icon is preferred and the drawn disc used only when it is null. The two may differ
    /// in size, which Build evens out with coinScale.
    /// </summary>
    private static Sprite CoinArt() => GameAssets.LoadSprite("Texture/ItemIcon/Item_1")
        ?? UIKit.Shape("piggy coin", 56, 56, (x, y) => InEllipse(x, y, 28, 28, 27, 27) ? Gold : Color.clear);

    private static SkeletonData Build()
    {
        var data = new SkeletonData("PiggyBank") { Scale = 0.01f };
        var skin = data.AddSkin("default");
        // Files one image under the same name in the skin and in data.Images; a slot's art
        // argument must be one of these names.
        void Art(string name, Sprite sprite) => skin.SetAttachment(name, data.Images[name] = new ClipImage(name, sprite));
        Art("body", Body());
        Art("ear", Ear());
        Art("snout", SnoutArt());
        Art("eye", Eye());
        Art("leg", Leg());
        var coinSprite = CoinArt();
        Art("coin", coinSprite);

        SlotData Part(string name, SlotData? parent, float x, float y, string? art, float scale = 1)
        {
            var s = data.AddSlot(name, parent);
            s.X = x;
            s.Y = y;
            s.ScaleX = s.ScaleY = scale;
            s.AttachmentName = art;
            return s;
        }
        // The root has no picture of its own. The other parts are its children, so scaling or
        // moving it carries the whole piggy, whereas the bounce on the body slot leaves legs, eyes
        // and snout alone.
        var root = Part("root", null, 0, 0, null);
        Part("legBL", root, -62, -80, "leg");
        Part("legBR", root, 62, -80, "leg");
        var earL = Part("earL", root, -58, 70, "ear");
        var earR = Part("earR", root, 40, 72, "ear");
        var body = Part("body", root, 0, 0, "body");
        Part("legFL", root, -34, -86, "leg");
        Part("legFR", root, 34, -86, "leg");
        Part("eyeL", root, 38, 24, "eye");
        Part("eyeR", root, 78, 22, "eye");
        Part("snout", root, 92, -8, "snout");
        // Brings the longer side of the coin to 56: a 128 by 100 icon gets 0.4375, the drawn coin
        // 1. The inner Max keeps a sprite of zero size from dividing by zero.
        var coinScale = 56f / Math.Max(1, Math.Max(coinSprite.rect.width, coinSprite.rect.height));
        var coin = Part("coin", root, 0, 220, "coin", coinScale);

        var appear = new ClipAnimation(Appear, AppearLength);
        var pop = new ClipTimeline(root.Index, TimelineProperty.Scale);
        pop.AddKey(0, new Vector4(0.2f, 0.2f, 0, 0));
        pop.AddKey(0.25f, new Vector4(1.12f, 1.12f, 0, 0));
        pop.AddKey(0.45f, Vector4.One);
        var bounce = new ClipTimeline(body.Index, TimelineProperty.Scale);
        bounce.AddKey(0, Vector4.One);
        var drop = new ClipTimeline(coin.Index, TimelineProperty.Translate);
        var shine = new ClipTimeline(coin.Index, TimelineProperty.Color);
        drop.AddKey(0, new Vector4(0, 220, 0, 0));
        shine.AddKey(0, new Vector4(1, 1, 1, 0));
        // Holds the coin invisible until 0.8 s; without this key it would start fading in from the
        // very beginning.
        shine.AddKey(CoinDrops[0] - 0.2f, new Vector4(1, 1, 1, 0));
        // One coin slot plays all the falls. A fall lasts 0.08 s, as long as the gap between
        // drops, so the coin jumps back up to 200 about when it lands at 90. Drops set closer
        // together would put the keys out of time order.
        foreach (var at in CoinDrops)
        {
            // each coin falls from above into the slot and the body gives a little
            drop.AddKey(at - 0.08f, new Vector4(0, 200, 0, 0));
            drop.AddKey(at, new Vector4(0, 90, 0, 0));
            shine.AddKey(at - 0.07f, new Vector4(1, 1, 1, 1));
            shine.AddKey(at, new Vector4(1, 1, 1, 0.2f));
            bounce.AddKey(at, Vector4.One);
            bounce.AddKey(at + 0.04f, new Vector4(1.06f, 0.94f, 0, 0));
        }
        // Between drops the next coin's key restores the body's scale; the last squash, at 1.36 s,
        // has no successor and is eased out here by 1.52 s.
        bounce.AddKey(CoinDrops[^1] + 0.2f, Vector4.One);
        shine.AddKey(CoinDrops[^1] + 0.05f, new Vector4(1, 1, 1, 0));
        shine.AddKey(AppearLength, new Vector4(1, 1, 1, 0));
        appear.Timelines.Add(pop);
        appear.Timelines.Add(bounce);
        appear.Timelines.Add(drop);
        appear.Timelines.Add(shine);
        data.Animations.Add(appear);

        // Each idle timeline ends on the value it starts with, so the loop has no jump.
        var idle = new ClipAnimation(Idle, 1.6f);
        var bob = new ClipTimeline(root.Index, TimelineProperty.Translate);
        bob.AddKey(0, Vector4.Zero);
        bob.AddKey(0.8f, new Vector4(0, 8, 0, 0));
        bob.AddKey(1.6f, Vector4.Zero);
        // The left ear moves in the first half and the right ear in the second; the extra keys at
        // 0.8 s keep each one still during the other's turn.
        var wiggle = new ClipTimeline(earL.Index, TimelineProperty.Rotate);
        wiggle.AddKey(0, Vector4.Zero);
        wiggle.AddKey(0.4f, new Vector4(12, 0, 0, 0));
        wiggle.AddKey(0.8f, Vector4.Zero);
        wiggle.AddKey(1.6f, Vector4.Zero);
        var wiggleR = new ClipTimeline(earR.Index, TimelineProperty.Rotate);
        wiggleR.AddKey(0, Vector4.Zero);
        wiggleR.AddKey(0.8f, Vector4.Zero);
        wiggleR.AddKey(1.2f, new Vector4(-12, 0, 0, 0));
        wiggleR.AddKey(1.6f, Vector4.Zero);
        // The coin slot carries its picture in this clip too, so a zero alpha from start to end
        // keeps it from hanging above the piggy.
        var hidden = new ClipTimeline(coin.Index, TimelineProperty.Color);
        hidden.AddKey(0, new Vector4(1, 1, 1, 0));
        hidden.AddKey(1.6f, new Vector4(1, 1, 1, 0));
        idle.Timelines.Add(bob);
        idle.Timelines.Add(wiggle);
        idle.Timelines.Add(wiggleR);
        idle.Timelines.Add(hidden);
        data.Animations.Add(idle);
        data.ComputeBounds();
        return data;
    }
}
