using Engine.Platform;
using Framework.Storage;
using Framework.Tables;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The room furniture-unlock bar: which room it follows, how it counts the room's furniture, the nodes it pays one per
/// show, the move to the next room, and a room with nothing to count.
/// </summary>
public class RoomFurnitureBarTests : TaskModelTest
{
    // the garden: Bench once (its second object is the same group), Shelf built by 102..104, Crate without tasks;
    // the vase is a collection piece and the weeds have no group, so neither counts
    private const string Objects = """
        [{"Id": "Bench", "SkinId": 11, "District": "Garden", "TaskIds": "101", "SkinType": "Normal"},
         {"Id": "Bench2", "SkinId": 11, "District": "Garden", "TaskIds": "101", "SkinType": "Normal"},
         {"Id": "Shelf", "SkinId": 12, "District": "Garden", "TaskIds": "104,102,103", "SkinType": "Normal"},
         {"Id": "Crate", "SkinId": 13, "District": "Garden", "TaskIds": "", "SkinType": "Normal"},
         {"Id": "Vase", "SkinId": 14, "District": "Garden", "TaskIds": "101", "SkinType": "Collection"},
         {"Id": "Weeds", "SkinId": 0, "District": "Garden", "TaskIds": "101", "SkinType": "Normal"},
         {"Id": "Sofa", "SkinId": 21, "District": "Hall", "TaskIds": "201", "SkinType": "Normal"}]
        """;

    // file order differs from the room order on purpose
    private const string Rewards = """
        [{"Id": "Hall", "RoomOrder": 2, "Num": "1", "Awards": "1:80:0"},
         {"Id": "Garden", "RoomOrder": 1, "Num": "1,3", "Awards": "1:50:0,2:2:0"},
         {"Id": "Attic", "RoomOrder": 3, "Num": "1", "Awards": "1:10:0"},
         {"Id": "Big", "RoomOrder": 4, "Num": "2,5,8", "Awards": "1:1:0,1:2:0,1:3:0"},
         {"Id": "Wide", "RoomOrder": 5, "Num": "5,8", "Awards": "1:5:0,1:8:0"},
         {"Id": "Odd", "RoomOrder": 6, "Num": "1,2", "Awards": "1:1:0"}]
        """;

    private const string Rooms = """
        [{"Id": "Garden", "IsOpen": true, "taskId": "101,102,103,104"}, {"Id": "Hall", "IsOpen": true, "taskId": "201"},
         {"Id": "Attic", "IsOpen": true, "taskId": "40001"}, {"Id": "Wide", "IsOpen": true, "taskId": "201"},
         {"Id": "Odd", "IsOpen": true, "taskId": "201"}]
        """;

    private readonly UIUnlockRoom _bar;

    public RoomFurnitureBarTests() : base(("MapObj", Objects), ("UnlockFurnitureRewards", Rewards), ("MapRoom", Rooms), ("MapSkin", "[]"))
    {
        _bar = new GameObject("UnlockRoom").AddComponent<UIUnlockRoom>();
    }

    private (string? room, int node) Saved => _bar.GetCurRoomRewardNode();

    [Theory]
    [InlineData("Big", 6, 1)]
    [InlineData("Big", 1, -1)]
    [InlineData("Big", 2, 0)]
    [InlineData("Big", 8, 2)]
    [InlineData("Nowhere", 5, -1)]
    public void The_paid_node_of_a_count_is_the_last_threshold_it_reaches(string room, int count, int node)
        => Assert.Equal(node, UIUnlockRoom.GetIDX(room, count));

    [Theory]
    [InlineData(new[] { 104, 101, 103, 102 }, 104)]
    [InlineData(new[] { 102, 101 }, 102)]
    [InlineData(new[] { 103, 102 }, -1)]
    [InlineData(new[] { 777 }, 777)]
    [InlineData(new[] { 777, 778 }, -1)]
    [InlineData(new int[0], -1)]
    public void The_final_task_is_the_highest_whose_prerequisites_cover_the_list(int[] list, int final)
        => Assert.Equal(final, UIUnlockRoom.GetFinalTask(list));

    [Fact]
    public void A_room_counts_one_object_per_group_and_an_object_without_tasks_still_counts()
    {
        Finished(101);
        _bar.endTasks = new List<int> { 101, 104, 201 };
        var counts = _bar.GetData("Garden");
        // Bench (built) and Crate (no tasks) show a style; the shelf waits for 102..104
        Assert.Equal((2, 2, 3), (counts.V1, counts.V2, counts.V3));
    }

    [Fact]
    public void Without_a_saved_room_the_first_room_by_order_with_an_unfinished_task_is_taken_and_sorting_leaves_the_table_alone()
    {
        Finished(101, 102, 103, 104);
        Assert.True(_bar.IsEnable());
        Assert.Equal(("Hall", -1), Saved);
        Assert.Equal(new[] { "Hall", "Garden", "Attic", "Big", "Wide", "Odd" }, Table.UnlockFurnitureRewards.GetAll().Select(r => r.Id));
    }

    [Theory]
    [InlineData("Attic")]   // nothing in the room to count
    [InlineData("Odd")]     // two nodes, one award
    [InlineData("Cellar")]  // no reward row
    public void A_room_the_bar_cannot_draw_hides_it(string room)
    {
        _bar.SetCurRoomRewardNode(room, -1);
        Assert.False(_bar.IsEnable());
        Assert.Equal(0f, _bar.DrawnFill);
    }

    [Fact]
    public void A_count_past_two_nodes_pays_one_node_per_show()
    {
        _bar.SetCurRoomRewardNode("Wide", -1);
        _bar.counts = T(9, 5, 10);
        var coins = Info.Coins;
        _bar.PayNextNode();
        Assert.Equal((coins + 5, 0), (Info.Coins, Saved.node));
        _bar.PayNextNode();
        Assert.Equal((coins + 13, 1), (Info.Coins, Saved.node));
        // all paid and the room's task still open: nothing more
        _bar.PayNextNode();
        Assert.Equal((coins + 13, ("Wide", 1)), (Info.Coins, Saved));
    }

    [Fact]
    public void The_last_node_of_a_finished_room_moves_the_bar_to_the_next_room_at_once()
    {
        Finished(101, 102, 103, 104);
        _bar.SetCurRoomRewardNode("Garden", 0);
        _bar.counts = _bar.GetData("Garden");
        var stars = Info.GetGoodsCount(Star);
        _bar.PayNextNode();
        Assert.Equal(stars + 2, Info.GetGoodsCount(Star));
        Assert.Equal(("Hall", -1), Saved);
        Assert.Equal((0, 0, 1), (_bar.counts.V1, _bar.counts.V2, _bar.counts.V3));
    }

    [Fact]
    public void A_paid_node_is_saved_in_the_same_write_as_its_goods_and_is_not_paid_again()
    {
        _bar.SetCurRoomRewardNode("Wide", -1);
        _bar.counts = T(5, 0, 10);
        var stored = PlayerPrefs.HasKey(StorageManager.storageKey) ? PlayerPrefs.GetString(StorageManager.storageKey) : null;
        var coins = Info.Coins;
        _bar.PayNextNode();
        // nothing reached the store in between: the next write carries both changes or the kill loses both
        Assert.Equal(stored, PlayerPrefs.HasKey(StorageManager.storageKey) ? PlayerPrefs.GetString(StorageManager.storageKey) : null);
        var written = StorageManager.Instance.getJson()!;
        Assert.Contains("\"Wide\"", written);
        Assert.Contains((coins + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), written);
        _bar.PayNextNode();
        Assert.Equal(coins + 5, Info.Coins);
    }
}
