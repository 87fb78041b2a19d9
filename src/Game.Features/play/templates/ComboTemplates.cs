/*
 * Builds the combo display of the play screen in code and hands its parts to a ComboInfo
 * component. BuildCombo creates the strip, the badge and the caption, fills ComboInfo's fields as
 * it goes, lets BuildBanner add the award banner and CatTemplate add the cat, and stores the
 * ComboInfo on the play screen last. Register separately offers the pop-up number as the template
 * "combo_a". The animators' clips find their targets by object name, so names such as "Flame" or
 * "Body/Token" must match between the built objects and the curves. State and clip names shared
 * with ComboInfo are taken from its constants.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The combo parts of the play screen: the combo strip between the board and the wheel (the badge, the caption, the
/// bar toward the combo award with its goods and success tick), the pop-up numbers' template and the award banner.
/// </summary>
public static class ComboTemplates
{
    /// <summary>
    /// CatTemplate loads the cat's parts from this folder as well.
    /// </summary>
    public const string ComboArtFolder = "Texture/Level/Combo/";

    /// <summary>The strip's row: between the board and the wheel, beside the cat.</summary>
    public const float ComboRowY = -712, ComboStripWidth = 380, ComboStripHeight = 60;

    /// <summary>
    /// Prefers the picture from the packs. The fallback is passed as a function, so it is not drawn
    /// when the picture is found.
    /// </summary>
    private static Sprite ComboArt(string name, Func<Sprite> fallback) => GameAssets.LoadSprite(ComboArtFolder + name) ?? UIKit.Sprite("play combo " + name, fallback);

    /// <summary>
    /// Drawn in white so that each Image can tint it with its own colour; the strip, bar, caption
    /// and banner all share it.
    /// </summary>
    private static Sprite Pill => UIKit.Sprite("play combo pill", () => SpriteFactory.RoundedPanel(Color.white, 18, 0, null, 0, name: "play combo pill"));

    /// <summary>Registers the pop-up number's template.</summary>
    public static void Register()
    {
        // The factory ignores its argument and builds a new object with its own animator
        // controller on each call.
        TemplateRegistry.Register("combo_a", _ => BuildComboPopUp());
    }

    /// <summary>Adds the combo display, the award strip and the animated cat to a play screen being built.</summary>
    public static void BuildCombo(BasePlay play, RectTransform root, RectTransform layer)
    {
        // the strip: the badge, the caption, and the award's bar with its label, goods and tick
        var strip = UIKit.Rect("ComboBar", layer);
        // The anchors span the layer's width and sizeDelta.x is 0, so the strip is as wide as the
        // layer, while Content inside it keeps its fixed 380 units in the middle.
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(0.5f, 0.5f);
        strip.sizeDelta = new Vector2(0, ComboStripHeight);
        // Measured from the layer's top edge to the strip's centre: at -712 with a height of 60,
        // the strip covers 682 to 742 units below the top.
        strip.anchoredPosition = new Vector2(0, ComboRowY);
        var content = UIKit.Rect("Content", strip);
        UIKit.Place(content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ComboStripWidth, ComboStripHeight));
        // the word being spelled shows in the strip's place above the wheel: the strip gives way while it does
        var stripGroup = strip.gameObject.AddComponent<CanvasGroup>();
        // The link is made only if answerPreview is already set, so the preview has to be built
        // before BuildCombo is called.
        if (play.answerPreview != null) play.answerPreview.sharesPlace = stripGroup;
        play.comboStrip = stripGroup;
        // Holds the parts that ComboInfo receives as AwardBarObj: the back, the bar, the award and
        // the resting caption. The badge and the moving caption are children of Content instead,
        // so switching this object off leaves them alone.
        var center = UIKit.Rect("Center", content);
        center.Stretch();
        var back = UIKit.Image(center, "Back", Pill, Palette.Cream);
        UIKit.Place(back.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(300, 52));
        var rim = UIKit.Image(back.transform, "Rim", Pill, Palette.Wood.WithAlpha(0.16f));
        UIKit.Place(rim.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -3), new Vector2(300, 52));
        rim.transform.SetSiblingIndex(0);

        // the bar: its track, the fill (an empty bar is 0.2 of the fill image, a full one 0.8) under a mask of the track
        const float trackWidth = 92, trackHeight = 26;
        var track = UIKit.Image(center, "Bar", Pill, Palette.Wood.WithAlpha(0.18f));
        UIKit.Place(track.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(trackWidth, trackHeight));
        // The fill is wider than the track and would stick out by about 31 units at either end
        // without this mask.
        track.gameObject.AddComponent<RectMask2D>();
        var fill = UIKit.Image(track.transform, "Fill", UIKit.WhiteSprite, Palette.Leaf);
        // Dividing by 0.6, the span between 0.2 and 0.8, makes that span exactly one track wide.
        // The fill is 153.3 units wide and centred, so its left end lies 30.7 units before the
        // track. At 0.2 the coloured part ends at the track's left edge, at 0.5 in its middle and
        // at 0.8 at its right edge. Changing the empty or full amount means changing this divisor.
        UIKit.Place(fill.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(trackWidth / 0.6f, trackHeight));
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = ComboInfo.EmptyFill;
        var shine = UIKit.Image(track.transform, "Shine", Pill, Color.white.WithAlpha(0.28f));
        UIKit.Place(shine.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(trackWidth - 14, 7));
        var label = UIKit.Label(track.transform, "Progress", "0/0", 22, Palette.Wood);
        label.rectTransform.Stretch();
        label.fontStyle = FontStyle.Bold;
        var labelOutline = label.gameObject.AddComponent<Outline>();
        labelOutline.effectColor = Palette.Cream;
        labelOutline.effectDistance = new Vector2(1.5f, -1.5f);

        // the award: its goods, the count and the tick once won
        var award = UIKit.Rect("Award", center);
        UIKit.Place(award, new Vector2(0.5f, 0.5f), new Vector2(162, 0), new Vector2(50, 50));
        // A coin, or a plain circle without the picture, fills the icon at first; ComboInfo gets
        // the Image as AwardIcon and the label below as AwardNum.
        var goods = UIKit.Image(award, "GoodsIcon", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(goods.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(42, 42));
        var count = UIKit.Label(award, "Num", "", 22, Color.white);
        UIKit.Place(count.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(60, 24));
        count.fontStyle = FontStyle.Bold;
        var countOutline = count.gameObject.AddComponent<Outline>();
        countOutline.effectColor = Palette.Wood;
        countOutline.effectDistance = new Vector2(1.5f, -1.5f);
        // The tick's colours are part of its sprite, so the Image is tinted white to leave them
        // unchanged.
        var tick = UIKit.Image(award, "SuccessIcon", UIKit.Sprite("play combo tick", () => Tick(Palette.Leaf)), Color.white);
        UIKit.Place(tick.rectTransform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
        tick.gameObject.SetActive(false);

        // the combo display itself: badge, caption, pop-up place, the hidden number object and the banner
        var display = UIKit.Rect("ComboInfo", layer);
        display.Stretch();
        var info = display.gameObject.AddComponent<ComboInfo>();
        info.FillImage = fill;
        info.ProgressText = label;
        info.AwardBarObj = center.gameObject;
        info.AwardIcon = goods;
        info.AwardNum = count;
        info.AwardSuccessIcon = tick.gameObject;

        var badge = UIKit.Rect("Badge", content);
        // Lines the badge up with the strip's left end: its centre is at -190 + 44 = -146, so it
        // reaches from -190 to -102. At 88 units it is taller than the strip and stands out 14
        // units above and below.
        UIKit.Place(badge, new Vector2(0.5f, 0.5f), new Vector2(-ComboStripWidth / 2 + 44, 0), new Vector2(88, 88));
        // Starts fully transparent; the badge clips drive its alpha. "Glow", "Ring" and "Flame"
        // are the paths used in BadgeController, so these names cannot change on one side alone.
        var glow = UIKit.Image(badge, "Glow", UIKit.CircleSprite, Palette.Gold.WithAlpha(0));
        UIKit.Place(glow.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112));
        var ring = UIKit.Image(badge, "Ring", ComboArt("ComboBadgeRing", () => UIKit.CircleSprite), Palette.Sky);
        ring.rectTransform.Stretch();
        var disc = UIKit.Image(badge, "Disc", UIKit.CircleSprite, Palette.Cream);
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62));
        var flame = UIKit.Image(badge, "Flame", ComboArt("ComboFlame", () => UIKit.Star(Color.white, 96)), Palette.Coral);
        UIKit.Place(flame.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(40, 46));
        var badgeAnim = badge.gameObject.AddComponent<Animator>();
        badgeAnim.runtimeAnimatorController = BadgeController();
        // The badge starts hidden, with its controller already in place; ComboInfo receives the
        // animator as circleComboAnim.
        badge.gameObject.SetActive(false);
        info.circleComboAnim = badgeAnim;

        // The faint word seen while no caption is open. It takes up -102 to 18, which the opened
        // caption, from -106 to 36, covers completely.
        var resting = UIKit.Label(center, "Resting", "COMBO", 22, Palette.Wood.WithAlpha(0.3f));
        UIKit.Place(resting.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-42, 1), new Vector2(120, 40));
        resting.fontStyle = FontStyle.Bold;
        var caption = UIKit.Rect("ComboShowText", content);
        // The pivot is on the left edge, so scaling x from 0 to 1 opens the caption to the right,
        // out from behind the badge, whose right edge overlaps it by 4 units.
        UIKit.Place(caption, new Vector2(0.5f, 0.5f), new Vector2(-106, 0), new Vector2(142, 50), new Vector2(0, 0.5f));
        var captionBack = UIKit.Image(caption, "Back", Pill, Palette.Coral);
        captionBack.rectTransform.Stretch();
        var captionText = UIKit.Label(caption, "Text", "COMBO", 20, Color.white, TextAnchor.MiddleLeft);
        UIKit.Place(captionText.rectTransform, new Vector2(0, 0.5f), new Vector2(12, 1), new Vector2(124, 44), new Vector2(0, 0.5f));
        captionText.fontStyle = FontStyle.Bold;
        // Lets the font shrink from 20 down to 12 when the caption's text is too long for its box.
        captionText.resizeTextForBestFit = true;
        captionText.resizeTextMinSize = 12;
        captionText.resizeTextMaxSize = 20;
        captionText.horizontalOverflow = HorizontalWrapMode.Overflow;
        Outlined(captionText);
        var captionNum = UIKit.Label(captionText.transform, "Num", "x1", 26, Palette.Cream, TextAnchor.MiddleRight);
        UIKit.Place(captionNum.rectTransform, new Vector2(1, 0.5f), new Vector2(-2, 1), new Vector2(46, 44), new Vector2(1, 0.5f));
        captionNum.fontStyle = FontStyle.Bold;
        Outlined(captionNum);
        // Hidden by zero width rather than by being inactive: the caption is opened by raising its
        // x scale.
        caption.localScale = new Vector3(0, 1, 1);
        info.ComboShowText = caption;
        // Moves the badge in front of the caption, which was added later and would otherwise be
        // drawn over the badge's edge.
        badge.SetAsLastSibling();

        var spawn = UIKit.Rect("ComboSpawnPos", badge.parent);
        // A point without size, 70 units above the badge's centre, at (-146, 70). It shares the
        // badge's parent, so the badge's position can be used directly, and it neither scales and
        // wobbles with the badge nor disappears when the badge is inactive.
        UIKit.Place(spawn, new Vector2(0.5f, 0.5f), badge.anchoredPosition + new Vector2(0, 70), Vector2.Zero);
        info.comboSpawnPos = spawn;
        var xNum = UIKit.Label(display, "ComboXNum", "", 30, Palette.Gold);
        UIKit.Place(xNum.rectTransform, new Vector2(0.5f, 1), new Vector2(0, ComboRowY + 60), new Vector2(120, 40));
        info.comboXNumObj = xNum.gameObject;

        BuildBanner(info, display);
        CatTemplate.BuildCat(play);
        // Set at the end, when the fields filled here and in BuildBanner are complete.
        play.comboInfo = info;
    }

    private static void Outlined(Text t)
    {
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = Palette.Wood.WithAlpha(0.85f);
        o.effectDistance = new Vector2(2, -2);
    }

    /// <summary>
    /// Colours a 48 by 48 picture point by point: clear beyond radius 23 around (24, 24), a wood
    /// rim from 20 to 23, the given colour inside, and the white mark on top. For example, (24, 45)
    /// is 21 from the centre and becomes rim. The colour is part of the key so that differently
    /// coloured ticks get different keys.
    /// </summary>
    private static Sprite Tick(Color colour) => UIKit.Shape("play combo tick " + colour, 48, 48, (x, y) =>
    {
        var d = MathF.Sqrt((x - 24) * (x - 24) + (y - 24) * (y - 24));
        if (d > 23) return Color.clear;
        // the check mark: two strokes
        var onShort = DistToSegment(x, y, 12, 25, 20, 17) < 4;
        var onLong = DistToSegment(x, y, 20, 17, 36, 33) < 4;
        if (onShort || onLong) return Color.white;
        return d > 20 ? Palette.Wood : colour;
    });

    /// <summary>
    /// Distance from p to the segment a-b: p is projected on the line, and the clamp moves a
    /// projection beyond an end back to that end. For (12, 33) and the segment (12, 25) to (20,
    /// 17), t is -64 / 128 = -0.5, becomes 0, and the result is 8. The two ends must differ,
    /// because the squared length is the divisor.
    /// </summary>
    private static float DistToSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        var qx = ax + t * dx - px;
        var qy = ay + t * dy - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }

    /// <summary>
    /// The badge's states: "combo_a1" to "combo_a6" pop the badge in, warmer and with a bigger flame the longer the
    /// combo; "combo_a7" (a broken combo that can still be continued) greys it and lets it wobble.
    /// </summary>
    public static AnimatorController BadgeController()
    {
        var c = new AnimatorController("ComboBadge");
        var layer = c.AddLayer("Base Layer");
        // One ring and one flame colour for each of the six pop-in states, read at i - 1; adding a
        // state means adding an entry to both arrays.
        var rings = new[] { Palette.Sky, Palette.Leaf, Palette.Gold, Palette.Coral, Palette.Coral, Palette.Gold };
        var flames = new[] { Palette.Sky, Palette.Leaf, Palette.Coral, Palette.Gold, Palette.Gold, Palette.Coral };
        for (var i = 1; i <= 6; i++)
        {
            // The pop-in clips and the broken one write the same set of properties. Whatever one
            // state leaves behind, such as a tilt, a glow or a grey ring, is therefore overwritten
            // by the next.
            var clip = new AnimationClip("combo_a" + i) { length = 0.4f };
            // The flame's final size grows from 0.8 in the first state to 1.3 in the sixth; on the
            // way it overshoots by 15 percent, to about 1.5 in the sixth.
            var size = 0.7f + 0.1f * i;
            clip.SetCurve("", "scale", AnimationCurve.Linear((0, 0.4f), (0.2f, 1.22f), (0.4f, 1)));
            // Constant zero, to straighten a badge that was still tilted by the broken state's
            // wobble.
            clip.SetCurve("", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (0.4f, 0)));
            clip.SetCurve("Flame", "scale", AnimationCurve.Linear((0, size * 0.6f), (0.25f, size * 1.15f), (0.4f, size)));
            SetColour(clip, "Ring", rings[i - 1], 0.4f);
            SetColour(clip, "Flame", flames[i - 1], 0.4f);
            // The two longest combos flare up and keep a glow of 0.35; the others hold it at 0,
            // which also clears a glow left by an earlier state.
            clip.SetCurve("Glow", "alpha", i >= 5 ? AnimationCurve.Linear((0, 0), (0.2f, 0.55f), (0.4f, 0.35f)) : AnimationCurve.Linear((0, 0), (0.4f, 0)));
            layer.AddState(clip.name, clip);
        }
        var broken = new AnimationClip(ComboInfo.ContinueBadgeState) { length = 0.9f };
        broken.SetCurve("", "scale", AnimationCurve.Linear((0, 1), (0.9f, 1)));
        // The swings shrink from 12 degrees to 3 and end upright at 0.9 s.
        broken.SetCurve("", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (0.1f, 12), (0.25f, -12), (0.4f, 8), (0.55f, -6), (0.7f, 3), (0.9f, 0)));
        broken.SetCurve("Flame", "scale", AnimationCurve.Linear((0, 0.9f), (0.9f, 0.6f)));
        SetColour(broken, "Ring", Color.Lerp(Palette.Wood, Palette.Cream, 0.45f), 0.9f);
        SetColour(broken, "Flame", Color.Lerp(Palette.Wood, Palette.Cream, 0.6f), 0.9f);
        broken.SetCurve("Glow", "alpha", AnimationCurve.Linear((0, 0), (0.9f, 0)));
        layer.AddState(broken.name, broken);
        return c;
    }

    /// <summary>
    /// Holds one colour for the whole clip by giving both ends the same value, so length should
    /// equal the clip's length. Alpha has no curve here, which leaves fading to separate curves.
    /// </summary>
    private static void SetColour(AnimationClip clip, string path, Color c, float length)
    {
        clip.SetCurve(path, "color.r", AnimationCurve.Linear((0, c.r), (length, c.r)));
        clip.SetCurve(path, "color.g", AnimationCurve.Linear((0, c.g), (length, c.g)));
        clip.SetCurve(path, "color.b", AnimationCurve.Linear((0, c.b), (length, c.b)));
    }

    // ------------------------------------------------------------------ the pop-up number

    /// <summary>
    /// A combo pop-up: a round token with the combo number that pops in, rises and fades within its 1.5 s;
    /// "combo_new_a" is coral, "combo_new_a2" (after the bar is full) gold.
    /// </summary>
    private static GameObject BuildComboPopUp()
    {
        var rt = UIKit.Rect("combo_a", null);
        rt.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        var body = UIKit.Rect("Body", rt);
        UIKit.Place(body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        // The group lets one alpha curve fade the edge and the token together; the text gets its
        // own group below.
        body.gameObject.AddComponent<CanvasGroup>();
        var edge = UIKit.Image(body, "Edge", UIKit.CircleSprite, Palette.Wood.WithAlpha(0.25f));
        UIKit.Place(edge.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(64, 64));
        var token = UIKit.Image(body, "Token", UIKit.CircleSprite, Palette.Coral);
        UIKit.Place(token.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        // The text is a sibling of Body, not a child. Both get the same curves, and as a child it
        // would be scaled, raised and faded twice.
        var text = UIKit.Label(rt, "Text", "1", 38, Color.white);
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(80, 56));
        text.fontStyle = FontStyle.Bold;
        text.gameObject.AddComponent<CanvasGroup>();
        Outlined(text);
        var anim = rt.gameObject.AddComponent<Animator>();
        var c = new AnimatorController("ComboPopUp");
        var layer = c.AddLayer("Base Layer");
        // Both states move alike and differ only in the token's colour, so one object can play
        // either.
        foreach (var (state, colour) in new[] { (ComboInfo.PopUpState, Palette.Coral), (ComboInfo.PopUpFullState, Palette.Gold) })
        {
            var clip = new AnimationClip(state) { length = ComboInfo.PopUpLife };
            foreach (var path in new[] { "Body", "Text" })
            {
                clip.SetCurve(path, "scale", AnimationCurve.Linear((0, 0.3f), (0.18f, 1.25f), (0.32f, 1), (ComboInfo.PopUpLife, 0.9f)));
                clip.SetCurve(path, "localPosition.y", AnimationCurve.Linear((0, 0), (ComboInfo.PopUpLife, 36)));
                // Stays opaque until 1.1 s and fades over the rest of the life. PopUpLife
                // therefore has to stay above 1.1, or the keys fall out of order.
                clip.SetCurve(path, "alpha", AnimationCurve.Linear((0, 1), (1.1f, 1), (ComboInfo.PopUpLife, 0)));
            }
            SetColour(clip, "Body/Token", colour, ComboInfo.PopUpLife);
            layer.AddState(state, clip);
        }
        anim.runtimeAnimatorController = c;
        return rt.gameObject;
    }

    // ------------------------------------------------------------------ the award banner

    private static void BuildBanner(ComboInfo info, RectTransform display)
    {
        var go = UIKit.Rect("SuccessGo", display);
        // Anchored at the top of the display and lowered by BoardTop plus half of BoardHeight,
        // which centres the banner on the board.
        UIKit.Place(go, new Vector2(0.5f, 1), new Vector2(0, -BoardTop - BoardHeight / 2), new Vector2(520, 220));
        // Added before the card's images, so the sparkles are drawn behind them and show around
        // the card.
        var sparkles = UIKit.Rect("Sparkles", go);
        UIKit.Place(sparkles, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 220));
        var spine = sparkles.gameObject.AddComponent<SkeletonGraphic>();
        spine.raycastTarget = false;
        var sparkleArt = GameAssets.LoadSprite("Texture/Login/Logo_Sparkle");
        // Without the picture the banner still works but has no sparkles: ComboInfo gets the
        // SkeletonGraphic either way, then with no skeleton data assigned here.
        if (sparkleArt != null) spine.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(BannerSparkles(sparkleArt));
        info.SuccessComboSpine = spine;

        var shadow = UIKit.Image(go, "Shadow", Pill, Palette.Wood.WithAlpha(0.22f));
        UIKit.Place(shadow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(440, 150));
        var bg = UIKit.Image(go, "BG", Pill, Palette.Gold);
        UIKit.Place(bg.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 150));
        var inner = UIKit.Image(bg.transform, "Inner", Pill, Palette.Cream);
        UIKit.Around(inner.rectTransform, -8);
        var ribbon = UIKit.Image(bg.transform, "Ribbon", Pill, Palette.Coral);
        UIKit.Place(ribbon.rectTransform, new Vector2(0.5f, 1), new Vector2(0, 22), new Vector2(320, 58));
        var title = UIKit.Label(ribbon.transform, "Title", "Combo reward!", 32, Color.white);
        title.rectTransform.Stretch();
        // The insets keep the title 20 units from the ribbon's ends; best fit then shrinks long
        // wording from size 32 down to 16.
        title.rectTransform.offsetMin = new Vector2(20, 2);
        title.rectTransform.offsetMax = new Vector2(-20, -2);
        title.fontStyle = FontStyle.Bold;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 16;
        title.resizeTextMaxSize = 32;
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        Outlined(title);
        UIKit.Localise(title, "Combo_Reward");
        var awardRt = UIKit.Rect("Award", bg.transform);
        UIKit.Place(awardRt, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(240, 80));
        var icon = UIKit.Image(awardRt, "Icon", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(icon.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(72, 72));
        var text = UIKit.Label(awardRt, "Text", "+0", 52, Palette.Coral, TextAnchor.MiddleLeft);
        // The pivot is on the left, so longer amounts grow to the right, away from the icon, which
        // ends 14 units before the text begins.
        UIKit.Place(text.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(120, 60), new Vector2(0, 0.5f));
        text.fontStyle = FontStyle.Bold;
        // The finished banner starts hidden, and ComboInfo gets it as SuccessGo to show when it is
        // needed.
        go.gameObject.SetActive(false);
        info.SuccessGo = go.gameObject;
    }

    /// <summary>Eight twinkles around the banner that burst out once ("animation", 1.2 s).</summary>
    public static SkeletonData BannerSparkles(Sprite sparkle)
    {
        var data = new SkeletonData("ComboBanner");
        var img = data.Images["sparkle"] = new ClipImage("sparkle", sparkle);
        var skin = data.AddSkin("default");
        // The eight slots share this one attachment and differ only in their timelines.
        skin.SetAttachment("sparkle", img);
        var root = data.AddSlot("root");
        var anim = new ClipAnimation(ComboInfo.BannerAnimation, 1.2f);
        for (var i = 0; i < 8; i++)
        {
            // The sparkles sit 45 degrees apart, turned by 0.3 radians so that none lies straight
            // above or beside the centre. Their end points form an ellipse of 250 by 110 to suit
            // the wide card; the first ends near (239, 33).
            var a = MathF.PI * 2 * i / 8 + 0.3f;
            var end = new Vector2(MathF.Cos(a) * 250, MathF.Sin(a) * 110);
            var s = data.AddSlot("sparkle" + i, root);
            s.AttachmentName = "sparkle";
            s.ScaleX = s.ScaleY = 0;
            var move = new ClipTimeline(s.Index, TimelineProperty.Translate);
            var scale = new ClipTimeline(s.Index, TimelineProperty.Scale);
            // Staggers the sparkles in three groups, starting at 0, 0.08 and 0.16 s. With no delay
            // the first two keys of each timeline share time 0.
            var delay = (i % 3) * 0.08f;
            move.AddKey(0, Vector4.Zero);
            // The jump from the centre to 55 percent of the way happens while the scale is still
            // 0, so a sparkle first appears already partly out and then drifts on, slightly past
            // its end point.
            move.AddKey(delay, new Vector4(end * 0.55f, 0, 0));
            move.AddKey(0.6f + delay, new Vector4(end, 0, 0));
            move.AddKey(1.2f, new Vector4(end * 1.05f, 0, 0));
            // Large and small sparkles alternate. Each grows for 0.3 s after its delay and has
            // shrunk to nothing when the clip ends at 1.2 s, so nothing remains on show.
            var big = i % 2 == 0 ? 0.9f : 0.6f;
            scale.AddKey(0, Vector4.Zero);
            scale.AddKey(delay, Vector4.Zero);
            scale.AddKey(0.3f + delay, new Vector4(big, big, 0, 0));
            scale.AddKey(1.2f, Vector4.Zero);
            anim.Timelines.Add(move);
            anim.Timelines.Add(scale);
        }
        data.Animations.Add(anim);
        data.ComputeBounds();
        return data;
    }
}
