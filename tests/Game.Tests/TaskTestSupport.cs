using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The task model's screens as a record of what they were asked to show.</summary>
public sealed class RecordingTaskScreens : ITaskScreens
{
    public readonly List<string> Calls = new();

    public void ShowShortage(int goodsId, string titleTextId) => Calls.Add($"shortage {goodsId} {titleTextId}");

    public void ShowMessage(string text) => Calls.Add("toast " + text);
}

/// <summary>
/// A game test with a small renovation story, the save read, the task model's screens recorded, the data SDK started
/// (so analytics events reach its desktop side), the device clock fixed, and the task events recorded in order.
/// <para>
/// The story: chapter 0 has 101 (no build time, a mail), 102 (60 s, after 101), 103 (a branch task after 101), the pay
/// task 150 (coins) and its last task 104 (after 102 and 103, a mail); chapter 1 has 201 (120 s, after 104), the
/// activity task 202, the branch task 203 (prerequisite 0) and the pay task 251 (crowns, after 150); chapter 2 only
/// the pay task 301; chapter 3 only 40001, whose id a story jump keeps.
/// </para>
/// </summary>
public abstract class TaskModelTest : GoodsTableTest
{
    protected const int Coin = 1, Star = 2, Crown = 4, Card = 6;
    protected const int CardsPerSpeedUp = 2;

    protected static readonly DateTime Start = new(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc);
    protected readonly FixedDeviceClock Clock = new(Start);
    protected readonly RecordingTaskScreens Screens = new();

    /// <summary>The task events and the mail count announcements, in the order they were fired.</summary>
    protected readonly List<string> Fired = new();

    public const string Story = """
        [
          {"Id": 101, "Type": 1, "Chapter": 0, "Active": "", "Star": 5, "BuildTime": 0, "TaskMail": 501, "TaskShortName": "TaskShort_101"},
          {"Id": 102, "Type": 1, "Chapter": 0, "Active": "101", "Star": 10, "BuildTime": 60, "SpeedUp": 30},
          {"Id": 103, "Type": 2, "Chapter": 0, "Active": "101", "Star": 3, "BuildTime": 0},
          {"Id": 150, "Type": 5, "Chapter": 0, "Active": "", "Star": 40, "CurrencyType": 1, "TaskMail": 502},
          {"Id": 104, "Type": 1, "Chapter": 0, "Active": "102,103", "Star": 8, "BuildTime": -5, "TaskMail": 503},
          {"Id": 201, "Type": 1, "Chapter": 1, "Active": "104", "Star": 10, "BuildTime": 120, "SpeedUp": 50},
          {"Id": 202, "Type": 3, "Chapter": 1, "Active": "-1", "BuildTime": 0},
          {"Id": 203, "Type": 2, "Chapter": 1, "Active": "0", "BuildTime": 0},
          {"Id": 251, "Type": 5, "Chapter": 1, "Active": "150", "Star": 2, "CurrencyType": 4},
          {"Id": 301, "Type": 5, "Chapter": 2, "Active": "", "Star": 1, "CurrencyType": 0},
          {"Id": 40001, "Type": 1, "Chapter": 3, "Active": "", "Star": 1, "BuildTime": 0}
        ]
        """;

    protected TaskModelTest(params (string name, string json)[] more)
    {
        DeviceClock.Current = Clock;
        Tables(new[]
        {
            ("Task", Story),
            ("Mail", """
                [{"Id": 501, "Title": "Mail_501", "Reward": "1:100:0"}, {"Id": 502, "Title": "Mail_502"},
                 {"Id": 503, "Title": "Mail_503", "Reward": "2:5:0"}]
                """),
            ("GameConst", $$"""{"CurrencyType": 1, "ItemType": 2, "ServeCardUse": {{CardsPerSpeedUp}}}"""),
            ("Goods", """[{"Id": 1, "Type": 1}, {"Id": 2, "Type": 1}, {"Id": 4, "Type": 1}, {"Id": 6, "Type": 2}]"""),
        }.Concat(more).ToArray());
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        Tasks.Screens = Screens;
        foreach (var e in new[] { EventKey.TaskBuilding, EventKey.ChapterChange, EventKey.TaskFinished })
        {
            var name = e;
            EventDispatcher.AddEventListener<int>(name, a => Fired.Add($"{name}({a})"));
        }
        EventDispatcher.AddEventListener<int>(EventKey.OnUnReadMailNumChange, n => Fired.Add($"mail({n})"));
    }

    protected static TaskInfo Tasks => DataManager.Instance.taskInfo;
    protected static UserInfo Info => DataManager.Instance.userInfo;

    protected static int Now => SystemClock.Now;

    protected void Later(int seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Marks the tasks finished as activities do (no event, no chapter step).</summary>
    protected static void Finished(params int[] ids)
    {
        foreach (var id in ids) Tasks.AddTaskIdToFinishedList(id);
    }

    /// <summary>The mail ids of the inbox, in order.</summary>
    protected static int[] Inbox => User.MailData.Select(m => m.Id).ToArray();

    /// <summary>The analytics events of that name as the data SDK received them.</summary>
    protected static IReadOnlyList<CalyxCustomEvent> Bi(string name) => CalyxDesktopSdk.EventsNamed(name);

    /// <summary>An event's own parameters (without the common ones) as "key=value" texts in their order.</summary>
    protected static string[] Pairs(CalyxCustomEvent e) => e.OwnPairs.Select(p => p.Key + "=" + p.Value).ToArray();
}
