using System.Globalization;
using Engine.Platform;
using Framework.Storage;
using Framework.Tables;

/// <summary>How a crown milestone claim ended.</summary>
public enum DailyAwardClaim
{
    /// <summary>The milestone was marked and its style granted, in one save.</summary>
    Granted,

    /// <summary>The milestone was claimed before: nothing is granted again.</summary>
    AlreadyClaimed,

    /// <summary>The crowns have not reached the milestone.</summary>
    NotReached,

    /// <summary>The award is no style, or a style without an object on the map: nothing is granted (logged).</summary>
    NoFurniture,
}

/// <summary>
/// The crown milestones of the daily-puzzle calendar: the track's geometry (one crown is 130/3 units of track, the
/// track starts 70 in, nodes sit 45 below the middle), each milestone's state from the crowns and the claimed list,
/// the crown count the track last showed, and the claim, whose mark and goods are written in one save.
/// </summary>
public static class DailyAwardTrack
{
    /// <summary>Track length of one crown.</summary>
    public const float len_PerUnit = 43.333332f;
    public const float start_x = 70;
    public const float star_y = -45;
    /// <summary>The cursor's height on the track.</summary>
    public const float cursor_y = -30;
    /// <summary>Space after the top milestone, and the content's height.</summary>
    public const float EndPadding = 148, ContentHeight = 275;
    /// <summary>The visible width of the track and the x the focused point is brought to.</summary>
    public const float ViewWidth = 708, FocusX = 560;

    public const int Pending = 0, Reached = 1, Claimed = 2;

    /// <summary>The crowns of the top milestone (the last row); 0 without rows.</summary>
    public static int GetMaxNumber()
    {
        var all = Table.DailyAward.GetAll();
        return all.Count == 0 ? 0 : all[^1].Number;
    }

    /// <summary>The player's crowns, capped at the top milestone.</summary>
    public static int GetCurNumber() => Math.Min(DataManager.Instance.userInfo.Crowns, GetMaxNumber());

    /// <summary>The crowns the track last showed ("Daily_OldCrowns"; the current count when none is kept), capped at the top milestone.</summary>
    public static int GetLastNumber()
    {
        var stored = DailyPuzzleRecords.StoredOldCrowns();
        return Math.Min(stored ?? DataManager.Instance.userInfo.Crowns, GetMaxNumber());
    }

    /// <summary>The share of the track the current crowns fill; 0 without milestones.</summary>
    public static float GetCurProgress()
    {
        var max = GetMaxNumber();
        return max <= 0 ? 0 : GetCurNumber() / (float)max;
    }

    /// <summary>Records the crowns the track now shows, so that the next show animates only what is earned after.</summary>
    public static void SetShownCrowns(int crowns)
    {
        EncryptedPrefs.SetString(DailyPuzzleRecords.DailyOldCrownsKey, crowns.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>The width of the track's content for a top milestone of <paramref name="max"/> crowns.</summary>
    public static float ContentWidth(int max) => max * len_PerUnit + EndPadding;

    /// <summary>The x of a crown count on the track.</summary>
    public static float CrownX(float crowns) => crowns * len_PerUnit + start_x;

    /// <summary>The x of each milestone node: the start plus the crowns of every step up to and including it.</summary>
    public static float[] NodeXs(IReadOnlyList<TableDailyAward> rows)
    {
        var xs = new float[rows.Count];
        var sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            sum += rows[i].DeltaNumber;
            xs[i] = start_x + len_PerUnit * sum;
        }
        return xs;
    }

    /// <summary>The content's x that brings the track point <paramref name="x"/> into view: max(708 − width, min(0, 560 − x)).</summary>
    public static float FocusContentX(float contentWidth, float x) => Math.Max(ViewWidth - contentWidth, Math.Min(0, FocusX - x));

    /// <summary>A milestone's state for a crown count: claimed when its id is listed, else reached at its number, else pending.</summary>
    public static int StateOf(TableDailyAward row, ICollection<int> claimed, int crowns)
        => claimed.Contains(row.Id) ? Claimed : crowns < row.Number ? Pending : Reached;

    /// <summary>The state of every milestone in table order for a crown count.</summary>
    public static int[] States(int crowns)
    {
        var claimed = DataManager.Instance.userInfo.DailyAwardProgress;
        var rows = Table.DailyAward.GetAll();
        var states = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++) states[i] = StateOf(rows[i], claimed, crowns);
        return states;
    }

    /// <summary>The milestones that open: pending in the old states and reached in the new ones.</summary>
    public static List<int> Opening(IReadOnlyList<int> before, IReadOnlyList<int> after)
    {
        var open = new List<int>();
        for (var i = 0; i < Math.Min(before.Count, after.Count); i++)
            if (before[i] == Pending && after[i] == Reached) open.Add(i);
        return open;
    }

    /// <summary>Whether the award is a style whose group has an object on the map.</summary>
    public static bool HasFurniture(Triangle<int, int, int>? award)
        => award != null && award.V1 == Table.GoodsId.Skin && Table.MapSkin.Get(award.V3) != null
           && TableRules.FirstObjOfGroup(Table.MapObj.GetAll(), award.V3 / 1000) != null;

    /// <summary>Whether the player owns the furniture the award's style is for (a style without furniture never is).</summary>
    public static bool UnLock(Triangle<int, int, int>? award)
        => HasFurniture(award) && DataManager.Instance.userInfo.SkinIsUnlock(award!.V3 / 1000, award.V3 % 1000);

    /// <summary>
    /// Claims a reached milestone: its id joins the claimed list and its style is granted with the action record
    /// {"Action": "9"}, then both are written in one save, so a kill keeps both or neither. A milestone listed before,
    /// not reached, or whose award has no furniture on the map grants nothing (the last is logged).
    /// </summary>
    public static DailyAwardClaim Claim(TableDailyAward row)
    {
        var user = DataManager.Instance.userInfo;
        var claimed = user.DailyAwardProgress;
        if (claimed.Contains(row.Id)) return DailyAwardClaim.AlreadyClaimed;
        if (user.Crowns < row.Number) return DailyAwardClaim.NotReached;
        if (!HasFurniture(row.Award))
        {
            var award = row.Award == null ? "none" : string.Join(':', row.Award.V1, row.Award.V2, row.Award.V3);
            Engine.Runtime.EngineLog.Error(DebugUtil.ErrorPrefix + "DailyAward: milestone " + row.Id.ToString(CultureInfo.InvariantCulture)
                + " grants nothing: its award " + award + " is no style with an object on the map");
            return DailyAwardClaim.NoFurniture;
        }
        claimed.Add(row.Id);
        user.ChangeGoodsCount(row.Award, Const.FormatAction(DataAction.Level));
        StorageManager.Instance.SaveToLocal(null);
        return DailyAwardClaim.Granted;
    }
}
