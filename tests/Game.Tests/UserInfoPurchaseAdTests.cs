/*
 * Checks purchases, the ad-free expiry and the advertisement counters by calling the facade `Info`
 * and then reading what reached `User` and `PlayerPrefs`. Each test sets records or clocks first,
 * calls the facade, and asserts both the returned value and the stored one. Time is the shared
 * input: `NowSec` gives the device time, and a server time set through `SystemClock` takes its
 * place as the base of the ad-free expiry. Order matters in the advertisement tests, because a
 * call with `true` stores a count, time and level that later calls read.
 */
using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

namespace Game.Tests;

/// <summary>Purchases, the interstitial-free time and the advertisement counters of the player-state facade.</summary>
public class UserInfoPurchaseAdTests : PlayerStateTest
{
    /// <summary>
    /// Read from the table at each use rather than once at class load, so the fixture's tables must
    /// be loaded by then.
    /// </summary>
    private static TableStore Coins23 => Table.Store.Get(10023)!;
    private static TableStore NoAds => Table.Store.Get(10050)!;
    private const int Day = 86400; // InterstitialAdEXP of the fixture

    [Fact]
    public void Two_purchases_in_the_same_second_keep_an_entry_each_and_the_product_is_listed_once()
    {
        // The history is keyed by the second of purchase, so the second call must find another key
        // or it would overwrite the first entry. The null call adds nothing, which keeps the count
        // at 2.
        Info.AddPurchaseProduct(Coins23);
        Info.AddPurchaseProduct(Coins23);
        Info.AddPurchaseProduct(null);

        Assert.Equal(2, Info.PayHistory.Count);
        Assert.All(Info.PayHistory.Values, v => Assert.Equal(10023, v));
        // Just one key is pinned to the current second; the key the other entry gets is left open.
        Assert.Contains(NowSec, Info.PayHistory.Keys);
        Assert.Equal(new[] { "coins_23" }, Info.Purchased);
        Assert.Equal(0, Info.NoAdExp);
        Assert.True(Info.HasPurchase(Coins23));
        Assert.False(Info.HasPurchase(NoAds));
        Assert.False(Info.HasPurchase((TableStore?)null));
    }

    /// <summary>
    /// Ids are compared by their remainder: 20023, 10023 and 23 all give 23 and match, while 10024
    /// gives 24 and does not.
    /// </summary>
    [Theory]
    [InlineData(20023, 10023, true)] // the same product on another platform
    [InlineData(10023, 23, true)]
    [InlineData(10023, 10024, false)]
    public void A_purchase_is_recognised_across_platforms_by_its_store_id_modulo_ten_thousand(int recorded, int asked, bool has)
    {
        User.PayHistory[NowSec - 100] = recorded;
        Assert.Equal(has, Info.HasPurchase(asked));
    }

    [Fact]
    public void Removing_interstitials_counts_from_the_server_time_and_a_second_purchase_extends_it()
    {
        // The server clock runs 5000 seconds ahead, so a result based on device time would fall
        // 5000 short of the expected one.
        var server = NowSec + 5000;
        SystemClock.SetServerTime(server);
        Info.NoAdExp = NowSec - 10; // ran out before

        Info.AddPurchaseProduct(NoAds);
        Assert.Equal(server + Day, Info.NoAdExp);

        // The first purchase left an expiry in the future, so this one adds to that expiry: server
        // + 86400 + 86400.
        Info.AddPurchaseProduct(NoAds);
        Assert.Equal(server + 2 * Day, Info.NoAdExp);
        Assert.Equal(2, Info.PayHistory.Count);
    }

    [Fact]
    public void Without_a_server_time_interstitials_are_removed_from_the_device_time()
    {
        // No server time is set here, which makes the device clock the base.
        Info.AddPurchaseProduct(NoAds);
        Assert.Equal(NowSec + Day, Info.NoAdExp);
    }

    [Fact]
    public void An_ad_free_time_still_running_is_extended_from_its_end()
    {
        SystemClock.SetServerTime(NowSec);
        // Three days remain, so one more day ends at four. Counting from now instead would cut the
        // player's time to a single day.
        Info.NoAdExp = NowSec + 3 * Day;
        Info.AddPurchaseProduct(NoAds);
        Assert.Equal(NowSec + 4 * Day, Info.NoAdExp);
    }

    [Fact]
    public void The_daily_ad_count_starts_at_one_and_counts_each_ad_watched_that_day()
    {
        Account.InstallTime = NowSec - 3 * Day;
        Assert.True(Info.IsFirstWatchAd(AdType.Reward));

        // With `false` the count is only read: it gives 1 but stores nothing, so the next line
        // still sees a first ad. With `true` it is raised and stored, giving 2 and then 3.
        Assert.Equal(1, Info.WatchAdCount(AdType.Reward, false));
        Assert.True(Info.IsFirstWatchAd(AdType.Reward));
        Assert.Equal(2, Info.WatchAdCount(AdType.Reward, true));
        Assert.False(Info.IsFirstWatchAd(AdType.Reward));
        // Ten minutes are 600 seconds, measured from the time stored by the last call with `true`.
        Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(600, Info.WatchAdInterval(AdType.Reward));
        Assert.Equal(3, Info.WatchAdCount(AdType.Reward, true));
        Assert.Equal(3, Info.WatchAdCount(AdType.Reward, false));

        // the other kind is counted apart
        Assert.True(Info.IsFirstWatchAd(AdType.Interstitial));
        Assert.Equal(1, Info.WatchAdCount(AdType.Interstitial, false));

        // The count restarts because the date differs from that of the stored time; the old 3 is
        // dropped and the day begins at 1 again.
        Clock.UtcNow = Noon.Date.AddDays(1).AddSeconds(1); // a new UTC day
        Assert.Equal(1, Info.WatchAdCount(AdType.Reward, false));
        Assert.Equal(2, Info.WatchAdCount(AdType.Reward, true));
        // These keys end in 1 for the reward kind, while the level keys in the tests below end in
        // the activity id, or 0 for main levels.
        Assert.Equal(2, PlayerPrefs.GetInt("lastWatchAdCount1"));
        Assert.Equal(NowSec, PlayerPrefs.GetInt("lastWatchAdtime1"));
    }

    [Fact]
    public void The_first_count_of_a_fresh_install_today_starts_at_one()
    {
        Account.InstallTime = NowSec - 60;
        Assert.Equal(1, Info.WatchAdCount(AdType.Interstitial, false));
        Assert.Equal(2, Info.WatchAdCount(AdType.Interstitial, true));
    }

    [Fact]
    public void Levels_since_the_last_ad_are_counted_for_main_levels()
    {
        Info.Level = 8;
        // Passing `true` also stores the current level, 8, which is the base for the difference 11
        // - 8 = 3 below.
        Info.WatchAdCount(AdType.Interstitial, true);
        Assert.Equal(8, PlayerPrefs.GetInt("lastWatchAdLevel0"));

        Info.Level = 11;
        Assert.Equal(3, Info.WatchAdDeltaLevel(AdType.Interstitial, new Int2(0, 0)));
        Assert.Equal(3, Info.WatchAdDeltaLevel(AdType.Reward, null)); // the ad type is not used
    }

    [Fact]
    public void Levels_since_the_last_ad_are_counted_for_the_activity_level_in_play()
    {
        new GameObject("LevelManager").AddComponent<LevelManager>();
        // the daily challenge 42 plays the sheet "Daily" of 20 levels
        LevelDataSource.PackText = path => path == LevelConfig.DefaultPath
            ? """{"Language": "En", "LevelName": ["Word", "Daily"], "MaxLevel": [300, 20]}""" : null;
        GMManager.LoadSheet("ActivityConfig", """[{"Id": 42, "LevelSheet": "Daily"}]""");
        // The second number, 42, picks the activity and becomes the suffix of the stored level
        // key.
        LevelManager.CurActivityId = new Int2(5, 42);
        User.ActivityLevel[42] = 4; // three levels done: the fourth is entered next
        Info.Level = 30;

        // Stores the activity's level 4 and not the main level 30, because an activity is in play.
        Info.WatchAdCount(AdType.Reward, true);
        Assert.Equal(4, PlayerPrefs.GetInt("lastWatchAdLevel42"));
        Assert.False(PlayerPrefs.HasKey("lastWatchAdLevel0"));

        User.ActivityLevel[42] = 6;
        Assert.Equal(2, Info.WatchAdDeltaLevel(AdType.Reward, new Int2(5, 42)));
        // No main level was stored, so the base is 0 and the whole level, 30, comes back.
        Assert.Equal(30, Info.WatchAdDeltaLevel(AdType.Reward, new Int2(0, 0)));
    }

    [Fact]
    public void The_level_is_at_least_one_and_reading_a_zero_stores_it()
    {
        Listen<int, int>(StorageUserInfo.StorageUserInfo_Change_Level);
        Assert.Equal(0, User.Level);

        // The getter has a side effect: on a stored 0 it writes 1 and fires the change event. The
        // second read finds 1 and stays silent.
        Assert.Equal(1, Info.Level);
        Assert.Equal(1, User.Level);
        Assert.Equal(new[] { "StorageUserInfo_Change_Level(0,1)" }, Fired);
        Assert.Equal(1, Info.Level);
        Assert.Single(Fired);
    }

    [Fact]
    public void Profile_and_progress_go_straight_to_the_records()
    {
        Info.HeadIconID = 3;
        // The surrounding spaces must survive, since the facade stores the name untrimmed.
        Info.NickName = "  Anna  ";
        Info.ExtraWordCount = 12;
        Info.SaveGuide(10002);
        Info.SaveGuide(10002);
        Info.RecordShowAnn(4);
        Info.RecordShowAnn(4);
        Account.InstallTime = NowSec - 90;
        Account.OnlineDay = 6;

        Assert.Equal((3, "  Anna  ", 12), (User.HeadIconID, User.NickName, User.ExtraWordCount));
        Assert.Equal(new[] { 10002 }, Info.AlreadyGuide);
        Assert.Equal(new[] { 4 }, Info.hasShowAnn);
        // The same object is handed out, not a copy, so changes made through the facade land in
        // the record.
        Assert.Same(User.DailyAwardProgress, Info.DailyAwardProgress);
        Assert.Same(User.CurRoomRewardNode, Info.curRoomRewardNode);
        Assert.Equal(90, Info.GetInstallSec());
        Assert.Equal(6, Info.GetOnlineDay());
    }
}
