using Engine.Platform;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The in-level ad skill's rules: the walk over the rule table with the daily record's cool-downs and the ranges,
/// the weighted draw of the hint, its fallbacks while the multi hint is closed, and the pending offer kept in the
/// level's statistics.
/// </summary>
public class LevelAdSkillRuleWalkTests : PlayerStateTest
{
    private const int Now = 1_000_000;

    public LevelAdSkillRuleWalkTests()
    {
        Write("LevelAdSkill", """
            [{"Id": 1, "PopCount": 2, "LevelCD": 2, "TimeCD": 300, "RemainSkillCount": 1, "LimitLevel": "10,20", "Coin": "0,99",
              "TotalError": "3", "ContinueError": "2,4", "Skills": "0,1,0"},
             {"Id": 2, "PopCount": 1, "LevelCD": 0, "TimeCD": 0, "RemainSkillCount": 5, "LimitLevel": "10", "Coin": "0",
              "TotalError": "1", "ContinueError": "1", "Skills": "0,0,0"}]
            """);
        Write("UnlockConfig", """{ "Hint_Open_Level": 0, "DirectHint_Open_Level": 4, "MultiHint_Open_Level": 8 }""");
    }

    // level, coins, wrong answers, wrong in a row, hints in stock, rule 1's record entry ("" none), the rule chosen (0 none)
    [Theory]
    [InlineData(15, 50, 3, 2, 1, "", 1)]            // both fit: the first in file order wins; stock equal to the limit fits
    [InlineData(10, 50, 3, 2, 0, "", 1)]            // [10, 20] holds both ends
    [InlineData(20, 50, 3, 4, 0, "", 1)]
    [InlineData(21, 50, 3, 2, 0, "", 2)]            // [10] is a lower bound only
    [InlineData(9, 50, 3, 2, 0, "", 0)]
    [InlineData(15, 50, 3, 2, 2, "", 2)]            // one hint more than the limit
    [InlineData(15, 100, 3, 2, 0, "", 2)]
    [InlineData(15, 50, 3, 5, 0, "", 2)]
    [InlineData(15, 50, 2, 2, 0, "", 2)]            // rule 1 needs three wrong answers
    [InlineData(15, 50, 0, 0, 0, "", 0)]
    [InlineData(15, 50, 3, 2, 0, "2,0,0", 2)]       // the day's offers of rule 1 are used up
    [InlineData(15, 50, 3, 2, 0, "1,14,0", 2)]      // one level since its last offer
    [InlineData(15, 50, 3, 2, 0, "1,13,0", 1)]
    [InlineData(15, 50, 3, 2, 0, "1,0,999701", 2)]  // 299 s since its last offer
    [InlineData(15, 50, 3, 2, 0, "1,0,999700", 1)]
    public void The_first_rule_that_fits_the_situation_and_its_cool_downs_is_chosen(int level, int coins, int total, int inARow,
        int stock, string entry, int chosen)
    {
        var record = new Dictionary<string, Int3>();
        if (entry.Length > 0)
        {
            var e = entry.Split(',').Select(int.Parse).ToArray();
            record["1"] = new Int3(e[0], e[1], e[2]);
        }
        var rule = LevelAdSkillRules.Choose(Table.LevelAdSkill.GetAll(), record, new AdSkillSituation(coins, total, inARow, stock, level, Now));
        Assert.Equal(chosen, rule?.Id ?? 0);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0, 0)]
    [InlineData(new[] { 0, 50, 30 }, 0, 1)]
    [InlineData(new[] { 0, 50, 30 }, 49, 1)]
    [InlineData(new[] { 0, 50, 30 }, 50, 2)]
    [InlineData(new[] { 0, 50, 30 }, 79, 2)]
    [InlineData(new[] { 5, 0, 5 }, 5, 2)]
    public void The_draw_takes_the_position_whose_weight_holds_the_random_number(int[] weights, int r, int position)
    {
        Assert.Equal(position, LevelAdSkillRules.GetData(weights, _ => r));
    }

    // drawn skill, the player's level, the unlock levels of the hint, the directed hint and the multi hint, the skill offered
    [Theory]
    [InlineData(101, 5, 0, 4, 8, 103)]  // the multi hint closed: the directed hint when that is open
    [InlineData(101, 4, 0, 4, 8, 102)]  // else the hint
    [InlineData(103, 3, 3, 4, 8, 102)]  // the directed hint falls back by the hint's own unlock level
    [InlineData(103, 5, 0, 4, 8, 103)]
    [InlineData(102, 1, 0, 4, 8, 102)]
    [InlineData(101, 8, 0, 4, 8, 103)]  // at the multi hint's level it is still closed
    [InlineData(101, 9, 0, 4, 8, 101)]
    [InlineData(105, 9, 0, 4, 8, 105)]  // past it the draw stands
    [InlineData(105, 5, 0, 4, 8, -1)]
    public void A_skill_drawn_before_the_multi_hint_opens_falls_back(int drawn, int level, int hint, int directed, int multi, int offered)
    {
        Assert.Equal(offered, LevelAdSkillRules.Fallback(drawn, level, hint, directed, multi));
        if (offered == -1) Assert.Contains(Errors, l => l.Contains(LevelAdSkillRules.SkillErrorLog, StringComparison.Ordinal));
    }

    [Fact]
    public void A_rule_without_weights_offers_the_multi_hint_which_falls_back_while_closed_and_the_offer_stays_pending()
    {
        var rule = Table.LevelAdSkill.Get(2)!;
        LevelStat.LoadStatData(0);
        LevelStat.RecordAdSkill(rule, 20, Now);
        Assert.Equal(101, LevelStat.GetSkillAd());
        Assert.Equal((2, Now), (LevelStat.StatLevel["CurLevelAdId"].field1, LevelStat.StatLevel["CurLevelAdId"].field2));

        LevelStat.LoadStatData(0); // re-entering the level reads the saved statistics
        Assert.Equal(101, LevelStat.GetSkillAd());
        LevelStat.ResetSkillAd(101);
        LevelStat.LoadStatData(0);
        Assert.Equal(-1, LevelStat.GetSkillAd());

        LevelStat.RecordAdSkill(rule, 5, Now);
        Assert.Equal(103, LevelStat.GetSkillAd());
        Assert.Contains("\"skill103\"", PlayerPrefs.GetString(LevelStat.PrefKey(0)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rule_with_an_empty_range_is_logged_and_never_fits()
    {
        Write("LevelAdSkill", """
            [{"Id": 7, "PopCount": 9, "LevelCD": 0, "TimeCD": 0, "RemainSkillCount": 9, "LimitLevel": "", "Coin": "0",
              "TotalError": "0", "ContinueError": "0", "Skills": "1,1,1"}]
            """);
        Table.LevelAdSkill.Clear();
        Assert.Null(LevelAdSkillRules.Choose(Table.LevelAdSkill.GetAll(), new Dictionary<string, Int3>(), new AdSkillSituation(0, 5, 5, 0, 15, Now)));
        Assert.Contains(Errors, l => l.Contains("rule 7", StringComparison.Ordinal));
    }
}
