/*
 * Exercises the list saved in BallPlayerProcess: the player's steps first, then one number per
 * robot in the order of GetBallTextureList. Two paths update it. Win goes through OnLevelFinish,
 * which may move robots and bring the panel forward, while UpdPlayerProcess(false), the panel's
 * refresh, only brings the player's number up to date in these first-day tests. Where robots move
 * at random, a test loops over fixed seeds and restores the level and the list each round, so
 * results repeat and each round starts alike.
 */
namespace Game.Tests;

/// <summary>
/// The ball race's progress list: the end point and racers from the configuration, the player's progress from the
/// joining level capped at the end, the first update, the robots' moves after won levels (below the player, never at
/// the end), the freeze on arrival, a damaged saved list, and the race panel brought forward by a milestone.
/// </summary>
public class BallRaceProgressTests : BallRaceTest
{
    /// <summary>
    /// The first field is the end point and the others are racers. A first field that is no number
    /// gives int.MaxValue, meaning no reachable end, yet the racers after it still count.
    /// </summary>
    [Theory]
    [InlineData("30,a,b,c,d", 30, 4)]
    [InlineData("12,red", 12, 1)]
    [InlineData("far,a,b", int.MaxValue, 2)]
    [InlineData("", int.MaxValue, 0)]
    public void The_end_point_and_the_racers_come_from_the_extra_parameters(string extra, int end, int racers)
    {
        Race(extra);
        Assert.Equal(end, Logic.GetEndPointLevelNum());
        Assert.Equal(racers, Logic.GetBallTextureList().Count);
    }

    [Fact]
    public void Without_the_race_or_its_sheets_every_answer_is_its_default()
    {
        Assert.False(Logic.GetBallActivityId(out var id));
        Assert.Equal(0, id);
        Assert.Equal(int.MaxValue, Logic.GetEndPointLevelNum());
        Assert.Empty(Logic.GetBallTextureList());
        Assert.Equal(-1, Logic.ShouldShowSelectBallTip());
        Assert.Equal(-999, Logic.GetActivityDay());
        // Without a race a milestone counts as already taken, so there is nothing to offer.
        Assert.True(Logic.IsGetReward(1));
        Race(ballSheet: false);
        Assert.False(Logic.IsBallGmTableInit());
        Assert.False(Logic.GetBallUINames(out _, out _));
        // The race's row does hold 30 here, but without the milestone sheet the end point stays at
        // its default.
        Assert.Equal(int.MaxValue, Logic.GetEndPointLevelNum());
    }

    [Theory]
    [InlineData("", "a,b,c,d")]
    [InlineData("c", "c,a,b,d")]
    [InlineData("d", "d,a,b,c")]
    [InlineData("z", "a,b,c,d")]
    public void The_confirmed_ball_comes_first_and_the_others_keep_their_order(string confirmed, string order)
    {
        Race();
        if (confirmed.Length > 0) User.BallSelectTextureName = confirmed;
        Assert.Equal(order, string.Join(",", Logic.GetBallTextureList()));
        // the same on every call, so each robot keeps its ball
        Assert.Equal(order, string.Join(",", Logic.GetBallTextureList()));
    }

    [Fact]
    public void Ordering_many_equal_names_neither_throws_nor_loses_a_ball()
    {
        var balls = Enumerable.Range(0, 40).Select(i => i % 3 == 0 ? "x" : "b" + i).ToList();
        var ordered = BallActivityLogic.OrderBalls(balls, "x");
        Assert.Equal(balls.Count, ordered.Count);
        // Indexes 0, 3, ... 39 hold "x", which makes 14 equal names; they all move to the front
        // and the other 26 keep their order.
        Assert.All(ordered.Take(14), b => Assert.Equal("x", b));
        Assert.Equal(balls.Where(b => b != "x"), ordered.Skip(14));
    }

    /// <summary>
    /// Progress is the level minus 12, held between 0 and 30: level 50 gives 38, cut to 30, and
    /// level 10 gives -2, raised to 0.
    /// </summary>
    [Theory]
    [InlineData(20, 8)]
    [InlineData(50, 30)]
    [InlineData(12, 0)]
    [InlineData(10, 0)]
    public void The_players_progress_counts_from_the_joining_level_and_stops_at_the_end(int level, int progress)
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = level;
        Logic.UpdPlayerProcess(false);
        Assert.Equal(progress + ",0,0,0", Saved);
    }

    [Fact]
    public void The_first_update_writes_the_player_and_zeros_and_moves_no_robot()
    {
        Race();
        At(3600);
        Joined(12);
        Win();
        Assert.Equal("1,0,0,0", Saved);
    }

    [Fact]
    public void Nothing_is_saved_before_a_ball_is_confirmed_or_after_the_end()
    {
        Race();
        At(3600);
        Player.Level = 12;
        Win();
        Assert.Equal("", Saved);
        Assert.False(Logic.IsSetBallInitialLevel(Id));
        // Joining alone writes no progress, so the list is still empty when the race ends, and the
        // win after that leaves it so.
        Joined(13);
        At(3 * Day + 10);
        Win();
        Assert.Equal("", Saved);
    }

    [Fact]
    public void After_a_won_level_only_robots_behind_the_player_move_one_step_at_most()
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = 19;
        var moved = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            Engine.Runtime.Random.InitState(seed);
            // Win lifts the level from 19 to 20, so the player goes to 8. The robots at 3 and 7
            // are behind and may step; the one at 9 is ahead and stays.
            SaveProgress("7,3,9,7");
            Win();
            var after = BallActivityLogic.ParseProcess(Saved);
            Assert.Equal(8, after[0]);
            Assert.InRange(after[1], 3, 4);
            Assert.Equal(9, after[2]);
            Assert.InRange(after[3], 7, 8);
            // Packs both moves into one number: 1 for the first robot, 2 for the last, 3 for both
            // and 0 for neither.
            moved.Add((after[1] - 3) + 2 * (after[3] - 7));
            Player.Level--;
        }
        // none, either and both of the two robots behind were each drawn
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, moved);
    }

    [Fact]
    public void Opening_the_race_panel_moves_no_robot_but_saves_the_players_progress()
    {
        Race();
        At(3600);
        Joined(12);
        SaveProgress("2,1,1,1");
        Player.Level = 20;
        for (var seed = 0; seed < 20; seed++)
        {
            Engine.Runtime.Random.InitState(seed);
            Logic.UpdPlayerProcess(false);
            Assert.Equal("8,1,1,1", Saved);
        }
    }

    [Fact]
    public void A_robot_one_step_behind_the_end_never_reaches_it()
    {
        Race();
        At(3600);
        Joined(12);
        for (var seed = 0; seed < 40; seed++)
        {
            Engine.Runtime.Random.InitState(seed);
            // The win makes the level 41 and the player's progress 29, one short of the end at 30.
            // Robots stop at 29 too, so only the one at 28 can still step.
            Player.Level = 12 + 28;
            SaveProgress("28,28,29,0");
            Win();
            var after = BallActivityLogic.ParseProcess(Saved);
            Assert.Equal(29, after[0]);
            Assert.InRange(after[1], 28, 29);
            Assert.Equal(29, after[2]);
        }
    }

    [Fact]
    public void Once_the_player_has_arrived_the_list_is_frozen()
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = 60;
        // The saved 30 equals the end point, and that stops every later update, for the robots as
        // well.
        SaveProgress("30,4,5,6");
        for (var i = 0; i < 5; i++) Win();
        Logic.UpdPlayerProcess(false);
        Assert.Equal("30,4,5,6", Saved);
    }

    [Fact]
    public void With_an_end_point_that_does_not_read_the_player_never_arrives_and_robots_follow_the_player()
    {
        Race("far,a,b");
        At(3600);
        Joined(12);
        Player.Level = 112;
        SaveProgress("99,99");
        Win();
        var after = BallActivityLogic.ParseProcess(Saved);
        // 113 - 12 = 101. With no end in reach, the player's own progress is the robots' limit, as
        // the last assertion shows.
        Assert.Equal(101, after[0]);
        Assert.InRange(after[1], 99, 100);
        Assert.Equal(101, Logic.GetRobotNowCanReachMaxLevel(101, true));
    }

    [Theory]
    [InlineData("3,x,1,1")]
    [InlineData("3,,1")]
    [InlineData("3.5,1,1,1")]
    public void A_damaged_saved_list_is_logged_and_rebuilt_with_the_player_and_zeros(string saved)
    {
        Race();
        At(3600);
        Joined(12);
        SaveProgress(saved);
        // A single bad entry voids the whole list. The next update then finds no progress and
        // writes it as a first one, 16 - 12 = 4 and zeros.
        Assert.Empty(Logic.GetProcessList());
        Player.Level = 16;
        Logic.UpdPlayerProcess(false);
        Assert.Equal("4,0,0,0", Saved);
        Assert.Contains(Errors, e => e.Contains("is not a list of whole numbers"));
    }

    /// <summary>
    /// Win adds a level first: 16 becomes 17, progress 5, which is milestone 1 exactly; 17 becomes
    /// 18, progress 6, which only passes it.
    /// </summary>
    [Theory]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void A_won_level_that_lands_exactly_on_a_milestone_brings_the_race_panel_forward(int level, bool forward)
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = level;
        Win();
        Assert.Equal(forward ? new[] { "first UIBallActivity" } : Array.Empty<string>(), Shown.Calls);
        // a milestone passed without landing on it is still takeable
        Assert.True(Logic.IsCanGet(1));
    }

    [Fact]
    public void Reaching_a_milestone_while_refreshing_the_panel_brings_nothing_forward()
    {
        Race();
        At(3600);
        Joined(12);
        Player.Level = 17;
        // Progress is 5 here too, as in the forward case above, but this refresh runs for a panel
        // already opening, so it queues nothing.
        Logic.UpdPlayerProcess(false);
        Assert.Empty(Shown.Calls);
    }
}
