using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// Checks level content against the play rules: every answer spellable from the wheel (each letter at most
/// once), 3 to 7 wheel letters, answers of 2 letters or more, one connected grid whose crossings agree and
/// where no two words touch by accident, grids that fit the screen, no repeated answer, daily layouts of 7 to
/// 18 words, level 1 of a main sheet starting with the word on wheel slots 0, 1 and 2, and bonus words of 3
/// letters or more. The rules that judge the words of the levels together are <see cref="LevelWordCheck"/>'s.
/// The level generator runs the same checks before it writes anything.
/// </summary>
public static class LevelValidator
{
    public const int MinWheelLetters = 3;
    public const int MaxWheelLetters = 7;
    public const int MinAnswerLength = 2;
    /// <summary>Largest grid the board shows with readable cells (about 65 UI units a cell on the reference screen).</summary>
    public const int MaxGridRows = 10;
    public const int MaxGridCols = 10;
    public const int DailyMinWords = 7;
    public const int DailyMaxWords = 18;

    /// <summary>The configurations shipped with the game.</summary>
    public static readonly string[] ConfigPaths = { LevelConfig.DefaultPath, LevelConfig.GermanPath };

    private static readonly Regex TripleList = new(@"^\d+:\d+:\d+(,\d+:\d+:\d+)*$", RegexOptions.CultureInvariant);
    private static readonly Regex Triple = new(@"^\d+:\d+:\d+$", RegexOptions.CultureInvariant);

    /// <summary>Validates all shipped level content through <see cref="LevelDataSource"/>, judged against <paramref name="rules"/>.</summary>
    public static List<string> ValidateAll(LevelWordRules? rules) => ValidateAll(LevelDataSource.PackText, LevelDataSource.BuiltinText, rules);

    /// <summary>
    /// Validates the level configurations, every sheet they list, the daily files of both languages and the
    /// bonus-word list, then the rules over the words of all levels (<see cref="LevelWordCheck"/>), with the word
    /// lists of <paramref name="rules"/> where given. <paramref name="packText"/> and <paramref name="builtinText"/>
    /// map an asset path to its text (null when missing). Returns one line per problem; an empty list means the
    /// content is fit to ship.
    /// </summary>
    public static List<string> ValidateAll(Func<string, string?> packText, Func<string, string?> builtinText, LevelWordRules? rules = null)
    {
        var errors = new List<string>();
        var allAnswers = new HashSet<string>(StringComparer.Ordinal);
        var levels = new List<LevelWordCheck.Level>();

        foreach (var cfgPath in ConfigPaths)
        {
            var text = packText(cfgPath);
            if (text == null) { errors.Add(cfgPath + ": missing"); continue; }
            var cfg = LevelConfig.FromJson(text, cfgPath);
            if (cfg == null) { errors.Add(cfgPath + ": cannot be read"); continue; }
            if (string.IsNullOrEmpty(cfg.Language)) errors.Add(cfgPath + ": empty Language");
            if (cfg.LevelName.Count != cfg.MaxLevel.Count)
                errors.Add(cfgPath + ": LevelName and MaxLevel differ in length");
            if (!cfg.LevelName.Contains("Word")) errors.Add(cfgPath + ": no \"Word\" sheet");
            if (cfg.LevelName.Distinct().Count() != cfg.LevelName.Count) errors.Add(cfgPath + ": a sheet is listed twice");

            for (var i = 0; i < cfg.LevelName.Count; i++)
            {
                var name = cfg.LevelName[i];
                var path = cfg.SheetPath(name);
                var sheetText = packText(path);
                if (sheetText == null) { errors.Add(path + ": missing"); continue; }
                var group = LevelGroup.FromJson(sheetText, path);
                if (group == null) { errors.Add(path + ": cannot be read"); continue; }
                if (i < cfg.MaxLevel.Count && (cfg.MaxLevel[i] < 1 || cfg.MaxLevel[i] > group.Max))
                    errors.Add(path + ": MaxLevel " + cfg.MaxLevel[i] + " is outside 1.." + group.Max);
                var mainSheet = name == "Word" || name.StartsWith("Word_", StringComparison.Ordinal);
                errors.AddRange(ValidateSheet(group, path, mainSheet, allAnswers, r =>
                    levels.Add(new LevelWordCheck.Level(cfg.Language, cfg.Language + "/" + name, path + " level " + (r + 1), r + 1,
                        mainSheet, group.CommonGameWord[r].LevelData.levelLayout))));
            }
        }

        foreach (var (language, german) in new[] { ("En", false), ("DE", true) })
            for (var d = 0; d < DailyLevelFile.Count; d++)
            {
                var path = DailyLevelFile.PathFor(d, german);
                var text = builtinText(path);
                if (text == null) { errors.Add(path + ": missing"); continue; }
                var layoutErrors = ValidateLayout(text, d, path, daily: true, firstLevel: false, allAnswers);
                errors.AddRange(layoutErrors);
                if (layoutErrors.Count == 0) levels.Add(new LevelWordCheck.Level(language, "daily", path, d, false, new LevelLayout(d, text)));
            }

        var bonusText = packText(BonusWordList.Path);
        List<string>? bonus = null;
        if (bonusText == null) errors.Add(BonusWordList.Path + ": missing");
        else
        {
            var bonusErrors = ValidateBonus(bonusText, rules);
            errors.AddRange(bonusErrors);
            bonus = BonusWordList.Parse(bonusText);
        }
        errors.AddRange(LevelWordCheck.Run(levels, bonus, rules));
        return errors;
    }

    /// <summary>
    /// Checks every row of a sheet; the answers found are added to <paramref name="allAnswers"/>, and
    /// <paramref name="soundLayout"/> is told the index of each row whose layout passed.
    /// </summary>
    public static List<string> ValidateSheet(LevelGroup group, string where, bool mainSheet, ISet<string>? allAnswers = null, Action<int>? soundLayout = null)
    {
        var errors = new List<string>();
        if (group.Max == 0) errors.Add(where + ": no levels");
        for (var i = 0; i < group.Max; i++)
        {
            var row = group.CommonGameWord[i];
            var at = where + " level " + (i + 1);
            if (row._id != i + 1) errors.Add(at + ": _id is " + row._id);
            if (!TripleList.IsMatch(row._reward)) errors.Add(at + ": reward '" + row._reward + "' is not a list of id:count:item");
            if (!Triple.IsMatch(row._star)) errors.Add(at + ": star '" + row._star + "' is not one id:count:item");
            if (row._comboNum > 0 && !TripleList.IsMatch(row._comboReward))
                errors.Add(at + ": combo reward '" + row._comboReward + "' is not a list of id:count:item");
            var layoutErrors = ValidateLayout(row._levelLayout, row._id, at, daily: false, firstLevel: mainSheet && i == 0, allAnswers);
            errors.AddRange(layoutErrors);
            if (layoutErrors.Count == 0) soundLayout?.Invoke(i);
            if (layoutErrors.Count == 0 && row._comboNum > 0)
            {
                var words = row.LevelData.levelLayout.layoutData.Length;
                // The combo shown is the run of words minus one, so a gift for combo n needs n + 1 words.
                if (row._comboNum > words - 1) errors.Add(at + ": combo " + row._comboNum + " cannot be reached with " + words + " words");
            }
        }
        return errors;
    }

    /// <summary>Checks one layout text against the play rules.</summary>
    public static List<string> ValidateLayout(string layoutText, int level, string where, bool daily, bool firstLevel, ISet<string>? allAnswers = null)
    {
        var errors = new List<string>();
        void Err(string m) => errors.Add(where + ": " + m);

        Json_LevelLayout raw;
        try { raw = Json_LevelLayout.Parse(layoutText); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Err("layout cannot be read: " + e.Message);
            return errors;
        }
        foreach (var p in raw.answers)
        {
            var parts = p.Split('|');
            if (parts.Length != 4) { Err("placement '" + p + "' does not have four parts"); continue; }
            if (parts[2] is not ("H" or "V" or "HA" or "VA")) Err("placement '" + p + "' has direction '" + parts[2] + "'");
            if (parts[3] != parts[3].ToUpperInvariant()) Err("placement '" + p + "' is not upper case");
        }
        if (errors.Count > 0) return errors;

        var layout = new LevelLayout(level, layoutText);
        if (!layout.IsValid) { Err(layout.Error ?? "a placement cannot be read"); return errors; }

        var letters = layout.answer;
        if (letters.Length < MinWheelLetters || letters.Length > MaxWheelLetters)
            Err("wheel has " + letters.Length + " letters, not " + MinWheelLetters + " to " + MaxWheelLetters);
        if (!letters.All(IsUpperLetter)) Err("wheel letters '" + letters + "' are not all upper-case letters");
        if (layout.row < 1 || layout.col < 1) { Err("grid is " + layout.row + "x" + layout.col); return errors; }
        if (layout.row > MaxGridRows || layout.col > MaxGridCols)
            Err("grid " + layout.row + " rows x " + layout.col + " cols is larger than " + MaxGridRows + "x" + MaxGridCols);

        var words = layout.layoutData;
        if (words.Length == 0) { Err("no answers"); return errors; }
        if (daily && (words.Length < DailyMinWords || words.Length > DailyMaxWords))
            Err("daily layout holds " + words.Length + " words, not " + DailyMinWords + " to " + DailyMaxWords);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var cells = new Dictionary<(int r, int c), char>();
        var hSpans = new HashSet<(int r, int c, int len)>();
        var vSpans = new HashSet<(int r, int c, int len)>();
        var owners = new Dictionary<(int r, int c), List<int>>();
        for (var w = 0; w < words.Length; w++)
        {
            var a = words[w];
            if (!seen.Add(a.answer)) Err("answer " + a.answer + " is listed twice");
            allAnswers?.Add(a.answer);
            if (a.answer.Length < MinAnswerLength) Err("answer '" + a.answer + "' is shorter than " + MinAnswerLength);
            if (!a.answer.All(IsUpperLetter)) Err("answer '" + a.answer + "' holds a character that is not a letter");
            if (!Spellable(a.answer, letters)) Err("answer " + a.answer + " cannot be spelled from the wheel " + letters);
            var endR = a.firstLetterRow + (a.isHorizontal ? 0 : a.answer.Length - 1);
            var endC = a.firstLetterCol + (a.isHorizontal ? a.answer.Length - 1 : 0);
            if (endR >= layout.row || endC >= layout.col)
            {
                Err("answer " + a.answer + " runs outside the grid");
                continue;
            }
            (a.isHorizontal ? hSpans : vSpans).Add((a.firstLetterRow, a.firstLetterCol, a.answer.Length));
            for (var j = 0; j < a.answer.Length; j++)
            {
                var pos = a.isHorizontal ? (a.firstLetterRow, a.firstLetterCol + j) : (a.firstLetterRow + j, a.firstLetterCol);
                if (cells.TryGetValue(pos, out var ch))
                {
                    if (ch != a.answer[j]) Err("crossing at row " + pos.Item1 + " col " + pos.Item2 + " holds " + ch + " and " + a.answer[j]);
                }
                else cells[pos] = a.answer[j];
                if (!owners.TryGetValue(pos, out var list)) owners[pos] = list = new List<int>();
                list.Add(w);
            }
        }
        if (errors.Count > 0) return errors;

        // Every run of two or more touching cells must be exactly one answer, so no letters touch by accident.
        foreach (var run in Runs(cells, horizontal: true))
            if (!hSpans.Contains(run)) Err("cells in row " + run.r + " from col " + run.c + " (" + run.len + " long) do not form one answer");
        foreach (var run in Runs(cells, horizontal: false))
            if (!vSpans.Contains(run)) Err("cells in col " + run.c + " from row " + run.r + " (" + run.len + " long) do not form one answer");

        // One connected grid: the words linked through shared cells.
        var parent = Enumerable.Range(0, words.Length).ToArray();
        int Find(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        foreach (var list in owners.Values)
            for (var k = 1; k < list.Count; k++) parent[Find(list[k])] = Find(list[0]);
        if (Enumerable.Range(0, words.Length).Select(Find).Distinct().Count() > 1) Err("the words do not form one connected grid");

        // A grid without empty outer rows or columns, so the board centres what it shows.
        for (var r = 0; r < layout.row; r++)
            if (!cells.Keys.Any(k => k.r == r)) { Err("row " + r + " is empty"); break; }
        for (var c = 0; c < layout.col; c++)
            if (!cells.Keys.Any(k => k.c == c)) { Err("col " + c + " is empty"); break; }

        if (firstLevel)
        {
            var first = words[0].answer;
            if (letters.Length < 3 || first != letters.Substring(0, 3))
                Err("the first answer " + first + " is not spelled by wheel slots 0, 1 and 2 (" + letters + ")");
        }
        return errors;
    }

    /// <summary>
    /// Checks the bonus-word list: readable, words of letters only and of at least <see cref="LevelWordRules.MinBonusLength"/>,
    /// no repeats, and no word of the reviewed list of words never accepted. Answers may stand in it too: the board's
    /// answers are judged first.
    /// </summary>
    public static List<string> ValidateBonus(string bonusText, LevelWordRules? rules = null)
    {
        var errors = new List<string>();
        int rawCount;
        try
        {
            using var doc = JsonDocument.Parse(bonusText);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { errors.Add(BonusWordList.Path + ": not a JSON array"); return errors; }
            rawCount = doc.RootElement.GetArrayLength();
        }
        catch (JsonException e)
        {
            errors.Add(BonusWordList.Path + ": cannot be read: " + e.Message);
            return errors;
        }
        var words = BonusWordList.Parse(bonusText);
        if (words.Count != rawCount) errors.Add(BonusWordList.Path + ": " + (rawCount - words.Count) + " entries repeat another or are not text");
        foreach (var w in words)
        {
            if (!w.All(IsUpperLetter)) errors.Add(BonusWordList.Path + ": entry '" + w + "' is not a word");
            else if (w.Length < LevelWordRules.MinBonusLength) errors.Add(BonusWordList.Path + ": " + w + " is shorter than " + LevelWordRules.MinBonusLength + " letters");
            if (rules != null && rules.Blocked.TryGetValue(w, out var why)) errors.Add(BonusWordList.Path + ": " + w + " is on the list of words never accepted (" + why + ")");
        }
        return errors;
    }

    /// <summary>True when <paramref name="word"/> can be spelled from <paramref name="letters"/> using each letter at most once.</summary>
    public static bool Spellable(string word, string letters)
    {
        var pool = new Dictionary<char, int>();
        foreach (var ch in letters) pool[ch] = pool.GetValueOrDefault(ch) + 1;
        foreach (var ch in word)
        {
            if (pool.GetValueOrDefault(ch) == 0) return false;
            pool[ch]--;
        }
        return true;
    }

    /// <summary>An upper-case letter, or ß, which has no upper-case form of its own on the wheel.</summary>
    public static bool IsUpperLetter(char c) => char.IsLetter(c) && (c == 'ß' || (c == char.ToUpperInvariant(c) && c != char.ToLowerInvariant(c)));

    private static IEnumerable<(int r, int c, int len)> Runs(Dictionary<(int r, int c), char> cells, bool horizontal)
    {
        foreach (var (r, c) in cells.Keys)
        {
            var prev = horizontal ? (r, c - 1) : (r - 1, c);
            if (cells.ContainsKey(prev)) continue;
            var len = 1;
            while (cells.ContainsKey(horizontal ? (r, c + len) : (r + len, c))) len++;
            if (len >= 2) yield return (r, c, len);
        }
    }
}
