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

    private static readonly string[] Rare = { "tec", "cate", "etna", "tace", "nae" };

    private static Vocabulary Fixture() => new("en",
        Common.Select(w => (w, 1)).Append(("shit", 1)),
        Common.Concat(Rare).Append("at").Append("shit"),
        new[] { "shit" });

    [Fact]
    public void Vocabulary_upper_cases_and_drops_blocked_words()
    {
        var v = Fixture();
        Assert.Contains(v.Answers, a => a.Word == "NECTAR");
        Assert.DoesNotContain(v.Answers, a => a.Word == "SHIT");
        Assert.DoesNotContain("SHIT", v.Valid);
        Assert.Equal(new[] { "ACT", "CAT" }, v.SpellableAnswers("TAC", 1).Select(a => a.Word));
        Assert.Contains("AT", v.SpellableValid("TAC"));
    }

    [Fact]
    public void Crossword_places_every_word_in_one_valid_grid()
    {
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
        var level = factory.Make(2, new LevelSpec(letters, min, max, 1, 1), new Random(42), new Usage())!;
        Assert.Equal(letters, level.Letters.Length);
        Assert.InRange(level.Board.Placements.Count, min, max);
        Assert.Empty(LevelValidator.ValidateLayout(level.LayoutJson(2), 2, "gen", daily: false, firstLevel: false));
    }

    [Fact]
    public void The_first_level_spells_its_first_answer_on_slots_0_1_2()
    {
        var level = new LevelFactory(Fixture()).Make(1, ContentPlan.MainSpec(1), new Random(1), new Usage())!;
        Assert.Equal(level.Letters, level.Board.Placements[0].Word);
        Assert.Empty(LevelValidator.ValidateLayout(level.LayoutJson(1), 1, "first", daily: false, firstLevel: true));
    }

    [Fact]
    public void Same_seed_gives_the_same_levels_and_wheels_are_not_repeated()
    {
        string Run(int seed)
        {
            var factory = new LevelFactory(Fixture());
            var usage = new Usage();
            var texts = new List<string>();
            for (var i = 1; i <= 4; i++)
            {
                var l = factory.Make(i, new LevelSpec(5, 3, 6, 1, 1, CoinWord: i == 4), new Random(seed * 100 + i), usage)!;
                usage.Add(l);
                texts.Add(l.LayoutJson(i));
            }
            Assert.Equal(4, usage.WheelKeys.Count);
            return string.Join("\n", texts);
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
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
            Assert.True(specs[i].MaxAnswers >= specs[i - 1].MaxAnswers || specs[i].Letters > specs[i - 1].Letters);
            Assert.InRange(specs[i].MaxAnswers, 2, 12);
        }
        Assert.All(Enumerable.Range(0, ContentPlan.DailyLevels).Select(ContentPlan.DailySpec),
            s => Assert.InRange(s.MinAnswers, LevelValidator.DailyMinWords, LevelValidator.DailyMaxWords));
    }

    [Fact]
    public void Sheet_json_reads_back_through_the_game_classes()
    {
        var factory = new LevelFactory(Fixture());
        var level = factory.Make(1, new LevelSpec(5, 3, 6, 1, 1), new Random(3), new Usage())!;
        var plan = new SheetPlan { Name = "Word", Title = "t", Count = 1, Spec = _ => new LevelSpec(5, 3, 6, 1, 1), ComboFrom = 1 };
        var row = ContentPlan.Row(level, plan, new GoodsIds(Coin: 1, Star: 2));
        var group = LevelGroup.FromJson(ContentPlan.SheetJson("Word", "t", new[] { row }))!;
        var detail = Assert.Single(group.CommonGameWord);
        Assert.Equal(1, detail._id);
        Assert.Equal(level.Letters, detail.LevelData.levelLayout.answer);
        Assert.Equal((2, 1), (detail.Star.V1, detail.Star.V2));
        Assert.Equal(1, detail.Reward[0].V1);
        Assert.Empty(LevelValidator.ValidateSheet(group, "Word", mainSheet: false));
    }
}
