/*
 * Builds the animated cat of the play screen in code. BuildCat loads the pictures through
 * CatData(), which either returns a finished skeleton or null, and then hangs a SkeletonGraphic
 * and its GamePlayCatControl under the screen's cat object. The skeleton comes from the CatData
 * overload that takes the pictures: it fills the skin, lays out the slots and writes the four
 * clips, with Keys and Face as shorthand for timelines. Slots, skin and pictures are tied together
 * by the part names in CatParts, and the clip names come from GamePlayCatControl, so a renamed
 * part or clip has to change everywhere it is used.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The play screen's cat as a sprite-clip skeleton with its clips "idle01", "right", "wrong" and "combo" in the skin
/// "normal", over its pictures from the packs.
/// </summary>
public static class CatTemplate
{
    /// <summary>
    /// CatData creates the skin under this name and BuildCat selects it as the initial skin, so
    /// both sides have to keep using the constant.
    /// </summary>
    public const string CatSkin = "normal";

    /// <summary>The cat's picture on the screen gives way to the animated cat, which the button still covers.</summary>
    internal static void BuildCat(BasePlay play)
    {
        if (play.catObj == null) return;
        var picture = play.catObj.GetComponent<Image>();
        var data = CatData();
        // The art is checked before anything on the screen changes, so with a missing picture the
        // still cat stays visible and catSpineController is left as it was.
        if (data == null)
        {
            DebugUtil.LogError("PlayTemplates: the cat's art is incomplete; the cat stays a picture");
            return;
        }
        // Only the colour is cleared. The object has to stay active because the animated cat
        // becomes its child and would vanish with it.
        if (picture != null) picture.color = Color.clear;
        var rt = UIKit.Rect("CatSpine", play.catObj.transform);
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(140, 120));
        var spine = rt.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        spine.initialSkinName = CatSkin;
        spine.startingAnimation = GamePlayCatControl.Idle;
        spine.startingLoop = true;
        spine.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(data);
        var control = rt.gameObject.AddComponent<GamePlayCatControl>();
        control.m_CatSpine = spine;
        play.catSpineController = control;
    }

    /// <summary>
    /// Each name is at once the file name under ComboArtFolder, the attachment name in the skin and
    /// the name the slots and face timelines refer to. CatData() demands all ten, even though a
    /// face such as "CatFaceSad" shows in one clip only.
    /// </summary>
    private static readonly string[] CatParts = { "CatShadow", "CatTail", "CatBody", "CatPaw", "CatHead", "CatFaceIdle", "CatFaceBlink", "CatFaceHappy", "CatFaceSad", "CatFaceCombo" };

    /// <summary>The cat's skeleton over its pictures from the packs; none when a picture is missing.</summary>
    public static SkeletonData? CatData()
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var part in CatParts)
        {
            var s = GameAssets.LoadSprite(ComboTemplates.ComboArtFolder + part);
            if (s == null) return null;
            sprites[part] = s;
        }
        return CatData(sprites);
    }

    /// <summary>
    /// The cat: a shadow, a tail that wags from its base, the body with two paws, the head with its face. Its clips:
    /// "idle01" (2.4 s, looping: breathing, a slow tail and a blink), "right" (0.8 s: a happy hop and nod), "wrong"
    /// (0.9 s: a sad head shake, the tail drooping) and "combo" (1.2 s: two cheering jumps with the paws up).
    /// </summary>
    public static SkeletonData CatData(IReadOnlyDictionary<string, Sprite> art)
    {
        var data = new SkeletonData("PlayCat");
        var skin = data.AddSkin(CatSkin);
        // The picture is stored under "img_" plus the name, but the skin lists it under the bare
        // name, which is what slots and face keys use. One attachment can serve several slots, as
        // "CatPaw" does for both paws.
        foreach (var (name, sprite) in art)
        {
            var img = data.Images["img_" + name] = new ClipImage("img_" + name, sprite);
            skin.SetAttachment(name, img);
        }
        // The root's scale of 0.82 shrinks the whole cat. Clips that animate the root's scale must
        // use 0.82 as their resting value, not 1.
        var root = Part("root", null, 0, 0, null, 0.82f);
        Part("shadow", root, 0, -64, "CatShadow");
        // An empty slot at the tail's base: the tail hangs from it at (14, 30), so turning the
        // pivot swings the tail about its base instead of its middle.
        var tailPivot = Part("tailPivot", root, 30, -50, null);
        Part("tail", tailPivot, 14, 30, "CatTail");
        var body = Part("body", root, 0, -28, "CatBody");
        var pawL = Part("pawL", root, -20, -58, "CatPaw");
        var pawR = Part("pawR", root, 20, -58, "CatPaw");
        var head = Part("head", root, 0, 26, "CatHead");
        var face = Part("face", head, 0, -4, "CatFaceIdle");

        const float idleLength = 2.4f;
        var idle = new ClipAnimation(GamePlayCatControl.Idle, idleLength);
        var breathe = new ClipTimeline(body.Index, TimelineProperty.Scale);
        var bob = new ClipTimeline(head.Index, TimelineProperty.Translate);
        var tailSway = new ClipTimeline(tailPivot.Index, TimelineProperty.Rotate);
        // Thirteen keys, 0.2 s apart, cover exactly one sine period, so the last key equals the
        // first and the loop joins without a jump. At k = 3, t is 0.6 and w is 1: the body is
        // scaled to 1.015 by 1.035 and the head stands at 28.5.
        for (var k = 0; k <= 12; k++)
        {
            var t = k * idleLength / 12;
            var w = MathF.Sin(2 * MathF.PI * t / idleLength);
            breathe.AddKey(t, new Vector4(1 + 0.015f * w, 1 + 0.035f * w, 0, 0));
            // Translate keys hold the slot's full position, not an offset, which is why the head's
            // resting height of 26 is part of the value.
            bob.AddKey(t, new Vector4(0, 26 + 2.5f * w, 0, 0));
            // The shift of 0.8 radians keeps the tail out of step with the breathing; it starts at
            // about 7 degrees and ends there too.
            tailSway.AddKey(t, new Vector4(10 * MathF.Sin(2 * MathF.PI * t / idleLength + 0.8f), 0, 0, 0));
        }
        var blink = new ClipTimeline(face.Index, TimelineProperty.Attachment, true);
        blink.AddKey(0, "CatFaceIdle");
        // The eyes are shut for 0.15 s, until the next key puts the idle face back.
        blink.AddKey(1.9f, "CatFaceBlink");
        blink.AddKey(2.05f, "CatFaceIdle");
        idle.Timelines.AddRange(new[] { breathe, bob, tailSway, blink });
        data.Animations.Add(idle);

        // In this clip and the two after it, the movement timelines start and end on the resting
        // values set by Part, so the pose is back in place when the clip is over. Only the face
        // differs at the end.
        var right = new ClipAnimation(GamePlayCatControl.Right, 0.8f);
        right.Timelines.Add(Keys(root.Index, TimelineProperty.Translate, (0, 0, 0), (0.2f, 0, 12), (0.4f, 0, 0), (0.8f, 0, 0)));
        right.Timelines.Add(Keys(head.Index, TimelineProperty.Rotate, (0, 0, 0), (0.25f, -8, 0), (0.5f, 6, 0), (0.8f, 0, 0)));
        right.Timelines.Add(Keys(tailPivot.Index, TimelineProperty.Rotate, (0, 0, 0), (0.2f, 18, 0), (0.4f, -10, 0), (0.6f, 14, 0), (0.8f, 0, 0)));
        right.Timelines.Add(Face(face.Index, "CatFaceHappy"));
        data.Animations.Add(right);

        var wrong = new ClipAnimation(GamePlayCatControl.Wrong, 0.9f);
        wrong.Timelines.Add(Keys(head.Index, TimelineProperty.Rotate, (0, 0, 0), (0.15f, 9, 0), (0.3f, -9, 0), (0.45f, 7, 0), (0.6f, -5, 0), (0.9f, 0, 0)));
        wrong.Timelines.Add(Keys(head.Index, TimelineProperty.Translate, (0, 0, 26), (0.2f, 0, 20), (0.7f, 0, 20), (0.9f, 0, 26)));
        wrong.Timelines.Add(Keys(tailPivot.Index, TimelineProperty.Rotate, (0, 0, 0), (0.2f, -35, 0), (0.7f, -35, 0), (0.9f, 0, 0)));
        wrong.Timelines.Add(Keys(body.Index, TimelineProperty.Scale, (0, 1, 1), (0.2f, 1.05f, 0.93f), (0.7f, 1.05f, 0.93f), (0.9f, 1, 1)));
        wrong.Timelines.Add(Face(face.Index, "CatFaceSad"));
        data.Animations.Add(wrong);

        var combo = new ClipAnimation(GamePlayCatControl.Combo, 1.2f);
        combo.Timelines.Add(Keys(root.Index, TimelineProperty.Translate, (0, 0, 0), (0.2f, 0, 26), (0.4f, 0, 0), (0.6f, 0, 26), (0.8f, 0, 0), (1.2f, 0, 0)));
        // The squashes at 0.42 and 0.82 s fall just after the landings at 0.4 and 0.8 s in the
        // timeline above: wider (0.9) and flatter (0.76) than the resting 0.82.
        combo.Timelines.Add(Keys(root.Index, TimelineProperty.Scale, (0, 0.82f, 0.82f), (0.42f, 0.9f, 0.76f), (0.5f, 0.82f, 0.82f), (0.82f, 0.9f, 0.76f), (0.9f, 0.82f, 0.82f), (1.2f, 0.82f, 0.82f)));
        // The paws travel 68 units up and 26 outward from their resting places, stay there through
        // both jumps and are back by 1.2 s.
        combo.Timelines.Add(Keys(pawL.Index, TimelineProperty.Translate, (0, -20, -58), (0.15f, -46, 10), (0.95f, -46, 10), (1.2f, -20, -58)));
        combo.Timelines.Add(Keys(pawR.Index, TimelineProperty.Translate, (0, 20, -58), (0.15f, 46, 10), (0.95f, 46, 10), (1.2f, 20, -58)));
        combo.Timelines.Add(Keys(tailPivot.Index, TimelineProperty.Rotate, (0, 0, 0), (0.15f, 20, 0), (0.3f, -20, 0), (0.45f, 20, 0), (0.6f, -20, 0), (0.75f, 20, 0), (1.2f, 0, 0)));
        combo.Timelines.Add(Keys(head.Index, TimelineProperty.Rotate, (0, 0, 0), (0.3f, 6, 0), (0.7f, -6, 0), (1.2f, 0, 0)));
        combo.Timelines.Add(Face(face.Index, "CatFaceCombo"));
        data.Animations.Add(combo);

        // Called last, when the slots, pictures and clips are all in the data.
        data.ComputeBounds();
        return data;

        // Adds a slot to the data being built and sets its resting pose. The parent has to be
        // created first, since its slot is passed in; a null attachment makes a slot that only
        // carries others.
        SlotData Part(string name, SlotData? parent, float x, float y, string? attachment, float scale = 1)
        {
            var s = data.AddSlot(name, parent);
            s.X = x;
            s.Y = y;
            s.ScaleX = s.ScaleY = scale;
            s.AttachmentName = attachment;
            return s;
        }
    }

    /// <summary>
    /// The meaning of x and y follows the property: a position for Translate, factors for Scale,
    /// and for Rotate the angle in x with y left at 0.
    /// </summary>
    private static ClipTimeline Keys(int slot, TimelineProperty property, params (float t, float x, float y)[] keys)
    {
        var tl = new ClipTimeline(slot, property);
        foreach (var (t, x, y) in keys) tl.AddKey(t, new Vector4(x, y, 0, 0));
        return tl;
    }

    /// <summary>One face for the whole clip; the clip's end gives the idle face back through "idle01".</summary>
    private static ClipTimeline Face(int slot, string face)
    {
        var tl = new ClipTimeline(slot, TimelineProperty.Attachment, true);
        tl.AddKey(0, face);
        return tl;
    }
}
