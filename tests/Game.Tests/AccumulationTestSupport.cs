/*
 * Provides the shared set-up for the accumulation tests. The AccumulationTest constructor loads
 * the tables and the save and installs a RecordedActivityScreens as the static screens of the
 * activity logics. A test then calls Accumulation, which registers activity 1024, loads its
 * sheets, gives the starting currency, sets the clock and only then builds the logic. From there
 * the test acts through the logic, Collect or At, and compares the texts in Calls, whose order is
 * the order of the calls.
 */
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>The screens as the activity logics use them, recorded as short texts.</summary>
internal sealed class RecordedActivityScreens : IActivityScreens
{
    /// <summary>
    /// Tests compare these texts literally or by their first word, so a changed wording or an added
    /// entry breaks them.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The OK callbacks are kept and not run; a test invokes one to play the player's tap.
    /// </summary>
    public readonly List<Action> OkActions = new();
    /// <summary>
    /// Hold the callbacks of the latest pending cutscene, for a test to run by hand; a later call
    /// replaces them.
    /// </summary>
    public Action? PendingBefore, PendingAfter;
    public bool InMain { get; set; }
    public string Previous = "";

    public bool IsInMainCutscene => InMain;
    public void PlayCutscene(string name) => Calls.Add("play " + name);
    public void PausePopups() => Calls.Add("pause");
    public void ResumePopups() => Calls.Add("resume");
    /// <summary>
    /// The arguments are left out of the text, so tests see that the panel was queued but not with
    /// what.
    /// </summary>
    public void QueueFirst(string panel, params object?[] args) => Calls.Add("first " + panel);
    public void ShowPanel(string panel) => Calls.Add("show " + panel);
    public void QueueLast(string panel) => Calls.Add("last " + panel);
    /// <summary>
    /// Three pieces of currency 203 from From to To read "fly From&gt;To 203x3".
    /// </summary>
    public void QueueFlight(string from, string to, int goodsId, int count) => Calls.Add($"fly {from}>{to} {goodsId}x{count}");
    public void QueueAnnouncement(Framework.Tables.GMTableActivityConfig config, ActivityItem item, Action onOk)
    {
        Calls.Add("announce " + config.Id);
        OkActions.Add(onOk);
    }
    public void HidePanel(string panel, bool stopPop = false) => Calls.Add("hide " + panel + (stopPop ? " stop" : ""));
    public void SetPendingCutscene(string cutscene, string panel, Action? before, Action? after)
    {
        Calls.Add("pending " + cutscene);
        PendingBefore = before;
        PendingAfter = after;
    }
    /// <summary>
    /// A reward is written as its three parts, such as "1:100:0", with commas between several.
    /// </summary>
    public void ShowRewards(List<Triangle<int, int, int>> goods, string title) => Calls.Add("rewards " + string.Join(",", goods.Select(g => $"{g.V1}:{g.V2}:{g.V3}")));
    public void ShowStyleOnMap(Triangle<int, int, int> style) => Calls.Add("map " + style.V3);
    public void QueueLastAnnouncement(Framework.Tables.GMTableActivityConfig config, ActivityItem item, Action onOk)
    {
        Calls.Add("announce last " + config.Id);
        OkActions.Add(onOk);
    }
    /// <summary>
    /// Differs from ShowRewards by the ending " stop", which lets a test tell the two apart.
    /// </summary>
    public void ShowFinalRewards(List<Triangle<int, int, int>> goods, string title) => Calls.Add("rewards " + string.Join(",", goods.Select(g => $"{g.V1}:{g.V2}:{g.V3}")) + " stop");
    public void LookAtStyle(Triangle<int, int, int> style) => Calls.Add("look " + style.V3);
    public void HideActivityEntrance(int activityType) => Calls.Add("entrance off " + activityType);
    /// <summary>
    /// Adds the number of arguments, so this overload's text never equals that of the one without
    /// arguments.
    /// </summary>
    public void QueueLast(string panel, object?[] args) => Calls.Add("last " + panel + " (" + args.Length + ")");
    public string PreviousSceneName => Previous;
}

/// <summary>
/// An accumulation activity 1024 with a small sheet: nodes at 10, 20 (an upgrade), 30, 40 (an upgrade) and 50, each
/// with 4 pieces per level, currency 203, shown from +1000, open from +2000 to +3000 and shown until +4000.
/// </summary>
public abstract class AccumulationTest : SaveTest
{
    // 2026-12-24 00:00:00 UTC
    protected const int DayStart = 1798070400;
    protected const int Currency = 203;

    /// <summary>The sheet the tests use unless they give their own.</summary>
    protected const string Sheet = """
        [{"Id":1,"RewardCondition":10,"LevelNum":4,"Reward":"1:100:0","IsFurnitureUpgrade":false,"task":0},
         {"Id":2,"RewardCondition":20,"LevelNum":4,"Reward":"301:1:101003","IsFurnitureUpgrade":true,"task":1002},
         {"Id":3,"RewardCondition":30,"LevelNum":4,"Reward":"102:2:0","IsFurnitureUpgrade":false,"task":0},
         {"Id":4,"RewardCondition":40,"LevelNum":4,"Reward":"301:1:103003","IsFurnitureUpgrade":true,"task":1004},
         {"Id":5,"RewardCondition":50,"LevelNum":4,"Reward":"1:500:0","IsFurnitureUpgrade":false,"task":0}]
        """;

    /// <summary>
    /// Private protected because the recorder's type is internal, and a public class cannot expose
    /// it through a plain protected field.
    /// </summary>
    private protected readonly RecordedActivityScreens Screens = new();

    protected AccumulationTest()
    {
        Framework.Asset.Res.Init();
        Framework.Tables.Table.Init();
        Save.Init();
        DebugFlag(true);
        // The hook is static and shared by all activity logics, so it must be in place before a
        // test builds one.
        BaseActivityLogic.Screens = Screens;
    }

    public override void Dispose()
    {
        // Takes this test's recorder out of the static hook, so that later tests do not write into
        // it.
        BaseActivityLogic.Screens = IActivityScreens.None;
        base.Dispose();
    }

    protected static UserInfo Player => DataManager.Instance.userInfo;
    protected static int Held => Player.GetGoodsCount(Currency);

    /// <summary>The activity configured at +2500 (open), with the sheet and the announcement type given.</summary>
    protected static AccumulationActivityLogic Accumulation(string sheet = Sheet, int popType = 1, string preGoodSkin = "", int held = 0)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = new ActivityItem
        {
            activity_id = "1024", activity_type = 3, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
            activity_end = DayStart + 3000, activity_show_end = DayStart + 4000,
        };
        list.activities.Add(item);
        // The activity is entered in the list and in the lookup by numeric id, so that it can be
        // found either way.
        list.actydic[item.activity_id_int] = item;
        // With two dollar signs, single braces stay plain JSON and double braces insert a value.
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":1024,"ActivityType":3,"sheet":"Accumulation_1024","Condition":8,"PreTaskId":1001,"LastTaskId":1003,
              "UIName":"UIAccumulation","CurrencyID":{{Currency}},"PopAnnouncementType":{{popType}},"AnnouncementText":"x",
              "FlyStartPath":"From","FlyTargetPath":"To","PreGoodSkin":"{{preGoodSkin}}"}]
            """);
        GMManager.LoadSheet("Accumulation", sheet);
        // Given before the logic is built, because its first load copies the amount held into the
        // record.
        if (held != 0) Player.ChangeGoodsCount(Currency, held, 0, null);
        // Falls between the start at +2000 and the end at +3000, so the activity is open.
        At(2500);
        var logic = new AccumulationActivityLogic(3);
        // Stops a test here when the set-up does not yield a shown activity, before its own
        // assertions could mislead.
        Assert.True(logic.IsShow);
        return logic;
    }

    /// <summary>
    /// The offset is in seconds from DayStart: 3500 is past the end but still within the time
    /// shown.
    /// </summary>
    protected static void At(int offset) => SystemClock.SetServerTime(DayStart + offset);

    /// <summary>A revealed piece as the level gives it: one of the currency, then the count.</summary>
    protected static void Collect(CollectActivityLogic logic, int n = 1)
    {
        // A new helper per call loses nothing, since the counts live in the logic's record: one
        // piece and then three more add up to four.
        var pieces = new LevelCollectPieces(logic);
        for (var i = 0; i < n; i++) pieces.CollectOne();
    }

    /// <summary>
    /// Reads the loaded sheet, so Accumulation must have run first and the id must be in that
    /// sheet.
    /// </summary>
    protected static GMTableAccumulation Row(int id) => GMTable.Accumulation.Get(id)!;
}
