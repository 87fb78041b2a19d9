/*
 * Runs TraffickingSellLogic through scene ends and checks the screens it asks for, which
 * Screens.Calls records as text in order. The pop type given to Cart picks the behaviour: 1
 * announces until joined, 2 announces daily, 0 joins without a screen. Joining shows as the
 * FirstEnter key in ActivityData, and Calls is cleared between steps so that the next scene end is
 * judged alone.
 */
namespace Game.Tests;

/// <summary>
/// The sales cart on the home map: its announcement until joined, the daily announcement in the plain pop-up queue
/// once a calendar day, the silent joining without announcements, and its finish once after the end.
/// </summary>
public class SalesCartAnnouncementTests : SalesCartTest
{
    private static TraffickingSellLogic Cart(int popType)
        => Cart("""[{"Id":1,"Content":"1:100:0","Price":"1:10:0","Inventory":1,"Rank":1}]""", popType, 90000);

    [Fact]
    public void The_announcement_joins_and_puts_the_panel_next_in_the_queue()
    {
        var cart = Cart(1);
        cart.OnSceneFinish("Main");
        Assert.Equal(new[] { "announce 1101" }, Screens.Calls);
        // Single also requires that exactly one OK action was registered; running it is what joins
        // the cart.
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
        // 86400 seconds back is the same time on the day before, so the last announcement falls on
        // an earlier calendar day.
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
        // The end of the Level scene queues nothing; the finish waits for Main.
        cart.OnSceneFinish("Level");
        Assert.Empty(Screens.Calls);
        cart.OnSceneFinish("Main");
        Assert.Equal(new[] { "pending T_1003_End" }, Screens.Calls);
        // The queued finish is run by hand through its two callbacks, before and then after.
        Screens.PendingBefore!();
        Screens.PendingAfter!();
        Assert.Contains("entrance off 11", Screens.Calls);
        Screens.Calls.Clear();
        cart.OnSceneFinish("Main");
        Assert.Empty(Screens.Calls);
    }
}
