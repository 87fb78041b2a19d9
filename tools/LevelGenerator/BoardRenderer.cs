/*
 * Draws one level layout into a bitmap and saves it as a PNG. RenderPng works through title, grid,
 * letter wheel and a footer with the board's size and word count. The grid is first gathered into
 * a map of cells and only then painted, so a letter shared by crossing words is drawn once. One
 * paint object serves all shapes and texts, so a step that needs another colour must set it first.
 */
using SkiaSharp;

namespace LevelGenerator;

/// <summary>Draws a level as the player would see it, roughly: the grid with its letters above the letter wheel. For checking content by eye.</summary>
public static class BoardRenderer
{
    private const int Width = 720;
    private const int Height = 1100;
    private static readonly SKColor Cream = new(0xFB, 0xF3, 0xE4);
    private static readonly SKColor Wood = new(0x5A, 0x3E, 0x2B);
    private static readonly SKColor Leaf = new(0x6D, 0xBE, 0x45);
    private static readonly SKColor Gold = new(0xF7, 0xB7, 0x33);
    private static readonly SKColor Sky = new(0x4F, 0xA3, 0xE0);

    private static readonly string[] FontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf",
    };

    public static void RenderPng(LevelLayout layout, string title, string path)
    {
        using var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(Cream);
        // The query stops at its first result, so only the first font file that exists is loaded;
        // with none, the default typeface is used.
        var typeface = FontFiles.Where(File.Exists).Select(SKTypeface.FromFile).FirstOrDefault() ?? SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 30);
        using var fill = new SKPaint { IsAntialias = true };

        fill.Color = Wood;
        canvas.DrawText(title, 20, 44, SKTextAlign.Left, titleFont, fill);

        // Board area as on the play screen: cells of min(H / rows, W / cols), at most 150, drawn at 90 %.
        const float areaW = 680, areaH = 560, areaTop = 70;
        // The tighter of height and width sets the size, so cells stay square: 7 rows by 8 columns
        // give min(560 / 7, 680 / 8) = 80, hence left 40 and top 70. Math.Max keeps an empty board
        // from dividing by zero.
        var s = Math.Min(150f, Math.Min(areaH / Math.Max(1, (int)layout.row), areaW / Math.Max(1, (int)layout.col)));
        var left = (Width - s * layout.col) / 2;
        var top = areaTop + (areaH - s * layout.row) / 2;
        using var letterFont = new SKFont(typeface, s * 0.55f);
        var coinCells = new HashSet<(int, int)>();
        var cells = new Dictionary<(int, int), char>();
        foreach (var a in layout.layoutData)
            for (var j = 0; j < a.answer.Length; j++)
            {
                // Keys are (row, column), so crossing words meet in one entry. A cell turns gold
                // if any word through it is a coin word, whatever the order of the words.
                var pos = a.isHorizontal ? (a.firstLetterRow, a.firstLetterCol + j) : (a.firstLetterRow + j, a.firstLetterCol);
                cells[pos] = a.answer[j];
                if (a.isAloneWord) coinCells.Add(pos);
            }
        foreach (var ((r, c), ch) in cells)
        {
            var x = left + c * s + s * 0.05f;
            var y = top + r * s + s * 0.05f;
            fill.Color = coinCells.Contains((r, c)) ? Gold : Leaf;
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(x, y, x + s * 0.9f, y + s * 0.9f), s * 0.12f), fill);
            fill.Color = SKColors.White;
            canvas.DrawText(ch.ToString(), x + s * 0.45f, y + s * 0.45f + letterFont.Size * 0.36f, SKTextAlign.Center, letterFont, fill);
        }

        // The wheel: slot 0 on top, the rest counter-clockwise.
        var cx = Width / 2f;
        var cy = 880f;
        fill.Color = new SKColor(0xFF, 0xFF, 0xFF, 0xC0);
        canvas.DrawCircle(cx, cy, 200, fill);
        var n = layout.answer.Length;
        var radius = n is >= 3 and <= 5 ? 145f : 155f;
        using var wheelFont = new SKFont(typeface, n == 7 ? 56 : 62);
        for (var i = 0; i < n; i++)
        {
            // Slot 0 sits at 90 degrees, the top. With 4 letters slot 1 is at 180 degrees, the
            // left; the sine is subtracted below because canvas y grows downwards.
            var angle = (360f / n * i + 90f) * MathF.PI / 180f;
            var x = cx + MathF.Cos(angle) * radius;
            var y = cy - MathF.Sin(angle) * radius;
            fill.Color = Sky;
            canvas.DrawCircle(x, y, 42, fill);
            fill.Color = SKColors.White;
            canvas.DrawText(layout.answer[i].ToString(), x, y + wheelFont.Size * 0.36f, SKTextAlign.Center, wheelFont, fill);
        }
        using var small = new SKFont(typeface, 22);
        fill.Color = Wood;
        canvas.DrawText(layout.row + " x " + layout.col + ", " + layout.layoutData.Length + " words", 20, Height - 20, SKTextAlign.Left, small, fill);

        // GetFullPath comes first so that a bare file name also yields a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
