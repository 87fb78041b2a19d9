using Engine.Runtime;
using Engine.UI;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The first furniture style's guide with the game's own Guide table: after the fence's task has ended, its end
/// cutscene's end lights the fence without dimming the home; a short hold does nothing, a hold of 0.8 s fills the
/// ring, opens the fence's style chooser and keeps the group, which never shows again.
/// </summary>
public class FurnitureStyleGuideTests : TaskPanelTest
{
    private static GuideMananger Guide => GuideMananger.Instance;

    public FurnitureStyleGuideTests()
    {
        Write("Guide", File.ReadAllText(Path.Combine(RealContent, "Table", "Guide.json")));
        Write("Task", FirstTaskGuideTests.FirstTasks);
        Table.Clear();
        GuideTemplates.RegisterAll();
        UILongPressPro.RegisterTemplate();
        UISetSkin.RegisterTemplate();
        Host.Frame();
        Guide.Init();
        // a player past the first level, with the first task's guide behind them
        Framework.Storage.StorageManager.Instance.GetStorage<StorageUserInfo>().Level = 3;
        User.SaveGuide(10003);
    }

    private GuideUI? Step(int id) =>
        UI.GetUI(GuideMananger.GuidePanel) is GuideUI g && g.gameObject.activeInHierarchy && g.m_CurrentStage == UILifeCircle.ShowEnd && g.guide?.Id == id ? g : null;

    private static void Finished(params int[] ids)
    {
        foreach (var id in ids) Tasks.AddTaskIdToFinishedList(id);
    }

    private void FenceCutsceneEnds()
    {
        EventDispatcher.TriggerEvent(EventKey.CutsceneEnd, "T_1002_End");
        Host.Seconds(0.6f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_fence_is_lit_when_its_end_cutscene_ends_once_its_task_is_finished(bool fenceFinished, bool lit)
    {
        Finished(1001);
        if (fenceFinished) Finished(1002);
        FenceCutsceneEnds();
        var panel = Step(1012);
        Assert.Equal(lit, panel != null);
        if (!lit) return;
        // nothing is dimmed and nothing but the highlight takes a touch
        Assert.False(panel!.rectMask!.enabled);
        Assert.Equal(0, panel.rectMask.color.a);
        Assert.Same(panel.RingSprite, panel.CircleImage!.sprite);
        Assert.False(panel.skipGuideBtn!.gameObject.activeSelf);
        Assert.Equal(LanguageTool.Get("Guide_12"), panel.tipText!.text);
    }

    [Fact]
    public void Holding_the_lit_fence_opens_its_style_chooser_and_the_group_is_kept_for_good()
    {
        Finished(1001, 1002);
        FenceCutsceneEnds();
        var panel = Step(1012)!;
        var at = UIAutomation.ScreenPoint(panel.GuideButton!.gameObject);

        // a short hold shows the ring and lets go before the time: the step stays
        Host.PointerDown(at);
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(UILongPressPro.PanelName));
        Host.PointerUp(at);
        Host.Seconds(0.5f);
        Assert.False(UI.IsUIVisible(UILongPressPro.PanelName));
        Assert.False(UI.IsUIVisible(UISetSkin.PanelName));
        Assert.Equal(1012, Guide.CurentStep);

        // held for 0.8 s: the chooser opens on the fence's styles, the guide leaves and its group is kept
        Host.PointerDown(at);
        Host.Seconds(1f);
        Host.PointerUp(at);
        Host.Seconds(0.5f);
        Assert.True(UI.IsUIVisible(UISetSkin.PanelName));
        Assert.False(UI.IsUIVisible(UILongPressPro.PanelName));
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
        Assert.Contains(10004, User.AlreadyGuide);
        Assert.Equal(0, Guide.CurentGoupId);

        // read anew, the fence's cutscene ending again leads nowhere
        Guide.Refresh();
        FenceCutsceneEnds();
        Assert.Equal(0, Guide.CurentStep);
        Assert.False(UI.IsUIVisible(GuideMananger.GuidePanel));
    }
}
