using System.Globalization;
using System.Text.Json;
using Engine.Runtime;

// The content every word level is built from: the level configuration, its sheets and rows, the parsed
// layout of one level, and the small records around them. All of it is read-only once loaded.

/// <summary>
/// Where level content comes from. Sheets, configurations and the bonus-word list are text assets of the
/// packs; the daily files are built-in resources. Both sources are injectable (asset path to text, null when
/// the asset does not exist) so the parsing can run without the resource cache.
/// </summary>
public static class LevelDataSource
{
    /// <summary>Text of a pack asset ("Table/LevelData/Level_En", ...), or null. Empty until the resource cache is wired in.</summary>
    public static Func<string, string?> PackText { get; set; } = FromResourceCache;

    /// <summary>Text of a built-in resource ("LevelData/daily_level/Daily_level_3", ...), or null.</summary>
    public static Func<string, string?> BuiltinText { get; set; } = Engine.Content.BuiltinResources.LoadText;

    /// <summary>Reads a text asset through the resource cache and gives the loan back at once.</summary>
    public static string? FromResourceCache(string path)
    {
        var asset = Framework.Asset.Res.LoadResource<Engine.Content.TextAsset>(path);
        if (asset == null) return null;
        var text = asset.text;
        Framework.Asset.Res.Recycle(asset);
        return text;
    }

    static LevelDataSource()
    {
        ResetRegistry.Register("LevelDataSource", () =>
        {
            PackText = FromResourceCache;
            BuiltinText = Engine.Content.BuiltinResources.LoadText;
        }, 10);
    }
}

/// <summary>
/// Log sinks of the level data. <see cref="SharedError"/> is the game's thin logger (quiet unless debugging);
/// content errors that make a level unplayable always reach the engine's error log through <see cref="ContentError"/>.
/// </summary>
public static class LevelDataLog
{
    public static Action<string> SharedError { get; set; } = DebugLogError;
    public static Action<string> ContentError { get; set; } = EngineLog.Error;

    private static void DebugLogError(string message) => DebugUtil.LogError("{0}", message);

    static LevelDataLog()
    {
        ResetRegistry.Register("LevelDataLog", () =>
        {
            SharedError = DebugLogError;
            ContentError = EngineLog.Error;
        }, 10);
    }
}

/// <summary>
/// Which level sheets exist for one language and how many levels of each may be played.
/// Stored as JSON: {"Language": "En", "LevelName": ["Word", ...], "MaxLevel": [300, ...]}.
/// </summary>
public sealed class LevelConfig
{
    public const string SheetFolder = "Table/LevelData/";
    public const string GermanPath = "Table/LevelData/Level_DE";
    public const string DefaultPath = "Table/LevelData/Level_En";

    /// <summary>Folder under <see cref="SheetFolder"/> that holds this configuration's sheets.</summary>
    public string Language = "";
    public List<string> LevelName = new();
    /// <summary>Parallel to <see cref="LevelName"/>: the highest playable level of each sheet.</summary>
    public List<int> MaxLevel = new();
    /// <summary>Sheets loaded so far, by name. Never stored.</summary>
    public Dictionary<string, LevelGroup> dic = new();

    public int GetMaxLevel(string name)
    {
        var i = LevelName.IndexOf(name);
        if (i < 0)
        {
            LevelDataLog.SharedError("level " + name + " not find");
            return -1;
        }
        if (i >= MaxLevel.Count)
        {
            LevelDataLog.ContentError("level configuration " + Language + ": no MaxLevel for sheet " + name);
            return -1;
        }
        return MaxLevel[i];
    }

    /// <summary>The sheet <paramref name="name"/>, loaded on first use from this configuration's own folder.</summary>
    public LevelGroup? GetLevel(string name, string? language = null)
    {
        if (!LevelName.Contains(name))
        {
            LevelDataLog.SharedError("level " + name + " not find");
            return null;
        }
        if (dic.TryGetValue(name, out var cached)) return cached;
        var path = SheetPath(name);
        var text = LevelDataSource.PackText(path);
        if (text == null) return null;
        var group = LevelGroup.FromJson(text, path);
        if (group != null) dic[name] = group;
        return group;
    }

    public string SheetPath(string name) => SheetFolder + Language + "/" + name;

    /// <summary>Loads a configuration asset through <see cref="LevelDataSource.PackText"/>; null when missing or malformed.</summary>
    public static LevelConfig? Load(string path)
    {
        var text = LevelDataSource.PackText(path);
        return text == null ? null : FromJson(text, path);
    }

    public static LevelConfig? FromJson(string text, string where = "level configuration")
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var cfg = new LevelConfig { Language = LevelJson.String(root, "Language") ?? "" };
            if (root.TryGetProperty("LevelName", out var names) && names.ValueKind == JsonValueKind.Array)
                foreach (var n in names.EnumerateArray())
                    cfg.LevelName.Add(n.ValueKind == JsonValueKind.String ? n.GetString()! : n.ToString());
            if (root.TryGetProperty("MaxLevel", out var max) && max.ValueKind == JsonValueKind.Array)
                foreach (var m in max.EnumerateArray())
                    cfg.MaxLevel.Add(m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out var v) ? v : throw new FormatException("MaxLevel entry is not an integer"));
            return cfg;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            LevelDataLog.ContentError(where + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// One level sheet: its rows in level order (level L is row L - 1).
/// Stored as JSON: {"ID": "...", "Name": "...", "CommonGameWord": [ {row}, ... ]}.
/// </summary>
public sealed class LevelGroup
{
    public string ID = "";
    public string Name = "";
    public List<LevelDetail> CommonGameWord = new();

    public int Max => CommonGameWord.Count;

    public static LevelGroup? FromJson(string text, string where = "level sheet")
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var g = new LevelGroup
            {
                ID = LevelJson.String(root, "ID") ?? "",
                Name = LevelJson.String(root, "Name") ?? "",
            };
            if (root.TryGetProperty("CommonGameWord", out var rows) && rows.ValueKind == JsonValueKind.Array)
                foreach (var r in rows.EnumerateArray())
                {
                    if (r.ValueKind != JsonValueKind.Object) throw new FormatException("a row is not a JSON object");
                    g.CommonGameWord.Add(new LevelDetail(
                        LevelJson.Int(r, "_id"),
                        LevelJson.String(r, "_levelLayout") ?? "",
                        LevelJson.String(r, "_reward") ?? "",
                        LevelJson.String(r, "_comboReward") ?? "",
                        LevelJson.String(r, "_star") ?? "",
                        LevelJson.Int(r, "_comboNum")));
                }
            return g;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            LevelDataLog.ContentError(where + ": " + e.Message);
            return null;
        }
    }
}

/// <summary>One level of a sheet: its layout text and rewards, parsed on first access and then kept.</summary>
public sealed class LevelDetail
{
    public int _id;
    public string _levelLayout = "";
    public string _reward = "";
    public int _comboNum;
    public string _comboReward = "";
    public string _star = "";

    private LevelData? _levelData;
    private List<Triangle<int, int, int>>? _rewardList;
    private List<Triangle<int, int, int>>? _comboRewardList;
    private Triangle<int, int, int>? _starGoods;

    public LevelDetail() { }

    public LevelDetail(int id, string levelLayout, string reward, string comboReward, string star, int comboNum)
    {
        _id = id;
        _levelLayout = levelLayout ?? "";
        _reward = reward ?? "";
        _comboReward = comboReward ?? "";
        _star = star ?? "";
        _comboNum = comboNum;
    }

    /// <summary>The parsed layout; its level number is this row's <see cref="_id"/>.</summary>
    public LevelData LevelData
    {
        get
        {
            if (_levelData == null)
            {
                _levelData = new LevelData();
                _levelData.LoadLevelData(_id, _levelLayout);
            }
            return _levelData;
        }
    }

    /// <summary>Completion reward. The list is shared: callers must not change it.</summary>
    public List<Triangle<int, int, int>> Reward => _rewardList ??= GoodsText.ParseList(_reward);

    /// <summary>Combo gift. The list is shared: callers must not change it.</summary>
    public List<Triangle<int, int, int>> ComboReward => _comboRewardList ??= GoodsText.ParseList(_comboReward);

    public Triangle<int, int, int> Star => _starGoods ??= GoodsText.ParseTriple(_star);

    public int ComboNum
    {
        get => _comboNum;
        set => _comboNum = value;
    }
}

/// <summary>Holds the parsed layout of the level being launched.</summary>
public sealed class LevelData
{
    public LevelLayout levelLayout = new();

    public void LoadLevelData(int level, string layout) => levelLayout = new LevelLayout(level, layout);
}

/// <summary>The layout text as written by the content tools. Also orders layouts by their "level".</summary>
public sealed class Json_LevelLayout : IComparer<Json_LevelLayout>
{
    public int level;
    public string letter = "";
    public int row;
    public int col;
    public string[] answers = Array.Empty<string>();

    public int Compare(Json_LevelLayout? x, Json_LevelLayout? y) => x == null || y == null ? 0 : x.level - y.level;

    /// <summary>Reads one layout; a missing key keeps its default, except "answers", which must be present.</summary>
    public static Json_LevelLayout Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("layout is not a JSON object");
        var j = new Json_LevelLayout
        {
            level = LevelJson.Int(root, "level"),
            letter = LevelJson.String(root, "letter") ?? "",
            row = LevelJson.Int(root, "row"),
            col = LevelJson.Int(root, "col"),
        };
        if (!root.TryGetProperty("answers", out var answers) || answers.ValueKind != JsonValueKind.Array)
            throw new FormatException("layout has no \"answers\" array");
        j.answers = answers.EnumerateArray()
            .Select(a => a.ValueKind == JsonValueKind.String ? a.GetString()! : throw new FormatException("an answer is not a string"))
            .ToArray();
        return j;
    }
}

/// <summary>A parsed level: the wheel letters, the grid size and where each answer lies.</summary>
public sealed class LevelLayout
{
    public int level;
    /// <summary>The wheel letters in wheel order.</summary>
    public string answer = "";
    public byte row;
    public byte col;
    public AnswerLayout[] layoutData = Array.Empty<AnswerLayout>();

    /// <summary>The content problem that kept this layout from being read, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the layout text and every placement were read without a content error.</summary>
    public bool IsValid => Error == null && layoutData.All(a => a.IsValid);

    public LevelLayout() { }

    public LevelLayout(int level, string layout)
    {
        this.level = level;
        Json_LevelLayout json;
        try
        {
            json = Json_LevelLayout.Parse(layout ?? "");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Fail("level " + level + ": layout cannot be read: " + e.Message);
            return;
        }
        answer = json.letter;
        if (json.row is < 0 or > 255 || json.col is < 0 or > 255)
        {
            Fail("level " + level + ": grid size " + json.row + "x" + json.col + " is outside 0..255");
            return;
        }
        row = (byte)json.row;
        col = (byte)json.col;
        layoutData = json.answers.Select(a => new AnswerLayout(a)).ToArray();
    }

    private void Fail(string message)
    {
        Error = message;
        LevelDataLog.ContentError(message);
    }
}

/// <summary>One answer placement, "row|col|dir|WORD" with dir H, V, HA or VA (the A forms are coin words).</summary>
public sealed class AnswerLayout
{
    public const string FormatError = "词库错误";

    public string answer = "";
    public bool isHorizontal;
    public bool isAloneWord;
    public int firstLetterRow;
    public int firstLetterCol;

    /// <summary>False when the placement text was malformed; the record then keeps its defaults.</summary>
    public bool IsValid { get; private set; } = true;

    public AnswerLayout() { }

    public AnswerLayout(string placement)
    {
        var parts = (placement ?? "").Split('|');
        if (parts.Length != 4)
        {
            IsValid = false;
            EngineLog.Error(FormatError);
            return;
        }
        if (!ReadCellNumber(parts[0], placement!, out var r) | !ReadCellNumber(parts[1], placement!, out var c))
        {
            IsValid = false;
            return;
        }
        firstLetterRow = r;
        firstLetterCol = c;
        switch (parts[2])
        {
            case "H": isHorizontal = true; break;
            case "V": break;
            case "HA": isHorizontal = true; isAloneWord = true; break;
            case "VA": isAloneWord = true; break;
        }
        answer = parts[3].ToUpperInvariant();
    }

    private bool ReadCellNumber(string text, string placement, out int value)
    {
        if (byte.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
        {
            value = b;
            return true;
        }
        value = 0;
        LevelDataLog.ContentError("placement '" + placement + "': '" + text + "' is not a number in 0..255");
        return false;
    }
}

/// <summary>Goods triples in level rows: "id:count:item", lists separated by ",".</summary>
public static class GoodsText
{
    /// <summary>One triple. Empty text gives (0,0,0); extra parts are ignored; a part that is not a number stays 0 (logged).</summary>
    public static Triangle<int, int, int> ParseTriple(string? text)
    {
        var t = new Triangle<int, int, int>(0, 0, 0);
        if (string.IsNullOrEmpty(text)) return t;
        var parts = text.Split(':');
        for (var i = 0; i < parts.Length && i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var v))
            {
                LevelDataLog.SharedError("Table.string2Triangle_int_int_int parse error ,string format invalid: " + text);
                continue;
            }
            if (i == 0) t.V1 = v; else if (i == 1) t.V2 = v; else t.V3 = v;
        }
        return t;
    }

    /// <summary>A list of triples; empty parts between commas are dropped.</summary>
    public static List<Triangle<int, int, int>> ParseList(string? text)
    {
        var list = new List<Triangle<int, int, int>>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            list.Add(ParseTriple(part));
        return list;
    }
}

/// <summary>
/// The daily puzzle files: 90 built-in layouts, one chosen by the local date. German players have German puzzles in
/// the folder "DE" beside them, in the same format, and fall back to the others when that folder lacks the day's file.
/// </summary>
public static class DailyLevelFile
{
    public const int Count = 90;
    public const string PathFormat = "LevelData/daily_level/Daily_level_{0}";
    public const string GermanPathFormat = "LevelData/daily_level/DE/Daily_level_{0}";
    private static readonly DateTime FirstDay = new(2019, 1, 1);

    /// <summary>(whole days from 1 January 2019 to the date) + 20, clamped to 0..89.</summary>
    public static int IndexFor(DateTime localDate)
    {
        var days = (localDate.Date - FirstDay).Days;
        return Math.Clamp(days + 20, 0, Count - 1);
    }

    public static string PathFor(int index, bool german = false) =>
        string.Format(CultureInfo.InvariantCulture, german ? GermanPathFormat : PathFormat, index);

    /// <summary>
    /// The parsed layout of daily file <paramref name="index"/> (the German one for <paramref name="german"/>), with
    /// that index as its level number; null when the file is missing.
    /// </summary>
    public static LevelData? Load(int index, bool german = false)
    {
        var path = PathFor(index, german);
        var text = LevelDataSource.BuiltinText(path);
        if (text == null && german)
        {
            LevelDataLog.ContentError("daily level file " + path + " is missing; the file " + PathFor(index) + " is shown instead");
            path = PathFor(index);
            text = LevelDataSource.BuiltinText(path);
        }
        if (text == null)
        {
            LevelDataLog.ContentError("daily level file " + path + " is missing");
            return null;
        }
        var data = new LevelData();
        data.LoadLevelData(index, text);
        return data;
    }
}

/// <summary>The bonus-word list "Table/Bonus/Bonus": a JSON array of words accepted as bonus words in every level.</summary>
public static class BonusWordList
{
    public const string Path = "Table/Bonus/Bonus";

    /// <summary>Each entry upper-cased, repeats skipped, file order kept. Malformed text gives an empty list (logged).</summary>
    public static List<string> Parse(string? text)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(text)) return list;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("not a JSON array");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) continue;
                var w = e.GetString()!.ToUpperInvariant();
                if (seen.Add(w)) list.Add(w);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            LevelDataLog.ContentError(Path + ": " + e.Message);
            list.Clear();
        }
        return list;
    }

    /// <summary>Loads the list through <see cref="LevelDataSource.PackText"/>; empty when the asset is missing.</summary>
    public static List<string> Load() => Parse(LevelDataSource.PackText(Path));
}

/// <summary>Keys of the level-skin sprites.</summary>
public static class LevelResName
{
    public const string PanBG = "PanBG";
    public const string WordAreaBG = "WordAreaBG";
    public const string ShuffleIcon = "ShuffleIcon";
    public const string Skill_101Icon = "Skill_101Icon";
    public const string Skill_102Icon = "Skill_102Icon";
    public const string Skill_103Icon = "Skill_103Icon";
    public const string Skill_103CancelIcon = "Skill_103CancelIcon";
    public const string Skill_105Icon = "Skill_105Icon";
    public const string SetIcon = "SetIcon";
    public const string SettingIconNew = "SettingIconNew";
    public const string TopBar = "TopBar";
    public const string CelIcon = "CelIcon";
    public const string CellNotShowIcon = "CellNotShowIcon";
    public const string PanLetterIcon = "PanLetterIcon";
    public const string AwardPanelBG = "AwardPanelBG";
    public const string AwardPanelShow = "AwardPanelShow";
    public const string AwardItemIcon = "AwardItemIcon";
    public const string GameWinBg = "GameWinBg";
}

/// <summary>A finished level: its number and the coins and flowers it paid.</summary>
public sealed class FinishLevelData
{
    public int level;
    public int coinNum;
    public int flowerNum;

    public FinishLevelData() { }

    public FinishLevelData(int level, int coinNum, int flowerNum)
    {
        this.level = level;
        this.coinNum = coinNum;
        this.flowerNum = flowerNum;
    }
}

/// <summary>Held by the data manager; has nothing to set up.</summary>
public sealed class LevelInfo : IPlayerStateFacade
{
    public void Initilize() { }
}

internal static class LevelJson
{
    public static string? String(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw new FormatException("\"" + key + "\" is not a string"),
        };
    }

    public static int Int(JsonElement obj, string key)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        throw new FormatException("\"" + key + "\" is not an integer");
    }
}
