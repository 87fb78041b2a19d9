/*
 * Writes small packs into the shipped folder, starts the resource system and loads through Res,
 * then inspects the cache behind it. Ship comes before Boot, and damage to a shipped file is done
 * between the two, so that the version file still describes the intact pack. LoadResource lends an
 * object and Recycle gives it back; Cache.LentCount and the record of an object show what is out.
 * Shared assets are counted, while templates give separate copies that are parked for reuse. A
 * frame is run before checking for a destroyed object where the destruction is deferred.
 */
using System.Text;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Asset;

namespace Game.Tests;

/// <summary>The synchronous resource cache: lookups, dependencies, loans, pooled copies, release and unloading.</summary>
public class ResourceCacheTests : PackFolderTest
{
    /// <summary>
    /// Each asset holds "text of " and its own path, so a test can tell from the text which one was
    /// loaded.
    /// </summary>
    private static TestPack Text(string bundle, params string[] paths)
        => new(bundle, paths.Select(p => (p + ".txt", "text of " + p)).ToArray());

    /// <summary>
    /// The object is named "panel" on purpose unlike any template, so a copy bearing the template's
    /// name shows that the loader renamed it. A template without a layer setting gets an empty one.
    /// </summary>
    private static void RegisterPanelBuilder()
        => TemplateRegistry.Register("Panel", d =>
        {
            var go = new GameObject("panel");
            go.AddComponent<Marker>().Layer = d.GetString("layer") ?? "";
            return go;
        });

    /// <summary>
    /// Carries the template's setting into the copy, where a test can read it.
    /// </summary>
    public sealed class Marker : MonoBehaviour
    {
        public string Layer = "";
    }

    /// <summary>
    /// Two templates share one bundle: UIShop passes a layer to the builder, UIMail has no
    /// settings. The mode decides what happens to copies given back.
    /// </summary>
    private static TestPack Panels(string bundle = "uis/panels", ReleaseMode mode = ReleaseMode.Common)
        => new(bundle, ("UIs/Panels/UIShop.json", "{\"builder\":\"Panel\",\"settings\":{\"layer\":\"COMMON\"}}"),
            ("UIs/Panels/UIMail.json", "{\"builder\":\"Panel\"}")) { Mode = mode };

    /// <summary>
    /// Finding the bundle and finding the asset are separate steps. Letter case does not matter to
    /// either, but only a forward slash sets off an asset name, so the path with backslashes still
    /// leads to its bundle and then to nothing.
    /// </summary>
    [Theory]
    [InlineData("Texture/ItemIcon/12", "texture/itemicon", true)]
    [InlineData("texture/ITEMICON/12", "texture/itemicon", true)]
    [InlineData("Texture\\ItemIcon\\12", "texture/itemicon", false)] // the bundle is found, but the path has no asset name
    [InlineData("ui/common/x", "ui", true)]
    [InlineData("ui", "ui", false)]                                  // a bundle's own name has no asset name
    [InlineData("xy/ab/icon", "ab", true)]                           // the name may stand anywhere after the first k characters
    public void A_path_finds_its_bundle_by_the_version_file_and_its_asset_inside(string path, string bundle, bool found)
    {
        Ship(Text("texture/itemicon", "Texture/ItemIcon/12"), Text("ui", "ui/common/x"), Text("ab", "ab/icon"));
        Boot();
        Assert.Equal(bundle, AssetBundleManager.Instance.GuessBundleByAssetName(path).AssetBundleName);
        var asset = Res.LoadResource<TextAsset>(path);
        Assert.Equal(found, asset != null);
        if (asset != null) Assert.StartsWith("text of ", asset.text);
        // The bundle is loaded and cached even in the cases where the asset is not found.
        Assert.NotNull(Cache.BundleContainer!.GetCachedAssetBundle(bundle));
    }

    /// <summary>
    /// Both files are called Word, so a lookup by short name would return one text for both paths.
    /// The loan count of 2 confirms two separate assets.
    /// </summary>
    [Fact]
    public void An_asset_is_named_by_its_full_path_so_equal_short_names_in_one_pack_stay_apart()
    {
        Ship(new TestPack("table", ("Table/LevelData/DE/Word.json", "[\"de\"]"), ("Table/LevelData/En/Word.json", "[\"en\"]")));
        Boot();
        Assert.Equal("[\"en\"]", Res.LoadResource<TextAsset>("Table/LevelData/En/Word")!.text);
        Assert.Equal("[\"de\"]", Res.LoadResource<TextAsset>("Table/LevelData/DE/Word")!.text);
        Assert.Equal(2, Cache.LentCount);
    }

    /// <summary>
    /// The walk goes from a to b, then to b's own dependency c, and only then to d. The file of d
    /// is deleted after shipping, so the version file still names it; it stays out of the cache
    /// without an error about a missing file.
    /// </summary>
    [Fact]
    public void A_load_brings_in_the_bundle_and_its_dependencies_depth_first_and_a_missing_one_does_not_stop_it()
    {
        Ship(Text("a", "a/x").DependsOn("b", "d"), Text("b", "b/y").DependsOn("c"), Text("c", "c/z"), Text("d", "d/w"));
        File.Delete(Path.Combine(Shipped, "d"));
        Boot();
        Assert.NotNull(Res.LoadResource<TextAsset>("a/x"));
        Assert.Equal(new[] { "a", "b", "c" }, Cache.BundleContainer!.CachedAssetBundleDictionary.Keys);
        Assert.DoesNotContain(Errors, e => e.Contains("is not exist"));
    }

    /// <summary>
    /// The walk from a reaches b and then a again. It stops there and logs the path, with both
    /// bundles cached once.
    /// </summary>
    [Fact]
    public void A_dependency_cycle_ends_the_walk_with_an_error_and_the_asset_still_loads()
    {
        Ship(Text("a", "a/x").DependsOn("b"), Text("b", "b/y").DependsOn("a"));
        Boot();
        Assert.NotNull(Res.LoadResource<TextAsset>("a/x"));
        Assert.Equal(new[] { "a", "b" }, Cache.BundleContainer!.CachedAssetBundleDictionary.Keys);
        Assert.Contains(Errors, e => e.Contains("Dependency cycle in the version file: a -> b -> a"));
    }

    /// <summary>
    /// Three loads return one object with a count of 3. The loan book counts objects and not loans,
    /// so it still shows 1 after two returns and drops to 0 with the third. A fourth return is
    /// refused and logs the only error.
    /// </summary>
    [Fact]
    public void A_shared_asset_is_counted_and_leaves_the_loan_book_with_its_last_give_back()
    {
        Ship(Text("table", "Table/Task"));
        Boot();
        var a = Enumerable.Range(0, 3).Select(_ => Res.LoadResource<TextAsset>("Table/Task")!).ToList();
        Assert.All(a, x => Assert.Same(a[0], x));
        var record = Cache.RecordOf(a[0])!;
        Assert.Equal((CachedObject.ResourceType.Single, 3, "RefCount:3,  TextAsset"), (record.rt, record.RefCount, record.GetSingleMeta()));
        Assert.True(Res.Recycle(a[0]));
        Assert.True(Res.Recycle(a[0]));
        Assert.Equal(1, Cache.LentCount);
        Assert.True(Res.Recycle(a[0]));
        Assert.Equal(0, Cache.LentCount);
        Assert.True(record.Idle);
        Assert.False(Res.Recycle(a[0]));
        Assert.Equal("[E]> Task,   The Object is not in assetBook when Res Recyle", Assert.Single(Errors));
    }

    /// <summary>
    /// The text is already loaded when the two wrong kinds are asked for. Its count must stay at 1,
    /// or the single return below would not leave the bundle idle.
    /// </summary>
    [Fact]
    public void An_asset_asked_for_as_another_kind_gives_nothing_and_lends_nothing()
    {
        Ship(Text("table", "Table/Task"));
        Boot();
        var text = Res.LoadResource<TextAsset>("Table/Task")!;
        Assert.Null(Res.LoadResource<Sprite>("Table/Task"));
        Assert.Null(Res.LoadResource<GameObject>("Table/Task"));
        Assert.Equal(1, Cache.RecordOf(text)!.RefCount);
        Assert.True(Res.Recycle(text));
        Assert.True(Cache.BundleContainer!.GetCachedAssetBundle("table")!.Idle);
    }

    /// <summary>
    /// Live counts the copies that are out and Dead the parked ones. Giving a back moves it from
    /// one to the other and under the inactive holder; loading again takes it out of the pool,
    /// detached from the holder and active, instead of building a third copy.
    /// </summary>
    [Fact]
    public void Template_copies_bear_the_template_name_and_a_given_back_copy_is_handed_out_again()
    {
        RegisterPanelBuilder();
        Ship(Panels());
        Boot();
        var a = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        var b = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        Assert.NotSame(a, b);
        Assert.Equal(("UIShop", "UIShop"), (a.name, b.name));
        Assert.Equal("COMMON", a.GetComponent<Marker>()!.Layer);
        Assert.False(a.IsTemplate);
        var record = Cache.RecordOf(a)!;
        Assert.Equal("Live:2, Dead:0", record.GetMultiMeta());

        Assert.True(Res.Recycle(a));
        Assert.False(a.activeInHierarchy); // parked under the inactive holder
        Assert.Same(Res.UnactiveContainer, a.transform.parent);
        Assert.False(Res.Recycle(a));       // not out any more
        Assert.Equal("Live:1, Dead:1", record.GetMultiMeta());
        var again = Res.LoadResource<GameObject>("UIs/Panels/UIShop");
        Assert.Same(a, again);
        Assert.True(a.activeInHierarchy);
        Assert.Null(a.transform.parent);
    }

    /// <summary>
    /// Both copies are parked and b is then destroyed behind the pool's back. Two loads empty the
    /// pool whichever end it is read from, so the destroyed b must be passed over: the first load
    /// gives a and the second a newly built copy.
    /// </summary>
    [Fact]
    public void A_pooled_copy_destroyed_by_someone_else_is_skipped()
    {
        RegisterPanelBuilder();
        Ship(Panels());
        Boot();
        var a = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        var b = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        Res.Recycle(a);
        Res.Recycle(b);
        EngineObject.DestroyImmediate(b);
        Assert.Same(a, Res.LoadResource<GameObject>("UIs/Panels/UIShop"));
        var c = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        Assert.NotSame(b, c);
        Assert.False(c.IsDestroyed);
    }

    /// <summary>
    /// Either the bundle's mode or the configuration switch is enough to destroy the copy; with
    /// neither it is parked and counted as Dead. The record shows 0 and 0 after a destruction, so
    /// no destroyed copy lingers in the pool.
    /// </summary>
    [Theory]
    [InlineData(ReleaseMode.Immediate, false)]
    [InlineData(ReleaseMode.Common, true)]
    [InlineData(ReleaseMode.Common, false)]
    public void A_copy_given_back_is_destroyed_at_once_when_its_bundle_or_the_configuration_says_so(ReleaseMode mode, bool releaseImmediate)
    {
        RegisterPanelBuilder();
        Ship(Panels(mode: mode));
        AssetBundleConfig.Instance.ReleaseImmediate = releaseImmediate;
        Boot();
        var a = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        Assert.True(Res.Recycle(a));
        // Destruction takes effect with the frame, so IsDestroyed is read only after one has run.
        Host.Frame();
        var destroyed = mode == ReleaseMode.Immediate || releaseImmediate;
        Assert.Equal(destroyed, a.IsDestroyed);
        Assert.Equal(destroyed ? "Live:0, Dead:0" : "Live:0, Dead:1", Cache.BundleContainer!.GetCachedAssetBundle("uis/panels")!
            .GetCachedObject("UIs/Panels/UIShop")!.GetMultiMeta());
    }

    /// <summary>
    /// Four bundles stand for four situations: a persistent one with a parked copy, a with an asset
    /// still out, b idle but needed by a, and c idle with nothing depending on it.
    /// </summary>
    [Fact]
    public void Release_frees_idle_bundles_keeps_persistent_pools_and_bundles_others_depend_on()
    {
        RegisterPanelBuilder();
        Ship(new TestPack("uis/keep", ("UIs/Keep/UIKeep.json", "{\"builder\":\"Panel\"}")) { Mode = ReleaseMode.Persistent },
            Text("a", "a/x").DependsOn("b"), Text("b", "b/y"), Text("c", "c/z"));
        Boot();
        var kept = Res.LoadResource<GameObject>("UIs/Keep/UIKeep")!;
        Res.Recycle(kept);
        var x = Res.LoadResource<TextAsset>("a/x")!;
        var y = Res.LoadResource<TextAsset>("b/y")!;
        var z = Res.LoadResource<TextAsset>("c/z")!;
        Res.Recycle(y);
        Res.Recycle(z);

        Cache.Release();
        var container = Cache.BundleContainer!;
        // a is in use; b is idle but a depends on it, so only its idle record goes; c is idle: unloaded
        Assert.Equal(new[] { "uis/keep", "a", "b" }, container.CachedAssetBundleDictionary.Keys);
        Assert.Empty(container.GetCachedAssetBundle("b")!.CachedObjectDictionary);
        Assert.Null(container.GetCachedAssetBundle("c"));
        Assert.Equal("Live:0, Dead:1", container.GetCachedAssetBundle("uis/keep")!.GetCachedObject("UIs/Keep/UIKeep")!.GetMultiMeta());
        // A frame is run first so that a deferred destruction of the parked copy would show.
        Host.Frame();
        Assert.False(kept.IsDestroyed);
        Assert.Equal("text of c/z", z.text); // objects already loaded stay alive

        // a goes; b still counted as depended on while a was loaded, so it goes with the next release
        Res.Recycle(x);
        Cache.Release();
        Assert.Equal(new[] { "uis/keep", "b" }, container.CachedAssetBundleDictionary.Keys);
        Cache.Release();
        Assert.Equal(new[] { "uis/keep" }, container.CachedAssetBundleDictionary.Keys);
    }

    /// <summary>
    /// One copy is out, one is parked and one shared text is lent when the bundles go. What is out
    /// survives and the parked copy is destroyed with its pool.
    /// </summary>
    [Fact]
    public void UnloadAll_keeps_what_is_out_alive_and_the_next_load_reads_the_bundle_again()
    {
        RegisterPanelBuilder();
        Ship(Panels(), Text("table", "Table/Task"));
        Boot();
        var onScreen = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        var parked = Res.LoadResource<GameObject>("UIs/Panels/UIMail")!;
        Res.Recycle(parked);
        var text = Res.LoadResource<TextAsset>("Table/Task")!;
        // The old bundle record is kept to show later that its pack was let go and that the next
        // load made a new record.
        var before = Cache.BundleContainer!.GetCachedAssetBundle("uis/panels");

        Cache.UnloadAll(true);
        Host.Frame();
        Assert.Empty(Cache.BundleContainer!.CachedAssetBundleDictionary);
        Assert.False(onScreen.IsDestroyed);
        Assert.True(parked.IsDestroyed);
        Assert.Equal("text of Table/Task", text.text);
        Assert.Null(before!.assetBundle);

        // giving back a copy whose bundle is gone destroys it; a shared asset can no longer be taken back
        Assert.True(Res.Recycle(onScreen));
        Host.Frame();
        Assert.True(onScreen.IsDestroyed);
        Assert.False(Res.Recycle(text));
        // The loan book is empty although the text could not be taken back, so nothing stays
        // booked for the unloaded bundles.
        Assert.Equal(0, Cache.LentCount);

        var fresh = Res.LoadResource<GameObject>("UIs/Panels/UIShop")!;
        Assert.NotSame(before, Cache.BundleContainer.GetCachedAssetBundle("uis/panels"));
        Assert.False(fresh.IsDestroyed);
    }

    /// <summary>
    /// One pack for each kind. The skeleton is a plain class that gets its decoder from the test,
    /// which shows that further kinds can be added by file ending.
    /// </summary>
    [Fact]
    public void Sprites_textures_audio_clips_and_plugged_in_kinds_load_from_packs()
    {
        var rgba = new byte[2 * 3 * 4];
        // The 24 bytes run from 0 to 230 in steps of 10, so no two are equal and a swapped
        // channel, column or row would show in the comparison.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 10);
        // 2205 samples at 22050 per second make the 0.1 seconds expected below.
        var wav = AudioFormats.EncodeWav(new short[2205], 1, 22050);
        AssetDecoders.Register<SkeletonStub>(new[] { ".skel" }, d => new SkeletonStub(d.Name, d.Text));
        Ship(new TestPack("texture/itemicon").With("Texture/ItemIcon/Coin.png", TestPacks.Png(2, 3, rgba)),
            new TestPack("sfx").With("sfx/click.wav", wav),
            new TestPack("spine", ("Spine/Hero/Hero.skel", "idle,walk")));
        Boot();

        var sprite = Res.LoadResource<Sprite>("Texture/ItemIcon/Coin")!;
        Assert.Equal(("Coin", 2f, 3f), (sprite.name, sprite.rect.width, sprite.rect.height));
        Assert.Equal(rgba, TexturePixels.Get(sprite.texture));
        var clip = Res.LoadResource<AudioClip>("sfx/click")!;
        Assert.Equal(("click", 0.1f), (clip.name, MathF.Round(clip.length, 3)));
        var skeleton = Res.LoadResource<SkeletonStub>("Spine/Hero/Hero")!;
        Assert.Equal(("Hero", "idle,walk"), (skeleton.Name, skeleton.Data));
        Assert.Same(skeleton, Res.LoadResource<SkeletonStub>("Spine/Hero/Hero"));
        Assert.Equal(3, Cache.LentCount); // sprite, clip, skeleton (lent twice, booked once)
        // The skeleton was lent twice, so it is given back twice.
        Assert.True(Res.Recycle(sprite) && Res.Recycle(clip) && Res.Recycle(skeleton) && Res.Recycle(skeleton));
    }

    /// <summary>
    /// Has no engine base class, so a kind supplied by a decoder need not be an engine object.
    /// </summary>
    public sealed class SkeletonStub
    {
        public SkeletonStub(string name, string data) { Name = name; Data = data; }
        public string Name { get; }
        public string Data { get; }
    }

    /// <summary>
    /// The texture is asked for first, so the record becomes a texture's and the later request for
    /// a sprite of the same path gets nothing.
    /// </summary>
    [Fact]
    public void A_texture_is_its_own_kind_of_the_same_picture()
    {
        var rgba = Enumerable.Repeat((byte)200, 4 * 4 * 4).ToArray();
        Ship(new TestPack("texture/bg").With("Texture/Bg/Sky.png", TestPacks.Png(4, 4, rgba)));
        Boot();
        var tex = Res.LoadResource<Texture2D>("Texture/Bg/Sky")!;
        Assert.Equal(("Sky", 4, 4), (tex.name, tex.width, tex.height));
        Assert.Null(Res.LoadResource<Sprite>("Texture/Bg/Sky")); // the record holds the kind of its first request
    }

    /// <summary>
    /// The two faults are caught at different stages. The picture is damaged before shipping, so
    /// the pack's hash fits and decoding fails; the pack is overwritten after shipping, so its hash
    /// no longer fits and its content is never looked at.
    /// </summary>
    [Fact]
    public void A_broken_picture_or_pack_gives_nothing_with_an_error()
    {
        var png = TestPacks.Png(2, 2, new byte[16]);
        // A PNG ends with a 12-byte IEND chunk, and the 4 bytes before it are the checksum of the
        // preceding chunk, so the 20th byte from the end still belongs to that chunk's data.
        png[^20] ^= 0xFF; // inside the IDAT chunk: its checksum no longer matches
        Ship(new TestPack("texture/bad").With("Texture/Bad/X.png", png), Text("broken", "broken/y"));
        File.WriteAllBytes(Path.Combine(Shipped, "broken"), Encoding.UTF8.GetBytes("not a zip file at all"));
        Boot();
        Assert.Null(Res.LoadResource<Sprite>("Texture/Bad/X"));
        Assert.Contains(Errors, e => e.Contains("'Texture/Bad/X' of the bundle 'texture/bad' is not a readable PNG: the checksum of a IDAT chunk is wrong"));
        Assert.Null(Res.LoadResource<TextAsset>("broken/y"));
        // the shipped pack no longer matches its hash, so it is refused before it is read
        Assert.Contains("[E]> The shipped pack 'broken' does not match the hash of the shipped version file; it is not read", Errors);
        Assert.Null(Cache.BundleContainer!.GetCachedAssetBundle("broken"));
    }

    /// <summary>
    /// Two conditions are checked in turn: an equal hash makes the downloaded copy preferred, and a
    /// different hash in an older set sends the lookup back to the shipped file. The older set's
    /// version must not become the current one either.
    /// </summary>
    [Fact]
    public void The_download_folder_copy_is_read_only_when_its_version_file_lists_the_same_hash()
    {
        var shipped = Ship(Text("table", "Table/Task"));
        // a verified copy of the same bundle in the download folder is preferred
        TestPacks.Write(Downloads, new[] { Text("table", "Table/Task") });
        Boot();
        Assert.Equal(Downloads + "/table", AssetBundleManager.Instance.GetBundleFilePath("table"));

        // a copy whose version file lists another hash (an older set, an interrupted install) is not used
        var other = new TestPack("table", ("Table/Task.txt", "older"));
        TestPacks.Write(Downloads, new[] { other }, version: "0.9.0");
        // Boot has already read the version files, so the changed download folder is noticed only
        // after reading them again.
        AssetBundleManager.Instance.ReadLocalVersionFiles();
        Assert.Equal(Shipped + "/table", AssetBundleManager.Instance.GetBundleFilePath("table"));
        Assert.Equal("text of Table/Task", Res.LoadResource<TextAsset>("Table/Task")!.text);
        Assert.Equal(shipped.Version, AssetBundleManager.Instance.versionInfo!.Version);
    }

    /// <summary>
    /// The set 1.0.1 is newer than the shipped one, so its own hash is the one that counts and its
    /// pack is read although it differs from the shipped pack.
    /// </summary>
    [Fact]
    public void A_newer_version_file_in_the_download_folder_becomes_current()
    {
        Ship(Text("table", "Table/Task"));
        TestPacks.Write(Downloads, new[] { new TestPack("table", ("Table/Task.txt", "patched")) }, version: "1.0.1");
        Boot();
        Assert.Equal("1.0.1", AssetBundleManager.Instance.versionInfo!.Version);
        Assert.Equal("patched", Res.LoadResource<TextAsset>("Table/Task")!.text);
    }

    /// <summary>
    /// The refusals cover a missing asset in a known bundle, a path without a bundle and a bundle's
    /// bare name. None may leave a loan or an error, so a caller can probe freely.
    /// </summary>
    [Fact]
    public void Exists_tells_whether_a_bundle_holds_an_asset_without_lending_or_logging()
    {
        Ship(Text("table", "Table/Task", "Table/Task_c"));
        Boot();
        Assert.True(Res.Exists("Table/Task_c"));
        Assert.False(Res.Exists("Table/Task_x"));
        Assert.False(Res.Exists("Nowhere/Task"));
        Assert.False(Res.Exists("Table"));
        Assert.Equal(0, Cache.LentCount);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The text lent before the quit stays booked: the return is refused without being counted and
    /// without the error that a refused return logs otherwise.
    /// </summary>
    [Fact]
    public void While_the_game_quits_loads_give_nothing_and_give_backs_are_refused_silently()
    {
        Ship(Text("table", "Table/Task"));
        Boot();
        var text = Res.LoadResource<TextAsset>("Table/Task")!;
        Host.World.Quit();
        Assert.Null(Res.LoadResource<TextAsset>("Table/Task"));
        Assert.False(Res.Recycle(text));
        Assert.Equal(1, Cache.LentCount);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A slash at the very start does not count, so "/a" gives null like a path without any slash,
    /// while a slash at the end gives an empty name. A backslash is no separator.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("a/", "")]
    [InlineData("/a", null)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    [InlineData("a\\b", null)]
    public void The_asset_name_is_the_text_after_the_last_slash(string path, string? name)
        => Assert.Equal(name, Res.ParseAssetName(path));

    /// <summary>
    /// Both copies carry the watcher and are destroyed directly instead of being given back. Only
    /// UIWatched is reported; UIDailySign is exempt, which the check for a single error also holds
    /// in place.
    /// </summary>
    [Fact]
    public void Copies_carrying_the_destroy_watcher_report_a_destroy_by_their_user()
    {
        TemplateRegistry.Register("Watched", _ =>
        {
            var go = new GameObject("w");
            go.AddComponent<ResNotifyDestroy>();
            return go;
        });
        Ship(new TestPack("uis/w", ("UIs/W/UIWatched.json", "{\"builder\":\"Watched\"}"), ("UIs/W/UIDailySign.json", "{\"builder\":\"Watched\"}")));
        Boot();
        EngineObject.DestroyImmediate(Res.LoadResource<GameObject>("UIs/W/UIWatched"));
        EngineObject.DestroyImmediate(Res.LoadResource<GameObject>("UIs/W/UIDailySign"));
        Assert.Equal("[E]> The res object should be detroyed by Res.Recyle:  UIWatched", Assert.Single(Errors));
    }
}
