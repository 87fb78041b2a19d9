/*
 * Raises game events and checks which marketing milestones reach the attribution, social and
 * analytics clients. The constructor brings the services up before the logger, each test then sets
 * account, purchase or saved state and triggers events, and Reported reads the clients' logs back
 * as milestone keys in sending order. Two theories call the rule functions directly, for the price
 * value and the play-time arithmetic. The saved preferences hold the sent marks and the play time,
 * so they decide what a repeated event still reports.
 */
using Engine.Platform;
using Engine.Runtime;
using EngineCore;
using EventUtil;
using Framework.Tables;
using Game.Sdk;

namespace Game.Tests;

/// <summary>
/// The marketing milestones: which game events report which milestone, the fan-out to the attribution service, the
/// social network and the analytics service, the purchase milestones, the first-day play time and the saved sent marks.
/// </summary>
public class MarketingEventTests : PlayerStateTest
{
    public MarketingEventTests()
    {
        FBTool.init();
        MainThreadDispatcher.Instance.Initialize();
        FirebaseTool.Init();
        for (var i = 0; i < 10; i++)
        {
            // Start-up finishes over several frames, and the dispatcher is updated by hand after
            // each one so that work queued for the main thread runs. Readiness is asserted before
            // the logger is initialised.
            Host.Frame();
            MainThreadDispatcher.Instance.Update();
        }
        Assert.True(FirebaseTool.isFirebaseReady);
        SpecialEventLogger.Instance.Init();
    }

    private static SpecialEvent Entry(SpecialEventKey key) => SpecialEventConfig.Instance.getEvent(key.ToString())!;

    /// <summary>The milestones reported, read back from the attribution client, each checked against the other two services.</summary>
    private static string[] Reported()
    {
        var attribution = AttributionDesktopClient.Events.Select(e => e.name).ToArray();
        // Single makes the lookup strict: an attribution name that matches no entry, or more than
        // one, throws instead of being skipped.
        var keys = attribution.Select(n => SpecialEventConfig.Instance.specialEvents.Single(e => e.appsflyerEvent == n).key).ToArray();
        // The other two services must have received the same milestones in the same order. This
        // also holds for an empty result, so a test expecting nothing proves that none of the
        // three got a milestone. The analytics log is narrowed to names starting with mk_, which
        // leaves its other events out of the comparison.
        Assert.Equal(keys.Select(k => SpecialEventConfig.Instance.getEvent(k)!.facebookEvent), SocialClient.LoggedEvents.Select(e => e.Name));
        Assert.Equal(keys.Select(k => SpecialEventConfig.Instance.getEvent(k)!.firebaseEvent),
            FirebaseDesktopClient.Events.Select(e => e.name).Where(n => n.StartsWith("mk_", StringComparison.Ordinal)));
        return keys;
    }

    /// <summary>
    /// The level just completed decides, not the one reached: 9 to 10 reports nothing, while 10 to
    /// 11 reports CompleteLV10.
    /// </summary>
    [Theory]
    [InlineData(10, "CompleteLV10")]
    [InlineData(20, "AchievedLevel")]
    [InlineData(30, "CompleteLV30")]
    [InlineData(50, "ContentView")]
    [InlineData(70, "TutorialCompletion")]
    [InlineData(9, null)]
    [InlineData(11, null)]
    public void Completing_a_main_level_reports_the_milestone_of_the_old_level_to_all_three_services(int oldLevel, string? milestone)
    {
        EventDispatcher.TriggerEvent(EventKey.MainLevelChange, oldLevel, oldLevel + 1);
        Assert.Equal(milestone == null ? Array.Empty<string>() : new[] { milestone }, Reported());
    }

    /// <summary>
    /// For the advertisement rows the first value is itself the event key, triggered without an
    /// argument, so their 0 is unused. Chapter 3 and task 1002 are the cases that must stay silent.
    /// </summary>
    [Theory]
    [InlineData("chapter", 2, new[] { "Search" })]
    [InlineData("chapter", 3, new string[0])]
    [InlineData("task", 10005, new[] { "FinishTask5" })]
    [InlineData("task", 10010, new[] { "FinishTask10" })]
    [InlineData("task", 10015, new[] { "AchievementUnlocked" })]
    [InlineData("task", 10020, new[] { "FinishTask20" })]
    [InlineData("task", 1002, new string[0])]
    [InlineData("OnAdRewardClick", 0, new[] { "AdRewardClick" })]
    [InlineData("OnAdRewardShow", 0, new[] { "AdRewardShow" })]
    [InlineData("OnAdRewardFinish", 0, new[] { "AdRewardFinish" })]
    [InlineData("OnAdView1", 0, new[] { "AdView1" })]
    [InlineData("OnAdIntersitialShow", 0, new[] { "AdIntersitialShow" })]
    public void Chapters_tasks_and_advertisements_report_their_milestones(string what, int arg, string[] milestones)
    {
        if (what == "chapter") EventDispatcher.TriggerEvent(EventKey.ChapterChange, arg);
        else if (what == "task") EventDispatcher.TriggerEvent(EventKey.TaskFinished, arg);
        else EventDispatcher.TriggerEvent(what);
        Assert.Equal(milestones, Reported());
    }

    /// <summary>
    /// A week is 7 × 86400 = 604800 seconds, so 604799 is the last age that still reports
    /// AddToCart. A failed purchase reports AddPaymentInfo alone, even with one history entry in
    /// the first week.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1, new[] { "FirstPay", "PayAction", "AddToCart" })]
    [InlineData(true, 604799, 1, new[] { "FirstPay", "PayAction", "AddToCart" })]
    [InlineData(true, 604800, 1, new[] { "FirstPay", "PayAction" })]
    [InlineData(true, 0, 2, new[] { "PayAction", "AddToCart" })]
    [InlineData(false, 0, 1, new[] { "AddPaymentInfo" })]
    public void A_purchase_reports_the_first_pay_only_with_one_history_entry_and_the_cart_only_in_the_first_week(
        bool success, int sinceInstall, int purchases, string[] milestones)
    {
        Account.InstallTime = NowSec - sinceInstall;
        var row = Table.Store.Get(10023)!;
        // The history is filled before the result event, so one entry stands for the purchase
        // being reported and two mean an earlier one exists.
        for (var i = 0; i < purchases; i++) Info.AddPurchaseProduct(row);

        EventDispatcher.TriggerEvent<bool, TableStore?>(EventKey.OnPurchaseResult, success, row);

        Assert.Equal(milestones, Reported());
        // PayAction must carry the pay ratio and no other value.
        if (success) Assert.Equal(new[] { "pay_ratio" }, AttributionDesktopClient.Events.Single(e => e.name == Entry(SpecialEventKey.PayAction).appsflyerEvent).values.Keys);
    }

    /// <summary>
    /// The product has to stay in single precision: 0.7f widened to double is about 0.69999999, and
    /// times 499 it would print a long tail instead of 349.3. Whole results carry no decimals, as
    /// in 100.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 499, "349.3")]
    [InlineData(0.7f, 99, "69.3")]
    [InlineData(1f, 100, "100")]
    [InlineData(0.7f, 1999, "1399.3")]
    [InlineData(0.333f, 1, "0.333")]
    public void The_pay_ratio_value_is_the_single_precision_product_in_the_general_format(float ratio, int price, string text)
        => Assert.Equal(text, SpecialEventRules.PayRatioValue(ratio, price));

    /// <summary>
    /// Seconds beyond a whole minute are dropped: 1799 stores 1740, and 65 on top of 1740 stores
    /// 1800, which reaches the 30 minutes. A stretch of 59 adds nothing to 3540, yet the 30-minute
    /// milestone is still due because it was not sent and the total is below 3600. At 4740 only the
    /// 60-minute one is reported.
    /// </summary>
    [Theory]
    [InlineData(1799f, 0, false, 1740, false, false)]
    [InlineData(65f, 1740, false, 1800, true, false)]
    [InlineData(65f, 1740, true, 1800, false, false)]
    [InlineData(3000f, 1740, false, 4740, false, true)]
    [InlineData(59f, 3540, false, 3540, true, false)]
    public void A_first_day_pause_keeps_whole_minutes_and_reaches_the_30_minutes_only_below_60(
        float stretch, int stored, bool sent30, int store, bool report30, bool report60)
        => Assert.Equal((store, report30, report60), SpecialEventRules.FirstDayPause(stretch, stored, sent30));

    [Fact]
    public void A_pause_that_jumps_past_60_minutes_reports_only_the_later_milestone_and_ends_the_counting()
    {
        Account.InstallTime = NowSec - 3600;
        PlayerPrefs.SetInt(SpecialEventLogger.FirstDayOnlineTimeKey, 1740);
        // 1900 seconds hold 31 whole minutes, 1860 seconds, which with the stored 1740 make
        // exactly 3600. The install time an hour back keeps the pause inside the first day.
        Host.Seconds(1900);

        EventDispatcher.TriggerEvent(EventKey.OnOutGame);
        // The second pause must report nothing more; it only logs the warning checked below, which
        // says that everything has been sent and sending stops.
        EventDispatcher.TriggerEvent(EventKey.OnOutGame);

        Assert.Equal(new[] { "SpentCredits" }, Reported());
        Assert.Equal(1, PlayerPrefs.GetInt(SpecialEventLogger.SentFirstDay60Key, 0));
        Assert.Contains(Lines(LogType.Warning), l => l.Contains("已经发送完毕, 不再发送"));
    }

    [Fact]
    public void A_milestone_sent_once_is_marked_in_the_saved_preferences_and_never_reported_again()
    {
        EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 10, 11);
        EventDispatcher.TriggerEvent(EventKey.OnAdView1);
        EventDispatcher.TriggerEvent(EventKey.MainLevelChange, 10, 11);
        EventDispatcher.TriggerEvent(EventKey.OnAdView1);

        // The level milestone is suppressed the second time, but AdView1 is reported on both
        // triggers: the once-only rule does not cover every milestone.
        Assert.Equal(new[] { "CompleteLV10", "AdView1", "AdView1" }, Reported());
        Assert.Equal(1, PlayerPrefs.GetInt(SpecialEventLogger.SentMarkPrefix + "CompleteLV10", 0));
    }

    [Fact]
    public void A_milestone_missing_from_the_asset_is_logged_and_reported_nowhere()
    {
        // Rate is the one key without an entry in the asset, so it is logged directly to reach the
        // failed lookup.
        SpecialEventLogger.logEvent(SpecialEventKey.Rate);
        Assert.Empty(Reported());
        Assert.Contains(Errors, l => l.Contains("can't find special evnet:Rate"));
    }

    [Fact]
    public void The_asset_names_every_reported_milestone_for_the_three_services()
    {
        var keys = Enum.GetValues<SpecialEventKey>().Where(k => k != SpecialEventKey.Rate).Select(k => k.ToString()).ToArray();
        var entries = SpecialEventConfig.Instance.specialEvents;
        // Both sides are sorted and compared as whole lists, so a missing, extra or duplicated
        // entry fails. A new key in the enum therefore needs an entry in the asset too.
        Assert.Equal(keys.Order(), entries.Select(e => e.key).Order());
        Assert.All(entries, e => Assert.False(string.IsNullOrEmpty(e.appsflyerEvent) || string.IsNullOrEmpty(e.facebookEvent) || string.IsNullOrEmpty(e.firebaseEvent)));
        Assert.Equal("pay_ratio", SpecialEventConfig.Instance.payRatioKey);
    }
}
