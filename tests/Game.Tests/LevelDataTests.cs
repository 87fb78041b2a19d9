/*
 * Tests how level content is read, from a single word placement up to whole sheets, daily files
 * and the bonus word list. Text is passed to the parsers directly or supplied through
 * LevelDataSource's PackText and BuiltinText delegates, which tests set before loading. Bad
 * content is expected to give an empty or null result plus a logged error rather than an
 * exception, so most failure cases check both. The last class loads the shipped configuration
 * through the resource cache instead.
 */
using Engine.Runtime;

namespace Game.Tests;

public class LevelDataTests : GameTest
{
    /// <summary>
    /// Two separate error channels are recorded: _engineErrors takes error messages from the engine
    /// log, and _shared takes what goes to LevelDataLog.SharedError. A test has to check the one
    /// its parser writes to.
    /// </summary>
    private readonly List<string> _engineErrors = new();
    private readonly List<string> _shared = new();

    public LevelDataTests()
    {
        EngineLog.MessageReceived += (text, _, type) => { if (type == LogType.Error) _engineErrors.Add(text); };
        LevelDataLog.SharedError = _shared.Add;
    }

    /// <summary>
    /// The parts are row, column, flags and word. An H in the flags makes the word horizontal and
    /// an A sets isAloneWord, so "VA" is vertical with the mark and "X" sets neither. The word is
    /// upper-cased, and 255 is the largest row that fits a byte.
    /// </summary>
    [Theory]
    [InlineData("2|0|H|cat", 2, 0, true, false, "CAT")]
    [InlineData("0|4|VA|TEN", 0, 4, false, true, "TEN")]
    [InlineData("1|1|X|DOG", 1, 1, false, false, "DOG")]
    [InlineData("3|7|HA|Sun", 3, 7, true, true, "SUN")]
    [InlineData("255|0|V|go", 255, 0, false, false, "GO")]
    public void Placement_is_parsed(string text, int row, int col, bool horizontal, bool coin, string word)
    {
        var a = new AnswerLayout(text);
        Assert.True(a.IsValid);
        Assert.Equal((row, col, horizontal, coin, word), (a.firstLetterRow, a.firstLetterCol, a.isHorizontal, a.isAloneWord, a.answer));
        Assert.Empty(_engineErrors);
    }

    /// <summary>
    /// Exactly four parts are required: three, five and an empty text are refused alike, and the
    /// fields keep their defaults.
    /// </summary>
    [Theory]
    [InlineData("1|1|H")]
    [InlineData("1|1|H|CAT|X")]
    [InlineData("")]
    public void Placement_without_four_parts_logs_the_content_error_and_stays_empty(string text)
    {
        var a = new AnswerLayout(text);
        Assert.False(a.IsValid);
        Assert.Equal(("", 0, 0, false, false), (a.answer, a.firstLetterRow, a.firstLetterCol, a.isHorizontal, a.isAloneWord));
        Assert.Equal(new[] { "词库错误" }, _engineErrors);
    }

    [Theory]
    [InlineData("256|0|H|CAT")]
    [InlineData("-1|0|H|CAT")]
    [InlineData("a|0|H|CAT")]
    public void Placement_number_outside_a_byte_is_a_reported_content_error(string text)
    {
        var a = new AnswerLayout(text);
        Assert.False(a.IsValid);
        Assert.Single(_engineErrors);
    }

    [Fact]
    public void Layout_takes_its_level_number_from_the_row_not_from_the_json()
    {
        // The JSON says level 99, but the row's 7 wins. The letters stay "tac" as written, while
        // the placed word is upper-cased.
        var row = new LevelDetail(7, "{\"level\":99,\"letter\":\"tac\",\"row\":1,\"col\":3,\"answers\":[\"0|0|H|cat\"]}", "1:10:0", "", "2:1:0", 0);
        var layout = row.LevelData.levelLayout;
        Assert.Equal(7, layout.level);
        Assert.Equal("tac", layout.answer);
        Assert.Equal((1, 3), ((int)layout.row, (int)layout.col));
        Assert.Equal("CAT", Assert.Single(layout.layoutData).answer);
        // The layout is parsed once and kept, so repeated reads return the same object.
        Assert.Same(row.LevelData, row.LevelData);
    }

    [Fact]
    public void Layout_keys_that_are_missing_keep_their_defaults()
    {
        // The answers key is present though empty, which is enough for a valid layout. Leaving it
        // out makes the layout invalid, as the first row of the next test shows.
        var layout = new LevelLayout(3, "{\"answers\":[]}");
        Assert.True(layout.IsValid);
        Assert.Equal((3, "", 0, 0, 0), (layout.level, layout.answer, (int)layout.row, (int)layout.col, layout.layoutData.Length));
    }

    /// <summary>
    /// In order: no answers key, broken JSON, an array in place of the object, a row beyond a byte,
    /// and an answer that is a number instead of text. Each must log one error, not a chain of
    /// them.
    /// </summary>
    [Theory]
    [InlineData("{\"letter\":\"ABC\",\"row\":1,\"col\":3}")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"row\":300,\"col\":3,\"answers\":[]}")]
    [InlineData("{\"answers\":[5]}")]
    public void Unreadable_layout_is_a_logged_content_error_with_an_empty_board(string text)
    {
        var data = new LevelData();
        data.LoadLevelData(4, text);
        Assert.False(data.levelLayout.IsValid);
        Assert.Empty(data.levelLayout.layoutData);
        Assert.Single(_engineErrors);
    }

    [Fact]
    public void Layout_comparer_orders_by_level_and_treats_a_missing_layout_as_equal()
    {
        // The result is the difference of the levels, 3 - 8 = -5, and not just a sign.
        var cmp = new Json_LevelLayout();
        var a = new Json_LevelLayout { level = 3 };
        var b = new Json_LevelLayout { level = 8 };
        Assert.Equal(-5, cmp.Compare(a, b));
        Assert.Equal(5, cmp.Compare(b, a));
        Assert.Equal(0, cmp.Compare(a, null));
    }

    [Fact]
    public void Rewards_parse_lazily_once_and_drop_empty_parts()
    {
        // The empty part between the two commas is dropped, so two rewards remain. An empty star
        // text gives a triple of zeros instead of null.
        var row = new LevelDetail(1, "{\"answers\":[]}", "1:10:0,,3:2:5", "1:25:0", "", 4);
        Assert.Equal(new[] { (1, 10, 0), (3, 2, 5) }, row.Reward.Select(t => (t.V1, t.V2, t.V3)));
        Assert.Same(row.Reward, row.Reward);
        Assert.Equal((1, 25, 0), (row.ComboReward[0].V1, row.ComboReward[0].V2, row.ComboReward[0].V3));
        Assert.Equal((0, 0, 0), (row.Star.V1, row.Star.V2, row.Star.V3));
        Assert.Same(row.Star, row.Star);
        Assert.Equal(4, row.ComboNum);
        row.ComboNum = 2;
        Assert.Equal(2, row.ComboNum);
    }

    /// <summary>
    /// Missing parts count as 0 and parts after the third are ignored, both without an error. A
    /// part that is no number becomes 0 and logs one error, while spaces and a minus sign are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 0, 0, 0)]
    [InlineData("7:20", 7, 20, 0, 0)]
    [InlineData("x:20:3", 0, 20, 3, 1)]
    [InlineData("1:2:3:4", 1, 2, 3, 0)]
    [InlineData(" 2 :-1:0", 2, -1, 0, 0)]
    public void Goods_triple_follows_the_table_cell_rules(string text, int v1, int v2, int v3, int errors)
    {
        var t = GoodsText.ParseTriple(text);
        Assert.Equal((v1, v2, v3), (t.V1, t.V2, t.V3));
        Assert.Equal(errors, _shared.Count);
    }

    [Fact]
    public void Config_gives_max_levels_and_reports_unknown_sheets()
    {
        var cfg = LevelConfig.FromJson("{\"Language\":\"En\",\"LevelName\":[\"Word\",\"Word_abc\"],\"MaxLevel\":[300,20]}")!;
        Assert.Equal(300, cfg.GetMaxLevel("Word"));
        Assert.Equal(20, cfg.GetMaxLevel("Word_abc"));
        Assert.Equal(-1, cfg.GetMaxLevel("Nope"));
        Assert.Null(cfg.GetLevel("Nope", "DE"));
        // GetMaxLevel and GetLevel each report the unknown name once. The failed lookup leaves
        // nothing in dic.
        Assert.Equal(new[] { "level Nope not find", "level Nope not find" }, _shared);
        Assert.Empty(cfg.dic);
    }

    [Fact]
    public void Sheets_load_from_the_configurations_own_folder_and_are_cached_once_found()
    {
        // Records each path requested, which is how the test tells a cached sheet from one that is
        // read again.
        var asked = new List<string>();
        // The _levelLayout value is itself JSON stored as a string, so its quotes are escaped
        // twice: once for that inner text and once for C#.
        var sheet = "{\"ID\":\"1\",\"Name\":\"main\",\"CommonGameWord\":[" +
                    "{\"_id\":1,\"_levelLayout\":\"{\\\"letter\\\":\\\"TAC\\\",\\\"row\\\":1,\\\"col\\\":3,\\\"answers\\\":[\\\"0|0|H|CAT\\\"]}\",\"_reward\":\"1:10:0\",\"_comboNum\":0,\"_comboReward\":\"\",\"_star\":\"2:1:0\"}," +
                    "{\"_id\":2,\"_levelLayout\":\"{\\\"answers\\\":[]}\",\"_reward\":\"\",\"_comboNum\":3,\"_comboReward\":\"1:5:0\",\"_star\":\"2:2:0\"}]}";
        LevelDataSource.PackText = path =>
        {
            asked.Add(path);
            return path == "Table/LevelData/En/Word" ? sheet : null;
        };
        var cfg = LevelConfig.FromJson("{\"Language\":\"En\",\"LevelName\":[\"Word\",\"Halloween\"],\"MaxLevel\":[2,5]}")!;

        // The folder comes from the configuration's Language, here En, although "DE" is passed.
        // The later call with "En" therefore returns the same group.
        var group = cfg.GetLevel("Word", "DE")!;
        Assert.Equal(2, group.Max);
        Assert.Equal("CAT", group.CommonGameWord[0].LevelData.levelLayout.layoutData[0].answer);
        Assert.Equal(3, group.CommonGameWord[1].ComboNum);
        Assert.Same(group, cfg.GetLevel("Word", "En"));

        // A sheet that isn't found is not remembered, so the second call asks the source again and
        // the path appears twice in the list below.
        Assert.Null(cfg.GetLevel("Halloween", "En"));
        Assert.Null(cfg.GetLevel("Halloween", "En"));
        Assert.Equal(new[] { "Table/LevelData/En/Word", "Table/LevelData/En/Halloween", "Table/LevelData/En/Halloween" }, asked);
    }

    [Fact]
    public void Config_loads_through_the_injected_source_and_is_absent_without_one()
    {
        LevelDataSource.PackText = _ => null;
        Assert.Null(LevelConfig.Load(LevelConfig.DefaultPath));
        LevelDataSource.PackText = p => p == LevelConfig.GermanPath ? "{\"Language\":\"DE\",\"LevelName\":[\"Word\"],\"MaxLevel\":[9]}" : null;
        var cfg = LevelConfig.Load(LevelConfig.GermanPath)!;
        Assert.Equal("DE", cfg.Language);
        Assert.Equal(9, cfg.GetMaxLevel("Word"));
    }

    /// <summary>
    /// 10 March is 68 days after 1 January, giving 68 + 20 = 88; the next day reaches 89, where the
    /// index stays. Going back, 13 December 2018 is 19 days before and gives 1, and earlier dates
    /// stop at 0.
    /// </summary>
    [Theory]
    [InlineData(2019, 1, 1, 20)]
    [InlineData(2019, 3, 10, 88)]
    [InlineData(2019, 3, 11, 89)]
    [InlineData(2031, 7, 4, 89)]
    [InlineData(2018, 12, 12, 0)]
    [InlineData(2018, 12, 13, 1)]
    [InlineData(2017, 5, 1, 0)]
    public void Daily_index_counts_days_from_2019_plus_20_clamped(int y, int m, int d, int index)
    {
        // One minute before midnight shows that the time of day doesn't push the index to the next
        // day.
        Assert.Equal(index, DailyLevelFile.IndexFor(new DateTime(y, m, d, 23, 59, 0)));
    }

    [Fact]
    public void Daily_file_loads_from_the_built_in_resources_with_its_index_as_level()
    {
        // The file says level 1, yet the loaded layout must carry the index 89. Index 3 has no
        // file and gives null.
        LevelDataSource.BuiltinText = p => p == "LevelData/daily_level/Daily_level_89" ? "{\"level\":1,\"letter\":\"DOG\",\"row\":1,\"col\":3,\"answers\":[\"0|0|H|DOG\"]}" : null;
        var data = DailyLevelFile.Load(89)!;
        Assert.Equal(89, data.levelLayout.level);
        Assert.Equal("DOG", data.levelLayout.answer);
        Assert.Null(DailyLevelFile.Load(3));
    }

    [Fact]
    public void A_german_player_has_the_german_daily_file_and_the_other_one_when_it_is_missing()
    {
        const string english = "{\"level\":1,\"letter\":\"DOG\",\"row\":1,\"col\":3,\"answers\":[\"0|0|H|DOG\"]}";
        // The ß must survive upper-casing unchanged. Were it turned into SS, the word would have
        // five letters and no longer match the four-column board.
        const string german = "{\"level\":1,\"letter\":\"ßWEI\",\"row\":1,\"col\":4,\"answers\":[\"0|0|H|WEIß\"]}";
        LevelDataSource.BuiltinText = p => p switch
        {
            "LevelData/daily_level/Daily_level_89" or "LevelData/daily_level/Daily_level_3" => english,
            "LevelData/daily_level/DE/Daily_level_89" => german,
            _ => null,
        };
        Assert.Equal("ßWEI", DailyLevelFile.Load(89, german: true)!.levelLayout.answer);
        Assert.Equal("WEIß", DailyLevelFile.Load(89, german: true)!.levelLayout.layoutData[0].answer);
        Assert.Equal("DOG", DailyLevelFile.Load(89)!.levelLayout.answer);
        Assert.Empty(_engineErrors);
        // Falling back to the other file still logs an error naming the missing German path, and
        // the level remains the requested index.
        var fallback = DailyLevelFile.Load(3, german: true)!;
        Assert.Equal(("DOG", 3), (fallback.levelLayout.answer, fallback.levelLayout.level));
        Assert.Contains(_engineErrors, e => e.Contains("LevelData/daily_level/DE/Daily_level_3 is missing"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shipped_daily_files_are_found_among_the_built_in_resources(bool german)
    {
        for (var i = 0; i < DailyLevelFile.Count; i++)
        {
            var data = DailyLevelFile.Load(i, german);
            Assert.NotNull(data);
            Assert.Equal(i, data!.levelLayout.level);
            // Bounds the number of placed words in each shipped file.
            Assert.InRange(data.levelLayout.layoutData.Length, 7, 18);
        }
        // This also proves that each German file exists itself, because a fallback would have
        // logged an error.
        Assert.Empty(_engineErrors);
    }

    [Fact]
    public void Bonus_list_is_upper_cased_without_repeats_in_file_order()
    {
        // Repeats are judged after upper-casing, so "cat" and "Cat" become one entry.
        Assert.Equal(new[] { "CAT", "DOG" }, BonusWordList.Parse("[\"cat\",\"Cat\",\"dog\"]"));
        Assert.Empty(BonusWordList.Parse(null));
        Assert.Empty(BonusWordList.Parse("{\"a\":1}"));
        // Covers all three calls above: the object in place of a list logs one error, while null
        // is accepted silently as an empty list.
        Assert.Single(_engineErrors);
    }

    [Fact]
    public void Finish_record_and_level_info_are_plain_holders()
    {
        var f = new FinishLevelData(12, 30, 7);
        Assert.Equal((12, 30, 7), (f.level, f.coinNum, f.flowerNum));
        Assert.Equal((0, 0, 0), (new FinishLevelData().level, new FinishLevelData().coinNum, new FinishLevelData().flowerNum));
        // There is no result to check; the call just has to return without throwing.
        new LevelInfo().Initilize();
        Assert.Equal("Skill_103CancelIcon", LevelResName.Skill_103CancelIcon);
    }
}

/// <summary>
/// Reads real shipped content, so it checks a lower bound of 300 levels instead of an exact count
/// that would change with the content.
/// </summary>
public class LevelDataFromContentTests : GameTest
{
    [Fact]
    public void The_shipped_level_configuration_loads_through_the_resource_cache()
    {
        // The cache has to be initialised before Load, which reads through it.
        Framework.Asset.Res.Init();
        var cfg = LevelConfig.Load(LevelConfig.DefaultPath);
        Assert.NotNull(cfg);
        Assert.True(cfg!.GetMaxLevel("Word") >= 300);
        // Nothing may remain on loan: Load has to give back the asset it borrowed once the text is
        // parsed.
        Assert.Equal(0, Framework.Asset.Res.Instance.LentCount);
    }
}
