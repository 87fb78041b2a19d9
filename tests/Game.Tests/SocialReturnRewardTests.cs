/*
 * Follows the fan page and rating logic from the go button to the return to the game, without real
 * panels. ClickGo arms the logic, the clock is advanced to stand for time away, and OnBackGame
 * compares that time with the StayTime of the table row, 60 for the fan page and 30 for the
 * rating. Results are read from the player's storage, the raised event and the recorded screen
 * calls.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// What a return to the game decides after the fan page's or the rating prompt's go button: the fan page pays once
/// after strictly more than its stay time, the rating counts from exactly its stay time, and leaving without the go
/// button decides nothing.
/// </summary>
public class SocialReturnRewardTests : PlayerStateTest
{
    /// <summary>
    /// BaseActivityLogic.Screens is static. The initializer takes its value before the constructor
    /// body replaces it, and Dispose puts it back for the tests that follow.
    /// </summary>
    private readonly IActivityScreens _before = BaseActivityLogic.Screens;
    private readonly PromptScreensRecorder _screens = new();

    public SocialReturnRewardTests()
    {
        Write("FbFans", """[ { "Id": 1, "FbFansUrl": "https://social.example/fans", "FollowAward": "1:100:0", "StayTime": 60, "ShowNum": 2 } ]""");
        Write("Rate", """[ { "Id": 1, "LevelLimit": 0, "TaskLimit": 7, "MostNumOneDay": 1, "Interval": "86400", "AdInterval": 60, "StayTime": 30 } ]""");
        Table.Clear();
        Framework.Storage.StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(7);
        BaseActivityLogic.Screens = _screens;
    }

    public override void Dispose()
    {
        BaseActivityLogic.Screens = _before;
        base.Dispose();
    }

    /// <summary>
    /// Leaving and returning are passed in because the two prompts differ: the fan page has
    /// OnOutGame, while the rating is given an empty leave step.
    /// </summary>
    private void Away(int seconds, Action leave, Action back)
    {
        leave();
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        back();
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void The_fan_page_pays_once_after_strictly_more_than_its_stay_time(int away, bool paid)
    {
        var logic = new FBFansLogic();
        var coins = Info.Coins;
        var followed = 0;
        EventDispatcher.AddEventListener(EventKey.OnFollowFbFans, () => followed++);

        logic.ClickGo();
        Away(away, logic.OnOutGame, logic.OnBackGame);
        // The second full visit must add nothing: for 61 seconds the coins rise by 100 in all, not
        // 200, and the event is raised once.
        logic.ClickGo();
        Away(away, logic.OnOutGame, logic.OnBackGame);

        Assert.Equal(paid, User.FollowFbFans);
        Assert.Equal(coins + (paid ? 100 : 0), Info.Coins);
        Assert.Equal(paid ? 1 : 0, followed);
        // Set on unpaid returns too, and it holds the latest visit only: after two visits of 61
        // seconds it is 61, not 122.
        Assert.Equal(away, logic.stayTime);
        // The return clears the click whether or not it paid, so each visit needs its own ClickGo.
        Assert.False(logic.isClickFbFansBtn);
    }

    [Fact]
    public void The_go_buttons_open_their_pages_and_wait_for_the_return()
    {
        var opened = new List<string>();
        // Stands in for the system's opener: it notes the address and reports success, and no
        // browser starts.
        Engine.Platform.UrlOpener.Launcher = (_, args) => { opened.Add(args[0]); return true; };
        var fans = new FBFansLogic();
        var rate = new RateLogic();
        rate.Init();
        fans.GoToFanPage();
        rate.GoToStore();
        Assert.Equal(["https://social.example/fans", PromptPages.StoreAddress], opened);
        Assert.True(fans.isClickFbFansBtn);
        Assert.True(rate.IsClickGo);
        // Opening the page touches no screen; hiding and queuing panels is left to the return.
        Assert.Empty(_screens.Calls);
    }

    [Fact]
    public void Leaving_without_the_go_button_never_pays()
    {
        var fans = new FBFansLogic();
        var rate = new RateLogic();
        rate.Init();
        var coins = Info.Coins;
        // Thirty days is far beyond both stay times, so only the missing click can keep the two
        // from counting.
        Away(30 * 86400, () => { fans.OnOutGame(); }, () => { fans.OnBackGame(); rate.OnBackGame(); });
        Assert.False(User.FollowFbFans);
        Assert.False(User.Rated);
        Assert.Equal(coins, Info.Coins);
        Assert.Empty(_screens.Calls);
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_rating_counts_from_exactly_its_stay_time(int away, bool rated)
    {
        var logic = new RateLogic();
        logic.Init();
        // The rating's time runs from this click, as the leave step below does nothing: 29 seconds
        // fall short, 30 are enough.
        logic.ClickGo();
        Away(away, () => { }, logic.OnBackGame);

        Assert.Equal(rated, User.Rated);
        Assert.False(logic.IsClickGo);
        Assert.Equal(rated ? new[] { "hide Tips/UIRateTips", "queue Tips/UIRateBackTips" } : [], _screens.Calls);
        // showTime is the 30 seconds away, and showNum is 0 because no trigger time was recorded
        // in this test.
        if (rated) Assert.Equal(["type=3", "showNum=0", "showTime=30"], Pairs(Assert.Single(Bi("Reviews"))));
    }

    [Fact]
    public void A_rated_player_is_never_asked_again()
    {
        var logic = new RateLogic();
        logic.Init();
        User.Level = 5;
        // Shows first that this player would be asked, so the refusal below comes from Rated; the
        // 30 days that pass are far more than the Interval of 86400 seconds.
        Assert.True(logic.IsCanShowRateUI());
        User.Rated = true;
        Clock.Advance(TimeSpan.FromDays(30));
        Assert.False(logic.IsCanShowRateUI());
        Assert.Contains(Warnings, w => w.Contains("have already rated  never show "));
    }
}
