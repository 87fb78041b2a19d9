using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The theme panel as the player sees it: the column lists the rows from the last in display order to the first, the
/// row on sale carries the buy button, a second after opening C has become P and the newly reached row comes in the
/// reward box; a sheet without rows leaves the bar out.
/// </summary>
public class ThemePanelTests : RewardTest
{
    // 2026-12-24 00:00:00 UTC
    private const int DayStart = 1798070400;

    public ThemePanelTests()
    {
        Write("Condition", """[{"Id":8,"ConditionType":1,"Operation":4,"Param":0}]""");
        Directory.CreateDirectory(Path.Combine(Root, "Table", "LevelData"));
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "HalloweenWord"], "MaxLevel": [30, 10]}""");
        Table.Clear();
        ThemeTemplates.RegisterAll();
    }

    private static ThemeActivityLogic Listed(string sheet)
    {
        ThemeSheets.List(DayStart, sheet);
        SystemClock.SetServerTime(DayStart + 2500);
        var logic = new ThemeActivityLogic(4);
        ActivityManager.Instance.ThemeActivity = logic;
        Assert.True(logic.IsShow);
        logic.HandlePreCutSceneData();
        return logic;
    }

    [Fact]
    public void The_column_lists_the_rows_last_first_and_a_second_after_opening_the_reached_row_comes_in_the_box()
    {
        var logic = Listed("""
            [{"Id":102003,"UnlockCondition":3,"Consume":25,"Order":3},{"Id":104001,"UnlockCondition":1,"Consume":10,"Order":1},
             {"Id":101003,"UnlockCondition":2,"Consume":20,"Order":2}]
            """);
        LevelProgressStore.AddLevelCount(4, logic.LevelKey, 1);

        var panel = (UITheme)UI.ShowUI(UITheme.PanelName)!;
        Host.Seconds(0.2f);

        Assert.Equal(new[] { "Row102003", "Row101003", "Row104001" }, panel.destroyList.Select(go => go.name));
        Assert.Equal(104001, panel.ky!.Value.Row.Row.Id);
        Assert.True(panel.ky.Value.Element.Find("Lock/BuyBtn")!.gameObject.activeSelf);
        Assert.False(panel.destroyList[0].transform.Find("Lock/BuyBtn")!.gameObject.activeSelf);
        Host.Seconds(1.5f);
        Assert.Equal(1, logic.TD_ACLevel_Data);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIGetRewardWithBox));
        Assert.True(DataManager.Instance.userInfo.HasSkin(104001));
        Assert.Equal(new[] { 102003, 104001, 101003 }, GMTable.Theme.GetAll()!.Select(r => r.Id));
    }

    [Fact]
    public void A_sheet_without_rows_is_logged_and_the_bar_is_left_out()
    {
        Listed("[]");
        var panel = (UITheme)UI.ShowUI(UITheme.PanelName)!;
        Host.Seconds(0.2f);
        Assert.Contains(Errors, e => e.Contains("家具数量小于0", StringComparison.Ordinal));
        Assert.False(panel.level_Image_black!.gameObject.activeSelf);
        Assert.Empty(panel.destroyList);
    }
}
