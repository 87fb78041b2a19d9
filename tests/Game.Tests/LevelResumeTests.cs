/*
 * Plays levels on a running game, leaves them part-solved and enters them again to see which state
 * survives. CheckAnswer or SaveLevelProgress writes the record, the player goes back to the map,
 * and the next board takes the record up if its letters and level number match. Some tests instead
 * plant a record or statistics before the level starts. The disk test reads the SQLite file
 * through a second connection, so that it sees what was written and not what the game holds in
 * memory.
 */
using System.Text.Json;
using Engine.Platform;
using Framework.Storage;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// <summary>
/// A main level left half-solved and started again: the board's code strings, what is restored and what is dropped,
/// the statistics the start clears, and how soon the progress is on the disk.
/// </summary>
public class LevelResumeTests : PlayScreenTest
{
    /// <summary>Level 5: CAT across the top row and ACE down column 1, sharing the A at (0, 1).</summary>
    private const int CatAce = 5;

    /// <summary>Level 6: the coin word TEA across row 0 and EAT across row 2.</summary>
    private const int CoinRow = 6;

    public LevelResumeTests()
    {
        // CAT covers (0, 0) to (0, 2) and ACE (0, 1) to (2, 1), so solving CAT also opens the
        // first cell of ACE. An A after the direction, as in HA and VA, marks a coin word.
        Write("LevelData/En/Word", """
            {"ID": "Word", "CommonGameWord": [
              {"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"EAT\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|EAT\",\"0|1|V|ATE\",\"0|2|V|TEA\"]}"},
              {"_id": 2, "_levelLayout": "{\"level\":2,\"letter\":\"SEAT\",\"row\":1,\"col\":4,\"answers\":[\"0|0|H|EATS\"]}"},
              {"_id": 3, "_levelLayout": "{\"level\":3,\"letter\":\"EAT\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|EAT\",\"0|2|VA|TEA\"]}"},
              {"_id": 4, "_levelLayout": "{\"level\":4,\"letter\":\"PAYPLHI\",\"row\":1,\"col\":7,\"answers\":[\"0|0|H|HAPPILY\"]}"},
              {"_id": 5, "_levelLayout": "{\"level\":5,\"letter\":\"CATE\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|CAT\",\"0|1|V|ACE\"]}"},
              {"_id": 6, "_levelLayout": "{\"level\":6,\"letter\":\"TEA\",\"row\":3,\"col\":3,\"answers\":[\"0|0|HA|TEA\",\"2|0|H|EAT\"]}"}
            ]}
            """);
    }

    private static StorageUserInfo Stored => StorageManager.Instance.GetStorage<StorageUserInfo>();

    private static LevelProgress Saved => LevelManager.ReadCommonLevelProgress() ?? throw new Xunit.Sdk.XunitException("no progress was saved");

    /// <summary>
    /// The returned play replaces the one passed in, which belongs to the scene just left. Waiting
    /// for the map and a mask count of 0 lets the leave finish before the next level is asked for.
    /// </summary>
    private CommonPlay LeaveAndEnter(CommonPlay play, int level)
    {
        play.ExitLevel();
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0);
        return Enter(level);
    }

    /// <summary>
    /// In a code string 1 is an open cell, 2 a closed one with a coin and 0 a closed one without.
    /// After CAT on level 5 the shared A makes ACE read 100.
    /// </summary>
    [Theory]
    [InlineData(CatAce, "CAT", new[] { "111", "100" })]
    [InlineData(CoinRow, "", new[] { "222", "000" })]
    [InlineData(CoinRow, "TEA", new[] { "111", "000" })]
    [InlineData(CoinWord, "EAT", new[] { "111", "122" })] // the crossing cell's coin was paid when EAT opened it
    public void The_saved_code_strings_give_each_cell_of_each_word_in_board_order(int level, string answer, string[] expected)
    {
        var play = Enter(level);
        // With a right answer the check itself saves; the empty case needs the explicit call to
        // have a record to read.
        if (answer.Length > 0) Assert.True(play.CheckAnswer(answer, null));
        else play.SaveLevelProgress(1);
        Assert.Equal(expected, Saved.answers);
        Assert.Equal(expected, play.answerProgress);
    }

    [Fact]
    public void A_level_left_half_solved_opens_the_same_cells_with_its_flowers_combo_and_bonus_words_when_entered_again()
    {
        var play = Enter(CatAce);
        Assert.True(play.CheckAnswer("CAT", null));
        // Set by hand after CheckAnswer has already saved, so the second save is what carries
        // these values into the record.
        play.totalGetFlowers = 4;
        play.comboTimes = 2;
        play.m_HighestCombo = 3;
        play.isFinishCombo = true;
        play.alreadyFindExtraWordList.Add("TEA");
        play.SaveLevelProgress(1);
        Assert.Equal("ACE", Saved.notifyWord);
        Host.Seconds(1);

        play = LeaveAndEnter(play, CatAce);
        Host.Seconds(1);
        foreach (var (row, col) in new[] { (0, 0), (0, 1), (0, 2) })
        {
            var cell = At(play, row, col);
            Assert.True(cell.hasFind && cell.bShow);
            Assert.Same(play.cellShowTrans, cell.transform.parent);
            Assert.Equal(cell.letter, cell.letterTxt!.text);
        }
        Assert.False(At(play, 1, 1).hasFind);
        Assert.Equal("", At(play, 2, 1).letterTxt!.text);
        Assert.Equal((4, 4), (play.totalGetFlowers, play.flowerInfo!.totalNum));
        Assert.Equal((2, 3, true, true), (play.comboTimes, play.m_HighestCombo, play.isFinishCombo, LevelManager.Instance!.IsFinishExtraAward));
        Assert.Equal(new[] { "TEA" }, play.alreadyFindExtraWordList);
        // The record has no list of found answers: CAT is recovered from its code 111, and the
        // combined list holds it ahead of the bonus word.
        Assert.Equal(new[] { "CAT" }, play.alreadyFindAnswerWordList);
        Assert.Equal(new[] { "CAT", "TEA" }, play.alreadyFindAllWordList);
        Assert.True(play.dicBtnObj!.activeSelf);
        // and it is finished from there
        Assert.True(play.CheckAnswer("ACE", null));
        Assert.True(play.isComplete);
    }

    [Fact]
    public void A_resumed_level_shows_coins_only_where_they_were_left()
    {
        var play = Enter(CoinWord);
        Assert.True(play.CheckAnswer("EAT", null));
        Host.Seconds(1);
        play = LeaveAndEnter(play, CoinWord);
        Assert.Equal(new[] { (1, 2), (2, 2) }, play.GetAllCells().Where(c => c.hasCoin).Select(c => (c.row, c.col)));
        Assert.True(At(play, 0, 2).hasFind);
    }

    /// <summary>
    /// The record is checked in two stages. Letters and level number are compared before anything
    /// is taken, so a mismatch leaves 0 flowers. The number of code strings is compared once the
    /// board exists, so one string for two words leaves the 9 flowers applied but opens no cell.
    /// </summary>
    [Theory]
    [InlineData("EAT", CatAce, 2, false)] // the letters of another level: nothing of it is taken
    [InlineData("CATE", 4, 2, false)]     // the right letters but another level number
    [InlineData("CATE", CatAce, 1, true)] // too few code strings for the board: dropped once the board is built
    public void A_record_that_does_not_fit_the_level_started_is_cleared_and_nothing_of_it_is_applied(string letters, int level, int strings, bool flowersTaken)
    {
        var codes = new[] { "111", "100" }.Take(strings).ToList();
        LevelManager.SaveCommonLevelProgress(level, 9, codes, new List<string> { "TEA" }, letters, 3, 2, "ACE", 1);
        var play = Enter(CatAce);
        Assert.Equal("", Stored.LevelProgressData);
        Assert.DoesNotContain(play.GetAllCells(), c => c.hasFind);
        Assert.Empty(play.alreadyFindAnswerWordList);
        Assert.Equal(flowersTaken ? 9 : 0, play.totalGetFlowers);
        if (!flowersTaken) Assert.Empty(play.alreadyFindExtraWordList);
    }

    [Fact]
    public void A_level_that_is_not_the_players_newest_saves_no_progress()
    {
        var play = Enter(CatAce);
        User.Level = 6;
        Assert.True(play.CheckAnswer("CAT", null));
        Assert.True(string.IsNullOrEmpty(Stored.LevelProgressData));
    }

    [Fact]
    public void A_level_started_afresh_clears_its_own_statistics_and_keeps_those_of_an_activity_left_unfinished()
    {
        PlayerPrefs.SetString(LevelStat.PrefKey(0), """{"TotalError":{"field1":5,"field2":-1}}""");
        PlayerPrefs.SetString(LevelStat.PrefKey(7), """{"TotalError":{"field1":2,"field2":-1}}""");
        // Key 7 becomes the loaded set, so the start has to change to key 0 before it clears;
        // clearing whatever was loaded would wipe the activity's 2 errors.
        LevelStat.LoadStatData(7); // the activity level played last
        Enter(CatAce);
        Assert.Equal(0, LevelStat.TotalErrorAnswer());
        Assert.Contains("\"field1\":2", PlayerPrefs.GetString(LevelStat.PrefKey(7)));
    }

    [Fact]
    public void A_kill_loses_at_most_the_last_two_seconds_of_progress()
    {
        var store = Path.Combine(PlatformPaths.persistentDataPath, "killed", PlayerPrefs.DefaultFileName);
        Assert.True(PlayerPrefs.Open(store));
        var play = Enter(CatAce);
        // the worst case: a write of the save has just been made when the answer comes
        User.Level = CatAce;
        // The score change raises the local version and brings on a save. Waiting until the saved
        // version catches up puts the answer right after that write, so it has to wait out the
        // whole interval for the next one.
        Stored.Scores += 1;
        Until(() => StorageManager.Instance.LastSavedLocalVersion == StorageManager.Instance.LocalVersion, 120);
        Assert.True(play.CheckAnswer("CAT", null));
        // Two seconds plus a small margin; a separate writer then finishes the write and has to be
        // waited for before the file is read.
        Host.Seconds(2.05f);
        Assert.True(PlayerPrefs.WaitForWriter(TimeSpan.FromSeconds(30)));
        // what a new start would read from the disk, with the game never closed
        var document = ReadFromDisk(store, StorageManager.storageKey);
        var record = LevelProgress.Parse(FindText(document, "_LevelProgressData"), "record on the disk")!;
        Assert.Equal(new[] { "111", "100" }, record.answers);
        Assert.Equal((CatAce, "CATE"), (record.lastestlevel, record.answer));
    }

    [Fact]
    public void An_activity_level_keeps_its_progress_under_its_record_key_and_only_while_it_is_the_sets_next_level()
    {
        // LevelName and MaxLevel are parallel lists, so Daily's highest level is 5. ActivityConfig
        // row 7 then ties the activity to that sheet, whose one board is the CAT and ACE one.
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word", "Daily"], "MaxLevel": [30, 5]}""");
        Write("LevelData/En/Daily", """
            {"ID": "Daily", "CommonGameWord": [
              {"_id": 1, "_levelLayout": "{\"level\":1,\"letter\":\"CATE\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|CAT\",\"0|1|V|ACE\"]}"}
            ]}
            """);
        GMManager.LoadSheet("ActivityConfig", """[{"Id": 7, "LevelSheet": "Daily"}]""");
        var play = EnterActivity(7);
        Assert.True(play.CheckAnswer("CAT", null));
        var record = LevelProgress.Parse(Stored.ActivityLevelProgressData[7], "activity record")!;
        Assert.Equal(new[] { "111", "100" }, record.answers);
        Assert.Null(record.notifyWord);
        Assert.True(string.IsNullOrEmpty(Stored.LevelProgressData));

        play.ExitLevel();
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0);
        play = EnterActivity(7);
        Assert.True(At(play, 0, 0).hasFind && At(play, 0, 2).hasFind);
        Assert.False(At(play, 1, 1).hasFind);
        Assert.Equal(new[] { "CAT" }, play.alreadyFindAnswerWordList);

        // a replay of an older level of the set saves nothing
        Stored.ActivityLevel[7] = 2;
        // The set's next level is now 2 while level 1 is on the board. ACE completes it, yet the
        // stored record stays at 111 and 100, neither updated nor cleared.
        Assert.True(play.CheckAnswer("ACE", null));
        Assert.Equal(new[] { "111", "100" }, LevelProgress.Parse(Stored.ActivityLevelProgressData[7], "activity record")!.answers);
    }

    /// <summary>
    /// Enters from the map, once the transition data is gone as well as the masks. The second wait
    /// ends on isBoardReady because callers look at cells at once. IsType demands exactly
    /// UIActivityPlay; a subclass would fail.
    /// </summary>
    private UIActivityPlay EnterActivity(int id)
    {
        Scenes.LoadScene(SceneName.MapScene);
        Until(() => Scenes.CurrentSceneName == SceneName.MapScene && UI.MaskCount == 0 && Scenes.m_currentSceneTransitionData == null);
        Host.Seconds(0.7f);
        Assert.True(LevelManager.Instance!.EnterActivityPlay((int)ActivityId.DailyChallenge, id));
        Until(() => Scenes.CurrentSceneName == SceneName.GamePlayScene && UI.MaskCount == 0 && LevelManager.Instance.CurBasePlay is { isBoardReady: true });
        return Assert.IsType<UIActivityPlay>(LevelManager.Instance.CurBasePlay);
    }

    private static string ReadFromDisk(string path, string key)
    {
        // Read-only and unpooled: the game still has the store open, and without pooling the
        // dispose closes this connection's file handle instead of keeping it for reuse.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar() as string ?? throw new Xunit.Sdk.XunitException($"no '{key}' on the disk");
    }

    /// <summary>
    /// Depth-first search for the first string property of that name, null if there is none. A
    /// property with the name but another kind of value is no match; its contents are searched
    /// instead, as are array items.
    /// </summary>
    private static string? FindText(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        return Find(doc.RootElement, name);

        static string? Find(JsonElement e, string name)
        {
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == name && p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
                    var inner = Find(p.Value, name);
                    if (inner != null) return inner;
                }
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var i in e.EnumerateArray())
                {
                    var inner = Find(i, name);
                    if (inner != null) return inner;
                }
            return null;
        }
    }
}
