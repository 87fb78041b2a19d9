/*
 * Checks how cutscene files are validated against the rest of the content and what is computed for
 * them when they are packed. The first class writes a small content folder, packs it through
 * Packer.Run and reads the resulting zip or the reported problems; its faulty cases are made by
 * replacing one piece of text in a valid cutscene. The second class skips packing: it scans the
 * repository's own content, builds a CutsceneScene from the assets and calls Bake on edited text.
 * In both, a fault surfaces as a PackException whose Problems name the file and the cause.
 */
using System.IO.Compression;
using System.Text.Json;
using ContentPacker;
using Framework.Asset;

namespace Server.Tests;

/// <summary>The content packer checks every cutscene against the content's scene and packs it with its computed fields.</summary>
public class CutscenePackingTests : TempFolderTest
{
    /// <summary>
    /// Tables, maps and cutscenes are all configured because a cutscene can be checked only against
    /// the roles and rooms packed with it.
    /// </summary>
    private const string Config = """
        {"AssetVersion": "1.0.0", "Groups": [{"GroupName": "base", "BaseGroup": true, "bundleInfos": [
          {"Path": "Table", "BaseBundle": true}, {"Path": "Maps", "BaseBundle": true, "Multiple": true},
          {"Path": "Cutscenes", "BaseBundle": true, "Multiple": true}]}]}
        """;

    /// <summary>
    /// The valid cutscene that the fault cases edit by exact text, so changing its spacing or
    /// values also means changing their search strings. Its names must match MakeCutsceneContent:
    /// actor 1 is a role Id, and Garden/Bench is a room with one of its objects.
    /// </summary>
    private const string Good = """
        { "duration": 3, "groups": [
            { "name": "Story", "tracks": [ { "items": [
              { "type": "CameraMove", "time": 0.5, "duration": 1, "segmentationRunTime": true, "args": { "target": [1, 0, -4], "size": 4 } },
              { "type": "LookChange", "time": 2, "replayable": true, "args": { "object": "Bench", "index": 2 } } ] } ] },
            { "name": "Emma", "actor": "/MapRoot/Actors/1", "tracks": [ { "items": [
              { "type": "AnimatorPlay", "time": 1, "args": { "state": "talk" } } ] } ] },
            { "name": "Bench", "actor": "/MapRoot/Garden/Bench", "tracks": [ { "items": [
              { "type": "LerpTransform", "time": 2, "duration": 0.5, "args": { "scale": [1.2, 1.2, 1] } } ] } ] } ] }
        """;

    /// <summary>
    /// Supplies the least scene the cutscene needs. Roles 1 and 2 make "/MapRoot/Actors/1" valid
    /// and "/MapRoot/Actors/7" unknown; the Garden room holds Bench but no Sofa.
    /// </summary>
    private void MakeCutsceneContent(string cutscene)
    {
        Write("content/Table/Role.json", """[{"Id": "1"}, {"Id": "2"}]""");
        Write("content/templates/Maps/Garden/Garden.json", """
            {"builder": "MapRoom", "settings": {"RoomId": "Garden", "objects": [{"id": "Bench"}]}}
            """);
        Write("content/Cutscenes/0/T_Test.json", cutscene);
    }

    private PackResult Pack() => Packer.Run(new PackerOptions
    {
        ContentFolder = P("content"), OutFolder = P("out"), Config = AssetBundleConfig.FromJson(Config), Sequential = true,
    });

    [Fact]
    public void A_cutscene_is_packed_with_its_scene_references_cast_and_segment_points()
    {
        MakeCutsceneContent(Good);
        Pack();
        using var zip = ZipFile.OpenRead(P("out/android/cutscenes/0"));
        // The bundle's file name is lowercase, while the entry inside the zip keeps the case of
        // the source path.
        using var s = zip.GetEntry("Cutscenes/0/T_Test.json")!.Open();
        using var doc = JsonDocument.Parse(s);
        var root = doc.RootElement;
        Assert.Equal(new[] { "/MapRoot/Actors/1", "", "/MapRoot/Garden/Bench", "" },
            root.GetProperty("ActorIds").EnumerateArray().Select(e => e.GetString()));
        // Role 2 exists in the table too, but only the role the cutscene uses is listed, by its
        // bare Id and not its scene path.
        Assert.Equal(new[] { "1" }, root.GetProperty("MapActors").EnumerateArray().Select(e => e.GetString()));
        // Only the CameraMove is marked segmentationRunTime. It starts at 0.5 and lasts 1, which
        // gives its start 0.5 and its end 0.5 + 1 = 1.5; the other items add no points.
        Assert.Equal(new[] { 0.5, 1.5 }, root.GetProperty("timePoint").EnumerateArray().Select(e => e.GetDouble()));
    }

    /// <summary>
    /// Each row swaps one piece of the valid cutscene and gives part of the expected message. Times
    /// are checked at both ends: with duration 3, a start of 3.5 is outside, and so is a start of 2
    /// lasting 1.5, which ends at 3.5. The last row removes the actor, which makes the group
    /// global, and AnimatorPlay needs an actor.
    /// </summary>
    [Theory]
    [InlineData("\"type\": \"LookChange\"", "\"type\": \"Teleport\"", "the item type \"Teleport\" is unknown")]
    [InlineData("\"index\": 2", "\"index\": \"two\"", "the argument \"index\" is \"two\", not a whole number")]
    [InlineData("\"size\": 4", "\"size\": 4, \"zoom\": 1", "the argument \"zoom\" is not one this item takes")]
    [InlineData("\"target\": [1, 0, -4]", "\"target\": [1, 0]", "three numbers")]
    [InlineData("/MapRoot/Actors/1", "/MapRoot/Actors/7", "the actor \"/MapRoot/Actors/7\" does not exist")]
    [InlineData("/MapRoot/Garden/Bench", "/MapRoot/Garden/Sofa", "the actor \"/MapRoot/Garden/Sofa\" does not exist")]
    [InlineData("\"time\": 2, \"replayable\"", "\"time\": 3.5, \"replayable\"", "the time 3.5 lies outside the duration 0 … 3")]
    [InlineData("\"time\": 2, \"duration\": 0.5", "\"time\": 2, \"duration\": 1.5", "the end 3.5 lies outside the duration")]
    [InlineData("\"name\": \"Emma\", \"actor\": \"/MapRoot/Actors/1\",", "\"name\": \"Emma\",", "an actor item cannot sit in a global group")]
    public void A_cutscene_with_a_fault_is_refused_with_the_file_and_the_reason(string from, string to, string why)
    {
        // Replace returns the text unchanged when nothing matches, so a stale search string is
        // caught here and not as a puzzling missing exception.
        Assert.Contains(from, Good);
        MakeCutsceneContent(Good.Replace(from, to));
        var e = Assert.Throws<PackException>(Pack);
        // File and reason must stand in the same problem, so two unrelated messages cannot satisfy
        // the check together.
        Assert.Contains(e.Problems, p => p.Contains("Cutscenes/0/T_Test.json") && p.Contains(why));
        // The output folder starts empty, so a missing version file shows that a refused pack
        // publishes no version.
        Assert.False(File.Exists(P("out/android/Version.txt")));
    }

    [Fact]
    public void The_shipped_cutscenes_pass_the_check()
    {
        // Five steps up lead from the build output folder (tests/Server.Tests/bin, configuration,
        // framework) to the repository root; another output layout would break this path.
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        var assets = ContentLayout.Default.Scan(content, new List<string>());
        var scene = CutsceneScene.FromAssets(assets);
        var cutscenes = assets.Where(CutsceneScene.IsCutscene).ToList();
        Assert.NotEmpty(cutscenes);
        // Bake throws on a fault, so finishing the loop is the assertion; the baked result is not
        // needed.
        foreach (var a in cutscenes) scene.Bake(File.ReadAllBytes(a.SourceFile), a.ExportPath);
    }
}

/// <summary>The story items of the shipped content refuse names the content does not have, naming the cutscene, the item and the argument.</summary>
public class StoryItemPackingTests
{
    /// <summary>
    /// This is the repository's real content, so the tests below only read it and make their edits
    /// in memory.
    /// </summary>
    private static readonly string Content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    /// <summary>
    /// The last two values are the item type and the argument the message must name. Where the
    /// sample has no fitting item, the row replaces the music item at 11.5 with a complete item of
    /// the wanted type.
    /// </summary>
    [Theory]
    [InlineData("\"DialogId\": 101", "\"DialogId\": 999999", "(DialogEvent)", "\"DialogId\"")]
    [InlineData("\"Clip\": \"sfx_bubble\"", "\"Clip\": \"sfx_nothing\"", "(PlaySoundAtPointAudioEvent)", "\"Clip\"")]
    [InlineData("\"content\": \"Interlude_1\"", "\"content\": \"Interlude_none\"", "(InterludeEvent)", "\"content\"")]
    [InlineData("{ \"type\": \"PlayBGMusicEvent\", \"time\": 11.5 }", "{ \"type\": \"ShowUIEvent\", \"time\": 11.5, \"args\": { \"UIName\": \"UINoSuchWindow\" } }", "(ShowUIEvent)", "\"UIName\"")]
    [InlineData("{ \"type\": \"PlayBGMusicEvent\", \"time\": 11.5 }", "{ \"type\": \"ResetModelEvent\", \"time\": 11.5, \"args\": { \"actorId\": \"777\" } }", "(ResetModelEvent)", "\"actorId\"")]
    [InlineData("{ \"type\": \"PlayBGMusicEvent\", \"time\": 11.5 }", "{ \"type\": \"SetSkinEvent\", \"time\": 11.5, \"args\": { \"SkinId\": 5 } }", "(SetSkinEvent)", "\"SkinId\"")]
    public void A_story_item_naming_what_the_content_lacks_is_refused(string from, string to, string item, string arg)
    {
        var assets = ContentLayout.Default.Scan(Content, new List<string>());
        var scene = CutsceneScene.FromAssets(assets);
        // Single also fails if a second asset ends with this name, so it is certain which file is
        // edited.
        var sample = assets.Single(a => a.ExportPath.EndsWith("T_StoryItems.json", StringComparison.Ordinal));
        var text = File.ReadAllText(sample.SourceFile);
        Assert.Contains(from, text);
        var e = Assert.Throws<PackException>(() => scene.Bake(System.Text.Encoding.UTF8.GetBytes(text.Replace(from, to)), sample.ExportPath));
        Assert.Contains(e.Problems, p => p.Contains("T_StoryItems.json") && p.Contains(item) && p.Contains(arg));
    }

    [Fact]
    public void A_style_window_names_its_furniture_group_as_the_window_reads_it()
    {
        var assets = ContentLayout.Default.Scan(Content, new List<string>());
        var scene = CutsceneScene.FromAssets(assets);
        var sample = assets.Single(a => a.ExportPath.EndsWith("T_StoryItems.json", StringComparison.Ordinal));
        var text = File.ReadAllText(sample.SourceFile).Replace("{ \"type\": \"PlayBGMusicEvent\", \"time\": 11.5 }",
            "{ \"type\": \"SetSkinEvent\", \"time\": 11.5, \"args\": { \"SkinId\": 201 } }");
        // Confirms that the replacement took place; otherwise the unchanged sample would pass and
        // prove nothing about the skin.
        Assert.Contains("\"SkinId\": 201", text);
        // Success is the absence of an exception: skin 201 is accepted here, while skin 5 is
        // refused in the cases above.
        scene.Bake(System.Text.Encoding.UTF8.GetBytes(text), sample.ExportPath);
    }
}
