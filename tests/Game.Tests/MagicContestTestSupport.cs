using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// Magic contests over small tables: contest 1 starts on completing level 5 and runs 3600 s; contest 2 starts on
/// completing level 7 and runs 7200 s. Contest 1's stages are given per test (one JSON row each, ids from 101);
/// contest 2 has one stage 201 of two won levels. The player is at level 5; the device clock starts at 2026-12-24 01:00 UTC.
/// </summary>
public abstract class MagicContestTest : SaveTest
{
    protected const int Start = 1798070400 + 3600;

    protected const string Triggers = """
        [{"Id":1,"MagicID":1,"RemainTime":3600,"TriggerLevel":5},
         {"Id":2,"MagicID":2,"RemainTime":7200,"TriggerLevel":7}]
        """;

    protected const string Contest2 = """{"Id":201,"MagicId":2,"Reward":"1:10:0","CompleteType":2,"CompleteNumber1":2,"ActionType":1}""";

    protected MagicContestLogic Logic = null!;
    protected readonly List<string> Shown = new();
    private readonly Action<string> _gameShowPanel = MagicContestLogic.ShowPanel;

    protected MagicContestTest()
    {
        Framework.Asset.Res.Init();
        Table.Init();
        Save.Init();
        DebugFlag(true);
        At(Start);
        User.Level = 5;
        MagicContestLogic.ShowPanel = p => Shown.Add(p);
    }

    public override void Dispose()
    {
        MagicContestLogic.ShowPanel = _gameShowPanel;
        base.Dispose();
    }

    /// <summary>A stage row of contest 1: id, goal type, number, second number, reward and action.</summary>
    protected static string S(int id, int type, int n, int n2 = 0, string reward = "1:10:0", int action = 1)
        => $$"""{"Id":{{id}},"MagicId":1,"Reward":"{{reward}}","CompleteType":{{type}},"CompleteNumber1":{{n}},"CompleteNumber2":{{n2}},"ActionType":{{action}}}""";

    /// <summary>The logic over contest 1 with these stages and contest 2, listening to the game's events.</summary>
    protected MagicContestLogic Contest(params string[] stages)
    {
        var triggers = TableMagicTrigger.ReadRows(Triggers);
        var rows = TableMagicContest.ReadRows("[" + string.Join(",", stages.Append(Contest2)) + "]");
        Logic = new MagicContestLogic(() => triggers, () => rows);
        Logic.Init();
        return Logic;
    }

    protected static void At(int epoch) => DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(epoch));

    protected static UserInfo Player => DataManager.Instance.userInfo;

    /// <summary>The player completes the current level (the level counter one up); the player starts at level 5.</summary>
    protected static void Win() => User.Level++;

    protected static void Spend(int goodsId, int count) => Player.ChangeGoodsCount(goodsId, -count, 0, null);
    protected static void Gain(int goodsId, int count) => Player.ChangeGoodsCount(goodsId, count, 0, null);
}
