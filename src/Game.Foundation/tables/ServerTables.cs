namespace Framework.Tables;

/// <summary>
/// The server's settings of every activity it runs (sheet "ActivityConfig"), keyed by the server activity id that
/// the server's activity list gives for an activity type.
/// </summary>
public class GMTableActivityConfig : ServerTable<GMTableActivityConfig>
{
    /// <summary>The activity's own sheet: a sheet name, "_" and a suffix.</summary>
    public string? sheet { get; set; }

    /// <summary>The level sheet that holds the activity's levels.</summary>
    public string? LevelSheet { get; set; }

    /// <summary>Kept, not read.</summary>
    public string? name { get; set; }

    /// <summary>Condition that must hold for the activity to be offered.</summary>
    public int Condition { get; set; }

    /// <summary>The server's activity type; 1 is the flower ranking.</summary>
    public int ActivityType { get; set; }

    /// <summary>Kept, not read.</summary>
    public string? Title { get; set; }

    /// <summary>Text id of the help text of the accumulation and trade panels.</summary>
    public string? HelpDesc { get; set; }

    /// <summary>Priority of the announcement in the pop-up queue; higher first.</summary>
    public int Rank { get; set; }

    /// <summary>Sprite path of the activity's entrance.</summary>
    public string? EnterIcon { get; set; }

    /// <summary>0 no announcement; otherwise queued on entering the map until joined; 2 also once a day afterwards.</summary>
    public int PopAnnouncementType { get; set; }

    public string? AnnouncementImagePath { get; set; }

    /// <summary>Text id of the announcement.</summary>
    public string? AnnouncementText { get; set; }

    /// <summary>Task whose end-of-build cut-scene opens the activity; joining marks it finished.</summary>
    public int PreTaskId { get; set; }

    /// <summary>Task whose end-of-build cut-scene plays when the activity is over.</summary>
    public int LastTaskId { get; set; }

    /// <summary>Goods id of the currency the activity's levels collect.</summary>
    public int CurrencyID { get; set; }

    public string? FlyStartPath { get; set; }
    public string? FlyTargetPath { get; set; }

    /// <summary>Skins granted on joining the accumulation or trade activity.</summary>
    public List<Triangle<int, int, int>> PreGoodSkin { get; set; } = null!;

    /// <summary>Transition animation into the activity's levels.</summary>
    public string? TransitionAnim { get; set; }

    /// <summary>Preview camera x, y, z and size; used only when it holds exactly 4 numbers.</summary>
    public float[] CamPosSize { get; set; } = null!;

    /// <summary>Panels used while playing the activity's levels.</summary>
    public string[] LevelUI { get; set; } = null!;

    /// <summary>The activity's panel; two names joined by "," for the ball race.</summary>
    public string? UIName { get; set; }

    /// <summary>Activity-specific parameters joined by ",".</summary>
    public string? ExtraParams { get; set; }
}

/// <summary>Milestones of the accumulation activity, in order of rising <see cref="RewardCondition"/>.</summary>
public class GMTableAccumulation : ServerTable<GMTableAccumulation>
{
    /// <summary>Currency the player must hold to claim the milestone.</summary>
    public int RewardCondition { get; set; }

    /// <summary>Countdown stored while this is the next milestone to reach.</summary>
    public int LevelNum { get; set; }

    public Triangle<int, int, int> Reward { get; set; } = null!;

    /// <summary>Claiming it also claims the earlier furniture-upgrade rows and plays the cut-scene of <see cref="task"/>.</summary>
    public bool IsFurnitureUpgrade { get; set; }

    /// <summary>Task marked finished when a furniture-upgrade milestone is claimed.</summary>
    public int task { get; set; }
}

/// <summary>
/// Reward steps of the ball race, in the order the race panel shows them. A row that cannot be read is logged and
/// left out; the other rows load.
/// </summary>
public class GMTableBall : ServerTable<GMTableBall>
{
    /// <summary>Reads the sheet unless one has been read, leaving out (and logging) each row that cannot be read.</summary>
    public override void Init(string data)
    {
        if (Inited) return;
        var rows = ReadRowsSkippingBad(data, true);
        ForgetRows();
        foreach (var row in rows) AddItem(row);
        Inited = true;
    }

    /// <summary>
    /// The rows of a sheet that can be read, in sheet order: a row must be an object whose Id and ProcessNum, when
    /// given, are whole numbers and whose Reward, when given, is a list of goods triples (a cell that does not read
    /// would otherwise read as 0, a milestone taken at once). A text that is not a list or object of rows throws
    /// <see cref="TableLoadException"/> as any table does. With <paramref name="log"/> each row left out is logged.
    /// </summary>
    public static List<GMTableBall> ReadRowsSkippingBad(string text, bool log)
    {
        List<System.Text.Json.JsonElement> elements;
        System.Text.Json.JsonDocument doc;
        try { doc = System.Text.Json.JsonDocument.Parse(text ?? ""); }
        catch (System.Text.Json.JsonException) { return ReadRows(text ?? ""); }
        using (doc)
        {
            var root = doc.RootElement;
            elements = root.ValueKind switch
            {
                System.Text.Json.JsonValueKind.Array => root.EnumerateArray().ToList(),
                System.Text.Json.JsonValueKind.Object => root.EnumerateObject().Select(p => p.Value).ToList(),
                _ => throw new TableLoadException(FileName + ": the root is neither an object nor an array"),
            };
            var rows = new List<GMTableBall>();
            var seen = new HashSet<int>();
            for (var i = 0; i < elements.Count; i++)
            {
                var problem = Problem(elements[i]);
                if (problem == null)
                {
                    try
                    {
                        foreach (var row in ReadRows("[" + elements[i].GetRawText() + "]"))
                            if (seen.Add(row.Id)) rows.Add(row);
                            else problem = "its id " + row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is taken by an earlier row";
                    }
                    catch (TableLoadException e) { problem = e.Message; }
                }
                if (problem != null && log)
                    Engine.Runtime.EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "{0} row {1} cannot be read and is left out: {2}", FileName, i + 1, problem));
            }
            return rows;
        }
    }

    // why a milestone row cannot be used, or none
    private static string? Problem(System.Text.Json.JsonElement row)
    {
        if (row.ValueKind != System.Text.Json.JsonValueKind.Object) return "it is not an object";
        foreach (var column in new[] { "Id", "ProcessNum" })
            if (row.TryGetProperty(column, out var cell) && !WholeNumber(cell)) return column + " is not a whole number";
        if (!row.TryGetProperty("Reward", out var reward) || reward.ValueKind == System.Text.Json.JsonValueKind.Null) return null;
        if (reward.ValueKind != System.Text.Json.JsonValueKind.String) return "Reward is not a text of goods";
        var goods = reward.GetString() ?? "";
        if (goods.Length == 0) return null;
        foreach (var triple in goods.Split(','))
        {
            var parts = triple.Split(':');
            if (parts.Length != 3 || !parts.All(p => int.TryParse(p, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _)))
                return "Reward '" + Engine.Runtime.EngineLog.EscapeValue(goods) + "' is not a list of goods triples";
        }
        return null;
    }

    private static bool WholeNumber(System.Text.Json.JsonElement cell) => cell.ValueKind switch
    {
        System.Text.Json.JsonValueKind.Number => cell.TryGetInt32(out _),
        System.Text.Json.JsonValueKind.String => int.TryParse(cell.GetString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _),
        _ => false,
    };

    /// <summary>Levels won since joining that the reward needs.</summary>
    public int ProcessNum { get; set; }

    public List<Triangle<int, int, int>> Reward { get; set; } = null!;

    /// <summary>Kept, not read.</summary>
    public string? GiftIcon { get; set; }

    /// <summary>Kept, not read.</summary>
    public string? GiftSpine { get; set; }

    /// <summary>Kept, not read.</summary>
    public string? CutSceneId { get; set; }
}

/// <summary>Days of the daily challenge: the n-th row in sheet order is day n.</summary>
public class GMTableDailyChallenge : ServerTable<GMTableDailyChallenge>
{
    /// <summary>Kept, not read.</summary>
    public int ActivityDay { get; set; }

    /// <summary>Levels to win on that day.</summary>
    public int LevelNum { get; set; }

    public Triangle<int, int, int> Reward { get; set; } = null!;

    /// <summary>Goods change for playing a past day; a negative count is a charge.</summary>
    public Triangle<int, int, int> Cost { get; set; } = null!;
}

/// <summary>Limits on the main level by date; among the rows in force, the one that ends first decides.</summary>
public class GMTableLimitLevelConfig : ServerTable<GMTableLimitLevelConfig>
{
    /// <summary>While the row is in force, a player above this level is held back.</summary>
    public int LimitLevel { get; set; }

    /// <summary>Server time (epoch seconds) until which the row is in force.</summary>
    public int ServerTime { get; set; }
}

/// <summary>Rewards of the flower ranking by rank range; the first row in sheet order that holds a rank applies.</summary>
public class GMTableRank : ServerTable<GMTableRank>
{
    /// <summary>Kept, not read.</summary>
    public string? ActivityId { get; set; }

    /// <summary>First rank of the range, inclusive.</summary>
    public int RankStart { get; set; }

    /// <summary>Last rank of the range, inclusive.</summary>
    public int RankEnd { get; set; }

    public List<Triangle<int, int, int>> Reward { get; set; } = null!;
    public string? RewardIcon { get; set; }
    public float IconScale { get; set; }
}

/// <summary>Map skins the theme activity unlocks; <see cref="ServerTable{TSelf}.Id"/> is the skin's style id.</summary>
public class GMTableTheme : ServerTable<GMTableTheme>
{
    /// <summary>Theme levels won that unlock the skin.</summary>
    public int UnlockCondition { get; set; }

    /// <summary>Task marked finished when the skin unlocks.</summary>
    public int TaskID { get; set; }

    /// <summary>Price in ACoin of unlocking the row early.</summary>
    public int Consume { get; set; }

    /// <summary>Display order, lowest first.</summary>
    public int Order { get; set; }
}

/// <summary>Items of the trade activity, bought one at a time in order of rising <see cref="Rank"/>.</summary>
public class GMTableTrade : ServerTable<GMTableTrade>
{
    /// <summary>Price of the item in the activity's currency.</summary>
    public int RewardCondition { get; set; }

    /// <summary>Countdown stored for an item whose reward the player does not own yet.</summary>
    public int LevelNum { get; set; }

    public Triangle<int, int, int> Reward { get; set; } = null!;

    /// <summary>Text id of the item's name.</summary>
    public string? Name { get; set; }

    /// <summary>Text id of the item's description.</summary>
    public string? Desc { get; set; }

    /// <summary>Purchase and display order, lowest first.</summary>
    public int Rank { get; set; }

    /// <summary>Cut-scene played after the purchase; empty: a reward pop-up.</summary>
    public string? TaskID2 { get; set; }

    /// <summary>Task marked finished when the item is bought.</summary>
    public int TaskID3 { get; set; }

    /// <summary>A tap opens the item's detail panel.</summary>
    public bool IsShowDetail { get; set; }
}

/// <summary>Offers of the sales cart.</summary>
public class GMTableTraffickingSell : ServerTable<GMTableTraffickingSell>
{
    /// <summary>Text id of the offer's name; empty: the name of the first content goods' map skin.</summary>
    public string? Name { get; set; }

    /// <summary>Only tested for emptiness: empty shows the first content goods' icon.</summary>
    public string? Icon { get; set; }

    public List<Triangle<int, int, int>> Content { get; set; } = null!;
    public Triangle<int, int, int> Price { get; set; } = null!;

    /// <summary>Crossed-out former price; hidden when its count equals the price's.</summary>
    public Triangle<int, int, int> OriginalPrice { get; set; } = null!;

    /// <summary>Stock of the offer.</summary>
    public int Inventory { get; set; }

    /// <summary>Kept, not read.</summary>
    public int GoodsType { get; set; }

    /// <summary>Display order, highest first.</summary>
    public int Rank { get; set; }

    public bool IsRecommend { get; set; }
    public bool IsPreview { get; set; }

    /// <summary>Names passed to the skin preview as its hide list.</summary>
    public string[] HideList { get; set; } = null!;
}

/// <summary>
/// Sprint rewards. No sheet name leads here and nothing reads it; unlike the other server tables it refuses to read
/// a sheet before the table registry is initialised.
/// </summary>
public class GMTableSprint : ServerTable<GMTableSprint>
{
    public int ActivityId { get; set; }
    public int ProcessNum { get; set; }
    public Triangle<int, int, int> Reward { get; set; } = null!;

    public override void Init(string data)
    {
        if (!Table.Inited) throw new InvalidOperationException(Table.NotInitialisedMessage);
        base.Init(data);
    }
}
