/*
 * Plays main levels to their end on the play screen and checks everything that follows the last
 * word. A test enters a level, sets its rewards with SetRewards, and calls Win, which reveals the
 * remaining words and thereby completes the level. Goods are granted and the level raised at once,
 * while the piggy bank panel, the end screen or the next level come after delays that the tests
 * step through with Host.Seconds. The constructor swaps the static ranking hook and listens for
 * level changes; Dispose undoes both.
 */
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The end of a main level: what it grants at once and reports, the level raised and announced, the progress cleared,
/// the piggy bank's turn before the end screen, and automatic play going straight on to the next level.
/// </summary>
public class MainLevelCompletionTests : PlayScreenTest
{
    private readonly List<int> _ranked = new();
    private readonly List<(int from, int to)> _changes = new();
    /// <summary>
    /// Taken by the field initialiser, before the constructor body replaces the hook, so that
    /// Dispose can put the earlier one back.
    /// </summary>
    private readonly Action<int> _savedRanking = CommonPlay.SendFlowerRanking;

    public MainLevelCompletionTests()
    {
        CommonPlay.SendFlowerRanking = n => _ranked.Add(n);
        EventDispatcher.AddEventListener<int, int>(EventKey.MainLevelChange, OnLevelChange);
    }

    private void OnLevelChange(int from, int to) => _changes.Add((from, to));

    /// <summary>
    /// The hook and the dispatcher are static and outlive the test, so without this later tests
    /// would still report into these lists.
    /// </summary>
    public override void Dispose()
    {
        CommonPlay.SendFlowerRanking = _savedRanking;
        EventDispatcher.RemoveEventListener<int, int>(EventKey.MainLevelChange, OnLevelChange);
        base.Dispose();
    }

    /// <summary>
    /// Works on a copy of the word list, since revealing answers changes the play while the loop
    /// runs, and skips words already found. The last reveal ends the level, so no call to
    /// GameComplete is needed.
    /// </summary>
    private static void Win(BasePlay play)
    {
        foreach (var w in play.GetAllWords().ToList())
            if (!w.hasFind) play.RevealAnswer(w.answer);
    }

    private static List<Triangle<int, int, int>> Goods(params (int id, int n)[] g) => g.Select(x => new Triangle<int, int, int>(x.id, x.n, 0)).ToList();

    /// <summary>
    /// Call it after Enter and before Win: the rewards live on LevelManager and are read when the
    /// level completes.
    /// </summary>
    private static void SetRewards(List<Triangle<int, int, int>> reward, Triangle<int, int, int> star)
    {
        LevelManager.Instance!.Reward = reward;
        LevelManager.CurStarAward = star;
    }

    [Fact]
    public void A_won_level_grants_its_flowers_coins_and_star_raises_the_level_once_and_reports_it()
    {
        // the level's seconds played come from the device clock: held still, they are 0 however slow the machine is
        Engine.Runtime.DeviceClock.Current = new Engine.Runtime.FixedDeviceClock(DateTime.UtcNow);
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        var play = Enter(Crossing);
        SetRewards(Goods((1, 11)), new Triangle<int, int, int>(2, 1, 0));
        play.totalGetFlowers = 7;
        var coins = User.Coins;
        var reports = CalyxDesktopSdk.EventsNamed("LevelByActivity").Count;
        StorageManager.Instance.GetStorage<StorageUserInfo>().LevelProgressData = "{\"saved\":1}";

        Win(play);
        // Win has already completed the level, so this is a second completion; the sums below show
        // that it grants, raises and reports nothing more.
        play.GameComplete();

        Assert.True(play.isComplete);
        Assert.Equal(coins + 11, User.Coins);
        Assert.Equal(7, User.Flowers);
        Assert.Equal(1, User.Stars);
        // granted at once, held back from the top bar until the end screen flies them in
        Assert.Equal((11, 7, 1), (User.UnIncludeCoin, User.UnIncludeFlower, User.UnIncludeStar));
        Assert.Equal(Crossing + 1, User.Level);
        Assert.Equal(new[] { (Crossing, Crossing + 1) }, _changes);
        Assert.Equal(new[] { 7 }, _ranked);
        Assert.Equal("", StorageManager.Instance.GetStorage<StorageUserInfo>().LevelProgressData);
        var bi = CalyxDesktopSdk.EventsNamed("LevelByActivity").Skip(reports).Where(e => e.Pairs.Any(p => p.Key == "state" && p.Value == "3")).ToList();
        // The last two pairs are goods id and count: 7 flowers under 3 and 11 coins under 1.
        Assert.Equal(new[] { "actId=0", "state=3", "levelId=1", "totalTime=0", "3=7", "1=11" },
            Assert.Single(bi).OwnPairs.Select(p => p.Key + "=" + p.Value));
    }

    private sealed class RecordingReport : ICompletedLevelReport
    {
        public readonly List<int> Levels = new();
        public void LogCompleteLevel(int level) => Levels.Add(level);
    }

    [Fact]
    public void A_won_level_is_reported_once_to_the_mobile_analytics_with_its_number()
    {
        var saved = CommonPlay.CompletedLevelReport;
        var report = new RecordingReport();
        CommonPlay.CompletedLevelReport = report;
        try
        {
            var play = Enter(Crossing);
            // Read before the win, which raises the player's level, so the expected number is that
            // of the level played.
            var level = play.GetCurLevel();
            Win(play);
            play.GameComplete();
            Assert.Equal(new[] { level }, report.Levels);
        }
        finally
        {
            CommonPlay.CompletedLevelReport = saved;
        }
    }

    [Fact]
    public void No_flowers_still_go_to_the_ranking_and_grant_nothing_of_their_own()
    {
        var play = Enter(Crossing);
        SetRewards(new List<Triangle<int, int, int>>(), new Triangle<int, int, int>(2, 1, 0));
        Win(play);
        // The ranking is sent even for 0 flowers, so its receiver must accept zero.
        Assert.Equal(new[] { 0 }, _ranked);
        Assert.Equal(0, User.Flowers);
        Assert.Equal(0, User.UnIncludeFlower);
        Assert.Equal(0, play.getCoin);
    }

    /// <summary>
    /// The numbers are pairs of goods id and count. If any entry has goods id 1, the count of the
    /// first entry is the result, whatever that entry's id: (102, 2), (1, 50) gives 2. Without such
    /// an entry, or with an empty reward, it is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 50, 102, 1 }, 50)]
    [InlineData(new[] { 102, 2, 1, 50 }, 2)]
    [InlineData(new[] { 102, 2 }, 0)]
    [InlineData(new int[0], 0)]
    public void Only_the_first_count_of_a_reward_with_a_coin_entry_is_granted_as_coins(int[] pairs, int coins)
    {
        var reward = Enumerable.Range(0, pairs.Length / 2).Select(i => new Triangle<int, int, int>(pairs[2 * i], pairs[2 * i + 1], 0)).ToList();
        Assert.Equal(coins, CommonPlay.LevelCoin(reward, 1));
    }

    [Fact]
    public void The_hint_entry_of_a_mixed_reward_is_not_granted()
    {
        var play = Enter(Crossing);
        SetRewards(Goods((1, 50), (102, 1)), new Triangle<int, int, int>(2, 1, 0));
        var coins = User.Coins;
        var hints = User.GetGoodsCount(102);
        Win(play);
        Assert.Equal(coins + 50, User.Coins);
        Assert.Equal(hints, User.GetGoodsCount(102));
    }

    /// <summary>
    /// The result is the smaller of coins times factor and the room left: with 990 of 1000 saved,
    /// 50 x 2 = 100 is cut to 10. A full bank or a capacity of 0 gives -1, which differs from the 0
    /// of a bank with room but no coins to take.
    /// </summary>
    [Theory]
    [InlineData(990, 1000, 50, 2, 10)]
    [InlineData(0, 1000, 50, 2, 100)]
    [InlineData(0, 1000, 0, 2, 0)]
    [InlineData(1000, 1000, 50, 2, -1)]
    [InlineData(0, 0, 50, 2, -1)]
    [InlineData(950, 1000, 100, 2, 50)]
    public void The_piggy_bank_takes_the_coins_times_its_factor_up_to_its_capacity(int saved, int capacity, int coins, int factor, int added)
        => Assert.Equal(added, CommonPlay.PiggyBankAdded(saved, capacity, coins, factor));

    [Fact]
    public void The_end_screen_follows_the_win_delay_and_the_end_animation_when_no_piggy_bank_is_open()
    {
        var play = Enter(Crossing);
        SetRewards(Goods((1, 11)), new Triangle<int, int, int>(2, 1, 0));
        Win(play);
        // Stops 0.2 s short of the win delay; the next 0.4 s pass it by 0.2 s, when the end
        // animation has begun but the end screen must still wait EndScreenDelay.
        Host.Seconds(play.gameWinDelay - 0.2f);
        Assert.False(play.isOverAnimPlayed);
        Host.Seconds(0.4f);
        Assert.True(play.isOverAnimPlayed);
        Assert.False(UI.IsUIVisible(GameWin.PanelName));
        Host.Seconds(CommonPlay.EndScreenDelay);
        var win = Assert.IsType<GameWin>(UI.GetUI(GameWin.PanelName));
        Assert.True(UI.IsUIVisible(win));
        // The star award is a goods triple, so V1 is the goods id 2 and not a number of stars.
        Assert.Equal((11, 0, 2), (win.m_AwardCoin, win.m_AwardFlower, win.awardStar!.V1));
        Assert.False(UI.IsInstantiateUI(UIModuleEnum.UIGetPiggyBankCoin));
    }

    [Fact]
    public void An_open_piggy_bank_that_is_not_full_takes_its_share_in_its_panel_before_the_end_screen()
    {
        UIGetPiggyBankCoin.RegisterTemplate();
        Write("PiggyBank", """[{ "Id": 1, "StoreId": 701, "RemainTime": 259200, "TriggerLevel": 1, "RewardCoinList": "500,1000", "MinCollectCoin": 500, "Des": "" }]""");
        Write("GameConst", """{ "CurrencyType": 1, "ItemType": 2, "SkinType": 3, "defaultCoin": 200, "aloneLetterAwardCoin": 5, "PiggyBankNum": 2 }""");
        // Clearing both tables makes the next read take the rows just written: a capacity of 1000
        // and a factor of 2.
        Framework.Tables.Table.PiggyBank.Clear();
        Framework.Tables.Table.GameConst.Clear();
        var play = Enter(Crossing);
        Assert.Equal(1, CommonUtil.IsOpenedPiggyBank());
        // Leaves room for 10, so only 10 of the 50 x 2 = 100 coins go in.
        StorageManager.Instance.GetStorage<StorageUserInfo>().PiggyBankCoin = 990;
        SetRewards(Goods((1, 50)), new Triangle<int, int, int>(2, 1, 0));
        Win(play);
        // Waits past the moment at which the end screen would have come without a bank, so its
        // absence below means something.
        Host.Seconds(play.gameWinDelay + CommonPlay.EndScreenDelay + 0.2f);
        var piggy = Assert.IsType<UIGetPiggyBankCoin>(UI.GetUI(UIModuleEnum.UIGetPiggyBankCoin));
        Assert.Equal(10, piggy.m_AddCoin);
        // The stored amount is already full while the panel is still counting up, so leaving
        // during the animation loses nothing.
        Assert.Equal(1000, StorageManager.Instance.GetStorage<StorageUserInfo>().PiggyBankCoin);
        Assert.False(UI.IsInstantiateUI(GameWin.PanelName));
        // the filled bank gives way to the end screen with the same arguments
        Host.Seconds(UIGetPiggyBankCoin.CountTime + UIGetPiggyBankCoin.StayTime + 1);
        var win = Assert.IsType<GameWin>(UI.GetUI(GameWin.PanelName));
        Assert.Equal(50, win.m_AwardCoin);
    }

    [Fact]
    public void Automatic_play_starts_the_next_level_two_seconds_later_without_the_end_screen()
    {
        var play = Enter(Crossing);
        SetRewards(Goods((1, 11)), new Triangle<int, int, int>(2, 1, 0));
        play.autoRunLevel = true;
        Win(play);
        // No end screen will fly these goods in, so the amounts held back from the top bar are
        // still set here; they must be 0 once the next level has started.
        Assert.Equal((11, 1), (User.UnIncludeCoin, User.UnIncludeStar));
        // Checked 0.3 s before the delay ends and again 0.3 s after it; Until then waits for the
        // next board to be built, which takes a varying number of frames.
        Host.Seconds(CommonPlay.AutoNextDelay - 0.3f);
        Assert.Equal(Crossing, LevelManager.Instance!.CurBasePlay!.GetCurLevel());
        Host.Seconds(0.6f);
        Until(() => LevelManager.Instance.CurBasePlay is { isBoardReady: true } next && next.GetCurLevel() == FourInARow);
        // Long enough for an end screen still scheduled by the won level to appear.
        Host.Seconds(CommonPlay.EndScreenDelay + 3);
        Assert.False(UI.IsInstantiateUI(GameWin.PanelName));
        Assert.Equal((0, 0, 0), (User.UnIncludeCoin, User.UnIncludeFlower, User.UnIncludeStar));
    }

    [Fact]
    public void On_level_1_the_side_buttons_and_the_top_bars_coins_take_no_taps()
    {
        var play = Enter(Crossing);
        var locked = play.FirstLevelLockedButtons().ToList();
        Assert.Equal(4, locked.Count);
        // Passing true includes inactive children, so a graphic that is switched on later takes no
        // taps either.
        Assert.All(locked, go => Assert.All(go.GetComponentsInChildren<Engine.UI.Graphic>(true), g => Assert.False(g.raycastTarget)));
        var coin = UICommonLogic.Instance!.m_UITopBar!.TopBarCoin!;
        Assert.False(coin.m_BgImage!.raycastTarget);
    }

    [Fact]
    public void Other_levels_keep_their_side_buttons()
    {
        var play = Enter(FourInARow);
        // One graphic that takes taps is enough here, since decorative parts of the button may
        // have theirs off on any level.
        Assert.Contains(play.m_SettingBtnObj!.GetComponentsInChildren<Engine.UI.Graphic>(true), g => g.raycastTarget);
    }
}
