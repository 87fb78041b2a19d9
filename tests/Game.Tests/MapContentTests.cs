/*
 * Reads the shipped tables, templates and pictures straight from the content folder and checks
 * that they agree, without running the map. Table and Descriptor parse the JSON, and the tests
 * compare ids, looks and file names between them. The test of Room1 works out the needed looks
 * from tasks and styles by itself, so it does not lean on MapContentCheck.
 */
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The shipped home map: every room has its descriptor or its placeholder, and Room1 has a look for every stage and style.</summary>
public class MapContentTests
{
    private static readonly string Content = UITest.RealContent;

    private static JsonArray Table(string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "Table", name + ".json")))!.AsArray();

    private static JsonObject Descriptor(string path)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "templates", path + ".json")))!.AsObject();

    /// <summary>
    /// Returns the comma-separated pieces as text; its caller needs just their count. A missing
    /// value counts as none, and empty pieces are dropped, so "2,,3" counts as two.
    /// </summary>
    private static string[] Ints(JsonNode? n) => (n?.GetValue<string>() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_rooms_are_named_Room1_onwards_and_each_has_its_own_descriptor_or_a_placeholder()
    {
        var ids = Table("MapRoom").Select(r => r!["Id"]!.GetValue<string>()).ToList();
        Assert.Equal("Room1", ids[0]);
        Assert.All(ids, id => Assert.Matches("^Room[0-9]+$", id));
        foreach (var id in ids)
        {
            var real = File.Exists(Path.Combine(Content, "templates", MapConst.RoomPath(id) + ".json"));
            var old = File.Exists(Path.Combine(Content, "templates", MapConst.OldRoomPath(id) + ".json"));
            Assert.True(real || old, id + " has neither a descriptor nor a placeholder");
        }
        var districts = Table("MapObj").Select(o => o!["District"]!.GetValue<string>().Trim()).Distinct();
        Assert.All(districts, d => Assert.Contains(d, ids));
    }

    [Fact]
    public void Room1_places_every_object_of_its_room_with_a_look_for_every_stage_and_style()
    {
        var room = Descriptor(MapConst.RoomPath("Room1"))["settings"]!;
        Assert.Equal("Room1", room["RoomId"]!.GetValue<string>());
        // ToDictionary throws on a repeated id, so an object placed twice fails the test here.
        var slots = room["objects"]!.AsArray().ToDictionary(o => o!["id"]!.GetValue<string>(), o => o!);
        var rows = Table("MapObj").Where(o => o!["District"]!.GetValue<string>().Trim() == "Room1").ToList();
        Assert.Equal(rows.Select(r => r!["Id"]!.GetValue<string>()).OrderBy(x => x), slots.Keys.OrderBy(x => x));
        var skins = Table("MapSkin");
        foreach (var row in rows)
        {
            var id = row!["Id"]!.GetValue<string>();
            var group = row["SkinId"]!.GetValue<int>();
            // Builds the needed set: 0 for the finished look, -n for each task and the Idx of each
            // style. Two tasks and styles 1 and 2 give -2, -1, 0, 1, 2; group 0 gets no styles.
            var expected = new SortedSet<int> { 0 };
            for (var n = 1; n <= Ints(row["TaskIds"]).Length; n++) expected.Add(-n);
            foreach (var s in skins.Where(s => s!["SkinId"]!.GetValue<int>() == group && group > 0)) expected.Add(s!["Idx"]!.GetValue<int>());
            var looks = slots[id]["looks"]!.AsArray().Select(l => l!.GetValue<int>()).ToList();
            // Both sides are sorted sets, so the order of the list and a repeated look make no
            // difference.
            Assert.Equal(expected, new SortedSet<int>(looks));
            foreach (var look in looks)
            {
                var svg = Path.Combine(Content, "art", MapConst.ObjectLookPath("Room1", id, look) + ".svg");
                Assert.True(File.Exists(svg), "missing look " + svg);
            }
        }
    }

    [Fact]
    public void Placeholders_and_the_root_name_only_pictures_that_ship()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "templates", "Maps", "MapRoot"), "*.json"))
        {
            var settings = JsonNode.Parse(File.ReadAllText(file))!["settings"]!;
            // A template lists its pictures under pieces or, failing that, ground; one with
            // neither passes with nothing to check.
            var pieces = (settings["pieces"] ?? settings["ground"])?.AsArray() ?? new JsonArray();
            foreach (var p in pieces)
                Assert.True(File.Exists(Path.Combine(Content, "art", p!["look"]!.GetValue<string>() + ".svg")), file + " names " + p["look"]);
        }
        var camera = Descriptor(MapConst.MapRootAsset)["settings"]!["camera"]!;
        Assert.InRange(camera["pitch"]!.GetValue<float>(), 20f, 80f);
    }
}
