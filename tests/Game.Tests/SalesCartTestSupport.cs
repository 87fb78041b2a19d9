namespace Game.Tests;

/// <summary>
/// A sales cart 1101 with a sheet of its own, shown from +1000, open from +2000 to +3000 and shown until the end given,
/// its finish task 1003, the clock at +2500 (open).
/// </summary>
public abstract class SalesCartTest : AccumulationTest
{
    protected static TraffickingSellLogic Cart(string sheet, int popType = 1, int showEnd = 4000)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = new ActivityItem
        {
            activity_id = "1101", activity_type = 11, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
            activity_end = DayStart + 3000, activity_show_end = DayStart + showEnd,
        };
        list.activities.Add(item);
        list.actydic[item.activity_id_int] = item;
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":1101,"ActivityType":11,"sheet":"TraffickingSell_1101","Condition":8,"PreTaskId":0,"LastTaskId":1003,
              "UIName":"UITraffickingSell","PopAnnouncementType":{{popType}},"AnnouncementText":"x","AnnouncementImagePath":"pic"}]
            """);
        GMManager.LoadSheet("TraffickingSell", sheet);
        At(2500);
        var logic = new TraffickingSellLogic(11);
        Assert.True(logic.IsShow);
        return logic;
    }
}
