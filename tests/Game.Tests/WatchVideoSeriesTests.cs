using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The in-level watch-video button's day series: the prize of each video in order with its report, the record's
/// renewal on a new UTC date, the button hidden after the last video and below the unlock level, and a record or a
/// table that does not fit the prize list.
/// </summary>
public class WatchVideoSeriesTests : PlayerStateTest
{
    private readonly List<Action> _rewards = new();
    private readonly List<Dictionary<string, string>> _shown = new();

    public WatchVideoSeriesTests()
    {
        Write("AdsReward", """[{"Id": 1, "Times": 3, "Reward": "1:20:0,1:30:0,102:1:0"}]""");
        Write("UnlockConfig", """{ "Ads_Unlock_Level": 5 }""");
        Write("Sound", """{ "sfx_common_btn": "" }""");
        Info.Level = 6;
        RewardedVideo.Show = (onReward, values) =>
        {
            _rewards.Add(onReward);
            _shown.Add(values);
        };
    }

    private static WatchVideo Button()
    {
        var video = new GameObject("Video").AddComponent<WatchVideo>();
        video.Init();
        return video;
    }

    [Fact]
    public void The_first_video_of_the_day_pays_the_first_prize_and_counts_down()
    {
        var start = NowSec;
        User.LevelWatchAdRecord = "3:" + start;
        var video = Button();
        var (coins, hints) = (Info.Coins, Info.GetGoodsCount(RandomHint));
        video.PlayAdVideo();
        Assert.Equal("1", _shown.Single()[AdParams.levelAdCount]);
        Assert.Equal(("1", "20"), (_shown[0][AdParams.goodsId], _shown[0][AdParams.goodsNum]));
        _rewards[0]();
        _rewards[0](); // a repeated reward pays nothing more
        Assert.Equal(coins + 20, Info.Coins);
        Assert.Equal("2:" + start, User.LevelWatchAdRecord);

        video.PlayAdVideo();
        _rewards[1]();
        video.PlayAdVideo();
        Assert.Equal("3", _shown[2][AdParams.levelAdCount]);
        _rewards[2]();
        Assert.Equal(coins + 50, Info.Coins);
        Assert.Equal(hints + 1, Info.GetGoodsCount(RandomHint));
        Assert.False(video.gameObject.activeSelf);
        Assert.False(Button().gameObject.activeSelf); // a later level of the same day
    }

    [Fact]
    public void A_series_started_at_2359_UTC_starts_again_after_midnight()
    {
        Clock.UtcNow = new DateTime(2024, 5, 10, 23, 59, 0, DateTimeKind.Utc);
        User.LevelWatchAdRecord = "0:" + NowSec;
        Assert.False(Button().gameObject.activeSelf);
        Clock.UtcNow = new DateTime(2024, 5, 11, 0, 0, 0, DateTimeKind.Utc);
        var video = Button();
        Assert.True(video.gameObject.activeSelf);
        Assert.Equal("3:" + NowSec, User.LevelWatchAdRecord);
    }

    [Fact]
    public void Below_the_unlock_level_the_button_hides_and_the_record_is_untouched()
    {
        Info.Level = 4;
        Assert.False(Button().gameObject.activeSelf);
        Assert.Null(User.LevelWatchAdRecord);
    }

    [Theory]
    [InlineData(3, 5, 3, 0, true)]  // more videos left than a day has: the first prize
    [InlineData(5, 1, 3, 2, true)]  // a list shorter than the day's videos: the last prize
    [InlineData(3, 3, 3, 0, false)]
    [InlineData(3, 1, 3, 2, false)]
    public void A_position_outside_the_prize_list_is_clamped_and_logged(int times, int left, int prizes, int index, bool logged)
    {
        Assert.Equal(index, WatchAdSeries.PrizeIndex(times, left, prizes));
        Assert.Equal(logged, Errors.Any(l => l.Contains("WatchVideo", StringComparison.Ordinal)));
    }
}
