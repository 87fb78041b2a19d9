/*
 * Plays activity levels through the real scenes, from the map to the finished board, and checks
 * what the save, the event list and the screen show afterwards. The constructor writes a two-level
 * set, Acts, and lets configuration rows 0, 7 and 8 share it, so tests can reach the same boards
 * under different activity types and record keys. EnterActivity opens the level the saved counter
 * points at, and Solve reveals the remaining words, which triggers the finish. Saved counters
 * therefore have to be set before entering.
 */
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// Activity levels on the real play screen: their labels, which level of a set keeps progress and shows coins, and
/// the finish: rewards paid, the activities told, the set's counter advanced and the end screen chosen.
/// </summary>
public class ActivityLevelFinishTests : PlayScreenTest
{
    private readonly List<string> _fired = new();

    public ActivityLevelFinishTests()
    {
        // LevelName and MaxLevel are matched by position, so Acts has 2 levels. That limit makes
        // level 2 the last one in the festival tests.
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "Acts"], "MaxLevel": [30, 2]}""");
        // level 1: CAT across and the coin word ACE down; level 2: the single answer EATS
        Write("LevelData/En/Acts", """
            {"ID": "Acts", "CommonGameWord": [
              {"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"CATE\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|CAT\",\"0|1|VA|ACE\"]}", "_reward": "1:40:0", "_star": "2:3:0"},
              {"_id": 2, "_levelLayout": "{\"level\":2,\"letter\":\"SEAT\",\"row\":1,\"col\":4,\"answers\":[\"0|0|H|EATS\"]}", "_reward": "3:5:0,1:25:0", "_star": "2:1:0"}
            ]}
            """);
        GMManager.LoadSheet("ActivityConfig", """[{"Id": 0, "LevelSheet": "Acts"}, {"Id": 7, "LevelSheet": "Acts"}, {"Id": 8, "LevelSheet": "Acts"}]""");
        EventDispatcher.AddEventListener(EventKey.OnDailyChangeLevelFinish, () => _fired.Add(EventKey.OnDailyChangeLevelFinish));
        // Notes whether the pop-up queue is already paused at the moment the event arrives, which
        // a check after the finish could not tell.
        EventDispatcher.AddEventListener(EventKey.OnHalloweenLevelEnd, () => _fired.Add(EventKey.OnHalloweenLevelEnd + (PopStackManager.Instance.IsPause ? " paused" : "")));
    }

    private static StorageUserInfo Stored => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>
    /// Goes through the map first and waits until masks and the scene transition are gone before
    /// entering. The second wait also covers the time when there is no current play yet, because
    /// the property pattern is false for null.
    /// </summary>
    private UIActivityPlay EnterActivity(int type, int id)
    {
        Scenes.LoadScene(SceneName.MapScene);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && Scenes.m_currentSceneTransitionData == null);
        Host.Seconds(0.7f);
        Assert.True(LevelManager.Instance!.EnterActivityPlay(type, id));
        Until(() => Scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0 && LevelManager.Instance.CurBasePlay is { isBoardReady: true });
        return Assert.IsType<UIActivityPlay>(LevelManager.Instance.CurBasePlay);
    }

    private static void Solve(BasePlay play)
    {
        // Works on a copy of the word list, so a reveal may change the play's words without
        // breaking the loop. hasFind is read just before each reveal, which skips words that an
        // earlier reveal has completed.
        foreach (var w in play.GetAllWords().ToList())
            if (!w.hasFind) Assert.True(play.RevealAnswer(w.answer));
    }

    [Fact]
    public void A_daily_challenge_level_shows_no_level_number_or_spider_and_its_finish_pays_and_advances_the_challenge()
    {
        var play = EnterActivity(5, 7);
        Assert.Equal("", play.levelTxt!.text);
        Assert.False(play.StatusBarRT!.Find("LevelLabel")!.gameObject.activeSelf);
        Assert.False(play.zhizhu!.gameObject.activeSelf);
        Assert.False(play.zhizhuwang!.gameObject.activeSelf);
        Assert.Equal(UIActivityPlay.DailyChallengeCatSkin, play.catSkin);
        // Both balances are taken before solving, since the finish pays into them and only the
        // difference matters.
        var coins = User.Coins;
        var stars = User.Stars;
        Solve(play);
        Assert.Equal(new[] { EventKey.OnDailyChangeLevelFinish }, _fired);
        // The counter holds the next level to play, so finishing level 1 stores 2 under the
        // activity's id.
        Assert.Equal(2, Stored.ActivityLevel[7]);
        Assert.Equal(coins + 40 + 15, User.Coins); // the level's 40 and the coin word's 3 × 5
        Assert.Equal(stars + 3, User.Stars);
        Assert.Equal("", Stored.ActivityLevelProgressData[7]);
        // after the end delay the board drops and the level-end screen opens
        Host.Seconds(5);
        Assert.True(UI.IsUIVisible(UIActivityPlay.GameWinPanel));
    }

    /// <summary>
    /// Keeps each call as its own entry, so a repeated send would show as a second element instead
    /// of being summed into one figure.
    /// </summary>
    private sealed class RecordingRanking : IFlowerRanking
    {
        public readonly List<int> Sent = new();
        public void SendFlower(int flowers) => Sent.Add(flowers);
    }

    [Fact]
    public void The_finish_sends_the_levels_flowers_to_the_flower_ranking_once()
    {
        // The ranking is a static of BasePlay, so the previous one is put back in the finally
        // block even when an assertion fails.
        var saved = BasePlay.FlowerRanking;
        var ranking = new RecordingRanking();
        BasePlay.FlowerRanking = ranking;
        try
        {
            var play = EnterActivity(5, 7);
            Solve(play);
            // Solving has already completed the level; this explicit second completion must not
            // send the flowers again.
            play.GameComplete();
            Assert.Equal(new[] { play.totalGetFlowers }, ranking.Sent);
        }
        finally
        {
            BasePlay.FlowerRanking = saved;
        }
    }

    [Fact]
    public void Another_activitys_level_shows_its_number_and_the_spider()
    {
        // Type 3 on the same level 1 board as the daily challenge: the number, the spider and the
        // default cat skin depend on the type, not on the level data.
        var play = EnterActivity(3, 8);
        Assert.Equal("1", play.levelTxt!.text);
        Assert.True(play.zhizhu!.gameObject.activeSelf);
        Assert.Null(play.catSkin);
    }

    [Fact]
    public void Only_the_newest_level_of_the_set_shows_coin_words_and_keeps_progress()
    {
        var play = EnterActivity(5, 7);
        Assert.True(play.curLevelIsNewest);
        // Cell 1,1 is the C of ACE, a letter the crossing word CAT does not cover, so its coin can
        // only come from the coin word.
        Assert.True(At(play, 1, 1).hasCoin);
        // the same level as a replay: the set has moved on
        Stored.ActivityLevel[7] = 2;
        play.ExitLevel();
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0);
        // Entry follows the saved counter, so it is set back to 1 to open level 1 again.
        Stored.ActivityLevel[7] = 1;
        play = EnterActivity(5, 7);
        // Moving the counter while the board is open turns level 1 into an old level at once,
        // because IsNewestOfSet compares with the record as it stands now.
        Stored.ActivityLevel[7] = 5;
        Assert.False(play.IsNewestOfSet());
        Stored.ActivityLevelProgressData[7] = "";
        // A correct word would normally save progress. The record was emptied just before, so it
        // staying empty shows that an old level writes none.
        Assert.True(play.CheckAnswer("CAT", null));
        Assert.Equal("", Stored.ActivityLevelProgressData[7]);
    }

    // the festival keeps its levels under record key 0, which also names its configuration row
    [Fact]
    public void The_last_festival_level_pauses_the_queue_and_fires_its_event()
    {
        // Set under key 0 although the level is entered with id 8. Level 2 is the last of Acts,
        // and finishing it still advances the counter, to 3, beyond the set's end.
        Stored.ActivityLevel[0] = 2;
        var play = EnterActivity(2, 8);
        Assert.Equal(2, play.GetCurLevel());
        Solve(play);
        Assert.Equal(new[] { EventKey.OnHalloweenLevelEnd + " paused" }, _fired);
        Assert.Equal(3, Stored.ActivityLevel[0]);
    }

    [Fact]
    public void A_festival_level_before_the_last_fires_nothing()
    {
        // With no saved counter the festival begins at level 1 of 2, so the finish neither fires
        // the event nor pauses the queue.
        var play = EnterActivity(2, 8);
        Solve(play);
        Assert.Empty(_fired);
        Assert.False(PopStackManager.Instance.IsPause);
    }

    // a package row naming "UIActivityPlay" once made the level scene look for it outside the level screens' folder
    [Fact]
    public void A_paid_story_level_opens_on_the_play_panel_its_package_names()
    {
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "Acts", "ChristmasPayWord"], "MaxLevel": [30, 2, 2]}""");
        Write("LevelData/En/ChristmasPayWord", """
            {"ID": "ChristmasPayWord", "CommonGameWord": [
              {"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"SEAT\",\"row\":1,\"col\":4,\"answers\":[\"0|0|H|EATS\"]}", "_reward": "1:10:0"}
            ]}
            """);
        Write("PaidCutSceneConfig", """[{"Id": 1, "Tasks": "", "Skins": "", "TransitionAnim": "", "LevelUI": "UIActivityPlay,UIGameWin"}]""");
        // Id 10001 has no row in ActivityConfig, so the panel name has to come from the package
        // row. EnterActivity itself asserts that the opened play is a UIActivityPlay.
        var play = EnterActivity(10, 10001);
        Assert.Equal(1, play.GetCurLevel());
    }

    [Fact]
    public void Play_and_end_screens_the_configuration_names_are_found_among_the_level_panels()
    {
        // Only row 0 names the screens. The festival is entered with id 8 but reads row 0, so the
        // panel is found through that row.
        GMManager.LoadSheet("ActivityConfig", """[{"Id": 0, "LevelSheet": "Acts", "LevelUI": "UIActivityPlay,UIGameWin"}, {"Id": 8, "LevelSheet": "Acts"}]""");
        Assert.True(UI.IsUIVisible(EnterActivity(2, 8).m_PanelName));
        Assert.Equal(LevelManager.LevelUIPath, LevelLauncher.PanelFolder(UIActivityPlay.GameWinPanel));
    }

    /// <summary>
    /// Types 5 and 10 get the plain win panel, and for type 5 a configured name is ignored. Type 3
    /// uses its own name with an empty path. Types 2 and 4 without a name, whether empty or null,
    /// fall back to UIGameWin_1.
    /// </summary>
    [Theory]
    [InlineData(5, "Own", "UIGameWin", "UIs/GameWord/UILevel/")]
    [InlineData(10, "", "UIGameWin", "UIs/GameWord/UILevel/")]
    [InlineData(3, "UIAccWin", "UIAccWin", "")]
    [InlineData(4, "", "UIGameWin_1", "UIs/GameWord/UILevel/")]
    [InlineData(2, null, "UIGameWin_1", "UIs/GameWord/UILevel/")]
    public void The_end_screen_is_chosen_by_the_activity_type(int type, string? own, string name, string path)
        => Assert.Equal((name, path), UIActivityPlay.EndScreenFor(type, own));

    /// <summary>
    /// The coin kind, 1 here, only decides whether there is a figure at all: without a triple of
    /// that kind, or with an empty list, the result is 0.
    /// </summary>
    [Theory]
    [InlineData("1:40:0", 40)]
    [InlineData("3:5:0,1:25:0", 5)]  // the first triple's count, whichever triple is the coin one
    [InlineData("3:5:0", 0)]
    [InlineData("", 0)]
    public void The_coin_figure_comes_from_the_reward_list(string reward, int coin)
        => Assert.Equal(coin, UIActivityPlay.CoinFigure(GoodsText.ParseList(reward), 1));
}
