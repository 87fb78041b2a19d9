using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// The payer layers, the no-ads period, the interstitial pacing rule and the ad-parameter dictionary, over small
/// layer and pacing tables.
/// </summary>
public class InterstitialPacingTests : PlayerStateTest
{
    public InterstitialPacingTests()
    {
        // layers 1 [0,1), 2 [1,1000), a gap, 3 [2000, ...)
        Write("PayLayer", """
            [{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"},
             {"Id": 2, "MinValue": 1, "MaxValue": 1000, "ShowName": "Minnow"},
             {"Id": 3, "MinValue": 2000, "MaxValue": 2147483647, "ShowName": "Whale"}]
            """);
        Write("AdLogic", """
            [{"Id": 1, "Layers": "1", "Level": 5, "PayTimeLimit": 0, "AdInterval": 300, "LevelInterval": 2},
             {"Id": 2, "Layers": "2,3", "Level": 8, "PayTimeLimit": 3600, "AdInterval": 600, "LevelInterval": 4}]
            """);
    }

    private static PayUserLayer Layer => PayUserLayer.Instance;

    [Theory]
    [InlineData(0, 1, "NonPayer")]
    [InlineData(1, 2, "Minnow")]      // a lower bound is in
    [InlineData(999, 2, "Minnow")]
    [InlineData(1000, -1, "FreeUser")] // an upper bound is out, and here falls into the gap
    [InlineData(1999, -1, "FreeUser")]
    [InlineData(2000, 3, "Whale")]
    public void The_total_spend_puts_the_player_in_the_first_layer_whose_range_holds_it(int payCount, int id, string name)
    {
        User.PayCount = payCount;
        Assert.Equal((id, name), (Layer.GetLayerId(), Layer.GetLayerName()));
        Assert.Equal(id != -1, Layer.IsInLayer(id));
        Assert.False(Layer.IsInLayer(-1));
        Assert.Equal(id != -1, Layer.IsInLayer(new[] { 9, id }));
        Assert.False(Layer.IsInLayer(Array.Empty<int>()));
    }

    // NoAdExp and LastPayTime are seconds from now (int.MinValue: never), then pay count, level, levels and seconds since the last interstitial
    [Theory]
    [InlineData(1, int.MinValue, 0, 9, 5, 1000, false)]   // the no-ads period runs
    [InlineData(0, int.MinValue, 0, 9, 5, 1000, true)]    // at its end interstitials may show again
    [InlineData(-1, int.MinValue, 0, 9, 5, 1000, true)]
    [InlineData(-1, int.MinValue, 0, 5, 5, 1000, false)]  // a level equal to the row's Level is not served
    [InlineData(-1, int.MinValue, 0, 6, 2, 0, true)]      // the level gap equal to LevelInterval is due
    [InlineData(-1, int.MinValue, 0, 6, 1, 300, true)]    // the time gap equal to AdInterval is due
    [InlineData(-1, int.MinValue, 0, 6, 1, 299, false)]
    [InlineData(-1, -3600, 500, 9, 4, 0, false)]          // a purchase exactly PayTimeLimit ago is not long enough
    [InlineData(-1, -3601, 500, 9, 4, 0, true)]
    [InlineData(-1, -99999, 1500, 20, 99, 9999, false)]   // a player in the gap has no layer and no rule
    public void An_interstitial_is_due_by_the_first_pacing_row_serving_the_player(int noAdsFromNow, int lastPayFromNow, int payCount,
        int level, int levelGap, int timeGap, bool due)
    {
        User.LastPayTime = lastPayFromNow == int.MinValue ? 0 : NowSec + lastPayFromNow;
        User.PayCount = payCount;
        Info.Level = level - levelGap;
        Info.WatchAdCount(AdType.Interstitial, true);
        Info.Level = level;
        Clock.Advance(TimeSpan.FromSeconds(timeGap));
        User.NoAdExp = NowSec + noAdsFromNow;
        Assert.Equal(due, CommonUtil.TriggerInterstitialAd());
        Assert.Equal(noAdsFromNow > 0, CommonUtil.IsRemovedInterstitialAd());
    }

    [Fact]
    public void The_first_interstitial_ever_is_due_at_once_counted_on_its_open_and_not_reported()
    {
        Info.Level = 6;
        Assert.True(CommonUtil.TriggerInterstitialAd());
        var d = CommonUtil.AdFormatParams("LevelInterval", AdStep.Lose, AdScene.Level, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, "", "", "");
        CommonUtil.WatchInterstitialAdBi(d);
        Assert.True(Info.IsFirstWatchAd(AdType.Interstitial)); // a failure before the first open counts nothing
        d[AdParams.step] = "2";
        CommonUtil.WatchInterstitialAdBi(d);
        Assert.False(Info.IsFirstWatchAd(AdType.Interstitial));
        Assert.Empty(Bi("ad_interstitial"));
        Clock.Advance(TimeSpan.FromSeconds(4));
        d[AdParams.step] = "9";
        CommonUtil.WatchInterstitialAdBi(d);
        var sent = Assert.Single(Bi("ad_interstitial"));
        string Value(string key) => sent.Pairs.First(p => p.Key == key).Value;
        Assert.Equal(("9", "LevelInterval", "4", "0", "NonPayer"), (Value("step"), Value("trigger"), Value("interstitialtimes"), Value("interstitialIntervals"), Value("userPayType")));
        Assert.False(CommonUtil.TriggerInterstitialAd());
    }

    [Fact]
    public void The_parameter_dictionary_holds_its_17_keys_in_order_with_the_ecpm_under_the_empty_key()
    {
        var d = CommonUtil.AdFormatParams("GamePlay", AdStep.Click, AdScene.HighPrice, 1, 2, 3, 4, 5, -1, 6, 7, 8, 9, 10, "p", "q", "1.5");
        Assert.Equal(new[] { "address", "step", "scene", "watchTime", "goodsId", "goodsNum", "furnitureId", "furnitureType", "levelAdCount",
            "levelAdAddErrorNum", "levelAdConnectErrorNum", "levelAdAddNum", "levelAdClickInterval", "activityId", "platform", "placementId", "" }, d.Keys);
        Assert.Equal(new[] { "GamePlay", "1", "6", "1", "2", "3", "4", "5", "-1", "6", "7", "8", "9", "10", "p", "q", "1.5" }, d.Values);
    }
}
