/*
 * Opens the daily-challenge window on its registered template and drives its day cells by calling
 * their methods directly. Tests seed goods, levels and Activity.DC_Data before Open, so that the
 * cells are built from them, and then compare cell state, balance, reported goods changes and
 * records. StorageManager.Refresh stands for a restart: it reloads the stored document, so
 * whatever is still there afterwards had really been saved. Payment is tested both through the
 * cells and on DailyChallengeDays.PayPastDay alone.
 */
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The daily-challenge window and its day cells: the days listed with their dates, costs and buttons; a past day paid
/// with −|cost| and its action, or refused with the way to the shop; a finished day collected once with its action
/// and the reward pop-up; days whose row cannot be played; the paid day and the taken reward kept by one save.
/// </summary>
public class DailyChallengeWindowTests : DailyChallengeTest
{
    public DailyChallengeWindowTests()
    {
        DailyChallengeTemplates.RegisterAll();
        // A refused payment leads on to the shop, so its template has to be registered before that
        // notice's callback runs.
        UIShop.RegisterTemplate();
        StorageManager.Instance.GetStorage<StorageUserInfo>().Level = 12;
        Host.Frame();
    }

    /// <summary>
    /// Shows the window and runs a second of frames before handing it over, so tests read the cells
    /// after the opening has had time to run.
    /// </summary>
    private UIDailyChallengePanel Open()
    {
        var window = (UIDailyChallengePanel)UI.ShowUI(UIDailyChallengePanel.PanelName)!;
        Host.Seconds(1);
        return window;
    }

    /// <summary>
    /// Looks a day up by its 1-based DayIndex, not its list position. Single throws if the day is
    /// missing or listed twice, so each lookup checks that too.
    /// </summary>
    private static UIDCItem Cell(UIDailyChallengePanel w, int day) => w.items.Single(c => c.DayIndex == day);

    /// <summary>
    /// Reads the object's own flag and ignores hidden parents. An unassigned field counts as not
    /// shown, so a negated check also passes on null.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.gameObject.activeSelf;

    private static bool Shown(GameObject? g) => g != null && g.activeSelf;

    [Fact]
    public void The_window_lists_the_past_day_with_its_cost_today_with_its_red_dot_and_the_days_to_come()
    {
        var w = Open();
        Assert.Equal(7, w.items.Count);
        Assert.Equal(new[] { "Day_1", "Day_2", "Day_3" }, w.m_Content!.Cast<Transform>().Take(3).Select(t => t.name));
        Assert.Equal(new[] { DailyChallengeDayState.PlayPast, DailyChallengeDayState.PlayToday, DailyChallengeDayState.NotCome,
            DailyChallengeDayState.NotCome, DailyChallengeDayState.NotCome, DailyChallengeDayState.NotCome, DailyChallengeDayState.NotCome }, w.items.Select(c => c.State));
        var past = Cell(w, 1);
        // Day 1 falls on 4 June, written day/month. Its cost "5:-5:0" is shown without the sign as
        // 5, and with no record yet the progress is 0 of the row's LevelNum 3.
        Assert.Equal(("4/6", "5", "0/3"), (past.m_DateText!.text, past.m_CostText!.text, past.m_ProgressText!.text));
        Assert.True(Shown(past.m_PlayPastBtn) && Shown(past.m_PastFrame) && !Shown(past.m_PlayBtn));
        var today = Cell(w, 2);
        Assert.Equal(LanguageTool.Get("TODAY"), today.m_DateText!.text);
        Assert.True(Shown(today.m_PlayBtn) && Shown(today.m_PlayRedPoint) && Shown(today.m_TodayFrame));
        var later = Cell(w, 4);
        Assert.Equal("7/6", later.m_DateText!.text);
        Assert.True(Shown(later.m_WaitMark) && !Shown(later.m_PlayBtn) && !Shown(later.m_PlayPastBtn) && Shown(later.m_CommonFrame));
        // the style of day 3 shows its name instead of a count
        Assert.True(Shown(Cell(w, 3).m_DescText) && !Shown(Cell(w, 3).m_CountGroup));
    }

    [Fact]
    public void After_todays_first_play_its_red_dot_is_gone()
    {
        // The key is the prefix plus the date without leading zeros. It governs the red dot alone;
        // the play button stays.
        Engine.Platform.PlayerPrefs.SetInt(DailyChallengeInfo.PlayedKeyPrefix + "2026-6-5", 1);
        var today = Cell(Open(), 2);
        Assert.True(Shown(today.m_PlayBtn));
        Assert.False(Shown(today.m_PlayRedPoint));
        Assert.True(today.Played());
    }

    [Fact]
    public void A_past_day_with_too_little_opens_the_notice_whose_button_opens_the_shop_on_3_3_and_nothing_is_charged()
    {
        // One coin short of day 1's cost of 5.
        DataManager.Instance.userInfo.SetGoodsCount(ACoin, 4);
        var w = Open();
        Cell(w, 1).PlayPast();
        var confirm = (UIConfirmTips)UI.GetUI(UIModuleEnum.UIConfirmTips)!;
        Assert.Equal(UIDCItem.FormatText("tiaozhan_8", 5), confirm.m_StrContent);
        // Confirming is what attempts the payment. The refusal opens the notice and leaves both
        // the balance and the day records untouched.
        confirm.m_OkAction!();
        var tip = (UICommonTipWithTitle)UI.GetUI(UIModuleEnum.UICommonTipWithTitle)!;
        Assert.True(UI.IsUIVisible(tip));
        Assert.Equal(LanguageTool.Get("NotEnough_ACoin_Content02"), tip.contentText!.text);
        Assert.Equal(4, DataManager.Instance.userInfo.GetGoodsCount(ACoin));
        Assert.Empty(Activity.DC_Data);
        tip._callBack!();
        var shop = (UIShop)UI.GetUI(UIModuleEnum.UIShop)!;
        Assert.Equal((3, 3), (shop.m_OpenShopType, shop.CurrentBookMark));
    }

    [Theory]
    // a cost written negative or positive is charged as −|count|
    [InlineData(1, 5)]
    [InlineData(4, 7)]
    public void A_paid_past_day_is_charged_its_absolute_cost_with_its_action_and_kept_by_one_save(int day, int cost)
    {
        DataManager.Instance.userInfo.SetGoodsCount(ACoin, 20);
        // Day 4 is still to come on the fixed clock and serves here for its positive cost.
        // PayPastDay charges it all the same, so which days offer payment is settled before this
        // call. The id handed out is the activity's, 501.
        var result = DailyChallengeDays.PayPastDay(DataManager.Instance.userInfo, DateOf(day), day, Row(day), out var id);
        Assert.Equal((DailyChallengePayResult.Paid, Id), (result, id));
        Assert.Equal(20 - cost, DataManager.Instance.userInfo.GetGoodsCount(ACoin));
        // Day 1 gives "5:-5:Action=28,day=1,pay=5" and day 4 gives "5:-7:Action=28,day=4,pay=7":
        // the change is negative while pay stays positive. Comparing the whole array also proves
        // that the charge is reported once.
        Assert.Equal(new[] { $"5:-{cost}:Action=28,day={day},pay={cost}" }, ChallengeChanges());
        // a kill now: what a restart reads holds both the charge and the paid day
        Assert.Contains("\"pay\":true", StoredDocument);
        // Replaces the data in memory with the stored document, so the record and balance below
        // come from the save.
        StorageManager.Instance.Refresh();
        var record = RecordOf(SystemClock.TimeFormate(DateOf(day)))!;
        Assert.Equal((true, 0, Row(day).LevelNum), (record.pay, record.progress, record.total));
        Assert.Equal(20 - cost, DataManager.Instance.userInfo.GetGoodsCount(ACoin));
        // A paid day starts at 0 of its total, so it must not count as a finished day waiting for
        // its reward.
        Assert.False(Model.hasRewartToCollect());
    }

    [Fact]
    public void The_cells_pay_plays_the_day_as_paid_and_remembers_it_and_a_restart_shows_it_paid()
    {
        DataManager.Instance.userInfo.SetGoodsCount(ACoin, 20);
        var cell = Cell(Open(), 1);
        // Goes straight to the payment without the confirm pop-up. Success also sets the model's
        // level flag and day index, which the return from the level relies on.
        cell.PayAndPlay();
        Assert.Equal(DailyChallengeDayState.PlayPaid, cell.State);
        Assert.True(Model.EnterDailyChallengeLevel);
        Assert.Equal(1, Model.dayIndex);
        StorageManager.Instance.Refresh();
        // The window is still open, so it is hidden and given a frame; the next Open then lists
        // its cells from the reloaded record.
        UI.HideUI(UIDailyChallengePanel.PanelName, true);
        Host.Frame();
        var again = Cell(Open(), 1);
        Assert.Equal(DailyChallengeDayState.PlayPaid, again.State);
        Assert.True(Shown(again.m_PlayBtn) && !Shown(again.m_PlayRedPoint));
    }

    [Fact]
    public void With_every_level_done_a_past_day_is_not_charged()
    {
        DataManager.Instance.userInfo.SetGoodsCount(ACoin, 20);
        // The sheet "Acts" has four levels, so a stored level of 5 lies past the last one. The
        // payment is refused before any charge, although 20 coins would cover the cost.
        StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel[Id] = 5;
        Assert.Equal(DailyChallengePayResult.AllDone, DailyChallengeDays.PayPastDay(DataManager.Instance.userInfo, DateOf(1), 1, Row(1), out _));
        Assert.Equal(20, DataManager.Instance.userInfo.GetGoodsCount(ACoin));
        Assert.Empty(Activity.DC_Data);
    }

    [Fact]
    public void A_finished_day_is_collected_once_with_its_action_in_the_reward_pop_up_and_one_save()
    {
        // The stored level is the next one to play, so the reward is reported with levelId=3, the
        // last level finished.
        StorageManager.Instance.GetStorage<StorageUserInfo>().ActivityLevel[Id] = 4;
        // Progress equal to total with the reward not yet taken is what makes the cell offer
        // Collect.
        Activity.DC_Data["2026-6-5"] = new Acty_DailyChallengeItemInfo { progress = 3, total = 3 };
        var hints = DataManager.Instance.userInfo.GetGoodsCount(RandomHint);
        var cell = Cell(Open(), 2);
        Assert.Equal(DailyChallengeDayState.Collect, cell.State);
        cell.Collect();
        var reward = (UIGetReward)UI.GetUI(UIModuleEnum.UIGetReward)!;
        Assert.True(UI.IsUIVisible(reward));
        Assert.True(reward.stopPop);
        Assert.Equal(hints + 1, DataManager.Instance.userInfo.GetGoodsCount(RandomHint));
        Assert.Equal(new[] { "102:1:Action=28,day=2,levelId=3" }, ChallengeChanges());
        Assert.Equal(DailyChallengeDayState.Taken, cell.State);
        Assert.True(Shown(cell.m_TakenMark) && !Shown(cell.m_CollectBtn) && !Shown(cell.m_ProgressGroup));
        Assert.Contains("\"gain\":true", StoredDocument);

        // tapped again, or after a restart, nothing more is granted
        cell.Collect();
        StorageManager.Instance.Refresh();
        // Clears the reward pop-up as well as the window, so the cell is listed anew from the
        // reloaded record.
        UI.HideAllUI(true);
        Host.Seconds(1);
        var again = Cell(Open(), 2);
        Assert.Equal(DailyChallengeDayState.Taken, again.State);
        again.Collect();
        Assert.Equal(hints + 1, DataManager.Instance.userInfo.GetGoodsCount(RandomHint));
        // Three Collect calls in all, yet one reported change: a taken day reports nothing more.
        Assert.Single(ChallengeChanges());
    }

    [Fact]
    public void A_collected_style_lights_the_exchange_shops_red_dots()
    {
        // Moves today to day 3, the row whose reward "301:1:101003" is a style; its record below
        // is dated 2026-6-6 to match.
        SystemClock.SetServerTime(Now + Day);
        Activity.DC_Data["2026-6-6"] = new Acty_DailyChallengeItemInfo { progress = 4, total = 4 };
        // Both flags are lowered first, so only the collection can have raised them.
        ActivityManager.Instance.SkinShopLogic.isNeedDCRed = false;
        DataManager.Instance.isShowSkinShopMoneyRed = false;
        Cell(Open(), 3).Collect();
        Assert.True(DataManager.Instance.userInfo.HasSkin(101003));
        Assert.True(ActivityManager.Instance.SkinShopLogic.isNeedDCRed);
        Assert.True(DataManager.Instance.isShowSkinShopMoneyRed);
    }

    [Fact]
    public void Days_with_a_missing_row_no_levels_or_a_cost_that_does_not_read_show_without_play_or_cost()
    {
        // Each row fails differently: a cost count that is no number, zero levels, and a row
        // without levels, reward or cost. LoadDays clears the earlier rows, so just these three
        // remain.
        LoadDays("""
            [ { "Id": 1, "ActivityDay": 1, "LevelNum": 3, "Reward": "1:50:0", "Cost": "5:five:0" },
              { "Id": 2, "ActivityDay": 2, "LevelNum": 0, "Reward": "102:1:0", "Cost": "5:-5:0" },
              { "Id": 3, "ActivityDay": 3 } ]
            """);
        DataManager.Instance.userInfo.SetGoodsCount(ACoin, 20);
        var w = Open();
        Assert.All(w.items.Take(2), c =>
        {
            Assert.Equal(DailyChallengeDayState.Unplayable, c.State);
            Assert.False(Shown(c.m_PlayBtn) || Shown(c.m_PlayPastBtn) || Shown(c.m_CollectBtn));
        });
        // A day to come keeps its NotCome state even with a bad row, but the row is still logged,
        // which makes three errors for three days.
        Assert.Equal(DailyChallengeDayState.NotCome, Cell(w, 3).State);
        Assert.Equal(3, ErrorLines().Count(e => e.Contains("cannot be played")));
        // Called directly although its button is hidden: the cell itself has to refuse, since 20
        // coins would be enough to pay.
        Cell(w, 1).PayAndPlay();
        Assert.Equal(20, DataManager.Instance.userInfo.GetGoodsCount(ACoin));
        Assert.Empty(Activity.DC_Data);
    }

    [Fact]
    public void Shown_again_while_open_the_window_lists_each_day_once_anew_with_the_list_at_the_top()
    {
        var w = Open();
        // Scrolls the list away from the top, so the return to 0 at the end can be seen.
        w.m_Content!.anchoredPosition = new System.Numerics.Vector2(0, 300);
        Activity.DC_Data["2026-6-5"] = new Acty_DailyChallengeItemInfo { progress = 1, total = 3 };
        Assert.Same(w, UI.ShowUI(UIDailyChallengePanel.PanelName));
        Host.Seconds(1);
        Assert.Equal(Enumerable.Range(1, 7), w.items.Select(c => c.DayIndex));
        // Counts active children, so a cell left over from the first listing would push the number
        // above seven.
        Assert.Equal(7, w.m_Content.Cast<Transform>().Count(t => t.gameObject.activeSelf));
        Assert.Equal("1/3", Cell(w, 2).m_ProgressText!.text);
        Assert.Equal(0, w.m_Content.anchoredPosition.Y);
    }

    [Fact]
    public void The_cells_go_back_to_the_cache_when_the_window_has_hidden()
    {
        var w = Open();
        // Copied before hiding, because the window empties its own list.
        var cells = w.items.ToList();
        UI.HideUI(UIDailyChallengePanel.PanelName, true);
        Host.Frame();
        Assert.Empty(w.items);
        // activeInHierarchy also turns false through an inactive parent, so it does not matter how
        // the cache puts the cells away.
        Assert.All(cells, c => Assert.False(c.gameObject.activeInHierarchy));
    }

    private IEnumerable<string> ErrorLines() => Lines(Engine.Runtime.LogType.Error);
}
