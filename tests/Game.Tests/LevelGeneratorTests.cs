/*
 * Generates levels from a tiny hand-made word list and holds the results against the rules of
 * play. A Vocabulary sorts words into answers and bonus words, LevelFactory turns it and a
 * LevelSpec into a wheel with a crossword board, and LevelValidator returns a list of problems
 * that must be empty. Random numbers come from fixed seeds, so a failure can be repeated. The
 * factory only reads Usage and RepeatGuard: the caller adds each made level before asking for the
 * next. The remaining tests cover the sheet format, levels kept from earlier and the preparation
 * of word lists.
 */
using LevelGenerator;

namespace Game.Tests;

public class LevelGeneratorTests : GameTest
{
    // A small fixture: a few wheel words of 3 to 6 letters and the common words they spell.
    private static readonly string[] Common =
    {
        "cat", "act", "eat", "tea", "ate", "ten", "net", "rat", "art", "tar", "ear", "era", "are", "tan", "ant", "can",
        "rate", "tear", "care", "race", "acre", "cart", "earn", "near", "rent", "tern", "neat", "ante", "cane", "nectar", "trace",
        "crate", "react", "cater", "caret", "enact", "recant", "canter", "trance", "stone", "notes", "tones", "onset", "ones", "nose",
        "note", "tone", "son", "not", "ton", "one", "toe", "set", "sent", "nest", "nets", "tens", "rest", "star", "stare", "tears",
    };

    /// <summary>
    /// These are valid words without a rank, so they can count as bonus words but are not offered
    /// as answers.
    /// </summary>
    private static readonly string[] Rare = { "tec", "cate", "etna", "tace", "nae" };

    // ranks: the fixture's common words rank 1 to 63 in list order, rarer ones beyond
    private static Vocabulary Fixture() => new("en",
        Common.Select((w, i) => (w, i + 1)).Append(("shit", 1)).Append(("crass", 2)),
        Common.Concat(Rare).Append("at").Append("shit").Append("crass"),
        new[] { "shit" }, new[] { "crass" });

    [Fact]
    public void Vocabulary_upper_cases_drops_blocked_words_and_keeps_not_answers_for_bonus_words_only()
    {
        var v = Fixture();
        Assert.Contains(v.Answers, a => a.Word == "NECTAR");
        Assert.DoesNotContain(v.Answers, a => a.Word == "SHIT");
        Assert.DoesNotContain("SHIT", v.Valid);
        Assert.DoesNotContain(v.Answers, a => a.Word == "CRASS");
        Assert.Contains("CRASS", v.Valid);
        // The second argument is the highest rank let through: CAT has rank 1 and ACT rank 2, so a
        // limit of 1 leaves only CAT. The result is not in rank order, since ACT comes first.
        Assert.Equal(new[] { "ACT", "CAT" }, v.SpellableAnswers("TAC", 100).Select(a => a.Word));
        Assert.Equal(new[] { "CAT" }, v.SpellableAnswers("TAC", 1).Select(a => a.Word));
        // bonus words have three letters or more
        Assert.DoesNotContain("AT", v.SpellableValid("TAC"));
        Assert.Contains("TEC", v.SpellableValid("TEC"));
        // The check ignores letter order: the first word is an anagram of the blocked one, while
        // the second lacks letters it needs.
        Assert.True(v.SpellsBlocked("THIS") && !v.SpellsBlocked("THAT"));
    }

    [Fact]
    public void Crossword_places_every_word_in_one_valid_grid()
    {
        // Build can return null, hence the assertion that it did not. All six words use only
        // letters of NECTAR, so the wheel given below can spell them.
        var board = new CrosswordBuilder().Build(new[] { "NECTAR", "TRACE", "CANE", "RENT", "NEAT", "ACT" }, 6, new Random(5))!;
        Assert.Equal(6, board.Placements.Count);
        Assert.Equal("NECTAR", board.Placements[0].Word);
        var text = Layout.ToJson(1, "RACNET", board);
        Assert.Empty(LevelValidator.ValidateLayout(text, 1, "board", daily: false, firstLevel: false));
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(4, 3, 5)]
    [InlineData(5, 4, 7)]
    [InlineData(6, 5, 9)]
    public void Generated_levels_pass_the_play_rules(int letters, int min, int max)
    {
        var factory = new LevelFactory(Fixture());
        // Level number 2 keeps the special rule of the first level out of this test. Make can
        // return null, and such a result would fail on the next line.
        var level = factory.Make(2, new LevelSpec(letters, min, max, 100, 100), new Random(42), new Usage())!;
        Assert.Equal(letters, level.Letters.Length);
        Assert.InRange(level.Board.Placements.Count, min, max);
        Assert.Empty(LevelValidator.ValidateLayout(level.LayoutJson(2), 2, "gen", daily: false, firstLevel: false));
    }

    [Fact]
    public void The_first_level_spells_its_first_answer_on_slots_0_1_2()
    {
        var level = new LevelFactory(Fixture()).Make(1, ContentPlan.MainSpec(1), new Random(1), new Usage())!;
        // The wheel letters are left in the order of the first answer, so its letters sit on slots
        // 0, 1 and 2 one after another.
        Assert.Equal(level.Letters, level.Board.Placements[0].Word);
        Assert.Empty(LevelValidator.ValidateLayout(level.LayoutJson(1), 1, "first", daily: false, firstLevel: true));
    }

    [Fact]
    public void Same_seed_gives_the_same_levels_and_wheels_are_not_repeated()
    {
        // A run gets its own factory and usage, so the second run can't be influenced by the
        // first. Within a run the usage is shared, and each level has its own seed: run 7 uses 701
        // to 704.
        string Run(int seed)
        {
            var factory = new LevelFactory(Fixture());
            var usage = new Usage();
            var texts = new List<string>();
            for (var i = 1; i <= 4; i++)
            {
                var l = factory.Make(i, new LevelSpec(5, 3, 6, 100, 100, CoinWord: i == 4), new Random(seed * 100 + i), usage)!;
                usage.Add(l);
                texts.Add(l.LayoutJson(i));
            }
            // Four distinct keys for four levels means that no wheel was used twice.
            Assert.Equal(4, usage.WheelKeys.Count);
            return string.Join("\n", texts);
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        // Only the fourth level asks for a coin word. Ordinary answers have H or V before the bar
        // in front of the word, so this mark can't come from them.
        Assert.Contains("A|", a); // a coin word
    }

    [Fact]
    public void Main_levels_grow_harder_with_their_number()
    {
        var specs = Enumerable.Range(1, ContentPlan.MainLevels).Select(ContentPlan.MainSpec).ToList();
        Assert.Equal(3, specs[0].Letters);
        Assert.Equal(7, specs[^1].Letters);
        for (var i = 1; i < specs.Count; i++)
        {
            Assert.True(specs[i].Letters >= specs[i - 1].Letters);
            // The upper limit of answers may fall only at a step where the wheel gains a letter.
            Assert.True(specs[i].MaxAnswers >= specs[i - 1].MaxAnswers || specs[i].Letters > specs[i - 1].Letters);
            Assert.InRange(specs[i].MaxAnswers, 2, 12);
        }
        // Daily levels are numbered from 0, main levels from 1.
        Assert.All(Enumerable.Range(0, ContentPlan.DailyLevels).Select(ContentPlan.DailySpec),
            s => Assert.InRange(s.MinAnswers, LevelValidator.DailyMinWords, LevelValidator.DailyMaxWords));
    }

    [Fact]
    public void Sheet_json_reads_back_through_the_game_classes()
    {
        var factory = new LevelFactory(Fixture());
        var level = factory.Make(1, new LevelSpec(5, 3, 6, 100, 100), new Random(3), new Usage())!;
        // The row is written by the generator and read by the game's own classes, so a field that
        // differs between the two shows up here. The goods ids come back as the first value of the
        // star and reward entries.
        var plan = new SheetPlan { Name = "Word", Title = "t", Count = 1, Spec = _ => new LevelSpec(5, 3, 6, 100, 100), ComboFrom = 1 };
        var row = ContentPlan.Row(level, plan, new GoodsIds(Coin: 1, Star: 2));
        var group = LevelGroup.FromJson(ContentPlan.SheetJson("Word", "t", new[] { row }))!;
        var detail = Assert.Single(group.CommonGameWord);
        Assert.Equal(1, detail._id);
        Assert.Equal(level.Letters, detail.LevelData.levelLayout.answer);
        Assert.Equal((2, 1), (detail.Star.V1, detail.Star.V2));
        Assert.Equal(1, detail.Reward[0].V1);
        Assert.Empty(LevelValidator.ValidateSheet(group, "Word", mainSheet: false));
    }

    [Fact]
    public void Grids_of_six_letter_wheels_are_at_least_55_percent_filled()
    {
        var level = new LevelFactory(Fixture()).Make(2, new LevelSpec(6, 4, 8, 100, 100), new Random(9), new Usage())!;
        Assert.Equal(6, level.Letters.Length);
        Assert.True(level.Board.Fill >= LevelWordRules.MinFill, "fill " + level.Board.Fill);
        // The generator's fill figure must agree with the one the game works out from the layout
        // text, to six decimals.
        Assert.Equal(level.Board.Fill, LevelWordCheck.Fill(new LevelLayout(2, level.LayoutJson(2))), 6);
    }

    [Fact]
    public void A_main_sheet_repeats_no_answer_within_five_levels_nor_in_more_than_six()
    {
        var guard = new RepeatGuard();
        // Builds a level of a single row whose only answer is the given word.
        GeneratedLevel With(int id, string word) => GeneratedLevel.FromLayout(id,
            "{\"level\":1,\"letter\":\"" + word + "\",\"row\":1,\"col\":" + word.Length + ",\"answers\":[\"0|0|H|" + word + "\"]}");
        guard.Add(With(10, "CAT"));
        // With CAT at level 10, levels 6 to 14 are closed to it and 5 and 15 are open: a distance
        // of five is enough. Other words, even with the same letters, are unaffected.
        Assert.False(guard.Allows("CAT", 6));
        Assert.False(guard.Allows("CAT", 14));
        Assert.True(guard.Allows("CAT", 5) && guard.Allows("CAT", 15) && guard.Allows("ACT", 11));
        // Brings CAT to six uses, 10 to 60. Level 70 is far enough from the last one, so its
        // refusal comes from the total alone.
        foreach (var id in new[] { 20, 30, 40, 50, 60 }) guard.Add(With(id, "CAT"));
        Assert.False(guard.Allows("CAT", 70));

        // the factory keeps to the guard: answers of the level before are not taken again
        var factory = new LevelFactory(Fixture());
        var usage = new Usage();
        var rules = new RepeatGuard();
        var first = factory.Make(100, new LevelSpec(5, 3, 6, 100, 100), new Random(1), usage, rules)!;
        // Both records need the first level before the second is made: usage for its wheel, rules
        // for its answers. Levels 100 and 101 are one apart, well inside the closed range.
        usage.Add(first);
        rules.Add(first);
        var second = factory.Make(101, new LevelSpec(5, 3, 6, 100, 100), new Random(2), usage, rules)!;
        Assert.Empty(first.Answers.Intersect(second.Answers));
    }

    [Fact]
    public void A_festival_wheel_is_one_of_its_theme_words_and_a_german_wheel_can_ask_for_an_umlaut()
    {
        // Theme words are passed in lower case and come back in upper case.
        var themed = new LevelFactory(Fixture()).Make(1, new LevelSpec(5, 3, 6, 100, 100), new Random(4), new Usage(), null, new[] { "stone", "trace" })!;
        Assert.Contains(themed.WheelWord, new[] { "STONE", "TRACE" });
        Assert.Equal(themed.WheelWord, themed.Board.Placements[0].Word);

        var german = new Vocabulary("de",
            new[] { ("rot", 1), ("tor", 2), ("ort", 3), ("röt", 4), ("tör", 5), ("öre", 6), ("ehre", 7), ("tot", 8), ("heiß", 9), ("weiß", 10), ("wie", 11), ("sie", 12) },
            new[] { "rot", "tor", "ort", "röt", "tör", "öre", "weiß", "heiß", "wie", "sie" }, Array.Empty<string>());
        var level = new LevelFactory(german).Make(3, new LevelSpec(4, 2, 3, 100, 100, GermanLetter: true), new Random(5), new Usage())!;
        // Of the four-letter words only these two have a special German letter; those with an
        // umlaut have three letters. Upper-casing keeps ß as one character, so the word still fits
        // a wheel of four.
        Assert.Contains(level.WheelWord, new[] { "HEIß", "WEIß" });
        Assert.Empty(LevelValidator.ValidateLayout(level.LayoutJson(3), 3, "de", daily: false, firstLevel: false));
    }

    [Fact]
    public void A_kept_level_is_read_back_with_its_wheel_word_and_board()
    {
        var text = "{\"level\":5,\"letter\":\"ACT\",\"row\":3,\"col\":3,\"answers\":[\"0|0|H|CAT\",\"0|1|V|ACT\"]}";
        var kept = KeptLevels.Parse("{\"Table/LevelData/En/Word\": {\"5\": " + System.Text.Json.JsonSerializer.Serialize(text) + "}}");
        var level = GeneratedLevel.FromLayout(5, kept.For("Table/LevelData/En/Word")[5]);
        Assert.True(level.Kept);
        // The wheel word is taken from the first answer, CAT, and not from the wheel letters, ACT.
        // CAT runs along row 0 and ACT runs down from column 1, so they share the A, which is the
        // one crossing.
        Assert.Equal(("ACT", "CAT", 1), (level.Letters, level.WheelWord, level.Board.Crossings));
        Assert.Equal(text, level.LayoutJson(5));
        // A sheet with no kept levels gives an empty result, not an error.
        Assert.Empty(kept.For("Table/LevelData/DE/Word"));
    }

    [Fact]
    public void Frequency_ranks_fold_letter_case_and_the_affix_rules_expand_stems()
    {
        var ranks = WordPrep.Ranks(new[] { "\\data\\", "ngram 1=4", "", "\\1-grams:", "1 <s>", "5 the", "3 The", "7 cat", "2 Dog", "", "\\2-grams:", "9 the cat" });
        // Ranks follow the order of the lines, not the numbers before the words: THE is first with
        // 5 although CAT has 7. The second spelling of THE takes up no rank, and the sentence mark
        // and the two-word section are left out.
        Assert.Equal(new Dictionary<string, int> { ["THE"] = 1, ["CAT"] = 2, ["DOG"] = 3 }, ranks);

        var aff = new AffixExpander(new[] { "SFX S Y 2", "SFX S   y     ies        [^aeiou]y", "SFX S   0     s          [^y]", "PFX U Y 1", "PFX U   0     un         ." });
        var forms = aff.Expand(new[] { "3", "cat/S", "try/S", "tie/SU" }).ToList();
        // The leading 3 is the list's count and is no word. TRY ends in a consonant and y, so it
        // becomes TRIES; the others just gain an s. TIE has both flags, so the prefix is also put
        // on its suffixed form, giving UNTIES.
        Assert.Equal(new[] { "cat", "cats", "try", "tries", "tie", "ties", "untie", "unties" }, forms);
    }
}
