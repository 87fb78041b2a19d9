using System.Globalization;
using System.Text.Json;

namespace LevelGenerator;

/// <summary>Goods ids written into rewards. They must match the goods-id table of the game's content.</summary>
public sealed record GoodsIds(int Coin = 1, int Star = 2);

/// <summary>One sheet to generate: its name, its levels' specs and how its rows pay.</summary>
public sealed class SheetPlan
{
    public required string Name { get; init; }
    public required string Title { get; init; }
    public required int Count { get; init; }
    public required Func<int, LevelSpec> Spec { get; init; }
    /// <summary>A festival sheet: every wheel word is one of its theme words (read from the themes list by sheet).</summary>
    public bool Themed { get; init; }
    /// <summary>A main sheet: answers keep the repeat rules (<see cref="LevelWordRules.MaxUses"/>, <see cref="LevelWordRules.RepeatWindow"/>).</summary>
    public bool Main { get; init; }
    /// <summary>Gives combo gifts from this level on (0: never).</summary>
    public int ComboFrom { get; init; } = 6;
}

/// <summary>A generated sheet row with its rewards.</summary>
public sealed record SheetRow(GeneratedLevel Level, string Reward, int ComboNum, string ComboReward, string Star);

/// <summary>The levels of the game: difficulty by level number, the sheets of each language and the daily files.</summary>
public static class ContentPlan
{
    public const int MainLevels = 360;
    public const int GermanMainLevels = 100;
    public const int DailyLevels = DailyLevelFile.Count;

    /// <summary>
    /// Main levels get harder with their number: 3-letter wheels first, then 4, 5, 6 and 7 letters, more answers
    /// within each band, rarer answers as the levels go on (never past the frequency floor of
    /// <see cref="LevelWordRules.FloorFor"/>), and a coin word on every fourth level from 12 on.
    /// </summary>
    public static LevelSpec MainSpec(int level)
    {
        var coin = level >= 12 && level % 4 == 0;
        if (level == 1) return new LevelSpec(3, 2, 3, 3000, 3000, FirstLevel: true);
        if (level <= 8) return new LevelSpec(3, 2, 3, 5000, 5000);
        if (level <= 30) return Band(level, 9, 30, 4, 3, 4, 5, 8000, 8000, coin);
        if (level <= 90) return Band(level, 31, 90, 5, 4, 5, 7, level <= 60 ? 12000 : LevelWordRules.EarlyFloor, level <= 60 ? 12000 : LevelWordRules.EarlyFloor, coin);
        if (level <= 180) return Band(level, 91, 180, 6, 5, 6, 9, LevelWordRules.FloorFor(level), LevelWordRules.FloorFor(level), coin);
        return Band(level, 181, MainLevels, 7, 6, 7, 11, LevelWordRules.LateFloor, LevelWordRules.LateFloor, coin);
    }

    /// <summary>Answer counts rise through a band from (min, lowMax) to (min + 2, highMax).</summary>
    private static LevelSpec Band(int level, int from, int to, int letters, int min, int lowMax, int highMax, int rank, int wheelRank, bool coin)
    {
        var t = (level - from) / (double)Math.Max(1, to - from);
        var max = (int)Math.Round(lowMax + (highMax - lowMax) * t);
        var mn = Math.Min(max, min + (int)Math.Round(2 * t));
        return new LevelSpec(letters, mn, max, rank, wheelRank, CoinWord: coin);
    }

    /// <summary>German main levels: fewer and shorter; every fifth level has Ä, Ö, Ü or ß on its wheel.</summary>
    public static LevelSpec GermanSpec(int level)
    {
        var coin = level >= 12 && level % 4 == 0;
        var special = level > 6 && level % 5 == 0;
        if (level == 1) return new LevelSpec(3, 2, 3, 3000, 3000, FirstLevel: true);
        if (level <= 6) return new LevelSpec(3, 2, 3, 8000, 8000);
        if (level <= 25) return Band(level, 7, 25, 4, 2, 3, 5, 12000, 12000, coin) with { GermanLetter = special };
        if (level <= 60) return Band(level, 26, 60, 5, 3, 4, 7, LevelWordRules.EarlyFloor, LevelWordRules.EarlyFloor, coin) with { GermanLetter = special };
        return Band(level, 61, GermanMainLevels, 6, 4, 5, 8, LevelWordRules.EarlyFloor, LevelWordRules.EarlyFloor, coin) with { GermanLetter = special };
    }

    /// <summary>Event sheets are of middle difficulty throughout, a little harder towards their end.</summary>
    public static LevelSpec EventSpec(int level, int count)
    {
        var letters = level <= count / 3 ? 5 : level <= 2 * count / 3 ? 6 : 7;
        return new LevelSpec(letters, letters - 1, letters + 4, LevelWordRules.LateFloor, LevelWordRules.LateFloor, CoinWord: level % 5 == 0);
    }

    public static LevelSpec GermanEventSpec(int level, int count)
    {
        var letters = level <= count / 2 ? 4 : 5;
        return new LevelSpec(letters, 3, letters + 2, LevelWordRules.LateFloor, LevelWordRules.LateFloor, CoinWord: level % 5 == 0);
    }

    /// <summary>Daily puzzles: 6- and 7-letter wheels holding 8 to 12 words.</summary>
    public static LevelSpec DailySpec(int index) =>
        new(index % 3 == 0 ? 6 : 7, 8, index % 2 == 0 ? 11 : 12, LevelWordRules.LateFloor, LevelWordRules.EarlyFloor);

    /// <summary>German daily puzzles: 6- and 7-letter wheels holding 7 to 10 words, every third with Ä, Ö, Ü or ß.</summary>
    public static LevelSpec GermanDailySpec(int index) =>
        new(index % 3 == 0 ? 6 : 7, LevelValidator.DailyMinWords, 10, LevelWordRules.LateFloor, LevelWordRules.LateFloor, GermanLetter: index % 3 == 1);

    public static IReadOnlyList<SheetPlan> EnglishSheets() => new[]
    {
        new SheetPlan { Name = "Word", Title = "Main levels", Count = MainLevels, Spec = MainSpec, Main = true },
        new SheetPlan { Name = "ChristmasPayWord", Title = "Levels of the paid story scenes", Count = 30, Spec = l => EventSpec(l, 30), Themed = true, ComboFrom = 2 },
        new SheetPlan { Name = "HalloweenWord", Title = "Halloween activity levels", Count = 30, Spec = l => EventSpec(l, 30), Themed = true, ComboFrom = 2 },
    };

    public static IReadOnlyList<SheetPlan> GermanSheets() => new[]
    {
        new SheetPlan { Name = "Word", Title = "Hauptlevel", Count = GermanMainLevels, Spec = GermanSpec, Main = true },
        new SheetPlan { Name = "ChristmasPayWord", Title = "Level der Story-Szenen", Count = 15, Spec = l => GermanEventSpec(l, 15), Themed = true, ComboFrom = 2 },
        new SheetPlan { Name = "HalloweenWord", Title = "Halloween-Level", Count = 15, Spec = l => GermanEventSpec(l, 15), Themed = true, ComboFrom = 2 },
    };

    /// <summary>Rewards of a row: coins that grow with the wheel and the board, one star, and a combo gift past the first levels.</summary>
    public static SheetRow Row(GeneratedLevel level, SheetPlan plan, GoodsIds ids)
    {
        var words = level.Board.Placements.Count;
        var coins = 10 + 2 * (level.Letters.Length - 3) + words / 2;
        var reward = Triple(ids.Coin, coins);
        var combo = 0;
        var comboReward = "";
        if (plan.ComboFrom > 0 && level.Id >= plan.ComboFrom && words >= 4)
        {
            combo = Math.Clamp(2 + level.Id / 90, 2, Math.Min(5, words - 1));
            comboReward = Triple(ids.Coin, 5 * combo);
        }
        return new SheetRow(level, reward, combo, comboReward, Triple(ids.Star, 1));
    }

    private static string Triple(int id, int count) => id.ToString(CultureInfo.InvariantCulture) + ":" + count.ToString(CultureInfo.InvariantCulture) + ":0";

    /// <summary>The sheet asset: {"ID", "Name", "CommonGameWord": [rows]} with one row a line.</summary>
    public static string SheetJson(string id, string name, IEnumerable<SheetRow> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\n  \"ID\": ").Append(Str(id)).Append(",\n  \"Name\": ").Append(Str(name)).Append(",\n  \"CommonGameWord\": [\n");
        var first = true;
        foreach (var r in rows)
        {
            if (!first) sb.Append(",\n");
            first = false;
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, Layout.WriterOptions))
            {
                w.WriteStartObject();
                w.WriteNumber("_id", r.Level.Id);
                w.WriteString("_levelLayout", r.Level.LayoutJson(r.Level.Id));
                w.WriteString("_reward", r.Reward);
                w.WriteNumber("_comboNum", r.ComboNum);
                w.WriteString("_comboReward", r.ComboReward);
                w.WriteString("_star", r.Star);
                w.WriteEndObject();
            }
            sb.Append("    ").Append(System.Text.Encoding.UTF8.GetString(ms.ToArray()));
        }
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    public static string ConfigJson(string language, IEnumerable<(string name, int max)> sheets)
    {
        var list = sheets.ToList();
        return "{\n  \"Language\": " + Str(language) +
               ",\n  \"LevelName\": [" + string.Join(", ", list.Select(s => Str(s.name))) +
               "],\n  \"MaxLevel\": [" + string.Join(", ", list.Select(s => s.max.ToString(CultureInfo.InvariantCulture))) + "]\n}\n";
    }

    public static string BonusJson(IEnumerable<string> words) =>
        "[\n" + string.Join(",\n", words.Select(Str)) + "\n]\n";

    private static string Str(string s) => JsonSerializer.Serialize(s, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
