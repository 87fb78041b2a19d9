/*
 * Checks the exact text that analytics events reach the data SDK with: the event's own pairs
 * first, then the common ones. The constructor swaps the static AnalyticsTool.State for a
 * FixedState with known values, and Dispose puts the former provider back. Tests raise events
 * through TableBI or AnalyticsTool and read them back with Bi, as JSON text or as ordered pairs.
 * The last test checks the argument order of a purchase call instead.
 */
using Framework.Asset;

namespace Game.Tests;

/// <summary>The common parameters after an event's own keys, and the JSON text the data SDK receives.</summary>
public class AnalyticsCommonParameterTests : PlayerStateTest
{
    /// <summary>
    /// A player state with fixed answers, so the expected text can be written out in full; the
    /// setters let a test take single values away.
    /// </summary>
    private sealed class FixedState : IAnalyticsPlayerState
    {
        public int Uid { get; set; } = 1024;
        public bool SaveReady { get; set; } = true;
        public string? AdChannel { get; set; } = "fb";
        public int CurrentLevel { get; set; } = 7;
        public string AssetVersion { get; set; } = "1.0.3";
        public string? DeviceId { get; set; } = "dev-1";
        public List<int> Tasks { get; set; } = new() { 11, 12 };
        public int MainTask { get; set; } = 11;

        public IReadOnlyList<int> ActiveTaskIds(out int mainTaskId)
        {
            mainTaskId = MainTask;
            return Tasks;
        }
    }

    /// <summary>
    /// Field initialisers run before any constructor body, the base class's included, so this holds
    /// the provider that was set before this test instance changed anything.
    /// </summary>
    private readonly IAnalyticsPlayerState _wired = AnalyticsTool.State;
    private readonly FixedState _state = new();

    public AnalyticsCommonParameterTests() => AnalyticsTool.State = _state;

    public override void Dispose()
    {
        // State is static, so it is put back before the base class cleans up; otherwise the fixed
        // values would leak into later tests.
        AnalyticsTool.State = _wired;
        base.Dispose();
    }

    [Fact]
    public void A_daily_sign_in_reaches_the_sdk_as_exactly_this_text()
    {
        // The flag is sent as the text of a bool, hence the capital F in the expected debugMode.
        DebugFlag(false);

        TableBI.Daily_Sign(3, 1);

        var app = AssetBundleConfig.Instance.appVersion;
        // Key order is part of the check. Numbers and the task list are sent as JSON strings, so
        // tasks 11 and 12 become the text [11,12] in quotes.
        Assert.Equal(
            "{\"DayNum\":\"3\",\"type\":\"1\",\"playerid\":\"1024\",\"debugMode\":\"False\",\"channel\":\"googleplay_de\"," +
            $"\"AppVersion\":\"{app}\",\"AssetVersion\":\"1.0.3\",\"AdChannel\":\"fb\",\"CurrentLevel\":\"7\",\"difficultyLevel\":\"0\"," +
            "\"devId\":\"dev-1\",\"curMainTaskID\":\"11\",\"curActiveTaskIds\":\"[11,12]\"}",
            Assert.Single(Bi("Daily_Sign")).Json);
    }

    /// <summary>
    /// Quotes, backslashes, line breaks and tabs are escaped, while letters outside ASCII go out as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("one\ntwo", "one\\ntwo")]
    [InlineData("a\tb", "a\\tb")]
    [InlineData("Grüße 你好", "Grüße 你好")]
    public void Values_are_written_as_json_strings(string value, string written)
    {
        TableBI.Custume_Click(value);

        var e = Assert.Single(Bi("Custume_Click"));
        Assert.StartsWith("{\"productId\":\"" + written + "\",\"playerid\":", e.Json);
        Assert.Equal(value, e["productId"]);
    }

    [Fact]
    public void A_callers_own_common_key_is_kept_and_the_rest_follow_in_their_order()
    {
        AnalyticsTool.Analytics("Level_Start", new Dictionary<string, string> { ["LevelId"] = "3", ["CurrentLevel"] = "99" });

        var e = Assert.Single(Bi("Level_Start"));
        Assert.Equal("99", e["CurrentLevel"]);
        // The caller's 99 wins over the state's level 7 and stays in the caller's position, so
        // CurrentLevel must not turn up again among the common keys.
        Assert.Equal(new[] { "LevelId", "CurrentLevel" }.Concat(AnalyticsTool.CommonKeys.Where(k => k != "CurrentLevel")), e.Pairs.Select(p => p.Key));
    }

    [Theory]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 1, 2 }, "[1,2]")]
    public void An_integer_list_is_its_json_array_without_blanks(int[] list, string text) => Assert.Equal(text, TableBI.Text(list.ToList()));

    [Fact]
    public void Before_the_save_is_up_no_ad_channel_and_without_a_device_id_no_dev_id()
    {
        // AdChannel still holds fb here, so its key is missing because the save is not ready and
        // not for lack of a value.
        _state.SaveReady = false;
        _state.DeviceId = null;

        TableBI.Daily_Sign(1, 1);

        var keys = Assert.Single(Bi("Daily_Sign")).Pairs.Select(p => p.Key).ToList();
        Assert.DoesNotContain("AdChannel", keys);
        Assert.DoesNotContain("devId", keys);
        Assert.Contains(Errors, l => l.EndsWith(AnalyticsTool.NoDeviceIdMessage));
    }

    /// <summary>
    /// Filling stops at the first missing text, but the event is still sent. Recharge_info keeps
    /// the one pair before its null second argument, and Custume_Click keeps none.
    /// </summary>
    [Theory]
    [InlineData("Recharge_info", 1)]
    [InlineData("Custume_Click", 0)]
    public void A_missing_text_logs_the_events_tag_and_sends_what_was_filled(string tag, int filled)
    {
        if (tag == "Recharge_info") TableBI.Recharge_status("coins_23", null, 99, "-1", 0, "", 10023);
        else TableBI.Custume_Click(null);

        var e = Assert.Single(Bi(tag));
        Assert.Contains(Errors, l => l.StartsWith(DebugUtil.ErrorPrefix + tag + ":"));
        // OwnPairs leaves the common parameters out of the count.
        Assert.Equal(filled, e.OwnPairs.Count);
    }

    [Fact]
    public void A_purchase_reaches_the_sdk_with_its_arguments_in_order()
    {
        CalyxSdk.getInstance().logEventPurchase("googleplay", "coins_23", "Coins", 99, 199, "EUR", new Dictionary<string, string> { ["a"] = "1" });

        var call = CalyxDesktopSdk.LoggedCalls().Last(c => c.Method == "logEventPurchase");
        Assert.Equal(new[] { "googleplay", "coins_23", "Coins", "99", "199", "EUR", "{\"a\":\"1\"}" }, call.Args);
    }
}
