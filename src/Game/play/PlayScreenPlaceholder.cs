/*
 * Draws a static picture of a level from UI parts built in code, with a back button as its one
 * control. Startup reads the level manager, drops a layout that does not fit the level and runs
 * Build a single time. Build lays out background, header, board and wheel, and calls Cells for the
 * crossword squares. Level, Letters and CellCount record what was drawn. OnBack hands control to
 * the level manager, or straight to the scene loader when there is none.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The play panel of main and activity levels until the playable screen exists: the level's board with its empty
/// crossword cells and its letter wheel (not playable yet), the level number, and a back button that returns to the
/// map. It sits on the map layer, below every other panel, and goes with the level scene's panels.
/// </summary>
public sealed class PlayScreenPlaceholder : BasePlay
{
    /// <summary>The level shown.</summary>
    public int Level;

    /// <summary>The wheel letters shown (empty when the level's layout could not be read).</summary>
    public string Letters = "";

    /// <summary>The number of crossword cells shown.</summary>
    public int CellCount;

    /// <summary>
    /// Null until Build has run; OnBack turns it off at the first press.
    /// </summary>
    public Button? BackButton;

    /// <summary>
    /// Set just before Build, so a repeated Startup refreshes Level but does not add a second set
    /// of children.
    /// </summary>
    private bool _built;

    /// <summary>Shows the level the level manager has loaded; hard and expert levels get their own colours.</summary>
    public override void Startup()
    {
        var manager = LevelManager.Instance;
        // Without a level manager Level becomes 0 and the layout null; the panel is still drawn,
        // with an empty board and wheel.
        Level = manager?.curLevel ?? 0;
        var layout = manager?.CurLevelData.levelLayout;
        // A layout belonging to another level would show the wrong cells and letters, so it counts
        // as absent: with Level 12 and layout.level 11 the board stays empty.
        if (layout != null && (!layout.IsValid || layout.level != Level)) layout = null;
        if (_built) return;
        _built = true;
        Build(layout, CurLevelDifficulty?.Difficulty ?? 0);
    }

    private void Build(LevelLayout? layout, int difficulty)
    {
        var root = transform;

        // Difficulty 1 gives violet and 2 red; other values, including the 0 passed when no
        // difficulty is known, give the leaf colour.
        var accent = difficulty switch { 1 => Color.Hex("#8E6BD6"), 2 => Color.Hex("#E9574B"), _ => Palette.Leaf };

        var back = UIKit.Image(root, "Background", Gradient(), Color.white);
        back.rectTransform.Stretch();
        // The numbers are x and y from the centre of the screen, then the diameter.
        var bubbles = new[] { (-250f, 420f, 260f), (270f, 250f, 200f), (-300f, -250f, 220f), (260f, -520f, 300f), (40f, 600f, 140f) };
        for (var i = 0; i < bubbles.Length; i++)
        {
            var (x, y, d) = bubbles[i];
            var b = UIKit.Image(root, "Bubble" + i, UIKit.CircleSprite, Color.white.WithAlpha(0.22f));
            UIKit.Place(b.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(d, d));
        }

        // the header: back button and the level number
        var backButton = UIKit.Rect("BackButton", root);
        UIKit.Place(backButton, new Vector2(0, 1), new Vector2(78, -84), new Vector2(100, 100));
        var hit = backButton.gameObject.AddComponent<Image>();
        hit.sprite = UIKit.WhiteSprite;
        hit.color = Color.clear;
        var face = UIKit.Image(backButton, "Back", RoundButton(), Palette.Cream);
        face.rectTransform.Stretch();
        var arrow = UIKit.Image(backButton, "Arrow", BackArrow(), Palette.Wood);
        UIKit.Place(arrow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(-2, 4), new Vector2(52, 52));
        BackButton = backButton.gameObject.AddComponent<Button>();
        BackButton.targetGraphic = face;
        BackButton.pressedScale = 0.92f;
        BackButton.onClick.AddListener(OnBack);

        var badge = UIKit.Image(root, "LevelBadge", Pill(), accent);
        UIKit.Place(badge.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(230, 84));
        var star = UIKit.Image(badge.transform, "Star", UIKit.Star(Palette.Gold, 96), Color.white);
        UIKit.Place(star.rectTransform, new Vector2(0, 0.5f), new Vector2(44, 2), new Vector2(64, 64));
        var number = UIKit.Label(badge.transform, "Number", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), 46, Color.white);
        UIKit.Place(number.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(140, 70));
        number.resizeTextForBestFit = true;
        number.resizeTextMinSize = 20;
        number.resizeTextMaxSize = 46;
        var shade = number.gameObject.AddComponent<Shadow>();
        shade.effectColor = new Color(0, 0, 0, 0.25f);
        shade.effectDistance = new Vector2(0, -2);

        // the board with the crossword cells
        var board = UIKit.Panel(root, "Board", new Vector2(640, 560));
        UIKit.Place(board, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(640, 560));
        if (layout != null) Cells(board, layout, accent);

        // the letter wheel
        var wheel = UIKit.Rect("Wheel", root);
        UIKit.Place(wheel, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(430, 430));
        // One white circle serves shadow, disc, ring and hole, tinted by the image that uses it.
        // Later images cover earlier ones, so the hole of 300 leaves a band 15 wide of the ring of
        // 330.
        var circle = UIKit.Sprite("play circle", () => SpriteFactory.Circle(256, Color.white, "play circle"));
        var shadow = UIKit.Image(wheel, "Shadow", circle, new Color(0.35f, 0.24f, 0.16f, 0.16f));
        UIKit.Place(shadow.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(430, 430));
        var disc = UIKit.Image(wheel, "Disc", circle, Color.white.WithAlpha(0.92f));
        UIKit.Place(disc.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        var ring = UIKit.Image(wheel, "Ring", circle, accent.WithAlpha(0.18f));
        UIKit.Place(ring.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 330));
        var hole = UIKit.Image(wheel, "Hole", circle, Color.white);
        UIKit.Place(hole.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        Letters = layout?.answer ?? "";
        for (var i = 0; i < Letters.Length; i++)
        {
            // Letters run clockwise from the top: four letters land at 90, 0, -90 and -180
            // degrees, which is top, right, bottom and left. Up to three letters sit closer to the
            // centre. With no letters the loop body, and so the division, is not reached.
            var angle = MathF.PI / 2 - i * 2 * MathF.PI / Letters.Length;
            var pos = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Letters.Length <= 3 ? 110 : 140);
            var letter = UIKit.Label(wheel, "Letter" + i, Letters[i].ToString(), 70, Palette.Wood);
            UIKit.Place(letter.rectTransform, new Vector2(0.5f, 0.5f), pos, new Vector2(96, 96));
        }
    }

    /// <summary>Lays the level's cells out on the board: one rounded white square per cell, centred.</summary>
    private void Cells(RectTransform board, LevelLayout layout, Color accent)
    {
        // A set, because crossing words share a cell: a three-letter word across from (2,1) and
        // one down from (1,2) both contain (2,2), giving five cells instead of six.
        var cells = new HashSet<(int r, int c)>();
        foreach (var a in layout.layoutData)
            for (var i = 0; i < a.answer.Length; i++)
                cells.Add(a.isHorizontal ? (a.firstLetterRow, a.firstLetterCol + i) : (a.firstLetterRow + i, a.firstLetterCol));
        // Max throws on an empty sequence, so a layout without letters has to leave here;
        // CellCount then stays 0.
        if (cells.Count == 0) return;
        CellCount = cells.Count;
        // Indices start at 0, hence the + 1. Taking the larger value keeps words on the board even
        // when they reach past the layout's stated size.
        var rows = Math.Max(layout.row, cells.Max(p => p.r) + 1);
        var cols = Math.Max(layout.col, cells.Max(p => p.c) + 1);
        // The grid must fit 580 by 500 inside the 640 by 560 board, with cells no larger than 84:
        // 10 columns by 8 rows give min(58, 62.5, 84) = 58.
        var size = MathF.Min(MathF.Min(580f / cols, 500f / rows), 84f);
        var gap = size * 0.08f;
        // Centre of cell (0,0), chosen so the grid is centred on the board: 10 columns by 8 rows
        // at size 58 start at (-261, 203), and the last cell ends up at (261, -203).
        var origin = new Vector2(-(cols - 1) * size / 2f, (rows - 1) * size / 2f);
        var cellSprite = UIKit.Sprite("play cell", () => SpriteFactory.RoundedPanel(Color.white, 14, 5, new Color(0.8f, 0.8f, 0.8f, 1), 0, name: "play cell"));
        var edge = Color.Lerp(Color.white, accent, 0.25f);
        // A set promises no order, so sorting by row and column makes the order of the children
        // repeatable.
        foreach (var (r, c) in cells.OrderBy(p => p.r).ThenBy(p => p.c))
        {
            var cell = UIKit.Image(board, $"Cell {r} {c}", cellSprite, edge);
            UIKit.Place(cell.rectTransform, new Vector2(0.5f, 0.5f), origin + new Vector2(c * size, -r * size), new Vector2(size - gap, size - gap));
        }
    }

    private void OnBack()
    {
        SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_common_btn ?? "");
        // Blocks a second press while the scene is changing; nothing in this class turns the
        // button on again.
        if (BackButton != null) BackButton.interactable = false;
        var manager = LevelManager.Instance;
        if (manager != null) manager.BackToMap();
        else SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    // ------------------------------------------------------------------ pictures

    private static Sprite Gradient() => UIKit.Shape("play background", 4, 128, (_, y) =>
    {
        // Two blends that meet in mid at t = 0.5, so no seam shows: y = 96 gives t = 0.75, halfway
        // between mid and top.
        var t = y / 128f;
        var top = Color.Hex("#A9DCF3");
        var mid = Color.Hex("#DDF1F8");
        var bottom = Color.Hex("#F6E9D0");
        return t > 0.5f ? Color.Lerp(mid, top, (t - 0.5f) * 2f) : Color.Lerp(bottom, mid, t * 2f);
    });

    private static Sprite RoundButton() => UIKit.Shape("play round button", 100, 100, (x, y) =>
    {
        // Two circles of radius 44 whose centres lie 6 apart. The white one wins where they
        // overlap, so the darker one remains as a thin lip: (50,5) is 48 from the first centre but
        // 42 from the second.
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(50, 53));
        if (d <= 44) return Color.white;
        var e = Vector2.Distance(new Vector2(x, y), new Vector2(50, 47));
        return e <= 44 ? new Color(0.78f, 0.72f, 0.64f, 1) : Color.clear;
    });

    private static Sprite Pill() => UIKit.Sprite("play pill", () => SpriteFactory.RoundedPanel(Color.white, 40, 6, new Color(0.72f, 0.72f, 0.72f, 1), 0, name: "play pill"));

    /// <summary>An arrow pointing left, drawn with round strokes.</summary>
    private static Sprite BackArrow() => UIKit.Shape("play back arrow", 52, 52, (x, y) =>
        Segment(x, y, 14, 26, 40, 26) <= 4.5f || Segment(x, y, 14, 26, 27, 39) <= 4.5f || Segment(x, y, 14, 26, 27, 13) <= 4.5f
            ? Color.white : Color.clear);

    /// <summary>
    /// Distance from point p to the segment from a to b. The ends must differ, because the squared
    /// length is the divisor. BackArrow paints pixels within 4.5 of a stroke, which gives strokes 9
    /// wide with round ends.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        var abx = bx - ax; var aby = by - ay;
        // The clamp keeps the nearest point on the segment: for (5,26) and the stroke from (14,26)
        // to (40,26), t would be negative, becomes 0, and the distance is 9.
        var t = Math.Clamp(((px - ax) * abx + (py - ay) * aby) / (abx * abx + aby * aby), 0, 1);
        var dx = px - (ax + t * abx); var dy = py - (ay + t * aby);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
