namespace Game.Tests;

/// <summary>
/// The sales cart on the home map: its announcement until joined, the daily announcement in the plain pop-up queue
/// once a calendar day, the silent joining without announcements, and its finish once after the end.
/// </summary>
public class SalesCartAnnouncementTests : AccumulationTest
{
    private static TraffickingSellLogic Cart(int popType)
    {
        var list = ServerDataManager.Instance.activityInfo;
        var item = new ActivityItem
        {
            activity_id = "1101", activity_type = 11, activity_show_start = DayStart + 1000, activity_start = DayStart + 2000,
            activity_end = DayStart + 3000, activity_show_end = DayStart + 90000,
        };
        list.activities.Add(item);
        list.actydic[item.activity_id_int] = item;
        GMManager.LoadSheet("ActivityConfig", $$"""
            [{"Id":1101,"ActivityType":11,"sheet":"TraffickingSell_1101","Condition":8,"PreTaskId":0,"LastTaskId":1003,
              "UIName":"UITraffickingSell","PopAnnouncementType":{{popType}},"AnnouncementText":"x","AnnouncementImagePath":"pic"}]
            """);
        GMManager.LoadSheet("TraffickingSell", """[{"Id":1,"Content":"1:100:0","Price":"1:10:0","Inventory":1,"Rank":1}]""");
        At(2500);
        var logic = new TraffickingSellLogic(11);
        Assert.True(logic.IsShow);
        return logic;
    }

    [Fact]
    public void The_announcement_joins_and_puts_the_panel_next_in_the_queue()
    {
        var cart = Cart(1);
        cart.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce 1101" }, Screens.Calls);
        Screens.OkActions.Single()();
        Assert.True(cart.ActivityData!.ContainsKey(BaseActivityLogic.FirstEnter));
        Assert.Equal(new[] { "announce 1101", "first UITraffickingSell", "hide UITipActivity" }, Screens.Calls);
        Screens.Calls.Clear();
        cart.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }

    [Fact]
    public void The_daily_announcement_goes_to_the_plain_queue_once_a_calendar_day()
    {
        var cart = Cart(2);
        cart.HandlePreCutSceneData();
        cart.ActivityData![BaseActivityLogic.PopEveryday] = (int)SystemClock.Now - 86400;

        cart.OnSceneFinish("Main");
        Assert.Equal(new[] { "last UITipActivity (6)" }, Screens.Calls);
        cart.ActivityData[BaseActivityLogic.PopEveryday] = (int)SystemClock.Now;
        Screens.Calls.Clear();
        cart.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }

    [Fact]
    public void Without_announcements_the_player_joins_silently()
    {
        var cart = Cart(0);
        cart.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
        Assert.True(cart.ActivityData!.ContainsKey(BaseActivityLogic.FirstEnter));
    }

    [Fact]
    public void After_the_end_a_joined_player_gets_the_finish_once_and_then_the_entrance_goes()
    {
        var cart = Cart(0);
        cart.OnSceneFinish("Main");
        At(3500);
        LoggedIn();
        cart.OnSceneFinish("Level");
        Assert.Empty(Screens.Calls);
        cart.OnSceneFinish("Main");
        Assert.Equal(new[] { "pending T_1003_End" }, Screens.Calls);
        Screens.PendingBefore!();
        Screens.PendingAfter!();
        Assert.Contains("entrance off 11", Screens.Calls);
        Screens.Calls.Clear();
        cart.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }
}
