using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Text;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A text in a font, laid out in its rect (wrapping, alignment, rich-text colour and size tags, letter spacing).
/// Glyphs are rasterised at the text's size on screen, so they stay crisp at any canvas scale; measuring uses the
/// same layout and needs no window.
/// </summary>
public class Text : MaskableGraphic
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private float _letterSpacing;
    private HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    // what the last mesh build laid out and drew from; a copy made with Instantiate lays itself out afresh
    [NotCopied] private float _pixelsPerUnit = 1f;
    [NotCopied] private bool _ppuKnown;
    [NotCopied] private readonly List<Texture2D?> _slots = new();
    [NotCopied] private readonly List<(Font font, int page)> _pages = new();
    [NotCopied] private bool _scaleChanging;
    [NotCopied] private int _steadyFrames;
    /// <summary>Frames a text's scale must hold still before it is rasterised at its exact size again.</summary>
    private const int SteadyFramesForExactRaster = 8;
    [NotCopied] private TextLayoutResult? _layout, _layoutStore;

    public virtual string text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; SetVerticesDirty(); }
    }

    /// <summary>The font (the library's default when none is set).</summary>
    public Font font
    {
        get => _font ??= FontLibrary.Default;
        set { _font = value; SetVerticesDirty(); }
    }

    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = Math.Max(0, value); SetVerticesDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; SetVerticesDirty(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; SetVerticesDirty(); } }
    public bool supportRichText { get => _richText; set { _richText = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; SetVerticesDirty(); } }
    /// <summary>Extra advance after each character, in reference units.</summary>
    public float letterSpacing { get => _letterSpacing; set { _letterSpacing = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set { _hOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set { _vOverflow = value; SetVerticesDirty(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetVerticesDirty(); } }
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; SetVerticesDirty(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetVerticesDirty(); } }
    public bool alignByGeometry { get; set; }

    public override Texture2D? mainTexture => _slots.Count > 0 ? _slots[0] : null;

    /// <summary>The layout of the last mesh build (glyph count, lines, applied size).</summary>
    public TextLayoutResult? layout => _layout;

    /// <summary>Screen pixels per reference unit used for the last layout.</summary>
    public float pixelsPerUnit => _pixelsPerUnit;

    /// <summary>The settings the layout uses for this text in its rect.</summary>
    public TextSettings GetSettings(Vector2 size) => new()
    {
        font = font, fontSize = _fontSize, fontStyle = _fontStyle, color = color, alignment = _alignment, richText = _richText,
        lineSpacing = _lineSpacing, letterSpacing = _letterSpacing, horizontalOverflow = _hOverflow, verticalOverflow = _vOverflow,
        size = size, resizeTextForBestFit = _bestFit, resizeTextMinSize = _minSize, resizeTextMaxSize = _maxSize,
        pixelsPerUnit = _pixelsPerUnit, scaleChanging = _scaleChanging,
    };

    /// <summary>Width of the widest line, unwrapped, in reference units.</summary>
    public virtual float preferredWidth => TextLayout.GetPreferredWidth(_text, GetSettings(rectTransform.rect.size));

    /// <summary>Height of all lines when wrapped to the rect's width, in reference units.</summary>
    public virtual float preferredHeight => TextLayout.GetPreferredHeight(_text, GetSettings(rectTransform.rect.size));

    protected internal override bool SnapQuadsToPixels => true;

    protected internal override Texture2D? GetSlotTexture(int slot) => slot >= 0 && slot < _slots.Count ? _slots[slot] : null;

    /// <summary>Follows the text's size on screen: a change of scale lays it out again at the new raster size.</summary>
    internal override void BeforeDraw(in Matrix4x4 localToScreen, bool affine)
    {
        var ppu = affine
            ? MathF.Max(MathF.Sqrt(localToScreen.M11 * localToScreen.M11 + localToScreen.M12 * localToScreen.M12),
                MathF.Sqrt(localToScreen.M21 * localToScreen.M21 + localToScreen.M22 * localToScreen.M22))
            : ComputePixelsPerUnit();
        if (!float.IsFinite(ppu) || ppu < 1e-4f) ppu = 1f;
        var first = !_ppuKnown;
        _ppuKnown = true;
        if (MathF.Abs(ppu - _pixelsPerUnit) > _pixelsPerUnit * 0.01f)
        {
            // while the scale animates the glyphs come from a few coarse rasters; once it holds still, the exact one
            _scaleChanging = !first;
            _steadyFrames = 0;
            _pixelsPerUnit = ppu;
            SetVerticesDirty();
        }
        else if (_scaleChanging && ++_steadyFrames >= SteadyFramesForExactRaster)
        {
            _scaleChanging = false;
            SetVerticesDirty();
        }
        // the atlas pages drawn from stay; a page the font has emptied meanwhile means laying out again
        foreach (var (f, page) in _pages) f.MarkPageUsed(page);
        foreach (var t in _slots)
            if (t is { IsReleased: true }) { SetVerticesDirty(); break; }
    }

    private float ComputePixelsPerUnit()
    {
        var c = canvas;
        var cam = c?.EventCamera;
        var m = transform.localToWorldMatrix;
        var o = RectTransformUtility.WorldToScreenPoint(cam, Vector3.Transform(Vector3.Zero, m));
        var ux = RectTransformUtility.WorldToScreenPoint(cam, Vector3.Transform(Vector3.UnitX, m));
        var uy = RectTransformUtility.WorldToScreenPoint(cam, Vector3.Transform(Vector3.UnitY, m));
        var ppu = MathF.Max((ux - o).Length(), (uy - o).Length());
        return float.IsFinite(ppu) && ppu > 1e-4f ? ppu : 1f;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _slots.Clear();
        _pages.Clear();
        var r = GetPixelAdjustedRect();
        // a text drawn fully transparent (waiting to fade in) lays out nothing: its glyphs, and a face only it
        // needs, are made once it shows (a colour change builds the mesh again)
        if (_text.Length == 0 || _fontSize <= 0 || !(color.a > 0)) { _layout = null; return; }
        if (!_ppuKnown && canvas != null) _pixelsPerUnit = ComputePixelsPerUnit(); // built before its first draw
        // the last layout's lists are filled again
        var res = TextLayout.Layout(_text, GetSettings(r.size), _layoutStore ??= new TextLayoutResult());
        _layout = res;
        foreach (var q in res.quads)
        {
            var slot = _slots.IndexOf(q.texture);
            if (slot < 0)
            {
                slot = _slots.Count;
                _slots.Add(q.texture);
                if (q.font != null) _pages.Add((q.font, q.page));
            }
            Color32 c = q.color;
            var i = vh.currentVertCount;
            var v = UIVertex.simpleVert;
            v.color = c;
            v.textureSlot = slot;
            v.position = new Vector3(r.xMin + q.min.X, r.yMin + q.min.Y, 0); v.uv0 = new Vector4(q.uvMin.X, q.uvMax.Y, 0, 0); vh.AddVert(v);
            v.position = new Vector3(r.xMin + q.min.X, r.yMin + q.max.Y, 0); v.uv0 = new Vector4(q.uvMin.X, q.uvMin.Y, 0, 0); vh.AddVert(v);
            v.position = new Vector3(r.xMin + q.max.X, r.yMin + q.max.Y, 0); v.uv0 = new Vector4(q.uvMax.X, q.uvMin.Y, 0, 0); vh.AddVert(v);
            v.position = new Vector3(r.xMin + q.max.X, r.yMin + q.min.Y, 0); v.uv0 = new Vector4(q.uvMax.X, q.uvMax.Y, 0, 0); vh.AddVert(v);
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i + 2, i + 3, i);
        }
    }
}
