using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The first task's guide on the home with the game's own Guide table: the task button lit when the home has loaded,
/// a tap opening the task panel once, the first task's Start lit and paid once, a tip after the task's end cutscene,
/// the group kept and never shown again.
/// </summary>
public class FirstTaskGuideTests : TaskPanelTest
{
    public const string FirstTasks = """
        [
          {"Id": 1001, "Type": 1, "Chapter": 0, "Active": "", "GroupPre": 1, "Star": 1, "BuildTime": 0, "StartBuild": "T_1001_Start", "EndBuild": "T_1001_End"},
          {"Id": 1002, "Type": 1, "Chapter": 0, "Active": "1001", "GroupPre": 1, "Star": 1, "BuildTime": 60, "SpeedUp": 10, "StartBuild": "T_1002_Start", "EndBuild": "T_1002_End"},
          {"Id": 1003, "Type": 2, "Chapter": 0, "Active": "1001", "GroupPre": 1, "Star": 2, "BuildTime": 0}
        ]
        """;

    private static GuideMananger Guide => GuideMananger.Instance;

    public FirstTaskGuideTests()
    {
        Write("Guide", File.ReadAllText(Path.Combine(RealContent, "Table", "Guide.json")));
        Write("Task", FirstTasks);
        Write("UnlockConfig", File.ReadAllText(Path.Combine(RealContent, "Table", "UnlockConfig.json")));
        Write("LevelDegree", "[]");
        Table.Clear();
        GuideTemplates.RegisterAll();
        SceneTemplates.RegisterAll();
        SceneManager.Register(SceneName.MapScene, _ => { });
        SceneManager.LoadScene(SceneName.MapScene);
        Host.Frame();
        Guide.Init();
    }

    /// <summary>The player comes home at a level with stars; the main view brings its buttons in, then the map reports it has loaded.</summary>
    private void ComeHome(int level, int stars = 1)
    {
        StorageManager.Instance.GetStorage<StorageUserInfo>().Level = level;
        User.Stars = stars;
        Logic.ShowMainGameView();
        Host.Seconds(1.2f);
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, SceneName.MapScene);
        Host.Seconds(0.5f);
    }

    private GuideUI? Step(int id) =>
        UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy && g.m_CurrentStage == UILifeCircle.ShowEnd && g.guide?.Id == id ? g : null;

    private GuideUI WaitStep(int id)
    {
        for (var i = 0; i < 300 && Step(id) == null; i++) Host.Frame();
        return Step(id) ?? throw new Xunit.Sdk.XunitException($"the guide did not show step {id} (step {Guide.CurentStep} runs; {string.Join(" | ", Errors)})");
    }

    /// <summary>Two quick taps on the highlight, as a player who double-taps.</summary>
    private void DoubleTap(GuideUI panel)
    {
        UIAutomation.Click(Host, panel.GuideButton!.gameObject);
        UIAutomation.Click(Host, panel.GuideButton!.gameObject);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_task_button_is_lit_when_the_home_has_loaded_at_levels_two_to_five(int level, bool lit)
    {
        ComeHome(level);
        var panel = Step(1009);
        Assert.Equal(lit, panel != null);
        if (!lit) return;
        Assert.Same(GameObject.Find("UISystem/MainCanvas/CommonLayer/UIMainGameView/Right/TaskBtn/Main")!.transform, panel!.targetPos);
        Assert.True(panel.rectMask!.enabled);
        Assert.Same(panel.CircleSprite, panel.CircleImage!.sprite);
    }

    [Fact]
    public void A_new_player_goes_from_the_task_button_to_the_first_task_and_the_group_is_kept_for_good()
    {
        ComeHome(2);
        DoubleTap(WaitStep(1009));
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(UITask.PanelName));

        // the first task's Start is lit while its row comes in, and the double tap pays one star for one start
        var start = WaitStep(1010);
        Assert.Same(Row(1001).Start_NoTimeBack!.transform, start.targetPos);
        DoubleTap(start);
        Host.Seconds(2);
        Assert.Equal(0, User.Stars);
        Assert.True(Tasks.TaskIsFinshed(1001));
        Assert.Single(Bi("Maintask_Accept"));
        Assert.Equal(10003, Guide.CurentGoupId);

        // the task's end cutscene ends: the closing tip, whose button keeps the group
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1001_End");
        var tip = WaitStep(1011);
        Assert.Equal(LanguageTool.Get("Guide_11"), tip.tipText!.text);
        UIAutomation.Click(Host, tip.skipGuideBtn!.gameObject);
        Host.Seconds(0.5f);
        Assert.Contains(10003, User.AlreadyGuide);
        Assert.Equal(0, Guide.CurentGoupId);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));

        // read anew (a restart or a new login): the home leads nowhere any more
        Guide.Refresh();
        EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, SceneName.MapScene);
        Host.Seconds(0.5f);
        Assert.Equal(0, Guide.CurentStep);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
    }
}
