/*
 * Checks the PNG decoder on small pictures built in memory, then the game's real content as read
 * from the shipped packs. The decoder tests encode known pixels with TestPacks.Png, decode them
 * and compare the RGBA bytes, or damage the encoded bytes and expect a refusal with a matching
 * reason. The content tests point FilePathTools at the shipped StreamingAssets and an empty
 * download folder before anything boots, so that the loads start without earlier downloads.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The PNG decoder.</summary>
public class PngDecoderTests
{
    // 5x3 pixels with distinct values, so every filter and interlace pass shows up in the result
    private static byte[] Pixels(Func<int, int, int, byte> value)
    {
        // Four bytes per pixel, row by row. The pixel x=1, y=2 starts at (2 * 5 + 1) * 4 = 44, and
        // the whole picture takes 60 bytes.
        var rgba = new byte[5 * 3 * 4];
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 5; x++)
        for (var c = 0; c < 4; c++)
            rgba[(y * 5 + x) * 4 + c] = value(x, y, c);
        return rgba;
    }

    /// <summary>
    /// In the PNG format 6 is RGB with alpha, 2 is RGB, 0 is grey and 4 is grey with alpha. Type 3,
    /// the palette, needs further chunks and has its own test.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(6, true)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(4, false)]
    public void Every_colour_type_decodes_to_the_same_pixels(int colorType, bool interlace)
    {
        // The sum may pass 255 and wraps in the cast: x=4, y=2, c=3 gives 160 + 140 + 39 = 339,
        // stored as 83.
        var rgba = Pixels((x, y, c) => (byte)(x * 40 + y * 70 + c * 13));
        // the expected pixels of the stored channels: grey repeats its sample, missing alpha is opaque
        var expected = (byte[])rgba.Clone();
        for (var i = 0; i < expected.Length; i += 4)
        {
            if (colorType is 0 or 4) expected[i + 1] = expected[i + 2] = expected[i];
            if (colorType is 0 or 2) expected[i + 3] = 255;
        }
        var img = PngDecoder.Decode(TestPacks.Png(5, 3, rgba, colorType, interlace));
        Assert.Equal((5, 3), (img.Width, img.Height));
        Assert.Equal(expected, img.Rgba);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_whose_data_spans_several_chunks_decodes_the_same(bool interlace)
    {
        var rgba = Pixels((x, y, c) => (byte)(x * 31 + y * 57 + c * 11));
        var one = PngDecoder.Decode(TestPacks.Png(5, 3, rgba, 6, interlace));
        // PNG treats the data of consecutive IDAT chunks as one compressed stream, so a chunk may
        // end anywhere in it. A decoder that inflated each chunk alone would fail here.
        var several = PngDecoder.Decode(TestPacks.Png(5, 3, rgba, 6, interlace, idatChunks: 4));
        Assert.Equal(rgba, one.Rgba);
        Assert.Equal(one.Rgba, several.Rgba);
    }

    [Fact]
    public void A_palette_picture_takes_colours_and_transparency_from_its_chunks()
    {
        // For a palette picture only the first byte of each pixel is used as the index. The first
        // row therefore starts with 0, 1, 2, one pixel for each palette entry.
        var indices = Pixels((x, y, c) => c == 0 ? (byte)((x + y) % 3) : (byte)0);
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 };
        // The transparency chunk is shorter than the palette, which PNG allows: entries beyond its
        // end are opaque.
        var img = PngDecoder.Decode(TestPacks.Png(5, 3, indices, 3, palette: palette, trns: new byte[] { 0, 128 }));
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, img.Rgba[..4]);         // index 0: red, transparent
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, img.Rgba[4..8]);      // index 1: green, half
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, img.Rgba[8..12]);     // index 2: blue, opaque (no entry)
    }

    [Fact]
    public void The_packers_rasterised_art_decodes()
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(TestPacks.ShippedStreamingAssets, "android", "texture", "itemicon"), "texture/itemicon", out var error);
        Assert.Null(error);
        // The entry is asked for by its path without a file extension.
        var data = bundle!.ReadEntry("Texture/ItemIcon/Coin")!;
        var img = PngDecoder.Decode(data.Bytes);
        Assert.True(img.Width > 8 && img.Height > 8);
        // Every fourth byte, starting at 3, is an alpha value.
        Assert.Contains(img.Rgba.Where((_, i) => i % 4 == 3), a => a == 255); // the coin is opaque somewhere
        Assert.Contains(img.Rgba.Where((_, i) => i % 4 == 3), a => a == 0);   // and transparent around it
    }

    [Theory]
    [InlineData("signature")]
    [InlineData("checksum")]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("palette index")]
    [InlineData("short data")]
    [InlineData("damaged data")]
    public void A_damaged_or_hostile_file_is_refused_with_the_reason(string damage)
    {
        // A valid picture is the starting point, so that each case is refused for its own damage.
        // The cases "huge" and "palette index" build another picture instead.
        var png = TestPacks.Png(5, 3, Pixels((x, y, c) => (byte)(x + y + c)));
        string expected;
        switch (damage)
        {
            case "signature": png[1] = (byte)'X'; expected = "wrong signature"; break;
            // Byte 20 lies in the height field, after 8 signature bytes, 4 of length, 4 of type
            // and 4 of width. The checksum is left stale on purpose, so the checksum test is what
            // fails.
            case "checksum": png[20] ^= 1; expected = "checksum of a IHDR chunk"; break;
            case "truncated": png = png[..(png.Length / 2)]; expected = "longer than the file"; break;
            case "huge":
                png = TestPacks.Png(1, 1, new byte[4]);
                // This is the highest byte of the width, which turns 1 into 0x7F000001.
                png[16] = 0x7F; // width 2^31 - ish: refused before anything is allocated
                FixIhdrCrc(png);
                expected = "too large";
                break;
            case "short data":
                png[23] = 4; // four rows in the header, three in the data
                // Without a renewed checksum the decoder would report the checksum and never reach
                // the check this case is about.
                FixIhdrCrc(png);
                expected = "shorter than the picture";
                break;
            case "damaged data":
                png[41] = 0; // the first byte of the compressed data (after the header chunk): no known method
                // The second chunk starts at 33: 8 signature bytes plus a header chunk of 4 + 4 +
                // 13 + 4 bytes. Its data begins 8 bytes later, at 41.
                FixChunkCrc(png, 33);
                expected = "picture data is damaged";
                break;
            default:
                // The first pixel has index 5, while the palette holds a single colour.
                png = TestPacks.Png(2, 1, new byte[] { 5, 0, 0, 0, 0, 0, 0, 0 }, 3, palette: new byte[] { 1, 2, 3 });
                expected = "palette does not have";
                break;
        }
        Assert.False(PngDecoder.TryDecode(png, out var img, out var error));
        Assert.Null(img);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The header chunk starts right after the 8 signature bytes.
    /// </summary>
    private static void FixIhdrCrc(byte[] png) => FixChunkCrc(png, 8);

    /// <summary>Sets the checksum of the chunk starting at <paramref name="at"/> to match its type and data.</summary>
    private static void FixChunkCrc(byte[] png, int at)
    {
        var length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
        // The checksum covers the type and the data but not the length, and it stands behind the
        // data. For a header chunk at 8 with 13 data bytes, bytes 12 to 28 are summed and the
        // result goes to 29.
        var crc = PngDecoder.Crc32(png.AsSpan(at + 4, 4 + length));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), crc);
    }
}

/// <summary>The game's own content, read from the packs the build made (with an empty download folder of its own).</summary>
public class ShippedContentReadTests : CoreTest
{
    private readonly string _downloads = Path.Combine(Path.GetTempPath(), "wordhome-assets2-dl-" + Guid.NewGuid().ToString("N"));

    public ShippedContentReadTests()
    {
        // This must run before BootGame or Res.Init, because the packs are searched for under
        // these roots.
        FilePathTools.SetRoots(_downloads, TestPacks.ShippedStreamingAssets, AppContext.BaseDirectory);
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file that is still held open must not fail a finished test, so an IOException during
        // the clean-up is ignored.
        try { if (Directory.Exists(_downloads)) Directory.Delete(_downloads, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_game_controller_reads_its_tables_from_the_shipped_packs()
    {
        BootGame();
        Assert.Equal(1, Table.GoodsId.Coin);
        Assert.True(Table.GameConst.defaultCoin > 0);
        var table = Res.Instance.BundleContainer!.GetCachedAssetBundle("table")!;
        // the start-up copied the shipped packs into the download folder and reads them from there
        Assert.Equal(FilePathTools.NormalizePath(Path.Combine(FilePathTools.persistentDataPath_Platform, "table")), FilePathTools.NormalizePath(table.assetBundle!.path));
    }

    [Fact]
    public void The_shipped_icon_sound_and_level_sheets_load_through_the_cache()
    {
        Res.Init();
        var coin = Res.LoadResource<Sprite>("Texture/ItemIcon/Coin");
        Assert.NotNull(coin);
        // The sprite's name is the last part of its path.
        Assert.Equal("Coin", coin!.name);
        var click = Res.LoadResource<AudioClip>("Audios/Sound/sfx_click_letter_1");
        Assert.NotNull(click);
        Assert.True(click!.length > 0);
        var en = Res.LoadResource<TextAsset>("Table/LevelData/En/Word")!;
        var de = Res.LoadResource<TextAsset>("Table/LevelData/DE/Word")!;
        Assert.NotEqual(en.text, de.text);
        // Each loaded object is handed back, and Recycle must recognise it as lent by the cache.
        foreach (var o in new object[] { coin, click, en, de }) Assert.True(Res.Recycle(o));
    }
}
