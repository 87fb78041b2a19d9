/*
 * Checks the lookups MapConfig offers over three tables: from object to room and group, from group
 * to objects, room and bound styles, and from task to bubble position. The constructor hands the
 * rows below to the base class, and the tests then query the shared MapConfig.instance, so an
 * expected value can be traced back to a row. Unknown keys give empty results, and a task without
 * a usable position also logs an error.
 */
using System.Numerics;

namespace Game.Tests;

/// <summary>The index over the map tables: groups, rooms, bound styles and task bubble positions.</summary>
public class MapConfigTests : TaskModelTest
{
    /// <summary>
    /// Lamp and Rug share group 7 but name different rooms, and Sofa's room has spaces around it;
    /// the room tests rest on both.
    /// </summary>
    private const string Objects = """
        [{"Id": "Lamp", "SkinId": 7, "District": "Room3"},
         {"Id": "Sofa", "SkinId": 5, "District": " Room2 "},
         {"Id": "Rug", "SkinId": 7, "District": "Room1"}]
        """;

    private const string Skins = """
        [{"Id": 5001, "SkinId": 5, "Idx": 1, "BindSkins": "7001"},
         {"Id": 5002, "SkinId": 5, "Idx": 2, "BindSkins": "7001,7002"},
         {"Id": 7001, "SkinId": 7, "Idx": 1, "BindSkins": ""}]
        """;

    private const string Tasks2 = """[{"Id": 1, "Type": 1, "CamPosSize": "1,2"}, {"Id": 2, "Type": 1, "CamPosSize": "3,0,-4,5"}]""";

    public MapConfigTests() : base(("MapObj", Objects), ("MapSkin", Skins), ("Task", Tasks2)) { }

    private static MapConfig Cfg => MapConfig.instance;

    [Theory]
    [InlineData("Sofa", "Room2", 5)]
    [InlineData("Lamp", "Room3", 7)]
    [InlineData("Chair", "", 0)]
    public void An_object_belongs_to_its_trimmed_room_and_its_group(string obj, string room, int group)
    {
        Assert.Equal(room, Cfg.GetRoomByObjId(obj));
        Assert.Equal(group, Cfg.GetSkinByObjectKey(obj));
    }

    [Fact]
    public void A_group_in_two_rooms_is_in_the_room_of_its_first_object()
    {
        Assert.Equal(new[] { "Lamp", "Rug" }, Cfg.GetObjsBySkinId(7));
        Assert.Equal("Room3", Cfg.GetRoomBySkinId(7));
        Assert.Equal("", Cfg.GetRoomBySkinId(9));
    }

    [Fact]
    public void A_group_without_objects_gives_a_new_empty_list_each_time()
    {
        var a = Cfg.GetObjsBySkinId(9);
        var b = Cfg.GetObjsBySkinId(9);
        Assert.Empty(a);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Bound_styles_of_a_group_are_listed_with_repeats_and_by_style()
    {
        // Style 5001 gives 7001 and style 5002 gives 7001 and 7002; the flat list joins them in
        // row order and keeps the repeat.
        Assert.Equal(new[] { 7001, 7001, 7002 }, Cfg.GetBindSkinsIDBySkinID(5));
        Assert.Empty(Cfg.GetBindSkinsIDBySkinID(7));
        var dic = Cfg.GetAllMapSkinID_BindSkinsIDDic();
        // Style 7001 binds nothing, so it has no key.
        Assert.Equal(new[] { 5001, 5002 }, dic.Keys);
        Assert.Equal(new[] { 7001, 7002 }, dic[5002]);
    }

    /// <summary>
    /// Task 2 uses the first three of its four numbers, 3,0,-4. Task 1 has just two numbers and
    /// task 9 has no row, so both give the zero vector and one error.
    /// </summary>
    [Theory]
    [InlineData(2, 3f, 0f, -4f, null)]
    [InlineData(1, 0f, 0f, 0f, "[E]> GetTaskWorldPos : taskData.CamPosSize format error , task id = 1")]
    [InlineData(9, 0f, 0f, 0f, "[E]> GetTaskWorldPos : can not find task world pos , task id = 9")]
    public void A_tasks_bubble_stands_at_its_camera_position(int task, float x, float y, float z, string? error)
    {
        Assert.Equal(new Vector3(x, y, z), Cfg.GetTaskWorldPos(task));
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, Errors);
    }
}
