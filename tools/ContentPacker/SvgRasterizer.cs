/*
 * Turns the bytes of one SVG into PNG bytes for PackWriter. Rasterize first has Check parse the
 * XML and refuse forbidden content, then loads the same bytes with Skia, draws them on a
 * transparent surface and encodes that. Failures it detects become a PackException starting with
 * the asset's name, so Packer can list them together.
 */
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace ContentPacker;

/// <summary>
/// Rasterises SVG art to PNG at the size the SVG gives (width and height, else its view box), times a scale.
/// Art holds no text (the native library has no font lookup; the game draws texts itself) and no external
/// references, so the picture depends on the file alone.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>
    /// Applies after scaling: a side of 2048 passes at scale 2 (4096) but not at 2.5 (5120).
    /// </summary>
    public const int MaxSide = 4096;

    private static readonly HashSet<string> Forbidden = new(StringComparer.Ordinal) { "text", "tspan", "textPath", "image", "foreignObject", "script" };

    public static byte[] Rasterize(byte[] svg, string name, float scale = 1f)
    {
        Check(svg, name);
        using var doc = new SKSvg();
        using var stream = new MemoryStream(svg, writable: false);
        var picture = doc.Load(stream) ?? throw new PackException($"{name}: the SVG could not be read");
        var rect = picture.CullRect;
        // Rounded up so that a fractional edge keeps its pixel: 33.3 at scale 1.5 gives 50.
        var w = (int)Math.Ceiling(rect.Width * scale);
        var h = (int)Math.Ceiling(rect.Height * scale);
        // Check only tests that the size attributes exist, so an empty area is caught here.
        if (w <= 0 || h <= 0) throw new PackException($"{name}: the SVG has no size (give it width and height or a viewBox)");
        if (w > MaxSide || h > MaxSide) throw new PackException($"{name}: the SVG is {w}x{h} pixels, more than {MaxSide} on a side");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new PackException($"{name}: no drawing surface for {w}x{h}");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Scale must come before Translate, so that the shift is in picture units. With Left 10
        // and scale 2, x = 10 lands on 0; swapped, it would land on 10.
        canvas.Scale(scale);
        canvas.Translate(-rect.Left, -rect.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new PackException($"{name}: PNG encoding failed");
        return data.ToArray();
    }

    private static void Check(byte[] svg, string name)
    {
        XDocument doc;
        try
        {
            using var ms = new MemoryStream(svg, writable: false);
            // A DOCTYPE makes the reader throw, so such a file is reported as not well-formed.
            using var reader = XmlReader.Create(ms, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new PackException($"{name}: the SVG is not well-formed XML: {e.Message}");
        }
        var root = doc.Root!;
        // Width alone is not enough without a viewBox.
        var sized = (root.Attribute("width") != null && root.Attribute("height") != null) || root.Attribute("viewBox") != null;
        if (root.Name.LocalName != "svg" || !sized)
            throw new PackException($"{name}: the SVG has no size (give it width and height or a viewBox)");
        foreach (var el in doc.Descendants())
        {
            if (Forbidden.Contains(el.Name.LocalName))
                throw new PackException($"{name}: SVG art may not hold <{el.Name.LocalName}> (texts are drawn by the game; art has no external parts)");
            foreach (var a in el.Attributes())
            {
                // The local name matches both href and xlink:href. "#glow" passes; "art.svg#glow"
                // and an empty value are refused.
                if (a.Name.LocalName != "href") continue;
                if (!a.Value.StartsWith('#'))
                    throw new PackException($"{name}: SVG art may only refer to its own elements (href=\"{a.Value}\")");
            }
        }
    }
}
