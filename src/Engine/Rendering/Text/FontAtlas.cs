using System.Buffers;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Text;

/// <summary>
/// One atlas page of a font: white pixels with the glyphs' coverage in alpha, packed in shelves. The page keeps a
/// CPU copy of its pixels only until its first upload when the backend can update a region of a texture in place;
/// glyphs placed after that wait as their own small bitmaps until the next upload. A page once placed keeps its
/// glyphs until the font empties it (<see cref="Clear"/>), which also releases its texture.
/// </summary>
internal sealed class AtlasPage
{
    /// <summary>Side of a font's first page: most fonts need no more.</summary>
    public const int FirstSize = 512;
    /// <summary>Side of every further page.</summary>
    public const int Size = 1024;
    /// <summary>This page's side in pixels.</summary>
    public readonly int size;
    private const uint WhiteClear = 0x00FFFFFFu; // white, transparent (little endian RGBA); big endian below

    private byte[]? _pixels;
    private readonly List<(int y, int height, int x)> _shelves = new();
    // glyphs placed since the last upload: their rectangles, and their coverage one after another in a buffer taken
    // from the shared pool until the upload gives it back
    private readonly List<(int x, int y, int w, int h, int start)> _pending = new();
    private byte[]? _pendingCoverage;
    private int _pendingBytes;
    private const int FirstPendingBytes = 32 * 1024; // a dozen glyphs of about 50 × 50 pixels
    private const int ScratchBytes = 32 * 1024;      // RGBA of a glyph of up to 90 × 90 pixels
    private int _nextShelfY;
    private int _dirtyMin = int.MaxValue, _dirtyMax = -1;
    private Texture2D? _texture;
    private IRenderBackend? _owner;
    [ThreadStatic] private static byte[]? _scratch;

    /// <summary>The glyph keys placed on this page (for emptying it).</summary>
    public readonly List<long> keys = new();
    /// <summary>The frame the page was last drawn from.</summary>
    public int lastUsedFrame;

    public AtlasPage(int frame, int size = Size) { lastUsedFrame = frame; this.size = size; }

    /// <summary>True while the page holds no glyph.</summary>
    public bool isEmpty => keys.Count == 0 && _shelves.Count == 0;

    /// <summary>True when the page keeps a CPU copy of all its pixels.</summary>
    public bool hasCpuCopy => _pixels != null;

    /// <summary>Bytes the page holds on the CPU: its full copy, or the bitmaps waiting for upload.</summary>
    public long cpuBytes
    {
        get
        {
            if (_pixels != null) return _pixels.Length;
            return _pendingCoverage?.Length ?? 0;
        }
    }

    /// <summary>True when the page's texture is on the given backend and has not been released.</summary>
    public bool IsLiveOn(IRenderBackend backend) => _texture is { IsReleased: false } && ReferenceEquals(_owner, backend);

    /// <summary>True when the page has a texture that must stay valid (something may draw with it).</summary>
    public bool hasTexture => _texture is { IsReleased: false };

    /// <summary>Finds room for a w×h block; false when the page is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > size || h > size) return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // a shelf takes blocks up to its height, and not much smaller ones (they would waste its height)
            if (h > s.height || h < s.height * 0.7f - 2 || s.x + w > size) continue;
            x = s.x; y = s.y;
            _shelves[i] = (s.y, s.height, s.x + w);
            return true;
        }
        if (_nextShelfY + h > size) return false;
        y = _nextShelfY;
        _shelves.Add((y, h, w));
        _nextShelfY += h;
        return true;
    }

    /// <summary>Puts a coverage bitmap at (x, y): into the CPU copy while there is one, else into the upload queue.</summary>
    public void Blit(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        if (_texture != null && _pixels == null)
        {
            var n = w * h;
            if (_pendingCoverage == null || _pendingBytes + n > _pendingCoverage.Length)
            {
                var grown = ArrayPool<byte>.Shared.Rent(Math.Max(FirstPendingBytes, 2 * (_pendingBytes + n)));
                if (_pendingCoverage != null)
                {
                    _pendingCoverage.AsSpan(0, _pendingBytes).CopyTo(grown);
                    ArrayPool<byte>.Shared.Return(_pendingCoverage);
                }
                _pendingCoverage = grown;
            }
            coverage[..n].CopyTo(_pendingCoverage.AsSpan(_pendingBytes));
            _pending.Add((x, y, w, h, _pendingBytes));
            _pendingBytes += n;
            return;
        }
        var pixels = _pixels ??= NewPixels();
        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * size + x) * 4 + 3;
            var src = row * w;
            for (var col = 0; col < w; col++, dst += 4) pixels[dst] = coverage[src + col];
        }
        _dirtyMin = Math.Min(_dirtyMin, y);
        _dirtyMax = Math.Max(_dirtyMax, y + h);
    }

    /// <summary>
    /// Empties the page: its glyphs are forgotten (the caller drops their slots) and its texture released, so
    /// texts still drawn with it lay themselves out again.
    /// </summary>
    public void Clear()
    {
        keys.Clear();
        _shelves.Clear();
        ClearPending();
        _nextShelfY = 0;
        _dirtyMin = int.MaxValue; _dirtyMax = -1;
        _pixels = null;
        // a texture of an earlier backend went with it
        if (_texture is { IsReleased: false } t && ReferenceEquals(_owner, Graphics.Backend)) _owner.ReleaseTexture(t);
        _texture = null;
        _owner = null;
    }

    /// <summary>
    /// The page's texture on the current backend, uploading new glyphs first; a new texture is named after the font
    /// and the page's place in it. Main thread only.
    /// </summary>
    public Texture2D GetTexture(string fontName, int page)
    {
        var backend = Graphics.Backend;
        if (_texture == null || _texture.IsReleased || !ReferenceEquals(_owner, backend))
        {
            // the first upload (or one to a new backend, from the CPU copy the page then still has)
            var pixels = _pixels ?? NewPixels();
            _texture = backend.CreateTexture(size, size, pixels, TextureFilter.Bilinear);
            _texture.name = TextureName(fontName, page);
            _owner = backend;
            _dirtyMin = int.MaxValue; _dirtyMax = -1;
            ClearPending();
            // a backend that updates regions in place lets the page drop its copy; glyphs placed later wait in a
            // pooled buffer and go up through a scratch one, both made ready now rather than in the frame of a new glyph
            _pixels = backend.TryUpdateTextureRegion(_texture, 0, 0, 0, 0, ReadOnlySpan<byte>.Empty) ? null : pixels;
            if (_pixels == null)
            {
                ArrayPool<byte>.Shared.Return(ArrayPool<byte>.Shared.Rent(FirstPendingBytes));
                _scratch ??= new byte[ScratchBytes];
            }
            return _texture;
        }
        if (_pending.Count > 0) UploadPending(backend);
        if (_dirtyMax < 0) return _texture;
        var y0 = _dirtyMin;
        var rows = _dirtyMax - _dirtyMin;
        _dirtyMin = int.MaxValue; _dirtyMax = -1;
        if (backend.TryUpdateTextureRows(_texture, _pixels!, y0, rows)) return _texture;
        // a backend that cannot update in place: upload anew (the old texture goes with its backend)
        backend.ReleaseTexture(_texture);
        _texture = backend.CreateTexture(size, size, _pixels!, TextureFilter.Bilinear);
        _texture.name = TextureName(fontName, page);
        return _texture;
    }

    private static string TextureName(string fontName, int page) => $"font {fontName} page {page}";

    private void UploadPending(IRenderBackend backend)
    {
        var all = _pendingCoverage;
        foreach (var (x, y, w, h, start) in _pending)
        {
            var n = w * h * 4;
            var rgba = _scratch is { } s && s.Length >= n ? s : _scratch = new byte[Math.Max(n, ScratchBytes)];
            var coverage = all.AsSpan(start, w * h);
            for (int i = 0, d = 0; i < coverage.Length; i++, d += 4)
            {
                rgba[d] = 255; rgba[d + 1] = 255; rgba[d + 2] = 255; rgba[d + 3] = coverage[i];
            }
            backend.TryUpdateTextureRegion(_texture!, x, y, w, h, rgba.AsSpan(0, n));
        }
        ClearPending();
    }

    /// <summary>Forgets the waiting glyphs, giving their buffer back to the pool.</summary>
    private void ClearPending()
    {
        _pending.Clear();
        _pendingBytes = 0;
        if (_pendingCoverage != null) ArrayPool<byte>.Shared.Return(_pendingCoverage);
        _pendingCoverage = null;
    }

    /// <summary>All the page's pixels (RGBA8, top row first): the CPU copy, or what the texture holds when the backend keeps it.</summary>
    public byte[]? ReadPixels()
    {
        if (_pixels != null) return _pixels;
        if (_texture?.Native is byte[] cpu)
        {
            if (_pending.Count > 0 && _owner != null) UploadPending(_owner);
            return cpu;
        }
        return null;
    }

    private byte[] NewPixels()
    {
        // white everywhere, transparent: bilinear sampling at glyph edges then fades to white, never to black
        var pixels = GC.AllocateUninitializedArray<byte>(size * size * 4);
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? WhiteClear : 0xFFFFFF00u);
        return pixels;
    }
}
