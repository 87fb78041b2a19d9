using System.Numerics;

namespace Engine.Rendering.Text;

// The contract between the text engine (fonts, glyph atlases, layout) and the UI's Text component.
// Layout works in layout units (the reference canvas units of the Text's rect); the UI scales the
// quads to screen pixels. Measuring needs no window: the same glyph metrics serve measuring and drawing.

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A loaded font face with its fallback chain. Glyphs are rasterised on demand into atlas pages.</summary>
public sealed partial class Font
{
    public string name { get; internal set; } = "";
    /// <summary>Fonts tried, in order, for code points this face lacks.</summary>
    public List<Font> fallbacks { get; } = new();
}

/// <summary>The game's fonts: the default rounded Latin face (with the CJK face as its fallback), and named ones.</summary>
public static partial class FontLibrary
{
}

/// <summary>Everything that decides how a text is laid out.</summary>
public struct TextSettings
{
    public Font? font;
    public int fontSize;
    public FontStyle fontStyle;
    public Color color;
    public TextAnchor alignment;
    public bool richText;
    public float lineSpacing;          // multiple of the font's line height, 1 = normal
    public float letterSpacing;        // extra advance per character, in layout units
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public Vector2 size;               // the rect's width and height in layout units
    public bool resizeTextForBestFit;
    public int resizeTextMinSize, resizeTextMaxSize;
    public float pixelsPerUnit;        // screen pixels per layout unit (0 means 1): picks the raster size so glyphs stay crisp
    public bool scaleChanging;         // the text's scale on screen is animating: glyphs come from a few coarse raster sizes, scaled smoothly
}

/// <summary>One glyph to draw: its quad in layout units relative to the rect's bottom-left corner, its atlas UVs and colour.</summary>
public struct GlyphQuad
{
    public Vector2 min, max;           // bottom-left and top-right corners
    public Vector2 uvMin, uvMax;       // texture coordinates (v down: uvMin is the top-left texel corner)
    public Color color;
    public Texture2D? texture;         // the atlas page texture, uploaded through Graphics.Backend; valid for drawing this frame
    public int page;                   // atlas page index of the font that holds the glyph
    public Font? font;
    public int charIndex;              // index of the character in the text with tags stripped
}

public sealed class TextLayoutResult
{
    public readonly List<GlyphQuad> quads = new();
    public float preferredWidth;       // width of the widest line without wrapping limits applied to it
    public float preferredHeight;      // height of all lines
    public int lineCount;
    public int appliedFontSize;        // after best fit
    /// <summary>Number of visible characters (tags stripped), for text-reveal effects.</summary>
    public int characterCount;

    internal void Clear()
    {
        quads.Clear();
        preferredWidth = preferredHeight = 0;
        lineCount = appliedFontSize = characterCount = 0;
    }
}

/// <summary>Lays out text: wrapping, alignment, rich-text colour and size tags, letter spacing.</summary>
public static partial class TextLayout
{
}
