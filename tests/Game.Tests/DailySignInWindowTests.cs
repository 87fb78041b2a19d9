/*
 * Drives the sign-in window through its buttons and compares the balance, the save, the reported
 * goods changes and the cells before and after. Tests set the heartbeat, the server's reply or the
 * video's outcome first, then open the window, press a button and let simulated time run through
 * the stamp and the reward box. The free path waits for the reply before paying, while the video
 * path pays first and leaves the save to remember the day until the server answers. Most paths end
 * by checking that the mask count is 0, since a leftover mask would block input.
 */
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The sign-in window: its day cells and scroll position, the free sign-in granted only for a day the server recorded
/// just now, the video sign-in granted at once with the extra reward, the stamp and the reward pop-up, and the counted
/// input mask back at 0 after every path.
/// </summary>
public class DailySignInWindowTests : DailySignInTest
{
    /// <summary>
    /// Collects the payment events, so a test can tell a single event from none or from a repeated
    /// one.
    /// </summary>
    private readonly List<string> _rewardEvents = new();

    public DailySignInWindowTests()
    {
        EventDispatcher.AddEventListener(EventKey.OnAddSignReward, () => _rewardEvents.Add(EventKey.OnAddSignReward));
    }

    private static DailySignStatus[] Statuses(UIDailySign w) => w.m_SignDayList.Select(c => c.m_SignStatus).ToArray();

    /// <summary>
    /// Null when the box is not there or the panel under that name has another type.
    /// </summary>
    private static UIGetRewardWithBox? RewardBox => UIManager.Instance!.GetUI(UIModuleEnum.UIGetRewardWithBox) as UIGetRewardWithBox;

    /// <summary>
    /// Writes each goods entry as its three numbers joined by colons, in list order, so entries
    /// that were not summed stay visible as separate ones.
    /// </summary>
    private static string Goods(List<Triangle<int, int, int>> list) => string.Join(" ", list.Select(g => g.V1 + ":" + g.V2 + ":" + g.V3));

    [Fact]
    public void With_2_days_signed_it_lists_7_days_the_first_2_claimed_and_offers_both_buttons_at_the_start()
    {
        var w = Open();

        Assert.Equal(7, w.m_SignDayList.Count);
        Assert.Equal(new[] { DailySignStatus.Complete, DailySignStatus.Complete, DailySignStatus.Lock, DailySignStatus.Lock,
            DailySignStatus.Lock, DailySignStatus.Lock, DailySignStatus.Lock }, Statuses(w));
        Assert.Equal("Day 3", Cell(w, 3).m_Title!.text);
        Assert.False(Cell(w, 1).m_BottomPart!.activeSelf);
        Assert.True(Shown(w.m_btnSign));
        Assert.True(Shown(w.m_btnSignWithAdVideo));
        Assert.Equal(0f, w.m_ScrollView!.horizontalNormalizedPosition);
        Assert.Equal(0, MaskCount);
    }

    /// <summary>
    /// The day to sign is one more than the days signed. With 2 signed it is day 3 and the list
    /// stays at 0; with 3 signed it is day 4 and the position is 4 / 7, about 0.571.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(5, 6)]
    public void The_day_to_sign_scrolls_the_list_to_day_over_7_only_from_day_4(int signed, int day)
    {
        Beat(1, signed);
        var w = Open();
        Assert.Equal(day >= 4 ? day / 7f : 0f, w.m_ScrollView!.horizontalNormalizedPosition, 3);
    }

    /// <summary>
    /// Minus 1 stands for a heartbeat not yet answered; 7 signed days ask for day 8, which the
    /// table lacks. Both leave an empty list and a logged error.
    /// </summary>
    [Theory]
    [InlineData(-1, "not answered yet")]
    [InlineData(7, "daily sign config is null")]
    public void Without_a_heartbeat_or_a_row_for_the_day_to_sign_the_window_has_no_cells(int signed, string error)
    {
        Beat(1, signed);
        var w = Open();
        Assert.Empty(w.m_SignDayList);
        Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Claim_grants_the_day_the_server_recorded_plays_its_stamp_and_opens_the_daily_award_box()
    {
        var w = Open();
        var coins = User.Coins;

        w.m_btnSign!.onClick.Invoke();
        // Three frames are enough for the reply, so the checks below prove that the grant does not
        // wait for the stamp or the box.
        Host.Frame(3);

        Assert.Equal(coins + 100, User.Coins);
        Assert.Equal(new[] { "1:100:Action=3,Day=3" }, Changes("Resources", "Goods"));
        Assert.Equal(DailySignStatus.Open, Cell(w, 3).m_SignStatus);
        Assert.False(Shown(w.m_btnSign));
        Assert.False(Shown(w.m_btnSignWithAdVideo));
        Assert.True(Flags.IsGetAdAward);
        Assert.Equal(new[] { EventKey.OnAddSignReward }, _rewardEvents);
        var bi = CalyxDesktopSdk.EventsNamed("Daily_Sign").Single();
        Assert.Equal(("10", "1"), (bi["DayNum"], bi["type"]));
        // A positive day in the save means the server has confirmed it; the time is kept as a
        // whole UTC day number, seconds divided by 86400.
        Assert.Equal((3, Now / 86400), (Saved.SigninDays, Saved.SigninTime));

        Host.Seconds(4);
        Assert.Equal(DailySignItem.StampPlay, Cell(w, 3).m_Stamp!.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.NotNull(RewardBox);
        Assert.Equal("1:100:0", Goods(RewardBox!.m_RewardList));
        Assert.Equal("Daily Award", RewardBox.m_Title!.text);
        Assert.False(EngineObject.IsAlive(w) && UI.IsUIVisible(w));
        Assert.Equal(0, MaskCount);
        // Checked again after the box has opened, because showing the reward must not pay it a
        // second time.
        Assert.Equal(coins + 100, User.Coins);
    }

    [Fact]
    public void After_a_kill_before_its_reply_the_day_the_server_recorded_is_offered_again_and_its_reply_sent_again_pays_it_once()
    {
        // The request mark and the heartbeat together make the state after a restart: the server
        // already counts 3 days, but this device never saw the reply. Both must be set before the
        // window opens.
        SigninIno.MarkRequested();
        Beat(2, 3);
        var w = Open();
        // Day 3 is still locked although the heartbeat counts it as signed, since its award has
        // not been paid here.
        Assert.Equal(DailySignStatus.Lock, Cell(w, 3).m_SignStatus);
        var coins = User.Coins;

        // the server answers the request sent again as it answered the first
        w.m_btnSign!.onClick.Invoke();
        Host.Seconds(4);

        Assert.Equal(coins + 100, User.Coins);
        Assert.Equal(new[] { "1:100:Action=3,Day=3" }, Changes("Resources", "Goods"));
        Assert.False(SigninIno.RequestedToday);
        Assert.False(Client.canSign());
        Assert.Equal(0, MaskCount);
    }

    /// <summary>
    /// The cases fail at different points: status 2 is not a new sign-in, days 9 and 0 have no
    /// table row, code -1 is a refused reply, and null is a failed transport. The last two expect
    /// no particular error text.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"days":3,"status":2,"total":10}""", "signed already")]
    [InlineData("""{"code":0,"days":9,"status":1,"total":10}""", "no sign-in row")]
    [InlineData("""{"code":0,"days":0,"status":1,"total":10}""", "no sign-in row")]
    [InlineData("""{"code":-1,"days":3,"status":1,"total":10}""", null)]
    [InlineData(null, null)]
    public void Claim_answered_with_anything_but_a_new_day_of_the_table_grants_nothing_and_leaves_the_window_as_it_was(string? reply, string? error)
    {
        Answer = reply;
        var w = Open();
        var coins = User.Coins;

        w.m_btnSign!.onClick.Invoke();
        Host.Seconds(3);

        Assert.Equal(coins, User.Coins);
        Assert.Empty(Changes("Resources", "Goods"));
        Assert.Empty(_rewardEvents);
        Assert.False(Flags.IsGetAdAward);
        Assert.Equal(0, Saved.SigninDays);
        Assert.True(UI.IsUIVisible(w));
        Assert.True(Shown(w.m_btnSign));
        Assert.Equal(DailySignStatus.Lock, Cell(w, 3).m_SignStatus);
        Assert.Equal(0, MaskCount);
        if (error != null) Assert.Contains(Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void The_video_grants_the_award_and_the_extra_reward_summed_per_goods_at_once_and_tells_the_server_after()
    {
        // The server stays silent, which shows that the video's reward does not depend on its
        // reply.
        Answer = null;
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        var w = Open();
        var coins = User.Coins;

        w.m_btnSignWithAdVideo!.onClick.Invoke();
        Host.Seconds(1.2f);

        Assert.Equal(coins + 200, User.Coins);
        // The award and the extra are reported as one change of 100 + 100 = 200. The video's
        // record carries the day as V1, where the free claim uses Day.
        Assert.Equal(new[] { "1:200:Action=3,V1=3" }, Changes("Resources", "Goods"));
        Assert.True(Flags.IsAdSign);
        Assert.True(Flags.IsGetAdAward);
        // the server did not answer: the paid day waits in the save for it
        Assert.Equal(-3, Saved.SigninDays);
        Assert.False(Client.canSign());

        Host.Seconds(4);
        // The box still lists the two rewards separately, although they were paid as one sum.
        Assert.Equal("1:100:0 1:100:0", Goods(RewardBox!.m_RewardList));
        Assert.Equal(0, MaskCount);
        Assert.Equal(coins + 200, User.Coins);
        // The failed request is not repeated by the window itself, so the count stays at 1 without
        // another heartbeat.
        Assert.Equal(1, SignRequests);
    }

    [Fact]
    public void The_video_grants_styles_one_by_one_and_other_goods_as_one_sum_and_the_servers_answer_confirms_the_day()
    {
        Beat(1, 4);
        AdStandIn.RewardVideo = AdStandIn.Outcome.Reward;
        var w = Open();

        w.m_btnSignWithAdVideo!.onClick.Invoke();
        Host.Seconds(1.5f);

        // Goods 101 come as 1 from the award and 2 from the extra, so 3 are reported. The two
        // styles are not in this list and are checked through HasSkin instead.
        Assert.Equal(new[] { "1:150:Action=3,V1=5", "101:3:Action=3,V1=5" }, Changes("Resources", "Goods"));
        Assert.True(User.HasSkin(101002));
        Assert.True(User.HasSkin(101003));
        // The scripted reply still says 3 days, yet the save holds 5: the answer confirms the day
        // that was paid and does not replace it.
        Assert.Equal(5, Saved.SigninDays);
        var bi = CalyxDesktopSdk.EventsNamed("Daily_Sign").Single();
        Assert.Equal(("10", "2"), (bi["DayNum"], bi["type"]));
        Host.Seconds(4);
        Assert.Equal(0, MaskCount);
    }

    [Theory]
    [InlineData(AdStandIn.Outcome.Closed)]
    [InlineData(AdStandIn.Outcome.NoFill)]
    public void A_video_without_its_reward_grants_nothing_and_leaves_the_window_as_it_was(AdStandIn.Outcome outcome)
    {
        AdStandIn.RewardVideo = outcome;
        var w = Open();
        var coins = User.Coins;

        w.m_btnSignWithAdVideo!.onClick.Invoke();
        Host.Seconds(3);

        Assert.Equal(coins, User.Coins);
        Assert.False(Flags.IsAdSign);
        Assert.True(Shown(w.m_btnSignWithAdVideo));
        // No request may go out either, or the server would record a day for which nothing was
        // paid.
        Assert.Equal(0, SignRequests);
        Assert.Equal(0, MaskCount);
    }

    [Fact]
    public void Pressing_a_locked_days_box_shows_its_rewards_until_the_press_ends()
    {
        var w = Open();
        var box = UIEventListener.Get(Cell(w, 5).m_BottomPart!);

        box.onDown?.Invoke(box.gameObject);
        Host.Frame(5);
        var bubble = (UIReward)UI.GetUI(UIModuleEnum.UIReward)!;
        Assert.True(UI.IsUIVisible(bubble));
        // Only the day's own award is listed; the extra reward for the video is left out.
        Assert.Equal("1:150:0 101:1:0", Goods(bubble.rewardDic!));

        box.onUp?.Invoke(box.gameObject);
        Host.Seconds(1);
        // Closing may destroy the bubble or only hide it, so it is tested for being alive before
        // its visibility is asked.
        Assert.False(EngineObject.IsAlive(bubble) && UI.IsUIVisible(bubble));
    }
}
