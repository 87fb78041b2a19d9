using System.Runtime.InteropServices;

namespace Engine.Rendering.Text;

/// <summary>
/// One atlas page of a font: RGBA8 pixels (white, coverage in alpha) packed in shelves. Pages only grow:
/// a glyph once placed keeps its pixels and UVs, so quads laid out earlier stay valid.
/// </summary>
internal sealed class AtlasPage
{
    public const int Size = 1024;
    public readonly byte[] pixels = new byte[Size * Size * 4];
    private readonly List<(int y, int height, int x)> _shelves = new();
    private int _nextShelfY;
    private int _dirtyMin = int.MaxValue, _dirtyMax = -1;
    private Texture2D? _texture;
    private IRenderBackend? _owner;

    public AtlasPage()
    {
        // white everywhere, transparent: bilinear sampling at glyph edges then fades to white, never to black
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
    }

    /// <summary>Finds room for a w×h block; false when the page is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size) return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // a shelf takes blocks up to its height, and not much smaller ones (they would waste its height)
            if (h > s.height || h < s.height * 0.7f - 2 || s.x + w > Size) continue;
            x = s.x; y = s.y;
            _shelves[i] = (s.y, s.height, s.x + w);
            return true;
        }
        if (_nextShelfY + h > Size) return false;
        y = _nextShelfY;
        _shelves.Add((y, h, w));
        _nextShelfY += h;
        return true;
    }

    public void Blit(int x, int y, int w, int h, byte[] coverage)
    {
        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * Size + x) * 4 + 3;
            var src = row * w;
            for (var col = 0; col < w; col++, dst += 4) pixels[dst] = coverage[src + col];
        }
        _dirtyMin = Math.Min(_dirtyMin, y);
        _dirtyMax = Math.Max(_dirtyMax, y + h);
    }

    /// <summary>The page's texture on the current backend, uploading new glyphs first. Main thread only.</summary>
    public Texture2D GetTexture(string name)
    {
        var backend = Graphics.Backend;
        if (_texture == null || _texture.IsReleased || !ReferenceEquals(_owner, backend))
        {
            _texture = backend.CreateTexture(Size, Size, pixels, TextureFilter.Bilinear);
            _texture.name = name;
            _owner = backend;
            _dirtyMin = int.MaxValue; _dirtyMax = -1;
            return _texture;
        }
        if (_dirtyMax < 0) return _texture;
        var y0 = _dirtyMin;
        var rows = _dirtyMax - _dirtyMin;
        _dirtyMin = int.MaxValue; _dirtyMax = -1;
        if (backend.TryUpdateTextureRows(_texture, pixels, y0, rows)) return _texture;
        // a backend that cannot update in place: upload anew (the old texture goes with its backend)
        backend.ReleaseTexture(_texture);
        _texture = backend.CreateTexture(Size, Size, pixels, TextureFilter.Bilinear);
        _texture.name = name;
        return _texture;
    }
}
