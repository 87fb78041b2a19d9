/*
 * Runs MagicContestLogic over the two small contests of MagicContestTest and reads back which
 * contest is active, when each began and when each ends. A test first builds the logic with
 * Contest, so that it is listening before Win raises the level counter. At then replaces the fixed
 * device clock, and the getters answer for that moment. Setting User.Level directly puts the
 * player back on a trigger level, so the next Win completes it again.
 */
using Framework.Tables;

namespace Game.Tests;

/// <summary>Completing a trigger level starts its contest once; contests run on the device clock, one active at a time.</summary>
public class MagicContestStartTests : MagicContestTest
{
    [Fact]
    public void Completing_the_trigger_level_starts_its_contest_once_on_the_device_clock()
    {
        var logic = Contest(S(101, 2, 3));
        Assert.Equal(-1, logic.GetActiveMagicId());

        Win(); // 5 -> 6
        Assert.Equal(Start, logic.GetTriggerTime(1));
        Assert.Equal(Start + 3600, logic.GetEndTime(1));
        Assert.Equal(1, logic.GetActiveMagicId());

        // A second stamp would show as Start + 10, so the clock has to move before level 5 is
        // completed again.
        At(Start + 10);
        User.Level = 5;
        Win(); // level 5 completed again: the stamp stays
        Assert.Equal(Start, logic.GetTriggerTime(1));
        Assert.Equal(-1, logic.GetTriggerTime(2));
    }

    /// <summary>
    /// The end is exclusive: contest 1 lasts 3600 s, so it is still active 3599 s after its trigger
    /// and gone at exactly 3600.
    /// </summary>
    [Theory]
    [InlineData(3599, 1)]
    [InlineData(3600, -1)]
    [InlineData(100000, -1)]
    public void A_contest_runs_for_its_time(int after, int active)
    {
        var logic = Contest(S(101, 2, 3));
        Win();
        At(Start + after);
        Assert.Equal(active, logic.GetActiveMagicId());
    }

    [Fact]
    public void An_expired_contest_never_starts_again()
    {
        var logic = Contest(S(101, 2, 3));
        Win();
        At(Start + 4000);
        User.Level = 5;
        Win();
        Assert.Equal(Start, logic.GetTriggerTime(1));
        Assert.Equal(-1, logic.GetActiveMagicId());
    }

    [Fact]
    public void A_later_contest_waits_for_the_active_one_and_runs_its_time_down_meanwhile()
    {
        var logic = Contest(S(101, 2, 3));
        Win();                       // contest 1 from Start
        At(Start + 1000);
        User.Level = 7;
        Win();                       // contest 2 from Start + 1000, running 7200 s
        // Both windows are open here: contest 1 until Start + 3600 and contest 2 until Start +
        // 1000 + 7200 = Start + 8200. Valid lists both, active names only the one that began
        // first.
        Assert.Equal(new[] { 1, 2 }, logic.GetAllValidMagicId());
        Assert.Equal(1, logic.GetActiveMagicId());

        // Contest 2 takes over with 8200 - 3600 = 4600 s left, not with its full 7200.
        At(Start + 3600);
        Assert.Equal(2, logic.GetActiveMagicId());
        Assert.Equal(0, logic.GetMagicChangeData(201)); // its stage counted nothing while it waited

        At(Start + 8200);
        Assert.Equal(-1, logic.GetActiveMagicId());
    }

    [Fact]
    public void The_panel_opens_by_itself_once_per_contest_on_the_map()
    {
        var logic = Contest(S(101, 2, 3));
        logic.TryPlayCutScene("Main");
        Assert.Empty(Shown);

        Win();
        // Only the map scene opens the panel: this call shows nothing, the first "Main" shows it
        // and records contest 1 in JoinActivity, and the second "Main" adds nothing.
        logic.TryPlayCutScene("GamePlay");
        logic.TryPlayCutScene("Main");
        logic.TryPlayCutScene("Main");
        Assert.Equal(new[] { MagicContestLogic.PanelName }, Shown);
        Assert.Contains("1", User.JoinActivity);
    }

    [Fact]
    public void A_contest_table_that_cannot_be_read_is_logged_and_level_and_goods_changes_go_on()
    {
        // Both table sources throw when they are called, so the failure arises inside the logic
        // and must not escape into the level and goods changes below.
        var logic = new MagicContestLogic(() => throw new TableLoadException("Table/MagicTrigger: the text asset could not be loaded"),
                                          () => throw new TableLoadException("Table/MagicContest: the text asset could not be loaded"));
        logic.Init();
        Gain(Table.GoodsId.Coin, 20);

        Win();
        Spend(Table.GoodsId.Coin, 5);

        Assert.Equal(6, User.Level);
        Assert.Equal(15, Player.Coins);
        Assert.Equal(-1, logic.GetActiveMagicId());
        Assert.Contains(Errors, e => e.Contains("a contest table cannot be read"));
    }
}
