/*
 * Writes a 4 by 4 PNG, runs the game on it with --check-screenshot, and compares the exit code and
 * printed text with the expected ones. Png assembles the image from the pixel bytes through Chunk,
 * which appends the checksum from Crc. The image is thus made without an image library.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace App.Tests;

/// <summary>CI's check of the smoke screenshot fails on translucent pixels and on a blank shot.</summary>
public sealed class CheckScreenshotTests
{
    [Theory]
    [InlineData(255, 255, 0, "every pixel opaque")]
    [InlineData(227, 255, 1, "translucent pixels: 1 of 16")]
    [InlineData(255, 0, 1, "is blank")] // one colour only
    public void The_check_passes_only_an_opaque_shot_with_more_than_one_colour(byte firstAlpha, byte shade, int code, string says)
    {
        using var home = new TempHome();
        var path = Path.Combine(home.Path, "shot.png");
        var rgba = new byte[4 * 4 * 4];
        // Pixels 0 to 7 get red 0 and pixels 8 to 15 get red shade, so shade 0 leaves a single
        // colour.
        for (var i = 0; i < 16; i++) { rgba[i * 4] = (byte)(i < 8 ? 0 : shade); rgba[i * 4 + 1] = 30; rgba[i * 4 + 2] = 60; rgba[i * 4 + 3] = 255; }
        // Byte 3 is the first pixel's alpha, so 227 makes 1 of 16 translucent.
        rgba[3] = firstAlpha;
        File.WriteAllBytes(path, Png(4, 4, rgba));

        using var check = ChildProcess.Game(home.Path, null, "--check-screenshot", path);
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(code, check.ExitCode);
        Assert.Contains(says, check.Output + check.Errors);
    }

    private static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, since that flushes its last bytes.
        // The 0 before a row means no PNG filter.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < h; y++) { z.WriteByte(0); z.Write(rgba, y * w * 4, w * 4); }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6, RGBA; the last three bytes stay 0.
        ihdr[8] = 8; ihdr[9] = 6;
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers type and data but not the length, hence the slice from 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4).ToArray().Concat(data).ToArray()));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 with the reflected polynomial, as PNG requires.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
