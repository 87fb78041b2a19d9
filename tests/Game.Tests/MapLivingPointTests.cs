/*
 * Checks which map points count as living for a given task progress, and which point an actor is
 * sent to next. The constructor loads the point table and brings the tasks into the state that the
 * rows rely on, so each test starts from the same progress. The tests then ask MapManager about
 * single points, about the list of actors with a living point, and about the next point for one
 * actor.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>Which map points are living for the task progress, and the random point a character walks to.</summary>
public class MapLivingPointTests : TaskModelTest
{
    // 101 is finished, 102 is building, 103 is neither
    private const string Points = """
        [
          {"Id": "zeros", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0"},
          {"Id": "empty", "ActorId": "1", "ActiveTaskIds": "", "UnActiveTaskIds": ""},
          {"Id": "building_until_open", "ActorId": "2", "ActiveTaskIds": "102", "UnActiveTaskIds": "103"},
          {"Id": "building_until_finished", "ActorId": "2", "ActiveTaskIds": "102", "UnActiveTaskIds": "101"},
          {"Id": "after_finished", "ActorId": "3", "ActiveTaskIds": "101", "UnActiveTaskIds": "0"},
          {"Id": "after_open", "ActorId": "3", "ActiveTaskIds": "103", "UnActiveTaskIds": "0"},
          {"Id": "second_pair", "ActorId": "4", "ActiveTaskIds": "103,0", "UnActiveTaskIds": "0,104"},
          {"Id": "unpaired", "ActorId": "4", "ActiveTaskIds": "0,0", "UnActiveTaskIds": "0"},
          {"Id": "lone", "ActorId": "5", "ActiveTaskIds": "0", "UnActiveTaskIds": "0"},
          {"Id": "gone", "ActorId": "6", "ActiveTaskIds": "0", "UnActiveTaskIds": "101"},
          {"Id": "pair_a", "ActorId": "7", "ActiveTaskIds": "0", "UnActiveTaskIds": "0"},
          {"Id": "pair_b", "ActorId": "7", "ActiveTaskIds": "0", "UnActiveTaskIds": "0"}
        ]
        """;

    /// <summary>
    /// Task 103 is left untouched, so it stands for a task that has neither started nor finished.
    /// </summary>
    public MapLivingPointTests() : base(("MapPoint", Points))
    {
        Finished(101);
        Tasks.StartTask(102, 0);
        // Checks the setup itself: if 102 were not building, the two building rows would no longer
        // test what their names say.
        Assert.True(Tasks.TaskIsBuilding(102));
    }

    /// <summary>
    /// Tasks are read in pairs by position, and one good pair is enough. In second_pair the first
    /// pair fails because 103 is not done, but the second has start 0, which counts as done, and
    /// end 104, which is not finished, so the point lives. The empty row has no pair at all and
    /// does not live.
    /// </summary>
    [Theory]
    [InlineData("zeros", true)]
    [InlineData("empty", false)]
    [InlineData("building_until_open", true)]
    [InlineData("building_until_finished", false)]
    [InlineData("after_finished", true)]
    [InlineData("after_open", false)]
    [InlineData("second_pair", true)]
    [InlineData("unpaired", false)]
    public void A_point_lives_when_a_position_has_its_task_done_or_building_and_its_end_task_not_finished(string id, bool living)
    {
        Assert.Equal(living, MapManager.IsLivingPoint(Table.MapPoint.Get(id)!));
    }

    [Fact]
    public void Unpaired_task_lists_are_logged_with_the_point_id()
    {
        MapManager.IsLivingPoint(Table.MapPoint.Get("unpaired")!);
        // The whole error list is compared, so the message must appear once and nothing else may
        // be logged.
        Assert.Equal(new[] { "[E]> 点 unpaired 的任务不成对" }, Errors);
    }

    [Fact]
    public void The_living_actors_are_distinct_in_the_order_of_their_first_living_point()
    {
        // Actor 7 has two living points but appears once; actor 6 is missing because its only
        // point ends with the finished task 101.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "7" }, MapManager.LivingActors());
    }

    [Fact]
    public void An_actor_with_one_living_point_gets_it_back_even_as_the_last_point_and_one_with_none_gets_none()
    {
        Assert.Equal("lone", MapManager.GetRandomPoint("5", "lone"));
        Assert.Null(MapManager.GetRandomPoint("6", null));
        Assert.Null(MapManager.GetRandomPoint("99", null));
    }

    [Fact]
    public void With_two_living_points_the_last_one_is_left_out()
    {
        // The pick is random, so one call proves little: a fair pick that ignored the last point
        // would pass all ten rounds about once in 1024 runs.
        for (var i = 0; i < 10; i++) Assert.Equal("pair_b", MapManager.GetRandomPoint("7", "pair_a"));
    }
}
