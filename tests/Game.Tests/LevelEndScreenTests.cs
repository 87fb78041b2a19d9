/*
 * Wins a main level in a hosted game and then drives the end screen step by step on simulated
 * time. WinLevel is the shared entry: it enters a level, overwrites what the win will award,
 * reveals the words and waits until the screen is open. From there a test advances the host past
 * the count-up, leaves by Next, by a tap or by Home, and reads the list of flights the screen
 * keeps. A flight is a pair of goods id and amount, with 1 for coins, 2 for the star and 3 for
 * flowers. User, LevelManager and AdManager hold static state, so expected values are often taken
 * as a difference from a figure read before the win.
 */
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// The level-end screen after a won main level: its flower figure, the count-up, the hard-level reward, the
/// interstitial it asks for, the flights of Next in their order and the Home road without flights.
/// </summary>
public class LevelEndScreenTests : PlayScreenTest
{
    public LevelEndScreenTests()
    {
        // Makes level 2 a hard one that pays 100 coins and one piece of goods 102. The table has
        // to be written before a test enters its level; a level without a row here shows no reward
        // panel.
        Write("LevelDegree", """[{"Id": 2, "Difficulty": 2, "Reward": "1:100:0,102:1:0"}]""");
    }

    /// <summary>Wins <paramref name="level"/> with the given coins, flowers and star, and waits for the end screen.</summary>
    private GameWin WinLevel(int level, int coins, int flowers)
    {
        // The awards are replaced after entering and before the words are revealed, so the win
        // carries exactly these amounts. Zero coins gives an empty reward list, not an entry with
        // amount zero.
        var play = Enter(level);
        LevelManager.Instance!.Reward = coins > 0 ? new List<Triangle<int, int, int>> { new(1, coins, 0) } : new();
        LevelManager.CurStarAward = new Triangle<int, int, int>(2, 1, 0);
        play.totalGetFlowers = flowers;
        // The list is copied first so that revealing can't disturb the loop. hasFind is read just
        // before each reveal, which skips a word that has been found by then.
        foreach (var w in play.GetAllWords().ToList())
            if (!w.hasFind) play.RevealAnswer(w.answer);
        // The extra 0.1 second carries the clock just past both delays. The count-up is still
        // running at this point, which is why tests wait another 0.6 second before using Next.
        Host.Seconds(play.gameWinDelay + CommonPlay.EndScreenDelay + 0.1f);
        var win = Assert.IsType<GameWin>(UI.GetUI(GameWin.PanelName));
        Assert.True(UI.IsUIVisible(win));
        return win;
    }

    /// <summary>
    /// The expected multiplier is 1 + (combo - 1) * comboFlower, and 1 without a combo: combo 3 at
    /// 0.5 gives 2, so 10 flowers become 20. The total is a whole number: 7 * 1.1 = 7.7 is shown as
    /// 8. A combo award leaves the total at 10 but the multiplier is still reported as 2.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 0.5f, false, 20, 2f)]
    [InlineData(10, 3, 0.5f, true, 10, 2f)]
    [InlineData(10, 0, 0.5f, false, 10, 1f)]
    [InlineData(7, 2, 0.1f, false, 8, 1.1f)]
    [InlineData(0, 4, 0.5f, false, 0, 2.5f)]
    public void The_flower_figure_carries_the_combo_multiplier_unless_the_level_has_a_combo_award(int flowers, int combo, float comboFlower, bool comboAward, int total, float multiplier)
    {
        Assert.Equal(total, GameWin.FlowerTotal(flowers, combo, comboFlower, comboAward, out var m));
        Assert.Equal(multiplier, m, 3);
    }

    /// <summary>
    /// A count of zero takes no time yet still punches once. A count of 12 would need 1.2 seconds
    /// and 12 punches, so it meets both caps.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(3, 0.3f, 3)]
    [InlineData(5, 0.5f, 5)]
    [InlineData(12, 0.5f, 5)]
    public void A_count_up_takes_a_tenth_of_a_second_a_unit_up_to_half_a_second_and_punches_up_to_five_times(int count, float seconds, int punches)
    {
        Assert.Equal(seconds, GameWin.CountUpTime(count), 3);
        Assert.Equal(punches, GameWin.PunchTimes(count));
    }

    [Fact]
    public void The_labels_count_up_together_and_the_Next_button_follows()
    {
        var win = WinLevel(Crossing, 11, 3);
        // Eleven coins reach the 0.5 second cap and three flowers need 0.3. The sequence lasts as
        // long as the longer one, not the 0.8 second both would take in turn.
        Assert.Equal(0.5f, win.showSequence.Duration(), 2);
        Assert.False(win.NextLevelBtnObj!.activeSelf);
        Assert.True(win.FlowerShowGo!.activeSelf);
        Assert.True(win.CoinText!.transform.parent!.gameObject.activeSelf);
        Host.Seconds(0.6f);
        Assert.Equal("+3", win.FlowerText!.text);
        Assert.Equal("+11", win.CoinText.text);
        Assert.True(win.NextLevelBtnObj.activeSelf);
        Assert.False(win.HardAward!.activeSelf);
    }

    [Fact]
    public void Next_flies_flowers_then_coins_then_the_star_and_the_top_bar_ends_at_what_the_save_holds()
    {
        var win = WinLevel(Crossing, 11, 7);
        Host.Seconds(0.6f);
        win.NextLevelBtnClick(win.NextLevelBtnObj);
        // Flowers leave within the click itself; the coins follow only after CoinFlyDelay.
        Assert.Equal(new[] { (3, 7) }, win.flights);
        Host.Seconds(GameWin.CoinFlyDelay + 0.1f);
        Assert.Equal(new[] { (3, 7), (1, 11) }, win.flights.Take(2));
        // The star's start is polled for instead of timed, because it depends on the coins' flight
        // having run its course.
        Until(() => win.flights.Count == 3);
        Assert.Equal((2, 1), win.flights[2]);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0, 900);
        // The Show figures are the ones on the top bar. They lag behind the save while flights are
        // under way and must have caught up by the time the map is shown.
        Assert.Equal((User.Coins, User.Flowers, User.Stars), (User.ShowCoin, User.ShowFlower, User.ShowStar));
        Assert.Equal(2, User.Level);
    }

    [Fact]
    public void With_no_coins_the_coin_row_hides_and_the_star_flies_once_the_coins_are_handed_over()
    {
        var win = WinLevel(Crossing, 0, 2);
        Assert.False(win.CoinText!.transform.parent!.gameObject.activeSelf);
        Host.Seconds(0.6f);
        win.NextLevelBtnClick(win.NextLevelBtnObj);
        // Stops 0.15 second short of the coin delay, and the next wait ends 0.15 second beyond it.
        // The coin step is recorded even with amount 0, and the star, having no coin flight to
        // wait for, follows inside the same short window.
        Host.Seconds(GameWin.CoinFlyDelay - 0.15f);
        Assert.Equal(new[] { (3, 2) }, win.flights);
        Host.Seconds(0.3f);
        Assert.Equal(new[] { (3, 2), (1, 0), (2, 1) }, win.flights);
    }

    [Theory]
    [InlineData("Bg")]
    [InlineData("Bg/HintTxt")]
    [InlineData("Bg/Mid")]
    [InlineData("Bg/Mid/CoinRow")]
    public void A_tap_on_the_dim_the_hint_or_the_card_collects_as_Next_does_and_leaves_for_the_map(string where)
    {
        var win = WinLevel(Crossing, 11, 3);
        Host.Seconds(0.6f);
        var node = where == "Bg" ? win.m_MainObj! : win.transform.Find(where)!.gameObject;
        // the dim is tapped at its lower left, away from the card and the buttons
        var point = where == "Bg" ? new System.Numerics.Vector2(40, 40) : UIAutomation.ScreenPoint(node);
        // The hit test is checked before clicking: each of the four places must resolve to the one
        // tap-to-continue button. The click then goes through the simulated input, so an element
        // that covers that button would make this fail.
        Assert.Same(win.TapToContinueBtnObj, UIAutomation.TopmostAt(point));
        UIAutomation.Click(Host, point);
        Assert.Equal(new[] { (3, 3) }, win.flights);
        Until(() => win.flights.Count == 3);
        Assert.Equal((2, 1), win.flights[2]);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0, 900);
        Assert.False(UI.IsUIVisible(GameWin.PanelName));
        Assert.Equal(2, User.Level);
    }

    [Fact]
    public void Home_leaves_at_once_without_flights_and_the_top_bar_shows_what_was_granted()
    {
        var win = WinLevel(Crossing, 11, 4);
        // Coins already in the save but held back from the top bar. Without this check the zeros
        // expected below could pass for a win that never held anything back.
        Assert.NotEqual(0, User.UnIncludeCoin);
        win.BackHomeBtnClick(win.BackHomeBtnObj);
        Assert.Empty(win.flights);
        Assert.Equal((0, 0, 0), (User.UnIncludeCoin, User.UnIncludeFlower, User.UnIncludeStar));
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0, 900);
        Assert.False(UI.IsUIVisible(GameWin.PanelName));
        Assert.False(UI.IsUIVisible(LevelManager.CommonPlayPanel));
        // Checked again once the map is up, to catch a flight that was scheduled with a delay.
        Assert.Empty(win.flights);
    }

    [Fact]
    public void A_hard_level_grants_its_reward_once_with_its_action_record_and_lists_it_in_the_expert_colours()
    {
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        // Events from earlier activity may already be in the list, so its length is noted here and
        // skipped when the new ones are read.
        var reports = CalyxDesktopSdk.EventsNamed("Resources").Count;
        var hints = User.GetGoodsCount(102);
        var coinsBefore = User.Coins;
        var win = WinLevel(FourInARow, 11, 0);
        // The level's 11 coins and the hard reward's 100 are both in the save as soon as the
        // screen is open, before any button is pressed.
        Assert.Equal(coinsBefore + 11 + 100, User.Coins);
        Assert.Equal(hints + 1, User.GetGoodsCount(102));
        var extra = CalyxDesktopSdk.EventsNamed("Resources").Skip(reports)
            .Where(e => e.Pairs.Any(p => p.Key == "Action" && p.Value == "27")).ToList();
        // Exactly one record carries action 27 although the reward has two items; its ChangeNum of
        // 100 is the coin part.
        var pairs = Assert.Single(extra).Pairs.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(("2", "2", "100"), (pairs["CurrentLevel"], pairs["difficultyLevel"], pairs["ChangeNum"]));
        var items = win.HardAward!.transform.Find("Items")!;
        // Inactive children are left out, as the panel may hold more item slots than the reward
        // fills.
        var shown = Enumerable.Range(0, items.childCount).Select(items.GetChild).Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(new[] { "100", "1" }, shown.Select(c => c.Find("Text")!.GetComponent<Text>()!.text));
        var gradient = win.HardAward.transform.Find("Text")!.GetComponent<Framework.Utils.Gradient>()!;
        Assert.Equal(win.ExpertTopColor.ToString(), gradient.topColor2.ToString());
        Host.Seconds(0.6f);
        Assert.True(win.HardAward.activeSelf);
        // the reward is granted on opening only
        win.NextLevelBtnClick(win.NextLevelBtnObj);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0, 900);
        Assert.Equal(hints + 1, User.GetGoodsCount(102));
    }

    [Fact]
    public void A_hard_levels_reward_shows_in_the_card_under_the_star_and_its_coins_fly_in_with_the_level_coins()
    {
        var win = WinLevel(FourInARow, 11, 0);
        // the top bar holds the reward's coins back with the level's
        Assert.Equal(11 + 100, User.UnIncludeCoin);
        Host.Seconds(0.6f);
        var items = win.HardAward!.transform.Find("Items")!;
        var shown = Enumerable.Range(0, items.childCount).Select(items.GetChild).Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(2, shown.Count);
        // Dividing by the panel's own scale cancels any scaling of the panel, so a result of 1
        // means the items are drawn at the panel's size.
        Assert.All(shown, c => Assert.Equal(1f, c.lossyScale.X / win.HardAward.transform.lossyScale.X, 3));
        // top to bottom: the star, the reward panel, the card's bottom edge, the buttons; nothing overlaps
        var star = WorldBox(win.AwardStarObj!.transform);
        var award = WorldBox(win.HardAward.transform);
        var card = WorldBox(win.mid!);
        var home = WorldBox(win.BackHomeBtnObj!.transform);
        var next = WorldBox(win.NextLevelBtnObj!.transform);
        // World y grows upwards, so yMin is a bottom edge and yMax a top edge.
        Assert.True(star.yMin >= award.yMax, $"star bottom {star.yMin}, reward top {award.yMax}");
        Assert.True(award.yMin > card.yMin && award.xMin > card.xMin && award.xMax < card.xMax, $"reward {award}, card {card}");
        Assert.True(card.yMin > home.yMax && card.yMin > next.yMax, $"card bottom {card.yMin}, buttons top {home.yMax}");
        Assert.True(WorldBox(win.hintTxt!).yMax < home.yMin);
        foreach (var item in shown)
            Assert.True(WorldBox(item).yMin > award.yMin && WorldBox(item.Find("Text")!).yMin >= award.yMin);

        win.NextLevelBtnClick(win.NextLevelBtnObj);
        Host.Seconds(GameWin.CoinFlyDelay + 0.1f);
        // Skips the flower entry that comes first. Level coins and reward coins fly as separate
        // entries, 11 and 100, not as one of 111, and goods 102 comes after them.
        Assert.Equal(new[] { (1, 11), (1, 100), (102, 1) }, win.flights.Skip(1).Take(3));
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0, 900);
        Assert.Equal(User.Coins, User.ShowCoin);
    }

    [Fact]
    public void Each_level_end_asks_the_ad_manager_for_one_level_interstitial()
    {
        // a player for whom the pacing rule makes an interstitial due at every level end
        Write("PayLayer", """[{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"}]""");
        Write("AdLogic", """[{"Id": 1, "Layers": "1", "Level": 0, "PayTimeLimit": 0, "AdInterval": 0, "LevelInterval": 0}]""");
        // The request list outlives a single level, so only entries added after this count belong
        // to the win below.
        var before = AdManager.Instance.InterstitialRequests.Count;
        WinLevel(Crossing, 11, 0);
        Host.Seconds(1);
        Assert.Equal(new[] { (GameWin.LevelIntervalPlacement, 0) }, AdManager.Instance.InterstitialRequests.Skip(before));
        // Pins the literal text, since the comparison above would still pass if the constant
        // itself changed.
        Assert.Equal("LevelInterval", GameWin.LevelIntervalPlacement);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_interstitial_that_fails_or_closes_starts_the_waiting_sound_again_once(bool loaded)
    {
        var native = new FakeAmbrelNative();
        if (loaded) native.Loaded.Add("1014");
        com.ambrel.sdk.AMBRELAndroid.Native = native;
        // Callbacks run at once on the caller instead of being queued. This and the fake native
        // layer are in place before Init.
        AdManager.Instance.Post = a => a();
        AdManager.Instance.Init();
        Write("PayLayer", """[{"Id": 1, "MinValue": 0, "MaxValue": 1, "ShowName": "NonPayer"}]""");
        Write("AdLogic", """[{"Id": 1, "Layers": "1", "Level": 0, "PayTimeLimit": 0, "AdInterval": 0, "LevelInterval": 0}]""");
        Write("Sound", """{"sfx_level_wait": "sfx_level_wait", "sfx_level_win": "sfx_level_win"}""");
        // Drops rows read earlier, so that the sound table is read again from the text just
        // written.
        Framework.Tables.Table.Sound.Clear();
        // Starts of the waiting sound are counted through the error log lines that name its asset
        // path.
        int WaitSounds() => Errors.Count(l => l.Contains("Audios/Sound/sfx_level_wait]", StringComparison.Ordinal));
        var win = WinLevel(Crossing, 11, 0);
        Assert.Equal(loaded ? 1 : 2, WaitSounds()); // the screen's own, and at once again after the failure
        if (loaded)
        {
            native.Send(l => l.onAdDisplayed(FakeAmbrelNative.Ad("1014", com.ambrel.sdk.TovAdType.INTERSTITIALAD)));
            native.Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1014", com.ambrel.sdk.TovAdType.INTERSTITIALAD)));
            // The second close is deliberate: a repeated callback must not start the sound a third
            // time.
            native.Send(l => l.onAdClosed(FakeAmbrelNative.Ad("1014", com.ambrel.sdk.TovAdType.INTERSTITIALAD)));
            Host.Frame();
            Host.Frame();
            Assert.Equal(2, WaitSounds());
        }
        Host.Seconds(1);
        Assert.Equal(2, WaitSounds());
        Assert.True(UI.IsUIVisible(win));
    }
}
