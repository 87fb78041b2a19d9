using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>
/// The hint buttons' dressing: the stock badge, the price tag with its coin, the discount count-down, the multi hint's
/// lock, the directed hint's cancel look and the dimming mask of its shade layer, the continue-combo tip, and the
/// directed hint's mark over a cell.
/// </summary>
public static class HintTemplates
{
    /// <summary>The price tag overlapping a button's lower edge, and the count-down pill over its upper edge.</summary>
    public const float PriceTagWidth = 100, PriceTagHeight = 40, CountDownWidth = 108, CountDownHeight = 30;

    private static Sprite BadgeSprite => UIKit.Sprite("play hint badge", () => SpriteFactory.RoundedPanel(Color.white, 19, 0, null, 0, name: "play hint badge"));
    private static Sprite TagSprite => UIKit.Sprite("play hint tag", () => SpriteFactory.RoundedPanel(Color.white, 20, 4, new Color(0.82f, 0.74f, 0.6f, 1), 0, name: "play hint tag"));
    private static Sprite PillSprite => UIKit.Sprite("play hint pill", () => SpriteFactory.RoundedPanel(Color.white, 15, 0, null, 0, name: "play hint pill"));

    /// <summary>Puts the hint components on the skill buttons and the dimming mask at the bottom of the shade layer.</summary>
    internal static void BuildHints(BasePlay play, SkillController controller, RectTransform shade)
    {
        // a cell marked by the directed hint hides its own tile: its mark's background takes the tap
        if (play.cellClone?.unknowBg != null) play.cellClone.unknowBg.raycastTarget = true;

        var mask = UIKit.Image(shade, "ShadeMask", UIKit.WhiteSprite, new Color(0, 0, 0, 0.5f), true);
        mask.type = Image.Type.Simple;
        mask.rectTransform.Stretch();
        mask.enabled = false;
        mask.gameObject.SetActive(false);

        if (controller.normalHintRectTrans != null) controller.normalHint = Dress<NormalHint>(controller.normalHintRectTrans);
        if (controller.multiHintRectTrans != null)
        {
            var multi = Dress<MultiHint>(controller.multiHintRectTrans);
            var lockImg = UIKit.Image(multi.transform, "Lock", UIKit.Lock(Palette.Wood, Palette.Cream), Color.white);
            UIKit.Place(lockImg.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(44, 55));
            lockImg.gameObject.SetActive(false);
            multi.lockImg = lockImg;
            controller.multiHint = multi;
        }
        if (controller.assignHintRectTrans != null)
        {
            var assign = Dress<AssignHint>(controller.assignHintRectTrans);
            var bg = assign.GetComponent<Image>();
            assign.buttonBg = bg;
            assign.normalSprite = bg?.sprite;
            assign.cancelSprite = Art("Skill103Cancel", () => UIKit.CircleSprite);
            assign.parentObj = assign.transform.Find("Group")?.gameObject;
            assign.shadeMask = mask;
            controller.assignHint = assign;
        }
        if (controller.comboHint != null)
        {
            var combo = controller.comboHint;
            DressParts(combo, (RectTransform)combo.transform);
            combo.Icon = combo.GetComponent<Image>();
            var tip = UIKit.Image(combo.transform, "Tip", PillSprite, Palette.Leaf);
            UIKit.Place(tip.rectTransform, new Vector2(0.5f, 1), new Vector2(-12, 8), new Vector2(CountDownWidth - 12, CountDownHeight));
            var tipText = UIKit.Label(tip.transform, "Text", "Go on!", 22, Color.white);
            tipText.rectTransform.Stretch();
            UIKit.Localise(tipText, "Play_ContinueCombo");
            tip.gameObject.SetActive(false);
            combo.Tip = tip.gameObject;
        }
    }

    /// <summary>
    /// The directed hint's mark on a hidden cell: a breathing coral ring just around the cell (the cell scales the
    /// mark by 1.4 × its size ÷ 100, so 70 units here circle a cell drawn at nine tenths of its square).
    /// </summary>
    internal static GameObject BuildDirectedMark(string name)
    {
        var rt = UIKit.Rect(name, null);
        rt.gameObject.layer = UIKit.UILayerIndex;
        UIKit.Place(rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70));
        var ring = UIKit.Image(rt, "Ring", RingSprite, Color.white);
        ring.rectTransform.Stretch();
        var pulse = rt.gameObject.AddComponent<CellPulse>();
        pulse.peakScale = 1.06f;
        return rt.gameObject;
    }

    /// <summary>A rounded square ring, 96 pixels, coral with a soft inner glow.</summary>
    private static Sprite RingSprite => UIKit.Shape("play directed ring", 96, 96, (x, y) =>
    {
        var d = RoundedBoxDistance(x - 48, y - 48, 44, 16);
        if (d > 0) return Color.clear;
        if (d > -6) return Palette.Coral;
        return d > -14 ? Palette.Coral.WithAlpha(0.35f * (d + 14) / 8) : Color.clear;
    });

    /// <summary>Signed distance from a point to a rounded square of half side <paramref name="half"/> and corner radius <paramref name="r"/>.</summary>
    private static float RoundedBoxDistance(float x, float y, float half, float r)
    {
        var qx = MathF.Abs(x) - half + r;
        var qy = MathF.Abs(y) - half + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static T Dress<T>(RectTransform button) where T : BaseHint
    {
        var hint = button.gameObject.AddComponent<T>();
        DressParts(hint, button);
        return hint;
    }

    /// <summary>The stock badge (upper right), the price tag (over the lower edge) and the count-down (over the upper edge), in one group.</summary>
    private static void DressParts(BaseHint hint, RectTransform button)
    {
        var group = UIKit.Rect("Group", button);
        group.Stretch();

        var count = UIKit.Rect("Count", group);
        UIKit.Place(count, new Vector2(1, 1), new Vector2(-18, -14), Vector2.Zero);
        var badge = UIKit.Image(count, "RedBg", BadgeSprite, Palette.Coral);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, BaseHint.BadgeSize(1));
        var countTxt = UIKit.Label(badge.transform, "Num", "0", 28, Color.white);
        countTxt.rectTransform.Stretch();
        countTxt.rectTransform.offsetMin = new Vector2(0, 2);
        Shade(countTxt, new Color(0.6f, 0.2f, 0.15f, 0.5f));
        hint.countObj = count.gameObject;
        hint.countTxt = countTxt;
        hint.redBg = badge;

        var tag = UIKit.Image(group, "Cost", TagSprite, Palette.Cream);
        UIKit.Place(tag.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(PriceTagWidth, PriceTagHeight));
        var coin = UIKit.Image(tag.transform, "Coin", GameAssets.LoadSprite(CoinIcon) ?? UIKit.CircleSprite, Color.white);
        UIKit.Place(coin.rectTransform, new Vector2(0, 0.5f), new Vector2(22, 2), new Vector2(32, 32));
        var price = UIKit.Label(tag.transform, "Num", "0", 26, Palette.Wood);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(16, 2), new Vector2(62, 34));
        price.Fit(14, 26);
        tag.gameObject.SetActive(false);
        hint.costObj = tag.gameObject;
        hint.coinTxt = price;

        var time = UIKit.Image(group, "Time", PillSprite, Palette.Wood.WithAlpha(0.85f));
        UIKit.Place(time.rectTransform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CountDownWidth, CountDownHeight));
        var timeTxt = UIKit.Label(time.transform, "Text", "00:00:00", 22, Palette.Gold);
        timeTxt.rectTransform.Stretch();
        time.gameObject.SetActive(false);
        hint.timeTxt = timeTxt;
        hint.timeObj = time.gameObject;
    }

    private static void Shade(Text t, Color c)
    {
        var sh = t.gameObject.AddComponent<Shadow>();
        sh.effectColor = c;
        sh.effectDistance = new Vector2(0, -2);
    }
}
