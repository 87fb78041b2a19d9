/*
 * Checks how a pack holds its data once loaded, with packs built in memory by TestPacks. One test
 * replaces the pack's file while it is loaded, one loads a file that is no zip and then a missing
 * one, and one decodes a picture's pixels again on request. The constructor creates a temporary
 * folder with a unique name, and Dispose deletes it after the base class has cleaned up.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;
using Framework.Asset;

namespace Game.Tests;

/// <summary>A pack reads its entries from its open file, and a picture loaded from a pack keeps only its encoded file.</summary>
public sealed class PackMemoryTests : CoreTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wordhome-packmem-" + Guid.NewGuid().ToString("N"));

    public PackMemoryTests() { Directory.CreateDirectory(_folder); }

    public override void Dispose()
    {
        base.Dispose();
        // A file still in use makes the delete throw an IOException, which must not fail a test
        // that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static byte[] Pack(string text) => TestPacks.Zip(new Dictionary<string, byte[]> { ["Table/Note.txt"] = Encoding.UTF8.GetBytes(text) });

    [Fact]
    public void A_newer_copy_moved_over_a_loaded_pack_leaves_it_reading_its_own_entries()
    {
        var path = Path.Combine(_folder, "notes");
        File.WriteAllBytes(path, Pack("old"));
        var loaded = AssetBundle.LoadFromFile(path, "notes", out var error)!;
        Assert.Null(error);

        // The new copy is written beside the pack and moved over its path, so the loaded file is
        // replaced and not rewritten in place.
        var temp = path + ".new";
        File.WriteAllBytes(temp, Pack("new"));
        File.Move(temp, path, overwrite: true);

        Assert.Equal("old", loaded.LoadAsset<TextAsset>("Table/Note")!.text);
        loaded.Unload(false);
        var reopened = AssetBundle.LoadFromFile(path, "notes", out _)!;
        Assert.Equal("new", reopened.LoadAsset<TextAsset>("Table/Note")!.text);
        reopened.Unload(false);
    }

    [Fact]
    public void A_file_that_is_not_a_pack_is_refused_with_the_reason_and_left_closed()
    {
        var path = Path.Combine(_folder, "broken");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("not a zip"));
        Assert.Null(AssetBundle.LoadFromFile(path, "broken", out var error));
        Assert.NotNull(error);
        File.Delete(path); // nothing holds it open
        // A missing file also gives null but leaves the error null, which tells it apart from a
        // broken pack.
        Assert.Null(AssetBundle.LoadFromFile(path, "broken", out error));
        Assert.Null(error);
    }

    [Fact]
    public void A_picture_from_a_pack_lets_its_pixels_go_and_makes_its_grey_look_from_its_file()
    {
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = 200; rgba[i + 1] = 100; rgba[i + 2] = 50; rgba[i + 3] = 255; }
        var png = TestPacks.Png(4, 2, rgba);
        var bundle = AssetBundle.LoadFromMemory(TestPacks.Zip(new Dictionary<string, byte[]> { ["Texture/Icon.png"] = png }), "icons", "", out _)!;

        var sprite = bundle.LoadAsset<Sprite>("Texture/Icon")!;
        var again = TexturePixels.Get(sprite.texture)!;
        Assert.Equal(rgba, again);
        Assert.NotSame(again, TexturePixels.Get(sprite.texture)); // decoded afresh, not kept

        var grey = TexturePixels.GreyVariant(sprite.texture)!;
        var greyPixels = (byte[])grey.Native!; // the headless backend keeps what it was given
        // For the pixel (200, 100, 50) this is 59.8 + 58.7 + 5.7 = 124.2, rounded to 124; alpha
        // stays 255.
        var l = (byte)Math.Round(200 * 0.299f + 100 * 0.587f + 50 * 0.114f);
        Assert.Equal(new byte[] { l, l, l, 255 }, greyPixels[..4]);
    }
}
