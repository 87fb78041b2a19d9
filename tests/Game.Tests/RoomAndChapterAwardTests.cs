namespace Game.Tests;

/// <summary>
/// Which rooms the story records as completed and celebrates, which room and chapter-gift rewards are due, and what
/// taking one pays. Rooms A, B and C are built by the tasks 1, 2 and 3, room AC by 1 and 3; task 4 follows 1 and 2,
/// task 5 follows 3; the rooms Closed, NoTasks and NoGift carry no reward.
/// </summary>
public class RoomAndChapterAwardTests : GoodsTableTest
{
    public RoomAndChapterAwardTests() => Tables(
        ("Task", """
            [{"Id": 1, "Type": 1, "Active": ""}, {"Id": 2, "Type": 1, "Active": ""}, {"Id": 3, "Type": 1, "Active": "", "chapterGift": 71},
             {"Id": 4, "Type": 1, "Active": "1,2", "chapterGift": 72}, {"Id": 5, "Type": 1, "Active": "3"},
             {"Id": 6, "Type": 5, "Active": "", "chapterGift": 73}]
            """),
        ("MapRoom", """
            [{"Id": "RoomA", "IsOpen": true, "taskId": "1", "giftId": 9},
             {"Id": "Closed", "IsOpen": false, "taskId": "1", "giftId": 9},
             {"Id": "RoomB", "IsOpen": true, "taskId": "2", "giftId": 9},
             {"Id": "NoTasks", "IsOpen": true, "taskId": "", "giftId": 9},
             {"Id": "RoomC", "IsOpen": true, "taskId": "3", "giftId": 9},
             {"Id": "NoGift", "IsOpen": true, "taskId": "1", "giftId": 0},
             {"Id": "RoomAC", "IsOpen": true, "taskId": "1,3", "giftId": 9}]
            """),
        ("Goods", """[{"Id": 1, "Type": 1}, {"Id": 2, "Type": 1}]"""));

    private static RoomAwardInfo Rooms => DataManager.Instance.roomAwardInfo;
    private static ChapterAwardInfo Gifts => DataManager.Instance.chapterAwardInfo;

    private static void Finish(string ids)
    {
        foreach (var id in ids.Split(',', StringSplitOptions.RemoveEmptyEntries)) TaskRecord.FinishedTask.Add(int.Parse(id));
    }

    [Theory]
    [InlineData("1,2", "RoomA,RoomB", "RoomB")]          // both hold a prerequisite of task 4: the later one
    [InlineData("1,2,4", "RoomA,RoomB", "")]             // task 3 is in front and depends on neither
    [InlineData("3", "RoomC", "RoomC")]                  // task 5 follows room C's task
    [InlineData("1,3", "RoomA,RoomC,RoomAC", "RoomAC")]  // task 5 depends on C and AC, not on A
    [InlineData("1,2,3,4,5", "RoomA,RoomB,RoomC,RoomAC", "RoomAC")] // no task left: the last one completed
    [InlineData("2,4", "RoomB", "")]                     // room AC still has an unfinished task
    [InlineData("", "", "")]
    public void The_story_records_every_completed_room_once_and_celebrates_one(string finished, string recorded, string shown)
    {
        Finish(finished);
        Assert.Equal(recorded, string.Join(",", Rooms.GetActiveAwards()));

        Assert.Equal(shown, Rooms.getFinishedRoomId());

        Assert.Equal(recorded, string.Join(",", Rooms.FinishedAward));
        Assert.Empty(Rooms.GetActiveAwards());
        // a later cutscene end neither records nor shows them again
        Assert.Equal("", Rooms.getFinishedRoomId());
        Assert.Equal(recorded, string.Join(",", Rooms.FinishedAward));
    }

    [Fact]
    public void A_room_completed_later_is_recorded_at_the_next_cutscene_end()
    {
        Finish("1,2,4");
        Assert.Equal("", Rooms.getFinishedRoomId());
        Finish("3");
        Assert.Equal(new[] { "RoomC", "RoomAC" }, Rooms.GetActiveAwards());
        Assert.Equal("RoomAC", Rooms.getFinishedRoomId()); // task 5 is in front and depends on task 3
        Assert.Equal("RoomA,RoomB,RoomC,RoomAC", string.Join(",", Rooms.FinishedAward));
    }

    [Fact]
    public void A_room_reward_pays_once_and_records_the_room()
    {
        Finish("1");
        Assert.Equal(new[] { "RoomA" }, Rooms.GetActiveAwards());

        Rooms.ReceiveGift("RoomA", new List<Triangle<int, int, int>> { T(1, 50, 0), T(2, 3, 0) });
        Rooms.ReceiveGift("RoomA", new List<Triangle<int, int, int>> { T(1, 50, 0) });

        Assert.Equal(50, User.GoodsCount[1]);
        Assert.Equal(3, User.GoodsCount[2]);
        Assert.Equal(new[] { "RoomA" }, Rooms.FinishedAward);
        Assert.Empty(Rooms.GetActiveAwards());
        Assert.Equal(new[] { "[E]> room reward already recorded: RoomA" }, Errors);
    }

    [Fact]
    public void A_chapter_gift_is_due_from_its_tasks_end_until_it_is_taken()
    {
        Assert.Empty(Gifts.GetActiveAwards());
        Finish("4,3");
        TaskRecord.FinishedPayTask.Add(6);
        Assert.Equal(new[] { 3, 4, 6 }, Gifts.GetActiveAwards()); // task-table order

        Gifts.ReceiveGift(4, new List<Triangle<int, int, int>> { T(1, 20, 0) });
        Gifts.ReceiveGift(4, new List<Triangle<int, int, int>> { T(1, 20, 0) });

        Assert.Equal(20, User.GoodsCount[1]);
        Assert.Equal(new[] { 4 }, Gifts.FinishedAward);
        Assert.Equal(new[] { 3, 6 }, Gifts.GetActiveAwards());
        Assert.Equal(new[] { "[E]> chapter gift already taken: 4" }, Errors);
    }
}
