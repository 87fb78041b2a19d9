/*
 * Covers the path from a text id to the shown text: the id's shape picks a table, the language
 * picks the column, and codes such as [c_3] in the result are replaced by names. Tests that need
 * tables write small ones with Texts or Write first and call Boot after that. Character and player
 * codes also need the save, which NameFixture loads on request, and Finish moves the story on by
 * marking tasks there. The current language lives in PlayerPrefs, and the last tests check how it
 * is stored and read back.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;
using static LanguageTool;
using static LanguageToolTables;

namespace Game.Tests;

/// <summary>Texts by id: table routing, the language column, name codes, random names and the language setting.</summary>
public class TextLanguageTests : TableTest
{
    /// <summary>
    /// A null leaves the key out of the row altogether, while an empty string writes an empty cell,
    /// so tests can tell the two cases apart.
    /// </summary>
    private static string Row(string id, string? en, string? de, string? cha)
    {
        var parts = new List<string> { "\"Id\": " + Json(id) };
        if (de != null) parts.Add("\"DE\": " + Json(de));
        if (cha != null) parts.Add("\"CHA\": " + Json(cha));
        if (en != null) parts.Add("\"EN\": " + Json(en));
        return "{" + string.Join(", ", parts) + "}";
    }

    private static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// With no rows this writes "[]", a table that exists but is empty.
    /// </summary>
    private void Texts(string table, params string[] rows) => Write(table, "[" + string.Join(",", rows) + "]");

    /// <summary>Every routing id in all four tables, each answering with the table's name.</summary>
    private void RoutingFixture(params string[] ids)
    {
        // The same ids go into all four tables, with the tag in each language column, so the
        // answer shows which table was asked whatever the language.
        foreach (var (table, tag) in new[] { ("Language", "general"), ("Language_bubble", "bubble"), ("Language_1", "dialog1"), ("Language_2", "dialog2") })
            Texts(table, ids.Select(id => Row(id, tag, tag, tag)).ToArray());
        Boot();
    }

    /// <summary>
    /// The prefix is compared without regard to case, and the piece after the first underscore is
    /// read as a number. The results fit a whole-number division by 10000 that drops the remainder:
    /// -9999 to 9999 give 0 and the first dialog table, 10000 to 19999 give 1 and the second. A
    /// piece that is no number goes to the first table.
    /// </summary>
    [Theory]
    [InlineData("Tips_Title", "general")]
    [InlineData("bubble", "general")]      // one piece only
    [InlineData("BUBBLE_x", "bubble")]
    [InlineData("Bubble_", "bubble")]
    [InlineData("dialog_abc", "dialog1")]
    [InlineData("dialog_", "dialog1")]
    [InlineData("dialog_-5", "dialog1")]
    [InlineData("dialog_ 12 ", "dialog1")]
    [InlineData("dialog_9999", "dialog1")]
    [InlineData("dialog_-9999", "dialog1")]
    [InlineData("dialog_99999999999", "dialog1")] // no 32-bit number
    [InlineData("Dialog_5", "dialog1")]
    [InlineData("dialog_10000", "dialog2")]
    [InlineData("dialog_19999", "dialog2")]
    [InlineData("DIALOG_10000_x", "dialog2")]
    [InlineData("Button_ok", "general")]
    public void An_id_is_routed_to_a_table_by_its_shape(string id, string table)
    {
        RoutingFixture(id);
        Assert.Equal(table, getTXT(id, LangType.EN));
    }

    /// <summary>
    /// By the same division 20000 gives 2 and -10000 gives -1, and neither has a table.
    /// </summary>
    [Theory]
    [InlineData("dialog_20000")]
    [InlineData("dialog_-10000")]
    [InlineData("dialog_9999999")]
    public void A_dialog_number_outside_both_ranges_answers_the_id_and_loads_no_table(string id)
    {
        RoutingFixture(id);
        Assert.Equal(id, Get(id));
        // Tables load on their first lookup, and Boot alone loads none of these four; all must
        // still be unloaded, so the range is judged before a table is touched.
        Assert.False(TableLanguage.Inited);
        Assert.False(TableLanguage_1.Inited);
        Assert.False(TableLanguage_2.Inited);
        Assert.False(TableLanguage_bubble.Inited);
    }

    [Fact]
    public void A_dialog_number_from_10000_comes_from_the_second_dialog_table_only()
    {
        // The same id stands in the first table with a wrong text, so a lookup that strayed there
        // would show.
        Texts("Language_1", Row("dialog_10000", "wrong", "wrong", "wrong"));
        Texts("Language_2", Row("dialog_10000", "The festival is coming!", "Das Fest kommt!", "节日要来了！"));
        Texts("Language");
        Boot();
        Assert.Equal("The festival is coming!", Get("dialog_10000"));
        Assert.False(TableLanguage_1.Inited);
        Assert.True(TableLanguage_2.Inited);
    }

    [Fact]
    public void Ids_compare_exactly_and_a_missing_or_null_id_gives_the_id_or_nothing()
    {
        Texts("Language", Row("Tips_Title", "Tips", "Tipps", "提示"));
        Texts("Language_1", Row("dialog_5", "five", "fünf", "五"));
        Boot();
        Assert.Equal("tips_title", Get("tips_title"));
        Assert.Equal("Dialog_5", Get("Dialog_5")); // routed like dialog_5 but looked up as written
        Assert.Equal("", Get(null));
        // A missing text is an ordinary answer here and must not be logged as an error.
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(LangType.EN, "Hello")]
    [InlineData(LangType.DE, "Hallo")]
    [InlineData(LangType.CHN, "你好")]
    public void The_column_follows_the_language(LangType lang, string expected)
    {
        Texts("Language", Row("Hi", "Hello", "Hallo", "你好"));
        Boot();
        // The language passed in applies to this call alone; the call without one follows
        // SetLangType.
        Assert.Equal(expected, Get("Hi", lang));
        SetLangType(lang);
        Assert.Equal(expected, Get("Hi"));
    }

    [Fact]
    public void English_falls_back_to_German_where_its_cell_is_empty_and_a_missing_cell_shows_the_id()
    {
        Texts("Language", Row("NoEnglish", "", "Nur Deutsch", "只有中文"), Row("NoEnglishKey", null, "Ohne Schlüssel", "无键"), Row("NoChinese", "Only English", "Nur Deutsch", null));
        Boot();
        Assert.Equal("Nur Deutsch", Get("NoEnglish", LangType.EN));
        Assert.Equal("Ohne Schlüssel", Get("NoEnglishKey", LangType.EN));
        Assert.Equal("Only English", Get("NoChinese", LangType.EN));
        // Only English has a second choice. The Chinese lookup does not turn to the English or
        // German cell, though both are filled.
        Assert.Equal("NoChinese", Get("NoChinese", LangType.CHN));
    }

    // ---------------------------------------------------------------- name codes

    /// <summary>Tables for the name codes: tasks 1001 and 1002, a map object, a role in two versions and texts in three languages.</summary>
    private void NameFixture(bool loadSave = true)
    {
        Write("Task", """[{"Id": 1001, "Type": 1, "TaskName": "1001"}, {"Id": 1002, "Type": 1}]""");
        Write("MapObj", """[{"Id": "Garden_Fence", "District": "Garden"}]""");
        // RoleTask holds the tasks between which a version applies, with 0 for no bound. Role 3 is
        // "Stranger" until 1001 is finished and "Mia" after it; role 7 begins only with 1002. The
        // names of roles 8 and 9 hold codes themselves, 9 its own.
        Write("Role", """
            [
              {"Id": "3_1", "RoldId": "3", "Name": "Role_Stranger", "RoleTask": "0:1001"},
              {"Id": "3_2", "RoldId": "3", "Name": "Role_3_Name", "RoleTask": ""},
              {"Id": "7", "RoldId": "7", "Name": "Role_7_Name", "RoleTask": "1002:0"},
              {"Id": "8", "RoldId": "8", "Name": "Role_8_Name"},
              {"Id": "9", "RoldId": "9", "Name": "Role_9_Name"}
            ]
            """);
        Texts("Language",
            Row("1001", "Clear the weeds", "Unkraut jäten", "清除杂草"),
            Row("Garden_Fence", "Garden fence", "Gartenzaun", "花园栅栏"),
            Row("Role_Stranger", "Stranger", "Fremde", "陌生人"),
            Row("Role_3_Name", "Mia", "Mia", "米娅"),
            Row("Role_8_Name", "Otto ([c_3])", "Otto ([c_3])", "奥托（[c_3]）"),
            Row("Role_9_Name", "Ninth [c_9]", "Neunter [c_9]", "第九[c_9]"),
            Row("Hello", "Hello [p_0]!", "Hallo [p_0]!", "你好[p_0]！"),
            Row("Meet", "Meet [c_3]", "Triff [c_3]", "见见[c_3]"),
            Row("Both", "[c_3] and [t_1001]", "[c_3] und [t_1001]", "[c_3]和[t_1001]"),
            Row("Twice", "[c_3], [c_3]!", "[c_3], [c_3]!", "[c_3]，[c_3]！"),
            Row("Fence", "Look at the [i_Garden_Fence].", "Sieh dir den [i_Garden_Fence] an.", "看看[i_Garden_Fence]。"),
            Row("Odd", "[p_1] [x_5] [c] [c_] [t_abc] [t_4711] [i_Nope] [c_99]", "", ""),
            Row("Nine", "Here is [c_9].", "", ""));
        Texts("Language_1");
        Texts("Language_2");
        Texts("Language_bubble");
        Boot();
        // Must come after Boot; left out, it shows how codes behave that depend on the save.
        if (loadSave) StorageManager.Instance.Init();
    }

    /// <summary>
    /// Adds to the save's own list, which the name lookup reads, without running the task or its
    /// rewards; the save must be loaded first.
    /// </summary>
    private static void Finish(int taskId) => StorageManager.Instance.GetStorage<StorageTaskInfo>().FinishedTask.Add(taskId);

    [Fact]
    public void Character_and_player_codes_stay_as_written_until_the_save_is_loaded()
    {
        NameFixture(loadSave: false);
        Assert.Equal("Meet [c_3]", Get("Meet"));
        Assert.Equal("Hello [p_0]!", Get("Hello"));
        // Object codes need only the tables, so they resolve even before the save is loaded.
        Assert.Equal("Look at the Garden fence.", Get("Fence"));
        StorageManager.Instance.Init();
        // The same text now resolves, so the earlier unresolved answer was not kept.
        Assert.Equal("Meet Stranger", Get("Meet"));
    }

    [Fact]
    public void A_character_code_shows_the_name_of_the_version_that_applies_at_this_point_of_the_story()
    {
        NameFixture();
        Assert.Equal("Meet Stranger", Get("Meet"));
        Finish(1001);
        Assert.Equal("Meet Mia", Get("Meet"));
        // a role whose only version has not begun yet is no name code that resolves
        Assert.Equal("[c_7]", Get("[c_7]"));
    }

    [Fact]
    public void Task_object_and_player_codes_resolve_and_what_names_nothing_stays_as_written()
    {
        NameFixture();
        Assert.Equal("Look at the Garden fence.", Get("Fence"));
        Assert.Equal("Hello [p_0]!", Get("Hello")); // no nickname yet
        DataManager.Instance.userInfo.NickName = "Anna";
        Assert.Equal("Hello Anna!", Get("Hello"));
        // One code for each way to fail: a player number other than 0, an unknown letter, a
        // missing or empty second piece, a task that is no number, and a task, object and role
        // that do not exist.
        Assert.Equal("[p_1] [x_5] [c] [c_] [t_abc] [t_4711] [i_Nope] [c_99]", Get("Odd", LangType.EN));
    }

    [Fact]
    public void Codes_are_resolved_from_the_last_to_the_first_and_a_repeated_code_is_replaced_everywhere()
    {
        NameFixture();
        Assert.Equal("Stranger and Clear the weeds", Get("Both"));
        Assert.Equal("Stranger, Stranger!", Get("Twice"));
        // the replacement is itself resolved: Otto's name holds Mia's code
        Finish(1001);
        // No text has the id "[c_8]", so Get answers the id and resolves the code in it: first
        // "Otto ([c_3])", then "Otto (Mia)", as 1001 is finished.
        Assert.Equal("Otto (Mia)", Get("[c_8]"));
    }

    [Fact]
    public void The_text_is_in_the_language_asked_for_and_the_names_in_the_current_language()
    {
        NameFixture();
        SetLangType(LangType.DE);
        // The sentence comes from the Chinese column, but the name inside it is looked up in the
        // current language, German.
        Assert.Equal("见见Fremde", Get("Meet", LangType.CHN));
        Assert.Equal("Meet Fremde", Get("Meet", LangType.EN));
    }

    [Fact]
    public void A_name_that_names_itself_stops_at_the_nesting_limit()
    {
        NameFixture();
        var text = Get("Nine");
        // Each replacement turns [c_9] into "Ninth [c_9]", which adds one word and leaves a code
        // to replace again.
        Assert.StartsWith("Here is Ninth Ninth ", text);
        Assert.EndsWith("[c_9].", text);
        // Split gives one piece more than there are matches, so taking 1 away counts the
        // replacements.
        Assert.Equal(MaxNameDepth, text.Split("Ninth").Length - 1);
        Assert.Contains(Warnings, w => w.Contains("name codes nest deeper than"));

        // a nickname is routed like a text id; one that holds its own code ends the same way
        DataManager.Instance.userInfo.NickName = "[p_0]!";
        // One replacement turns "Hello [p_0]!" into "Hello [p_0]!!", and each further one adds
        // another mark, so only the start is compared.
        Assert.StartsWith("Hello [p_0]!!", Get("Hello"));
    }

    /// <summary>
    /// The search for "[" runs backwards from the position. In the third case it finds the code at
    /// 0, and replacing that code everywhere also changes the one at 11. In the fourth the bracket
    /// stands at 3, past position 2, so nothing changes. A position beyond the end counts as the
    /// end, and a negative one finds nothing.
    /// </summary>
    [Theory]
    [InlineData("", int.MinValue, "")]
    [InlineData("[t_1001] [t_1001]", -1, "[t_1001] [t_1001]")]
    [InlineData("[t_1001] x [t_1001]", 3, "Clear the weeds x Clear the weeds")] // the first code's "[" lies before 3
    [InlineData("ab [t_1001]", 2, "ab [t_1001]")]
    [InlineData("[t_1001]", 500, "Clear the weeds")]
    public void ReplaceNames_handles_codes_whose_bracket_lies_at_or_before_the_position(string text, int lastIndex, string expected)
    {
        NameFixture();
        Assert.Equal(expected, ReplaceNames(text, lastIndex));
    }

    // ---------------------------------------------------------------- random names

    [Fact]
    public void Random_names_come_from_rows_1_to_count_minus_1_in_the_current_language()
    {
        // Of three rows only 1 and 2 can be drawn, so the names of row 3 must not turn up.
        Texts("Language_RandomName", Row("1", "Lily", "Lena", "小美"), Row("2", "Oscar", "Jonas", "阿杰"), Row("3", "Never", "Nie", "从不"));
        Boot();
        // A fixed seed makes the 200 draws the same on each run.
        Engine.Runtime.Random.InitState(5);
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) seen.Add(GetRandomName());
        Assert.Equal(new[] { "Lily", "Oscar" }, seen.OrderBy(s => s));
        SetLangType(LangType.CHN);
        Assert.Contains(GetRandomName(), new[] { "小美", "阿杰" });
    }

    [Fact]
    public void An_empty_random_name_table_gives_the_empty_text()
    {
        Texts("Language_RandomName");
        Boot();
        Assert.Equal("", GetRandomName());
    }

    // ---------------------------------------------------------------- the setting

    [Fact]
    public void The_language_survives_a_restart_through_its_preference()
    {
        // This test keeps its preferences in a real file and uses a folder of its own, which
        // Dispose does not know and the finally block must remove.
        var root = Path.Combine(Path.GetTempPath(), "wordhome-lang-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            PlatformPaths.Root = root;
            Assert.True(PlayerPrefs.OpenDefault());
            Assert.Equal(LangType.EN, GetLangType()); // the configured default
            SetLangType(LangType.CHN);
            // Ends the first run; the value has to be on disk from here on, because the reset
            // below drops what is in memory.
            Host.Quit();

            ResetRegistry.ResetAll(); // a new run: nothing in memory
            PlatformPaths.Root = root;
            // Shows that the reset has emptied the preferences, so the value read below can only
            // come from the file.
            Assert.False(PlayerPrefs.HasKey(DefaultLangKey));
            Assert.True(PlayerPrefs.OpenDefault());
            Assert.Equal((int)LangType.CHN, PlayerPrefs.GetInt(DefaultLangKey));
            Assert.Equal(LangType.CHN, GetLangType());
        }
        finally
        {
            // Leaves the file store before its folder is deleted. A folder that was never created
            // raises an IOException too, so an early failure is not covered up by the clean-up.
            PlayerPrefs.UseInMemory();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(77)]
    public void A_stored_value_that_names_no_language_reads_as_the_default(int stored)
    {
        PlayerPrefs.SetInt(DefaultLangKey, stored);
        // The number is judged when it is read, and the preference itself is not corrected: it
        // still holds the odd value at the end.
        Assert.Equal(LangType.EN, GetLangType());
        SetLangType((LangType)stored);
        Assert.Equal(stored, PlayerPrefs.GetInt(DefaultLangKey));
    }
}
