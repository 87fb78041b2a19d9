using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// A theme activity 1044 (type 4) on the level sheet "HalloweenWord", open at +2500, with a small "Theme" sheet in
/// push order: the bench at 1 (order 1), the fence at 4 (order 3), the flowerbed at 5 (order 4), the sofa at 10
/// (order 5) with task 1006, a lamp at 2 (order 2) priced 30, prices 10, 20, 25, 40.
/// </summary>
public abstract class ThemeTest : AccumulationTest
{
    protected const string ThemeSheet = """
        [{"Id":103003,"UnlockCondition":1,"TaskID":0,"Consume":10,"Order":1},
         {"Id":101003,"UnlockCondition":4,"TaskID":0,"Consume":20,"Order":3},
         {"Id":102003,"UnlockCondition":5,"TaskID":0,"Consume":25,"Order":4},
         {"Id":201003,"UnlockCondition":10,"TaskID":1006,"Consume":40,"Order":5},
         {"Id":203003,"UnlockCondition":2,"TaskID":0,"Consume":30,"Order":2}]
        """;

    /// <summary>The theme configured at +2500 (open) with the sheet and announcement type given, as the hub's theme.</summary>
    protected static ThemeActivityLogic Theme(string sheet = ThemeSheet, int popType = 1, int lastTask = 1003)
    {
        ThemeSheets.List(DayStart, sheet, popType, lastTask);
        At(2500);
        var logic = new ThemeActivityLogic(4);
        ActivityManager.Instance.ThemeActivity = logic;
        Assert.True(logic.IsShow);
        return logic;
    }

    /// <summary>Sets the theme's level progress P (the next level is P + 1).</summary>
    protected static void Passed(ThemeActivityLogic logic, int p) => LevelProgressStore.AddLevelCount(4, logic.LevelKey, p);

    protected static GMTableTheme ThemeRow(int id) => GMTable.Theme.Get(id)!;

    /// <summary>The next theme level in the save.</summary>
    protected static int NextLevel(ThemeActivityLogic logic) => User.ActivityLevel[logic.LevelKey];
}

/// <summary>The theme activity 1044 listed from +1000 to +4000 (open +2000 to +3000) with its configuration and sheet.</summary>
public static class ThemeSheets
{
    public static void List(int dayStart, string sheet, int popType = 1, int lastTask = 1003)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = new ActivityItem
        {
            activity_id = "1044", activity_type = 4, activity_show_start = dayStart + 1000, activity_start = dayStart + 2000,
            activity_end = dayStart + 3000, activity_show_end = dayStart + 4000,
        };
        list.activities.Add(item);
        list.actydic[item.activity_id_int] = item;
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":1044,"ActivityType":4,"sheet":"Theme_1044","LevelSheet":"HalloweenWord","Condition":8,"PreTaskId":1001,
              "LastTaskId":{{lastTask}},"UIName":"UITheme","PopAnnouncementType":{{popType}},"AnnouncementText":"x","CamPosSize":"0,0,-5,5"}]
            """);
        GMManager.LoadSheet("Theme", sheet);
    }
}
