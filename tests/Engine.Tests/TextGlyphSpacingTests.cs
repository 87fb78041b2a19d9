using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A text drawn on screen keeps the glyph spacing of its layout: wherever its rect lands on the pixel grid (halfway
/// between two pixels too), each glyph stands as far from the one before as the layout puts it, so no space
/// shrinks away and no word splits apart. Checked with the guide tip's texts at the tip's size, box and scale.
/// </summary>
public sealed class TextGlyphSpacingTests : EngineTest
{
    // the guide tip's text: 32 at most, fitted down to 18, in a box of 434 × 152 reference units, on a 540 × 960
    // screen (0.75 pixels a unit)
    private const int TipFontSize = 32, TipMinSize = 18;
    private static readonly Vector2 TipTextBox = new(434, 152);

    public static TheoryData<string, float> TipTexts()
    {
        var texts = new[]
        {
            "Connect the letters in the circle to find the first word.\nSwipe the letters to spell the word down.",
            "Welcome! Swipe across the letters to spell words.",
            "Well done! Every word you find fills the crossword.",
        };
        // rect centres a quarter, a half and three quarters of a pixel off the grid, and on it
        var data = new TheoryData<string, float>();
        foreach (var t in texts)
            foreach (var px in new[] { 0f, 0.25f, 0.5f, 0.75f, 1.5f })
                data.Add(t, px / 0.75f);
        return data;
    }

    [Theory]
    [MemberData(nameof(TipTexts))]
    public void Every_glyph_keeps_its_distance_from_the_one_before_on_screen(string text, float offset)
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        var (_, canvas) = UIFixture.CameraCanvas();
        var go = new GameObject("Tip", typeof(RectTransform)) { layer = canvas.gameObject.layer };
        go.transform.SetParent(canvas.transform, false);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = TipFontSize;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = TipMinSize;
        label.resizeTextMaxSize = TipFontSize;
        label.lineSpacing = 1.05f;
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.sizeDelta = TipTextBox;
        label.rectTransform.anchoredPosition = new Vector2(75 + offset, 40 + offset);
        Host.Frame();
        Host.Frame();

        var layout = label.layout!;
        var ppu = label.pixelsPerUnit;
        Assert.Equal(0.75f, ppu, 3);
        var drawn = rec.Calls.Where(c => c.Texture != null).SelectMany(c => c.Vertices).ToList();
        Assert.Equal(layout.quads.Count * 6, drawn.Count);
        // the first corner of each quad, as laid out and as drawn (two triangles a quad, the first corner first)
        var laidOut = layout.quads.Select(q => q.min * ppu).ToList();
        var onScreen = Enumerable.Range(0, layout.quads.Count).Select(i => drawn[i * 6].Position).ToList();
        var lines = 0;
        for (var i = 1; i < laidOut.Count; i++)
        {
            var layoutStep = laidOut[i] - laidOut[i - 1];
            var screenStep = onScreen[i] - onScreen[i - 1];
            if (MathF.Abs(layoutStep.Y) > 0.5f) { lines++; continue; }
            Assert.True(MathF.Abs(screenStep.X - layoutStep.X) < 0.01f,
                $"'{text[layout.quads[i - 1].charIndex]}{text[layout.quads[i].charIndex]}' at {layout.quads[i].charIndex}: "
                + $"{screenStep.X} px on screen, {layoutStep.X} px in the layout");
        }
        Assert.True(layout.lineCount >= 2 && lines >= 1);
        // every glyph on whole pixels
        Assert.All(onScreen, p => Assert.Equal(MathF.Round(p.X), p.X, 3));
    }
}
