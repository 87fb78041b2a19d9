using System.Buffers.Binary;
using System.IO.Compression;

namespace Framework.Asset;

/// <summary>Decoded picture: RGBA8 pixels, top row first.</summary>
public sealed class PngImage
{
    public PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>
/// Decodes PNG files into RGBA8 pixels: every colour type (grey, RGB, palette, grey with alpha, RGBA), bit depths
/// 1 to 16, transparency chunks and Adam7 interlacing. Chunk checksums are verified, and pictures larger than
/// <see cref="MaxPixels"/> are refused, so a damaged or hostile file gives an error instead of garbage or a huge
/// allocation. Safe to call on any thread.
/// </summary>
public static class PngDecoder
{
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    // Adam7 passes: x start, y start, x step, y step
    private static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    public static PngImage Decode(byte[] png)
        => TryDecode(png, out var img, out var error) ? img! : throw new InvalidDataException(error);

    public static bool TryDecode(byte[]? png, out PngImage? image, out string error)
    {
        image = null;
        try
        {
            image = DecodeCore(png ?? Array.Empty<byte>());
            error = "";
            return true;
        }
        catch (InvalidDataException e) { error = e.Message; }
        catch (OverflowException) { error = "the picture is too large"; }
        return false;
    }

    private static PngImage DecodeCore(byte[] png)
    {
        if (png.Length < Signature.Length + 12 || !png.AsSpan(0, 8).SequenceEqual(Signature)) throw Bad("not a PNG file (wrong signature)");
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        // the compressed picture data is read in place from the file's IDAT chunks, never copied out whole
        var idat = new List<(int offset, int length)>();
        var pos = 8;
        var seenHeader = false;
        var seenEnd = false;
        while (!seenEnd)
        {
            if (pos + 12 > png.Length) throw Bad("the file ends inside a chunk");
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) throw Bad("a chunk is longer than the file");
            var len = (int)length;
            var type = png.AsSpan(pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            if (Crc(png.AsSpan(pos + 4, 4 + len)) != crc) throw Bad($"the checksum of a {System.Text.Encoding.ASCII.GetString(type)} chunk is wrong");
            var name = System.Text.Encoding.ASCII.GetString(type);
            if (!seenHeader && name != "IHDR") throw Bad("the first chunk is not IHDR");
            switch (name)
            {
                case "IHDR":
                    if (seenHeader || len != 13) throw Bad("malformed IHDR");
                    seenHeader = true;
                    width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data));
                    height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                    bitDepth = data[8];
                    colorType = data[9];
                    if (data[10] != 0 || data[11] != 0) throw Bad("unknown compression or filter method");
                    interlace = data[12];
                    if (interlace > 1) throw Bad("unknown interlace method");
                    if (width <= 0 || height <= 0) throw Bad("the picture has no size");
                    if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels) throw Bad($"the picture is too large ({width}x{height})");
                    if (!ValidDepth(colorType, bitDepth)) throw Bad($"colour type {colorType} with bit depth {bitDepth} is not valid");
                    break;
                case "PLTE":
                    if (len % 3 != 0 || len == 0 || len > 768) throw Bad("malformed palette");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    trns = data.ToArray();
                    break;
                case "IDAT":
                    if (len > 0) idat.Add((pos + 8, len));
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
                default:
                    if ((type[0] & 0x20) == 0) throw Bad($"unknown critical chunk {name}");
                    break;
            }
            pos += 12 + len;
        }
        if (colorType == 3 && palette == null) throw Bad("a palette picture without a palette");
        if (idat.Count == 0) throw Bad("no picture data");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw Bad("unknown colour type") };
        var bitsPerPixel = channels * bitDepth;
        var bpp = Math.Max(1, bitsPerPixel / 8);

        // the picture's rows are inflated one at a time, straight into the pixels; data past the last row is not read
        var rgba = new byte[checked(width * height * 4)];
        try
        {
            using var z = new ZLibStream(new ChunkStream(png, idat), CompressionMode.Decompress);
            if (interlace == 0)
            {
                Unfilter(z, width, height, bitsPerPixel, bpp,
                    (x, y, px) => Put(rgba, width, x, y, px), rgba);
            }
            else
            {
                for (var p = 0; p < 7; p++)
                {
                    var (x0, y0, dx, dy) = Adam7[p];
                    var pw = (width - x0 + dx - 1) / dx;
                    var ph = (height - y0 + dy - 1) / dy;
                    if (pw <= 0 || ph <= 0) continue;
                    Unfilter(z, pw, ph, bitsPerPixel, bpp,
                        (x, y, px) => Put(rgba, width, x0 + x * dx, y0 + y * dy, px));
                }
            }
        }
        catch (InvalidDataException e) when (!e.Data.Contains(OwnError)) { throw Bad("the picture data is damaged: " + e.Message); }

        // turn the raw samples into RGBA in place
        Expand(rgba, width, height, colorType, bitDepth, palette, trns);
        return new PngImage(width, height, rgba);
    }

    /// <summary>The data of a file's IDAT chunks, one after another, read where they lie in the file.</summary>
    private sealed class ChunkStream : Stream
    {
        private readonly byte[] _file;
        private readonly List<(int offset, int length)> _chunks;
        private int _chunk, _inChunk;

        public ChunkStream(byte[] file, List<(int offset, int length)> chunks) { _file = file; _chunks = chunks; }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var done = 0;
            while (done < buffer.Length && _chunk < _chunks.Count)
            {
                var (start, length) = _chunks[_chunk];
                var n = Math.Min(buffer.Length - done, length - _inChunk);
                _file.AsSpan(start + _inChunk, n).CopyTo(buffer[done..]);
                done += n;
                _inChunk += n;
                if (_inChunk == length) { _chunk++; _inChunk = 0; }
            }
            return done;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Fills the buffer from the inflating stream; an error when the data ends first.</summary>
    private static void ReadRow(Stream z, byte[] row)
    {
        var read = 0;
        while (read < row.Length)
        {
            var n = z.Read(row, read, row.Length - read);
            if (n <= 0) throw Bad("the picture data is shorter than the picture");
            read += n;
        }
    }

    // Undoes the per-row filters of one (sub-)picture and hands every pixel's raw sample bytes to `put`.
    private delegate void PixelSink(int x, int y, ReadOnlySpan<byte> pixel);

    // `rows`, for a picture that is not interlaced: the pixels whose samples take up to 4 bytes are copied there
    // row by row rather than handed to `put` one by one (the same bytes as `Put` writes)
    private static void Unfilter(Stream z, int w, int h, int bitsPerPixel, int bpp, PixelSink put, byte[]? rows = null)
    {
        var stride = (int)(((long)w * bitsPerPixel + 7) / 8);
        var line = new byte[stride + 1]; // the filter byte and the row
        var prev = new byte[stride];
        var cur = new byte[stride];
        Span<byte> px = stackalloc byte[8];
        for (var y = 0; y < h; y++)
        {
            ReadRow(z, line);
            var filter = line[0];
            Array.Copy(line, 1, cur, 0, stride);
            switch (filter)
            {
                case 0: break;
                case 1: for (var i = bpp; i < stride; i++) cur[i] += cur[i - bpp]; break;
                case 2: for (var i = 0; i < stride; i++) cur[i] += prev[i]; break;
                case 3:
                    for (var i = 0; i < bpp && i < stride; i++) cur[i] += (byte)(prev[i] >> 1);
                    for (var i = bpp; i < stride; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                    break;
                case 4:
                    for (var i = 0; i < bpp && i < stride; i++) cur[i] += prev[i];
                    for (var i = bpp; i < stride; i++) cur[i] += Paeth(cur[i - bpp], prev[i], prev[i - bpp]);
                    break;
                default: throw Bad($"unknown row filter {filter}");
            }
            if (bitsPerPixel >= 8 && rows != null && bpp == 4)
            {
                cur.AsSpan(0, w * 4).CopyTo(rows.AsSpan(y * w * 4, w * 4));
            }
            else if (bitsPerPixel >= 8 && rows != null && bpp < 4)
            {
                var o = y * w * 4;
                for (var x = 0; x < w; x++) cur.AsSpan(x * bpp, bpp).CopyTo(rows.AsSpan(o + x * 4, bpp));
            }
            else if (bitsPerPixel >= 8)
            {
                for (var x = 0; x < w; x++) put(x, y, cur.AsSpan(x * bpp, bpp));
            }
            else
            {
                var mask = (1 << bitsPerPixel) - 1;
                for (var x = 0; x < w; x++)
                {
                    var bit = x * bitsPerPixel;
                    px[0] = (byte)((cur[bit >> 3] >> (8 - bitsPerPixel - (bit & 7))) & mask);
                    put(x, y, px[..1]);
                }
            }
            (prev, cur) = (cur, prev);
        }
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // Until Expand runs, a pixel's 4 bytes hold its raw samples: up to 4 bytes as read (one sample of 8 bits or
    // less, grey 16, grey+alpha 8, RGB 8, RGBA 8, grey+alpha 16); RGB 16 and RGBA 16 keep the high byte of each sample.
    private static void Put(byte[] rgba, int width, int x, int y, ReadOnlySpan<byte> pixel)
    {
        var o = (y * width + x) * 4;
        switch (pixel.Length)
        {
            case <= 4:
                pixel.CopyTo(rgba.AsSpan(o, pixel.Length));
                break;
            case 6:
                rgba[o] = pixel[0]; rgba[o + 1] = pixel[2]; rgba[o + 2] = pixel[4]; rgba[o + 3] = 255;
                break;
            default:
                rgba[o] = pixel[0]; rgba[o + 1] = pixel[2]; rgba[o + 2] = pixel[4]; rgba[o + 3] = pixel[6];
                break;
        }
    }

    private static void Expand(byte[] rgba, int width, int height, int colorType, int bitDepth, byte[]? palette, byte[]? trns)
    {
        var n = width * height;
        switch (colorType)
        {
            case 0: // grey: sample in byte 0 (8-bit or less), or bytes 0-1 (16-bit)
            {
                int key = -1;
                if (trns is { Length: >= 2 }) key = (trns[0] << 8) | trns[1];
                for (var i = 0; i < n; i++)
                {
                    var o = i * 4;
                    int sample, grey;
                    if (bitDepth == 16) { sample = (rgba[o] << 8) | rgba[o + 1]; grey = rgba[o]; }
                    else { sample = rgba[o]; grey = Scale(sample, bitDepth); }
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = (byte)grey;
                    rgba[o + 3] = (byte)(sample == key ? 0 : 255);
                }
                break;
            }
            case 2: // RGB: 8-bit samples in bytes 0-2, 16-bit high bytes there (alpha byte set to 255 by Put)
            {
                int kr = -1, kg = -1, kb = -1;
                if (trns is { Length: >= 6 })
                {
                    kr = (trns[0] << 8) | trns[1]; kg = (trns[2] << 8) | trns[3]; kb = (trns[4] << 8) | trns[5];
                    if (bitDepth == 16) { kr >>= 8; kg >>= 8; kb >>= 8; } // compared on the kept high bytes
                }
                for (var i = 0; i < n; i++)
                {
                    var o = i * 4;
                    var transparent = kr >= 0 && rgba[o] == kr && rgba[o + 1] == kg && rgba[o + 2] == kb;
                    rgba[o + 3] = (byte)(transparent ? 0 : 255);
                }
                break;
            }
            case 3: // palette index in byte 0
            {
                var entries = palette!.Length / 3;
                for (var i = 0; i < n; i++)
                {
                    var o = i * 4;
                    var idx = rgba[o];
                    if (idx >= entries) throw Bad("a pixel names a colour the palette does not have");
                    rgba[o] = palette[idx * 3];
                    rgba[o + 1] = palette[idx * 3 + 1];
                    rgba[o + 2] = palette[idx * 3 + 2];
                    rgba[o + 3] = trns != null && idx < trns.Length ? trns[idx] : (byte)255;
                }
                break;
            }
            case 4: // grey + alpha: 8-bit in bytes 0-1; 16-bit as G hi, G lo, A hi, A lo
            {
                for (var i = 0; i < n; i++)
                {
                    var o = i * 4;
                    byte g, a;
                    if (bitDepth == 16) { g = rgba[o]; a = rgba[o + 2]; }
                    else { g = rgba[o]; a = rgba[o + 1]; }
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    rgba[o + 3] = a;
                }
                break;
            }
            case 6: // RGBA: already in place (16-bit high bytes kept by Put)
                break;
        }
    }

    // A sample of fewer than 8 bits scaled to 0..255.
    private static int Scale(int sample, int bits) => bits switch
    {
        1 => sample * 255,
        2 => sample * 85,
        4 => sample * 17,
        _ => sample,
    };

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>What the decoder itself found wrong, marked so that it is told apart from the inflater's own complaints.</summary>
    private static InvalidDataException Bad(string why)
    {
        var e = new InvalidDataException(why);
        e.Data[OwnError] = true;
        return e;
    }

    private const string OwnError = "png";

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>The CRC-32 of PNG chunks (and zip files).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(data);

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
