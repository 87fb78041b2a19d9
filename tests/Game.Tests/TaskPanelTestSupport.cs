using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A reward test with the task panel's templates, the small chapter of <see cref="TaskFlashSequenceTests.Chapter"/>
/// (chapter 0 rewards 300 coins and the fence style 101002, chapter 1 10 coins; chapter 2 has no reward row), the device clock fixed and
/// the analytics events recorded.
/// </summary>
public abstract class TaskPanelTest : RewardTest
{
    protected static readonly DateTime Start = new(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc);
    protected readonly FixedDeviceClock Clock = new(Start);

    protected TaskPanelTest()
    {
        DeviceClock.Current = Clock;
        Write("Task", TaskFlashSequenceTests.Chapter);
        Write("ChapterAward", """
            [{"Id": 0, "ChapterName": "Chapter_0", "Award": "1:300:0,301:1:101002"}, {"Id": 1, "ChapterName": "ChapterName_1", "Award": "1:10:0"}]
            """);
        Table.Clear();
        TaskPanelTemplates.RegisterAll();
        UINotEnoughCurrencyTips.RegisterTemplate();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        Tasks.Screens = new RecordingTaskScreens();
        Host.Frame();
    }

    protected static TaskInfo Tasks => DataManager.Instance.taskInfo;

    protected new UITask? Panel => UI.GetUI(UITask.PanelName) as UITask;

    protected UITaskAssignment List => Panel!.yeqianPanel[0]!.GetComponent<UITaskAssignment>()!;

    protected static UITaskBranch Row(int taskId) => UITaskAssignment.taskID_Pre[taskId];

    /// <summary>Opens the task panel and lets its entry and its flash sequence run.</summary>
    protected UITask Open(float seconds = 3)
    {
        UI.ShowUI(UITask.PanelName);
        Host.Seconds(seconds);
        return Panel!;
    }

    /// <summary>Ends tasks as the player does once their time is up.</summary>
    protected static void End(params int[] ids)
    {
        foreach (var id in ids)
        {
            if (Tasks.TaskIsBuilding(id)) Tasks.buildingTask[id] = -1;
            Tasks.EndTask(id);
        }
    }

    protected void Later(int seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    protected static Engine.UI.Button StateButton(UITaskBranch row) => row.CurrentElement!.GetComponent<Engine.UI.Button>()!;

    protected static IReadOnlyList<CalyxCustomEvent> Bi(string name) => CalyxDesktopSdk.EventsNamed(name);

    protected static string[] Pairs(CalyxCustomEvent e) => e.Pairs.Select(p => p.Key + "=" + p.Value).ToArray();
}
