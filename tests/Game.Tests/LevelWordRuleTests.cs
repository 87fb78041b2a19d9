/*
 * Runs the content check over the repository's levels together with the rules on their words.
 * Content stands between the validator and the disk: a test changes assets in its dictionaries,
 * and the files stay as they are. Plants holds the edits by name and Violations the message each
 * must cause, so a theory case joins the two through the name. Two further tests call
 * LevelWordCheck and ContentMeasure directly, one on made-up German levels and one on the main
 * sheets.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LevelGenerator;

namespace Game.Tests;

/// <summary>
/// The content check's rules over the words of the levels, on the shipped content judged against the shipped word
/// lists: it passes as it stands, and each rule fails on a violation planted into it.
/// </summary>
public class LevelWordRuleTests : GameTest
{
    /// <summary>
    /// The lists are read on first use and then shared, also with LevelValidatorTests. FromFolder
    /// answers null and gives the reason in error, which becomes the exception's message; Lazy
    /// keeps that exception and throws it again on each later access.
    /// </summary>
    private static readonly Lazy<LevelWordRules> LoadedRules = new(() =>
        LevelWordRules.FromFolder(Path.Combine(LevelValidatorTests.RepoRoot(), "tools", "LevelGenerator", "Words"), out var error)
        ?? throw new InvalidOperationException(error));

    /// <summary>The word lists of the repository.</summary>
    internal static LevelWordRules Rules => LoadedRules.Value;

    /// <summary>The shipped content, with assets replaced or removed by a test.</summary>
    private sealed class Content
    {
        private static readonly string Root = LevelValidatorTests.RepoRoot();
        /// <summary>
        /// A key stored with null plays a missing asset, while a key that is not there falls back
        /// to the file. That is why the lookups below test TryGetValue and not the value.
        /// </summary>
        public readonly Dictionary<string, string?> Pack = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string?> Builtin = new(StringComparer.Ordinal);

        public string? PackText(string p) => Pack.TryGetValue(p, out var t) ? t : Read(Path.Combine(Root, "content", p + ".json"));
        public string? BuiltinText(string p) => Builtin.TryGetValue(p, out var t) ? t : Read(Path.Combine(Root, "src", "Game.Foundation", "Resources", p + ".json"));

        private static string? Read(string file) => File.Exists(file) ? File.ReadAllText(file) : null;

        /// <summary>
        /// The validator reads through these two methods when it runs, so edits must be made before
        /// this call.
        /// </summary>
        public List<string> Validate() => LevelValidator.ValidateAll(PackText, BuiltinText, Rules);

        /// <summary>Puts <paramref name="layout"/> in place of the layout of level <paramref name="level"/> of a sheet.</summary>
        public void SetLayout(string sheet, int level, string layout)
        {
            // Starts from PackText, not from the file, so that several edits to one sheet add up,
            // as the plant over seven levels needs.
            var node = JsonNode.Parse(PackText(sheet)!)!;
            // Levels count from 1 and the array from 0, so level 50 is element 49. The layout is
            // stored as a string that itself holds JSON, and the row's other fields stay as
            // shipped.
            node["CommonGameWord"]![level - 1]!["_levelLayout"] = layout;
            Pack[sheet] = node.ToJsonString();
        }

        public void EditBonus(Action<List<string>> edit)
        {
            // Remove does nothing when the word is absent, so the plant that takes out TEA relies
            // on the shipped list holding it.
            var words = JsonSerializer.Deserialize<List<string>>(PackText(BonusWordList.Path)!)!;
            edit(words);
            Pack[BonusWordList.Path] = JsonSerializer.Serialize(words);
        }
    }

    private const string EnWord = "Table/LevelData/En/Word";

    /// <summary>
    /// The property names become the JSON keys as written, so renaming one changes the layout
    /// format. Letters such as Ä may be written as escapes and read back the same.
    /// </summary>
    private static string L(string letters, int rows, int cols, params string[] answers) =>
        JsonSerializer.Serialize(new { level = 1, letter = letters, row = rows, col = cols, answers });

    /// <summary>
    /// Each edit is aimed at one rule. In the sparse grid PLANET and PLAN share their P, so 6 + 4 -
    /// 1 = 9 of 4 x 6 = 24 cells are filled, 37.5 %, reported as 38 % against the least of 55 %.
    /// </summary>
    private static readonly Dictionary<string, Action<Content>> Plants = new()
    {
        ["a wheel's word left out of the bonus list"] = c => c.EditBonus(w => w.Remove("TEA")),
        ["a blocked bonus word"] = c => c.EditBonus(w => w.Add("SHIT")),
        ["a two-letter bonus word"] = c => c.EditBonus(w => w.Add("AT")),
        ["an early answer past its floor"] = c => c.SetLayout(EnWord, 50, L("TODDLER", 1, 7, "0|0|H|TODDLER")),
        ["an answer without a rank"] = c => c.SetLayout(EnWord, 300, L("BAUDS", 1, 4, "0|0|H|BAUD")),
        ["an answer never made an answer"] = c => c.SetLayout(EnWord, 60, L("IDIOT", 1, 5, "0|0|H|IDIOT")),
        ["a blocked answer"] = c => c.SetLayout(EnWord, 61, L("SHIT", 1, 4, "0|0|H|SHIT")),
        ["an answer in seven levels"] = c =>
        {
            // Seven levels are one more than the six allowed, and steps of 20 keep them clear of
            // the rule on five consecutive levels. The expected count of 7 also needs ZEBRA to be
            // absent from the sheet's other levels.
            foreach (var level in new[] { 120, 140, 160, 180, 200, 220, 240 }) c.SetLayout(EnWord, level, L("ZEBRA", 1, 5, "0|0|H|ZEBRA"));
        },
        ["an answer in two of five consecutive levels"] = c =>
        {
            // 301 and 303 fall within one run of five levels, while two uses stay far below the
            // limit of six.
            c.SetLayout(EnWord, 301, L("ZEBRA", 1, 5, "0|0|H|ZEBRA"));
            c.SetLayout(EnWord, 303, L("ZEBRA", 1, 5, "0|0|H|ZEBRA"));
        },
        ["a sparse six-letter grid"] = c => c.SetLayout(EnWord, 250, L("PLANET", 4, 6, "0|0|H|PLANET", "0|0|V|PLAN")),
        ["a festival wheel off its theme"] = c => c.SetLayout("Table/LevelData/En/ChristmasPayWord", 1, L("TABLE", 1, 5, "0|0|H|TABLE")),
        ["an umlaut on an English wheel"] = c => c.SetLayout(EnWord, 70, L("HÄRTE", 1, 5, "0|0|H|HÄRTE")),
        ["an English daily puzzle for German players"] = c => c.Builtin[DailyLevelFile.PathFor(89, german: true)] = c.BuiltinText(DailyLevelFile.PathFor(89)),
        ["a German daily puzzle missing"] = c => c.Builtin[DailyLevelFile.PathFor(5, german: true)] = null,
    };

    /// <summary>
    /// Each name must be a key of Plants, or the lookup throws; a plant without an entry here is
    /// not run. The texts are fragments, and the one for the English daily puzzle stops before the
    /// word because that depends on the puzzle.
    /// </summary>
    public static TheoryData<string, string> Violations => new()
    {
        { "a wheel's word left out of the bonus list", "TEA, not in the bonus-word list" },
        { "a blocked bonus word", "Table/Bonus/Bonus: SHIT is on the list of words never accepted (obscenity)" },
        { "a two-letter bonus word", "Table/Bonus/Bonus: AT is shorter than 3 letters" },
        { "an early answer past its floor", "Word level 50: answer TODDLER ranks 27181, past the frequency floor 20000" },
        { "an answer without a rank", "Word level 300: answer BAUD has no frequency rank within 30000" },
        { "an answer never made an answer", "Word level 60: answer IDIOT is on the list of words never made answers (unkind)" },
        { "a blocked answer", "Word level 61: answer SHIT is on the list of words never accepted (obscenity)" },
        { "an answer in seven levels", "En/Word: answer ZEBRA is in 7 levels, more than 6" },
        { "an answer in two of five consecutive levels", "En/Word: answer ZEBRA is in levels 301 and 303, within 5 consecutive levels" },
        { "a sparse six-letter grid", "Word level 250: grid is 38 % filled, less than 55 %" },
        { "a festival wheel off its theme", "ChristmasPayWord level 1: the longest answer TABLE is not a theme word of En/ChristmasPayWord" },
        { "an umlaut on an English wheel", "Word level 70: wheel letter Ä is not a letter of the English wheel" },
        { "an English daily puzzle for German players", "LevelData/daily_level/DE/Daily_level_89: answer " },
        { "a German daily puzzle missing", "LevelData/daily_level/DE/Daily_level_5: missing" },
    };

    [Fact]
    public void The_shipped_content_keeps_every_rule()
    {
        // The baseline for the planted cases: they look only for their own message and would not
        // notice other errors in the shipped content.
        Assert.Empty(new Content().Validate());
    }

    [Theory]
    [MemberData(nameof(Violations))]
    public void The_content_check_fails_on_a_planted_violation(string plant, string expected)
    {
        // A new Content for each case keeps one plant from reaching the next.
        var content = new Content();
        Plants[plant](content);
        var errors = content.Validate();
        Assert.Contains(errors, e => e.Contains(expected));
        // The fragment alone would fit other faults of a German daily answer, so the ending ties
        // it to the language rule.
        if (plant == "an English daily puzzle for German players")
            Assert.Contains(errors, e => e.StartsWith(expected) && e.EndsWith("is not a word of the language DE"));
    }

    [Fact]
    public void German_sheets_need_one_wheel_in_ten_with_an_umlaut_or_sharp_s()
    {
        // One word in a single row exactly as wide as the word, so the grid is full and only the
        // wheel's letters matter here.
        LevelWordCheck.Level Lv(int n, string letters, string word) =>
            new("DE", "DE/Word", "DE level " + n, n, true, new LevelLayout(n, L(letters, 1, word.Length, "0|0|H|" + word)));
        var plain = Enumerable.Range(1, 10).Select(n => Lv(n, "ROT", "ROT")).ToList();
        Assert.Contains(LevelWordCheck.Run(plain, null, null), e => e == "German levels: 0 of 10 wheels hold Ä, Ö, Ü or ß, fewer than 10 %");
        // Index 9 is level 10. One wheel in ten is exactly 10 %, which is enough because only
        // fewer is reported.
        plain[9] = Lv(10, "ßWEI", "WEIß");
        // Looks only at the German share, since ROT in nine levels running can draw messages from
        // other rules.
        Assert.DoesNotContain(LevelWordCheck.Run(plain, null, null), e => e.StartsWith("German levels"));
    }

    [Theory]
    [InlineData("En", "en")]
    [InlineData("DE", "de")]
    public void The_shipped_main_sheet_rejects_at_most_a_quarter_everyday_word_a_level(string language, string lang)
    {
        var content = new Content();
        var cfg = LevelConfig.FromJson(content.PackText(language == "En" ? LevelConfig.DefaultPath : LevelConfig.GermanPath)!)!;
        var bonus = BonusWordList.Parse(content.PackText(BonusWordList.Path)).ToHashSet(StringComparer.Ordinal);
        var figures = ContentMeasure.Sheet(content.PackText, cfg, "Word").Select(l => ContentMeasure.Measure(l, bonus, Rules, lang, main: true)).ToList();
        // Keeps the average below from resting on a handful of levels.
        Assert.True(figures.Count >= 100);
        // An average over the sheet: 0.25 allows one rejected word in four levels, and a single
        // level may have more. The next check allows no such balancing and must hold in each
        // level.
        Assert.InRange(figures.Average(f => f.Rejected.Count), 0, 0.25);
        Assert.All(figures, f => Assert.Equal(0, f.PastFloor + f.Reviewed));
    }
}
