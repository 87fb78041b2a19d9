using System.Globalization;

/// <summary>Shared constants, and the action record that travels with every change of the player's goods.</summary>
public static class Const
{
    public const string AtlasPath = "Atlas/";
    public const string ActivityUIPath = "UIs/ActivityUIs/";
    public const string BasicUIPath = "UIs/BasicUIs/";
    public const string FunctionUIPath = "UIs/FunctionUIs/";
    public const string LevelUIPath = "UIs/GameWord/UILevel/";
    public const string GameWordPath = "UIs/GameWord/";
    public const string TimePoint = "tPoint";
    public const float ChinHeight = 65.0f;

    /// <summary>Separator of comma lists (split with empty pieces dropped).</summary>
    public static readonly char[] CommaSplit = { ',' };

    /// <summary>
    /// A new action record: "Action" with the action's number first, then "V1", "V2", ... for the given texts, in order.
    /// The texts are stored as given, so a value may be null.
    /// </summary>
    public static Dictionary<string, string> FormatAction(DataAction action, params string?[]? vs)
    {
        var record = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = ((int)action).ToString(CultureInfo.InvariantCulture),
        };
        if (vs != null)
            for (var i = 0; i < vs.Length; i++)
                record["V" + (i + 1).ToString(CultureInfo.InvariantCulture)] = vs[i]!;
        return record;
    }
}

/// <summary>The action codes carried by the action record.</summary>
public enum DataAction
{
    Null = 0,
    Init = 1,
    Chapter = 2,
    SignIn = 3,
    Recharge = 5,
    MagicContest = 7,
    Level = 9,
    LevelInnerCoinWord = 10,
    ShopCollection = 12,
    Bouns = 13,
    SkinShopSuit = 15,
    LevelInnerItem = 16,
    BuySkin = 17,
    TaskSpeed = 18,
    Mail = 19,
    Task = 20,
    Ad = 21,
    PiggyBank = 22,
    UnlockFurniture = 23,
    ShopByCoin = 24,
    ActCoinForLevel = 25,
    ShopSuit = 26,
    LevelExtra = 27,
    ActDailyChallenge = 28,
    ActHallowmas = 29,
    Push = 30,
    FbBind = 31,
    FbConcern = 32,
    ActThanksGivingDay = 33,
    Accumulation = 34,
    Rank = 35,
    Dinner = 36,
    Avatar = 37,
    PayTask = 38,
    ActTouchdown = 39,
    ActTraffickingSell = 40,
}
