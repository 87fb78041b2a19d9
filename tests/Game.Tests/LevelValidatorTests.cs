/*
 * Checks LevelValidator first with small hand-made layouts, each expected to draw a certain
 * message, and then with the content of the repository. Layout builds the JSON text the tests feed
 * in, and Good is the sound two-word layout that several of them reuse or break in one place.
 * ValidateAll gets its assets through two reader functions, from path to text or null, so missing
 * content can be played without touching the disk. RepoRoot finds the repository folder and also
 * serves LevelWordRuleTests.
 */
namespace Game.Tests;

public class LevelValidatorTests : GameTest
{
    /// <summary>
    /// An answer reads row|column|direction|word, counted from 0: "0|2|V|TEN" fills rows 0 to 2 of
    /// column 2. The text goes in without JSON escaping, so letters and answers must hold no quote
    /// or backslash.
    /// </summary>
    private static string Layout(string letters, int rows, int cols, params string[] answers) =>
        "{\"level\":1,\"letter\":\"" + letters + "\",\"row\":" + rows + ",\"col\":" + cols + ",\"answers\":[" +
        string.Join(",", answers.Select(a => "\"" + a + "\"")) + "]}";

    // C A T
    // . . E
    // . . N   (CAT across, TEN down from the T)
    private static readonly string Good = Layout("TACEN", 3, 3, "0|0|H|CAT", "0|2|V|TEN");

    [Fact]
    public void A_sound_layout_passes()
    {
        Assert.Empty(LevelValidator.ValidateLayout(Good, 1, "x", daily: false, firstLevel: false));
    }

    [Theory]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|V|TIN", "cannot be spelled")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|1|V|TEN", "crossing")]
    [InlineData("TACENO", 3, 4, "0|0|H|CAT,0|2|V|TEN,1|3|V|ON", "do not form one answer")]
    [InlineData("TACENO", 3, 3, "0|0|H|CAT,2|0|H|ONE", "connected")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|V|TENT", "cannot be spelled")]
    [InlineData("TACEN", 2, 3, "0|0|H|CAT,0|2|V|TEN", "outside the grid")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|V|TEN,0|0|H|CAT", "listed twice")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|D|TEN", "direction")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|V|ten", "upper case")]
    [InlineData("TA", 1, 2, "0|0|H|AT", "wheel has 2 letters")]
    [InlineData("TACENSO", 4, 11, "0|0|H|CAT,0|2|V|TEN", "larger than")]
    [InlineData("TACEN", 4, 3, "0|0|H|CAT,0|2|V|TEN", "row 3 is empty")]
    [InlineData("TACEN", 3, 3, "0|0|H|CAT,0|2|V|TEN,1|1|H|A", "shorter than")]
    public void Faulty_layouts_are_reported(string letters, int rows, int cols, string answers, string expected)
    {
        // A comma parts the answers and a bar the fields inside one, so splitting on commas leaves
        // each answer whole.
        var errors = LevelValidator.ValidateLayout(Layout(letters, rows, cols, answers.Split(',')), 1, "x", daily: false, firstLevel: false);
        // One matching message is enough, since a layout can break several rules: TENT needs a
        // second T and also runs past the last of three rows.
        Assert.Contains(errors, e => e.Contains(expected));
    }

    [Fact]
    public void Words_that_touch_end_to_end_are_an_accidental_adjacency()
    {
        // CAT and TEN on one row with no gap read as CATTEN.
        var errors = LevelValidator.ValidateLayout(Layout("TACENT", 2, 6, "0|0|H|CAT", "0|3|H|TEN", "0|2|V|TE"), 1, "x", false, false);
        // TE hangs from the T of CAT and so is connected; the fault looked for is the unbroken run
        // of six letters in row 0.
        Assert.Contains(errors, e => e.Contains("do not form one answer"));
    }

    [Fact]
    public void Daily_layouts_need_seven_to_eighteen_words()
    {
        // Good passes as an ordinary level, and the daily flag brings in the word count: CAT and
        // TEN make 2, below seven.
        var errors = LevelValidator.ValidateLayout(Good, 5, "d", daily: true, firstLevel: false);
        Assert.Contains(errors, e => e.Contains("daily layout holds 2 words"));
    }

    [Fact]
    public void The_first_main_level_starts_with_the_word_on_wheel_slots_0_1_2()
    {
        // On the wheel TACEN the slots 0, 1 and 2 read TAC, which is not the answer CAT; the wheel
        // CATEN below starts with it.
        Assert.Contains(LevelValidator.ValidateLayout(Good, 1, "w", false, firstLevel: true), e => e.Contains("slots 0, 1 and 2"));
        var ok = Layout("CATEN", 3, 3, "0|0|H|CAT", "0|2|V|TEN");
        Assert.Empty(LevelValidator.ValidateLayout(ok, 1, "w", false, firstLevel: true));
    }

    [Fact]
    public void A_bonus_word_must_be_a_word_of_three_letters_or_more_and_may_be_an_answer()
    {
        // ACT and act differ only in case, and they are the only pair here that can count as a
        // repeat.
        var errors = LevelValidator.ValidateBonus("[\"ACT\",\"AT\",\"A1\",\"act\"]");
        Assert.Contains(errors, e => e.Contains("AT is shorter than 3 letters"));
        Assert.Contains(errors, e => e.Contains("'A1' is not a word"));
        Assert.Contains(errors, e => e.Contains("repeat"));
        Assert.Empty(LevelValidator.ValidateBonus("[\"ACT\",\"NET\",\"STRAßE\",\"HÄRTE\"]"));
    }

    [Fact]
    public void Sheet_rows_are_checked_for_numbering_rewards_and_reachable_combos()
    {
        var group = new LevelGroup();
        group.CommonGameWord.Add(new LevelDetail(1, Good, "1:10:0", "", "2:1:0", 0));
        // Three faults in one row: _id 5 in second place, a reward of two parts where the row
        // above has three, and a combo of 2 on a layout of just two words.
        group.CommonGameWord.Add(new LevelDetail(5, Good, "1:10", "1:5:0", "2:1:0", 2));
        var errors = LevelValidator.ValidateSheet(group, "s", mainSheet: false);
        Assert.Contains(errors, e => e.Contains("level 2: _id is 5"));
        Assert.Contains(errors, e => e.Contains("reward '1:10'"));
        Assert.Contains(errors, e => e.Contains("combo 2 cannot be reached with 2 words"));
        // The first row is the control: a rule that grew too strict would show up here.
        Assert.DoesNotContain(errors, e => e.StartsWith("s level 1"));
    }

    [Fact]
    public void ValidateAll_reports_missing_content()
    {
        var errors = LevelValidator.ValidateAll(_ => null, _ => null);
        // These compare whole messages, not fragments, so the wording and the path must match
        // exactly.
        Assert.Contains("Table/LevelData/Level_En: missing", errors);
        Assert.Contains("Table/LevelData/Level_DE: missing", errors);
        Assert.Contains("LevelData/daily_level/Daily_level_89: missing", errors);
        Assert.Contains("LevelData/daily_level/DE/Daily_level_89: missing", errors);
        Assert.Contains("Table/Bonus/Bonus: missing", errors);
    }

    [Fact]
    public void The_shipped_level_content_is_valid()
    {
        var root = RepoRoot();
        string? Read(string file) => File.Exists(file) ? File.ReadAllText(file) : null;
        // The first reader serves the content folder, the second the resources built into
        // Game.Foundation; the rules add the checks against the word lists.
        var errors = LevelValidator.ValidateAll(
            p => Read(Path.Combine(root, "content", p + ".json")),
            p => Read(Path.Combine(root, "src", "Game.Foundation", "Resources", p + ".json")),
            LevelWordRuleTests.Rules);
        Assert.Empty(errors);

        // A valid but shrunken content would pass the check above, so the size of the main sheet
        // and the presence of a festival sheet are asserted too.
        var en = LevelConfig.FromJson(Read(Path.Combine(root, "content", LevelConfig.DefaultPath + ".json"))!)!;
        Assert.True(en.GetMaxLevel("Word") >= 300);
        Assert.Contains("ChristmasPayWord", en.LevelName);
    }

    internal static string RepoRoot()
    {
        // Climbs from the test's output folder to the first folder that holds Game.slnx. The
        // parent of a drive's root is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
