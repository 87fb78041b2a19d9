/*
 * Tests MapContentCheck, which compares the map tables with the room descriptors and the pictures
 * that exist. The constructor writes and boots three tables, while _rooms and _looks supply the
 * descriptors and pictures; the tests change entries there and compare the lines Check returns.
 * Cutscene names are tested apart, through CheckCutscenes and a set of asset paths. A second class
 * runs the check on the shipped content.
 */
using Framework.Asset;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The content check of the home map: every object, stage and style the map tables name has its look.</summary>
public class MapContentCheckTests : TableTest
{
    public MapContentCheckTests()
    {
        Write("MapRoom", """[{"Id": "Room1", "IsOpen": true}, {"Id": "Room2", "IsOpen": true}]""");
        // Lawn has group 0 and so no styles, Sofa has two tasks and two styles, and Gnome has a
        // style but no task.
        Write("MapObj", """
            [{"Id": "Lawn", "SkinId": 0, "District": "Room1", "TaskIds": "1"},
             {"Id": "Sofa", "SkinId": 201, "District": " Room2 ", "TaskIds": "2,3"},
             {"Id": "Gnome", "SkinId": 104, "District": "Room1", "TaskIds": ""}]
            """);
        Write("MapSkin", """
            [{"Id": 201001, "SkinId": 201, "Idx": 1}, {"Id": 201002, "SkinId": 201, "Idx": 2}, {"Id": 104001, "SkinId": 104, "Idx": 1}]
            """);
        Boot();
    }

    /// <summary>
    /// Numbers below 0 are unfinished stages, 0 is the finished look and numbers above 0 are
    /// styles. The lists agree with the tables and with _looks, so errors come from what a test
    /// changes; xUnit builds a new instance per case, which keeps such changes from the next.
    /// </summary>
    private readonly Dictionary<string, MapContentCheck.RoomContent> _rooms = new()
    {
        ["Room1"] = new("Room1", new List<(string, int[])> { ("Lawn", new[] { -1, 0 }), ("Gnome", new[] { 0, 1 }) }),
        ["Room2"] = new("Room2", new List<(string, int[])> { ("Sofa", new[] { -2, -1, 0, 1, 2 }) }),
    };

    private readonly HashSet<string> _looks = new()
    {
        "Maps/Room1/Lawn_-1", "Maps/Room1/Lawn_0", "Maps/Room1/Gnome_0", "Maps/Room1/Gnome_1",
        "Maps/Room2/Sofa_-2", "Maps/Room2/Sofa_-1", "Maps/Room2/Sofa_0", "Maps/Room2/Sofa_1", "Maps/Room2/Sofa_2",
    };

    [Fact]
    public void A_task_dependency_or_guide_row_naming_a_cutscene_without_an_asset_is_reported()
    {
        // The chapter is the folder: task 1 in chapter 0 gives Cutscenes/0/T_1_End. Task 2 has an
        // empty EndBuild, which is no error.
        Write("Task", """
            [{"Id": 1, "Type": 1, "Chapter": 0, "StartBuild": "T_1_Start", "EndBuild": "T_1_End"},
             {"Id": 2, "Type": 1, "Chapter": 1, "StartBuild": "T_2_Start", "EndBuild": ""}]
            """);
        // The Id names the task whose chapter is used, so Dep_B of task 2 is sought in
        // Cutscenes/1.
        Write("TaskDependency", """[{"Id": "2", "depCutId": "Dep_A,Dep_B"}]""");
        // A guide row gives no chapter, and T_9_End counts as present once it lies in Cutscenes/1.
        // Row 12 waits for no cutscene, so its argument is not reported.
        Write("Guide", """
            [{"Id": 10, "OPType": "CutsceneEnd", "arg": "T_2_Start"}, {"Id": 11, "OPType": "CutsceneEnd", "arg": "T_9_End"},
             {"Id": 12, "OPType": "OpenUI", "arg": "UITask"}]
            """);
        var assets = new HashSet<string> { "Cutscenes/0/T_1_Start", "Cutscenes/1/T_2_Start", "Cutscenes/1/Dep_A" };
        Assert.Equal(new[]
        {
            "Table/Task 1: its EndBuild cutscene Cutscenes/0/T_1_End is missing",
            "Table/TaskDependency 2: its dependency cutscene Cutscenes/1/Dep_B is missing",
            "Table/Guide 11: the cutscene T_9_End it waits for has no asset under Cutscenes/",
        }, MapContentCheck.CheckCutscenes(assets.Contains));
        assets.Add("Cutscenes/0/T_1_End");
        assets.Add("Cutscenes/1/Dep_B");
        assets.Add("Cutscenes/1/T_9_End");
        Assert.Empty(MapContentCheck.CheckCutscenes(assets.Contains));
    }

    private List<string> Check() => MapContentCheck.Run(id => _rooms.GetValueOrDefault(id), _looks.Contains);

    [Fact]
    public void An_object_needs_a_look_for_each_unfinished_stage_the_finished_one_and_every_style_of_its_group()
    {
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, MapContentCheck.NeededLooks(Table.MapObj.Get("Sofa")!));
        Assert.Equal(new[] { 0, 1 }, MapContentCheck.NeededLooks(Table.MapObj.Get("Gnome")!));
        Assert.Equal(new[] { -1, 0 }, MapContentCheck.NeededLooks(Table.MapObj.Get("Lawn")!));
        Assert.Empty(Check());
    }

    [Theory]
    [InlineData("Maps/Room2/Sofa_-2", "Table/MapObj Sofa: the look Maps/Room2/Sofa_-2 for stage -2 (before its task) is missing")]
    [InlineData("Maps/Room1/Lawn_0", "Table/MapObj Lawn: the look Maps/Room1/Lawn_0 for stage 0 (after its tasks) is missing")]
    [InlineData("Maps/Room2/Sofa_2", "Table/MapObj Sofa: the look Maps/Room2/Sofa_2 for style 2 is missing")]
    public void A_missing_look_fails_the_check(string missing, string error)
    {
        _looks.Remove(missing);
        var errors = Check();
        Assert.Equal(error, errors[0]);
        Assert.Equal(2, errors.Count); // the descriptor's own list names it too
    }

    [Fact]
    public void A_style_or_object_the_descriptor_leaves_out_and_a_room_without_descriptor_fail_the_check()
    {
        // Gnome_1 is still in _looks, so leaving style 1 out gives one line, whereas Swing has
        // neither a row nor a picture and gives two. Room2 gives one line for the room and none
        // for Sofa.
        _rooms["Room1"] = new("Room1", new List<(string, int[])> { ("Lawn", new[] { -1, 0 }), ("Gnome", new[] { 0 }), ("Swing", new[] { 0 }) });
        _rooms.Remove("Room2");
        Assert.Equal(new[]
        {
            "Maps/Room2: the room of Table/MapRoom has no descriptor Maps/Room2/Room2",
            "Table/MapObj Gnome: the descriptor Maps/Room1/Room1 lists no look for style 1",
            "Maps/Room1/Room1: the object Swing has no row in Table/MapObj",
            "Maps/Room1/Room1: the listed look Maps/Room1/Swing_0 is missing",
        }, Check());
    }
}

/// <summary>The home map shipped in content/: its rooms draw every object, stage and style of the map tables.</summary>
public class ShippedMapContentTests : CoreTest
{
    [Fact]
    public void Every_object_stage_and_style_of_the_shipped_tables_has_its_look()
    {
        // The tables are validated first, so a broken table fails here and not as a missing look.
        // Res.Init precedes Run, which gets no lookups from the test.
        Assert.Empty(TableValidator.Run().Errors);
        Res.Init();
        Assert.Empty(MapContentCheck.Run());
    }
}
