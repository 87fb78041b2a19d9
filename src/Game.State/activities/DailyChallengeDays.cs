using System.Globalization;
using Framework.Storage;
using Framework.Tables;

/// <summary>What a day cell of the daily challenge offers, decided by the first rule that matches.</summary>
public enum DailyChallengeDayState
{
    /// <summary>The day has not come: the waiting mark.</summary>
    NotCome,

    /// <summary>The reward was taken: the taken mark.</summary>
    Taken,

    /// <summary>The day's row cannot be played (no levels, no reward or a cost that does not read): no button.</summary>
    Unplayable,

    /// <summary>Every level of the day is finished: the collect button.</summary>
    Collect,

    /// <summary>Today: the play button.</summary>
    PlayToday,

    /// <summary>A past day whose cost was paid: the play button.</summary>
    PlayPaid,

    /// <summary>A past day not paid: the play-past-day button with the cost.</summary>
    PlayPast,
}

/// <summary>How a past day's payment ended.</summary>
public enum DailyChallengePayResult
{
    Paid,

    /// <summary>The player holds less than the cost: nothing is charged.</summary>
    NotEnough,

    /// <summary>No daily challenge is listed, or its id is not a number: nothing is charged.</summary>
    NoActivity,

    /// <summary>Every level of the activity is done: nothing is charged.</summary>
    AllDone,

    /// <summary>The day's row cannot be played: nothing is charged.</summary>
    Unplayable,
}

/// <summary>
/// The days of the daily challenge: their UTC dates, the state a day's cell shows, the check of a day's sheet row,
/// the payment of a past day and the taking of a finished day's reward, each written to the save with its goods.
/// </summary>
public static class DailyChallengeDays
{
    /// <summary>The action code of the challenge's goods changes ("28").</summary>
    public static string ActionCode => ((int)DataAction.ActDailyChallenge).ToString(CultureInfo.InvariantCulture);

    /// <summary>The date of day <paramref name="index"/> (1-based): the activity's start plus index − 1 days.</summary>
    public static DateTime DateOf(DateTime start, int index) => start.AddDays(index - 1);

    /// <summary>Whether both moments fall on the same calendar date (year, month and day).</summary>
    public static bool IsSameDate(DateTime a, DateTime b) => a.Date == b.Date;

    /// <summary>Whether the day has come: its date is on or before today's.</summary>
    public static bool HasCome(DateTime day, DateTime today) => day.Date <= today.Date;

    /// <summary>Whether every level of the day is finished (a record over the count stays finished).</summary>
    public static bool IsFinished(Acty_DailyChallengeItemInfo? record, int levelNum) => record != null && levelNum > 0 && record.progress >= levelNum;

    /// <summary>The levels finished that a cell shows: the record's, capped at the day's count; 0 without a record.</summary>
    public static int ShownProgress(Acty_DailyChallengeItemInfo? record, int levelNum)
        => record == null ? 0 : Math.Clamp(record.progress, 0, Math.Max(levelNum, 0));

    /// <summary>The cost a past day shows and charges: the absolute count of the row's cost.</summary>
    public static int CostCount(GMTableDailyChallenge row) => row.Cost is { V2: not int.MinValue } cost ? Math.Abs(cost.V2) : 0;

    /// <summary>Why a day's row cannot be played, or none when it can: no levels, no reward, or a cost that does not read.</summary>
    public static string? Unusable(GMTableDailyChallenge? row)
    {
        if (row == null) return "the day has no row";
        if (row.LevelNum <= 0) return "its level count is " + row.LevelNum.ToString(CultureInfo.InvariantCulture);
        if (row.Reward is not { V1: > 0, V2: > 0 }) return "its reward does not read as goods";
        if (row.Cost is not { V1: > 0 } || CostCount(row) == 0) return "its cost does not read as goods";
        return null;
    }

    /// <summary>
    /// A cell's state, first match: not come; reward taken; a row that cannot be played; finished; today; a past day
    /// paid; a past day not paid.
    /// </summary>
    public static DailyChallengeDayState StateOf(DateTime day, DateTime today, Acty_DailyChallengeItemInfo? record, GMTableDailyChallenge row)
    {
        if (!HasCome(day, today)) return DailyChallengeDayState.NotCome;
        if (record is { gain: true }) return DailyChallengeDayState.Taken;
        if (Unusable(row) != null) return DailyChallengeDayState.Unplayable;
        if (IsFinished(record, row.LevelNum)) return DailyChallengeDayState.Collect;
        if (IsSameDate(day, today)) return DailyChallengeDayState.PlayToday;
        return record is { pay: true } ? DailyChallengeDayState.PlayPaid : DailyChallengeDayState.PlayPast;
    }

    /// <summary>
    /// The days of the sheet from the activity's start, each with its date and row; a row that cannot be played is
    /// logged and still listed (its cell offers nothing).
    /// </summary>
    public static List<(int index, DateTime date, GMTableDailyChallenge row)> Schedule(IReadOnlyList<GMTableDailyChallenge>? rows, DateTime start)
    {
        var days = new List<(int, DateTime, GMTableDailyChallenge)>();
        if (rows == null) return days;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (Unusable(row) is { } why)
                Engine.Runtime.EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "DailyChallenge: day {0} (row {1}) cannot be played: {2}; it shows without play or cost", i + 1, row?.Id ?? 0, why));
            if (row != null) days.Add((i + 1, DateOf(start, i + 1), row));
        }
        return days;
    }

    /// <summary>
    /// Pays for a past day: short of the cost's goods, without a listed challenge or with every level of it done,
    /// nothing is charged. Otherwise the cost's goods are charged −|count| with the action record {"Action":"28",
    /// "day": the day number, "pay": the cost}, the day's record (made when missing, with the day's level count) is
    /// marked paid, and both are written to the save at once. The activity's id comes back for the level entry.
    /// </summary>
    public static DailyChallengePayResult PayPastDay(UserInfo user, DateTime day, int index, GMTableDailyChallenge row, out int activityId)
    {
        activityId = 0;
        if (Unusable(row) is { } why)
        {
            Engine.Runtime.EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "DailyChallenge: day {0} cannot be paid for: {1}", index, why));
            return DailyChallengePayResult.Unplayable;
        }
        var cost = CostCount(row);
        if (user.GetGoodsCount(row.Cost.V1) < cost) return DailyChallengePayResult.NotEnough;
        if (DailyChallengeInfo.ListedActivityId() is not { } id) return DailyChallengePayResult.NoActivity;
        if (AllLevelsDone(id)) return DailyChallengePayResult.AllDone;
        if (!DailyChallengeInfo.Change(day, r =>
            {
                r.pay = true;
                if (r.total <= 0) r.total = row.LevelNum;
            }, create: true)) return DailyChallengePayResult.NoActivity;
        user.ChangeGoodsCount(row.Cost.V1, -cost, row.Cost.V3, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = ActionCode,
            ["day"] = index.ToString(CultureInfo.InvariantCulture),
            ["pay"] = cost.ToString(CultureInfo.InvariantCulture),
        });
        StorageManager.Instance.SaveToLocal(null);
        activityId = id;
        return DailyChallengePayResult.Paid;
    }

    /// <summary>Whether every level of the activity is done (levels done not below the sheet's level count).</summary>
    public static bool AllLevelsDone(int activityId)
    {
        var progress = LevelProgressStore.GetActivityLevelProgress(DailyChallengeInfo.ActivityType, activityId);
        return progress.field1 >= progress.field2;
    }

    /// <summary>
    /// Takes a finished day's reward into the record: true once, for a day that is finished and untaken; the caller
    /// grants the reward in the same frame and writes the save (<see cref="RewardAction"/> names the grant).
    /// </summary>
    public static bool TakeReward(DailyChallengeInfo model, DateTime day, GMTableDailyChallenge row)
    {
        var record = DailyChallengeInfo.RecordOf(day);
        if (record == null || record.gain || !IsFinished(record, row.LevelNum)) return false;
        model.Collect(day);
        return DailyChallengeInfo.RecordOf(day) is { gain: true };
    }

    /// <summary>The action record of a day's reward: {"Action":"28","day": the day number,"levelId": the levels done in the activity}.</summary>
    public static Dictionary<string, string> RewardAction(int index, int levelsDone) => new(StringComparer.Ordinal)
    {
        ["Action"] = ActionCode,
        ["day"] = index.ToString(CultureInfo.InvariantCulture),
        ["levelId"] = levelsDone.ToString(CultureInfo.InvariantCulture),
    };
}
