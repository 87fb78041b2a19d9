using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What an opaque picture hides of the quads queued before it in the same target. A quad of two triangles over an
/// axis-aligned rectangle whose texture part is wholly opaque (its texture's opaque area, drawn in opaque colours and
/// not rotated) paints every pixel of a rectangle opaquely; a quad queued earlier that lies wholly under that
/// rectangle is dropped (its triangles collapse to nothing), and one whose hidden part is a band across its visible
/// part is cut back to what still shows. Only quads whose texture coordinates and colours are linear over their
/// rectangle are cut, so every pixel left keeps its value; nothing else is touched.
/// </summary>
internal static class Occlusion
{
    /// <summary>Covers smaller than this share of the target are not looked for under (not worth the search).</summary>
    private const float MinShare = 0.01f;

    // a cut lies this far inside the cover, so that a pixel centre on it is the cover's for certain
    private const float Inset = 0.02f;

    /// <summary>
    /// The rectangle (target pixels) every pixel of which the quad paints opaquely; false when it paints none for
    /// certain or too few to look under.
    /// </summary>
    public static bool TryCover(Texture2D? texture, ReadOnlySpan<Vertex> q, RectInt? scissor, int targetW, int targetH, out Rect cover)
    {
        cover = default;
        if (targetW <= 0 || targetH <= 0) return false;
        RectInt area;
        if (texture == null) area = default;
        else if (texture.IsReleased || texture.opaqueArea is not { } a) return false;
        else area = a;
        for (var i = 0; i < 6; i++) if (q[i].Color.a != 255) return false;
        if (!TryCorners(q, out var c)) return false;
        // the texture is not turned: u follows x alone, v follows y alone
        if (MathF.Abs(c.uv00.X - c.uv01.X) > 1e-6f || MathF.Abs(c.uv10.X - c.uv11.X) > 1e-6f
            || MathF.Abs(c.uv00.Y - c.uv10.Y) > 1e-6f || MathF.Abs(c.uv01.Y - c.uv11.Y) > 1e-6f) return false;
        float x0 = c.x0, x1 = c.x1, y0 = c.y0, y1 = c.y1;
        if (texture != null)
        {
            // the texture coordinates whose bilinear samples read opaque texels only (v counts rows from the top)
            float w = texture.width, h = texture.height;
            var uLo = (area.x + 0.5f) / w; var uHi = (area.x + area.width - 0.5f) / w;
            var vLo = (area.y + 0.5f) / h; var vHi = (area.y + area.height - 0.5f) / h;
            if (!Span(c.uv00.X, c.uv10.X, uLo, uHi, ref x0, ref x1) || !Span(c.uv00.Y, c.uv01.Y, vLo, vHi, ref y0, ref y1)) return false;
        }
        // the cover's own edges move inside it; the clip's and the target's bound it as they are
        x0 += Inset; y0 += Inset; x1 -= Inset; y1 -= Inset;
        x0 = MathF.Max(x0, 0); y0 = MathF.Max(y0, 0); x1 = MathF.Min(x1, targetW); y1 = MathF.Min(y1, targetH);
        if (scissor is { } s) { x0 = MathF.Max(x0, s.x); y0 = MathF.Max(y0, s.y); x1 = MathF.Min(x1, s.x + s.width); y1 = MathF.Min(y1, s.y + s.height); }
        if (x1 <= x0 || y1 <= y0 || (x1 - x0) * (y1 - y0) < MinShare * targetW * targetH) return false;
        cover = Rect.MinMaxRect(x0, y0, x1, y1);
        return true;
    }

    /// <summary>
    /// Narrows the screen span [p0, p1] whose texture coordinate runs linearly from t0 to t1 to the part whose coordinate
    /// lies in [lo, hi]; false when none does.
    /// </summary>
    private static bool Span(float t0, float t1, float lo, float hi, ref float p0, ref float p1)
    {
        if (t0 == t1) return t0 >= lo && t0 <= hi;
        var a = p0 + (lo - t0) / (t1 - t0) * (p1 - p0);
        var b = p0 + (hi - t0) / (t1 - t0) * (p1 - p0);
        var from = MathF.Max(p0, MathF.Min(a, b));
        var to = MathF.Min(p1, MathF.Max(a, b));
        if (!(to > from)) return false;
        p0 = from; p1 = to;
        return true;
    }

    /// <summary>
    /// Cuts the queued quads of the vertices under the cover; the box is that of the vertices (or wider). A quad the
    /// cover crosses in its middle keeps the part on one side in its place, and the part on the other side is added to
    /// the pieces, with the index (from <paramref name="first"/>) at which it goes in just after the quad. Returns the
    /// number of triangles dropped whole.
    /// </summary>
    public static int Cut(Span<Vertex> queued, int first, in Rect box, in Rect cover, int targetW, int targetH, List<int> pieceAt, List<Vertex> pieces)
    {
        if (!box.Overlaps(cover)) return 0;
        var dropped = 0;
        for (var i = 0; i + 6 <= queued.Length; i += 6)
        {
            var q = queued.Slice(i, 6);
            // a quick test on the first corner and its opposite before the full look
            if (!TryCorners(q, out var c) || c.x1 <= cover.xMin || c.x0 >= cover.xMax || c.y1 <= cover.yMin || c.y0 >= cover.yMax) continue;
            if (!c.Linear) continue;
            // the part of the quad inside the target is all that can show
            float x0 = MathF.Max(c.x0, 0), x1 = MathF.Min(c.x1, targetW), y0 = MathF.Max(c.y0, 0), y1 = MathF.Min(c.y1, targetH);
            if (x1 <= x0 || y1 <= y0) continue;
            bool acrossX = cover.xMin <= x0 && cover.xMax >= x1, acrossY = cover.yMin <= y0 && cover.yMax >= y1;
            if (acrossX && acrossY)
            {
                var v = q[0];
                q.Fill(v);
                dropped += 2;
                continue;
            }
            if (acrossX)
            {
                // a band across it: what shows is below the cover and above it
                if (cover.yMin <= y0) y0 = cover.yMax;
                else if (cover.yMax >= y1) y1 = cover.yMin;
                else
                {
                    AddPiece(c, x0, cover.yMax, x1, y1, first + i + 6, pieceAt, pieces);
                    y1 = cover.yMin;
                }
            }
            else if (acrossY)
            {
                if (cover.xMin <= x0) x0 = cover.xMax;
                else if (cover.xMax >= x1) x1 = cover.xMin;
                else
                {
                    AddPiece(c, cover.xMax, y0, x1, y1, first + i + 6, pieceAt, pieces);
                    x1 = cover.xMin;
                }
            }
            else continue;
            Rebuild(q, c, x0, y0, x1, y1);
        }
        return dropped;
    }

    private static void AddPiece(in Corners c, float x0, float y0, float x1, float y1, int at, List<int> pieceAt, List<Vertex> pieces)
    {
        Span<Vertex> piece = stackalloc Vertex[6];
        Rebuild(piece, c, x0, y0, x1, y1);
        pieceAt.Add(at);
        foreach (var v in piece) pieces.Add(v);
    }

    /// <summary>
    /// The quad made again over the smaller rectangle: a corner that stays is kept as it was, a moved one is read off
    /// the old corners (its coordinate and colour linear over the quad).
    /// </summary>
    private static void Rebuild(Span<Vertex> q, in Corners c, float x0, float y0, float x1, float y1)
    {
        float tx0 = x0 <= c.x0 ? 0 : (x0 - c.x0) / (c.x1 - c.x0), tx1 = x1 >= c.x1 ? 1 : (x1 - c.x0) / (c.x1 - c.x0);
        float ty0 = y0 <= c.y0 ? 0 : (y0 - c.y0) / (c.y1 - c.y0), ty1 = y1 >= c.y1 ? 1 : (y1 - c.y0) / (c.y1 - c.y0);
        var v00 = c.At(tx0, ty0); var v10 = c.At(tx1, ty0); var v11 = c.At(tx1, ty1); var v01 = c.At(tx0, ty1);
        q[0] = v00; q[1] = v10; q[2] = v11;
        q[3] = v00; q[4] = v11; q[5] = v01;
    }

    /// <summary>The corners of a quad over an axis-aligned rectangle (its box, and each corner's vertex).</summary>
    private struct Corners
    {
        public float x0, y0, x1, y1;
        public Vertex v00, v10, v11, v01;
        public Vector2 uv00 => v00.UV;
        public Vector2 uv10 => v10.UV;
        public Vector2 uv11 => v11.UV;
        public Vector2 uv01 => v01.UV;

        /// <summary>Coordinates linear over the rectangle and one colour (what cutting keeps exactly).</summary>
        public readonly bool Linear =>
            Near(v00.UV + v11.UV, v10.UV + v01.UV) && Near(v00.Position + v11.Position, v10.Position + v01.Position, 1e-3f)
            && v00.Color.Equals(v10.Color) && v00.Color.Equals(v11.Color) && v00.Color.Equals(v01.Color);

        private static bool Near(Vector2 a, Vector2 b, float e = 1e-6f) => MathF.Abs(a.X - b.X) <= e && MathF.Abs(a.Y - b.Y) <= e;

        /// <summary>The vertex at a place given as shares of the width and height; a corner itself comes back as it was.</summary>
        public readonly Vertex At(float tx, float ty)
        {
            if (tx == 0 && ty == 0) return v00;
            if (tx == 1 && ty == 0) return v10;
            if (tx == 1 && ty == 1) return v11;
            if (tx == 0 && ty == 1) return v01;
            Vertex Mix(in Vertex a, in Vertex b, float t) => new(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.UV, b.UV, t), a.Color);
            var bottom = Mix(v00, v10, tx);
            var top = Mix(v01, v11, tx);
            return Mix(bottom, top, ty);
        }
    }

    private const float CornerEpsilon = 1e-3f;

    /// <summary>The smallest axis-aligned box around the six corners of two triangles.</summary>
    internal static (float x0, float y0, float x1, float y1) Bounds(ReadOnlySpan<Vertex> t)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 6; i++)
        {
            var p = t[i].Position;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Reads two triangles that together are one axis-aligned rectangle (each on three of its corners, the two leaving
    /// out opposite corners, a corner's two copies alike); false otherwise.
    /// </summary>
    private static bool TryCorners(ReadOnlySpan<Vertex> t, out Corners c)
    {
        c = default;
        var (x0, y0, x1, y1) = Bounds(t);
        if (!(x1 - x0 > CornerEpsilon) || !(y1 - y0 > CornerEpsilon)) return false;
        c.x0 = x0; c.y0 = y0; c.x1 = x1; c.y1 = y1;
        int seenA = 0, seenB = 0, noted = 0;
        for (var i = 0; i < 6; i++)
        {
            var p = t[i].Position;
            int cx = MathF.Abs(p.X - x0) <= CornerEpsilon ? 0 : MathF.Abs(p.X - x1) <= CornerEpsilon ? 1 : -1;
            int cy = MathF.Abs(p.Y - y0) <= CornerEpsilon ? 0 : MathF.Abs(p.Y - y1) <= CornerEpsilon ? 2 : -1;
            if (cx < 0 || cy < 0) return false;
            var corner = cx | cy;
            var bit = 1 << corner;
            if (i < 3) { if ((seenA & bit) != 0) return false; seenA |= bit; }
            else { if ((seenB & bit) != 0) return false; seenB |= bit; }
            if ((noted & bit) == 0)
            {
                noted |= bit;
                switch (corner) { case 0: c.v00 = t[i]; break; case 1: c.v10 = t[i]; break; case 3: c.v11 = t[i]; break; default: c.v01 = t[i]; break; }
            }
            else
            {
                var seen = corner switch { 0 => c.v00, 1 => c.v10, 3 => c.v11, _ => c.v01 };
                if (seen.Position != t[i].Position || seen.UV != t[i].UV || !seen.Color.Equals(t[i].Color)) return false;
            }
        }
        // each triangle on three distinct corners, leaving out opposite ones
        static int Missing(int s) => s switch { 0b1110 => 0, 0b1101 => 1, 0b1011 => 2, 0b0111 => 3, _ => -1 };
        int ma = Missing(seenA), mb = Missing(seenB);
        return ma >= 0 && mb >= 0 && (ma ^ mb) == 3;
    }
}
