/*
 * Checks the saved progress record by writing it through LevelManager's static methods, looking at
 * the raw text left in the user's data and reading it back. The main record is one string, while
 * activity records sit in a map whose key is the second field of CurActivityId, so that id is set
 * before an activity call. Clearing writes an empty text, which then reads back as null.
 */
using System.Text.Json;

namespace Game.Tests;

/// <summary>The saved in-level progress record: its JSON form, where main and activity records are kept, and the notify word.</summary>
public class LevelProgressRecordTests : LevelManagerTest
{
    public LevelProgressRecordTests()
    {
        Config(("Word", 2));
        Sheet("Word", 2);
    }

    [Fact]
    public void The_record_is_written_with_its_keys_in_a_fixed_order_and_read_back_whole()
    {
        // The fifth argument, CATE, is the level's letter set and lands under the JSON key answer;
        // the found words are held as code strings under answers.
        LevelManager.SaveCommonLevelProgress(4, 6, new List<string> { "111", "100" }, new List<string> { "TEA" }, "CATE", 3, 2, "ACE", 1);
        var text = User.LevelProgressData!;
        using (var doc = JsonDocument.Parse(text))
            Assert.Equal(new[] { "lastestlevel", "flower", "answers", "extraAnswers", "answer", "highestCombo", "comboTimes", "notifyWord", "isComboGift" },
                doc.RootElement.EnumerateObject().Select(p => p.Name));
        var r = LevelManager.ReadCommonLevelProgress()!;
        Assert.Equal((4, 6, "CATE", 3, 2, "ACE", 1), (r.lastestlevel, r.flower, r.answer, r.highestCombo, r.comboTimes, r.notifyWord, r.isComboGift));
        Assert.Equal(new[] { "111", "100" }, r.answers);
        Assert.Equal(new[] { "TEA" }, r.extraAnswers);
        LevelManager.ClearCommonLevelProgress();
        Assert.Equal("", User.LevelProgressData);
        Assert.Null(LevelManager.ReadCommonLevelProgress());
    }

    [Fact]
    public void An_activity_record_is_kept_under_the_current_key_with_no_notify_word()
    {
        LevelManager.CurActivityId = new Int2(3, 7);
        LevelManager.SaveActivityLevelProgress(2, 1, new List<string> { "101" }, new List<string>(), "ATE", 0, 0, 0);
        // The map key 7 comes from Int2(3, 7). This save takes no word argument, yet the JSON key
        // is still written, with null.
        Assert.Contains("\"notifyWord\":null", User.ActivityLevelProgressData[7]);
        Assert.Equal(2, LevelManager.ReadActivityLevelProgress()!.lastestlevel);
        LevelManager.ClearActivityLevelProgress();
        Assert.Equal("", User.ActivityLevelProgressData[7]);
        Assert.Null(LevelManager.ReadActivityLevelProgress());
    }

    [Fact]
    public void Reading_an_activity_record_for_a_key_the_map_lacks_adds_the_key_with_the_empty_text()
    {
        LevelManager.CurActivityId = new Int2(5, 11);
        Assert.False(User.ActivityLevelProgressData.ContainsKey(11));
        Assert.Null(LevelManager.ReadActivityLevelProgress());
        Assert.Equal("", User.ActivityLevelProgressData[11]);
    }

    /// <summary>
    /// Text cut short, a wrong root type and a string where a list belongs: each must end in null
    /// and a log entry, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"lastestlevel\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"answers\":\"111\"}")]
    public void A_record_that_cannot_be_read_is_logged_and_counts_as_none(string stored)
    {
        User.LevelProgressData = stored;
        Assert.Null(LevelManager.ReadCommonLevelProgress());
        Assert.Contains(Errors, l => l.Contains("LevelProgress: the saved main-level progress cannot be read", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, null, "EAT")]   // no record: the level's first answer
    [InlineData(2, "ACE", "ACE")]  // the record's word
    [InlineData(2, "", "")]        // every word of the level found
    [InlineData(3, null, "")]      // past the last row of the sheet
    [InlineData(3, "ACE", "")]
    public void The_notify_word_comes_from_the_saved_record_or_the_players_level(int level, string? saved, string expected)
    {
        Info.Level = level;
        // A null saves no record, which differs from a saved empty word: level 2 with "" returns
        // "" and does not fall back to the first answer.
        if (saved != null) LevelManager.SaveCommonLevelProgress(level, 0, new List<string>(), new List<string>(), "ATE", 0, 0, saved, 0);
        Assert.Equal(expected, Levels.GetNotifyWord());
    }

    /// <summary>
    /// A found cell gives 1 with or without a coin, an unfound cell with a coin gives 2 and one
    /// without gives 0. The last case pairs (true, false), (false, true), (false, false) into 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, false, false }, new[] { false, false, false }, "000")]
    [InlineData(new[] { true, true, true }, new[] { true, true, true }, "111")]
    [InlineData(new[] { false, false, false }, new[] { true, true, true }, "222")]
    [InlineData(new[] { true, false, false }, new[] { false, true, false }, "120")]
    public void A_words_code_string_has_one_character_per_cell(bool[] found, bool[] coin, string expected)
        => Assert.Equal(expected, LevelProgress.CodeString(found.Zip(coin)));
}
