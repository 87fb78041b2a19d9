using System.Globalization;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The task advertisement discount: a watched video lowers the cost of one task start or pay-task purchase. One rule
/// set and one budget serve the task row and the pay-task row alike: the budget is saved in <see cref="StorageUserInfo"/>
/// (<c>TaskAdsTime</c>, the local time of the last discount in ticks; <c>TaskAdsCount</c>, discounts left today;
/// <c>TaskAdsSpan</c>, purchases still to make without a discount), the limits come from row 1 of
/// <see cref="TableTaskAdsCondition"/>, and the discount of a task from the first <see cref="TableTaskAds"/> row whose
/// ranges hold the task id and its price.
/// </summary>
public static class TaskAdsDiscount
{
    /// <summary>The text id of the advertisement button's label when the discount takes the whole price.</summary>
    public const string FreeTextId = "TaskAds_Free";

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>The limits (row 1 of the condition table), or none.</summary>
    public static TableTaskAdsCondition? Condition => Table.TaskAdsCondition.Get(1);

    // ------------------------------------------------------------------ availability

    /// <summary>Whether a discount may be offered now, on the device's local clock.</summary>
    public static bool isTaskAdsAvailable() => IsAvailable(DeviceClock.LocalNow);

    /// <summary>
    /// Whether a discount may be offered at <paramref name="localNow"/>: on the first check ever and on the first check
    /// of a new local date the day's count is refilled; then more than <c>TimeSpan</c> seconds must have passed since
    /// the last discount, no purchases may be owed (<c>TaskAdsSpan</c> 0 or less) and a discount must be left today.
    /// A new date is a different calendar date, so the same day number in a later month refills the count too.
    /// </summary>
    public static bool IsAvailable(DateTime localNow)
    {
        var cond = Condition;
        if (cond == null)
        {
            DebugUtil.LogError("TaskAdsCondition row 1 is missing: no task discount is offered");
            return false;
        }
        var record = Record;
        var saved = SavedTicks(record.TaskAdsTime);
        if (saved == 0 || new DateTime(saved).Date != localNow.Date) record.TaskAdsCount = cond.LimitCountPerDay;
        var timeOK = saved == 0 || (localNow.Ticks - saved) / TimeSpan.TicksPerSecond > cond.TimeSpan;
        var spanOK = record.TaskAdsSpan <= 0;
        var isCountOK = record.TaskAdsCount > 0;
        DebugUtil.Log("timeOK :" + timeOK + "__ spanOK :" + spanOK + "isCountOK :" + isCountOK);
        return timeOK && spanOK && isCountOK;
    }

    /// <summary>The saved time of the last discount in ticks; 0 when none is saved (or the saved text is unreadable, logged).</summary>
    public static long SavedTicks(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks <= DateTime.MaxValue.Ticks) return ticks;
        EngineLog.Error("StorageUserInfo.TaskAdsTime '" + text + "' is no tick count; it counts as no discount taken yet");
        return 0;
    }

    // ------------------------------------------------------------------ the discount of a task

    /// <summary>
    /// The discount row to offer on a task's row now: the matching row while a discount is available, else none; none
    /// too, logged, when the discount tables cannot be read (the rows are shown without the offer).
    /// </summary>
    public static TableTaskAds? Offered(int taskId)
    {
        try
        {
            return isTaskAdsAvailable() ? getTaskAds(taskId) : null;
        }
        catch (TableLoadException e)
        {
            EngineLog.Error("the task discount tables cannot be read, no discount is offered: " + e.Message);
            return null;
        }
    }

    /// <summary>The first discount row, in table order, whose task range holds the task and whose price range its price.</summary>
    public static TableTaskAds? getTaskAds(int pTaskID)
    {
        var task = Table.Task.Get(pTaskID);
        return task == null ? null : TableRules.TaskAdsRule(Table.TaskAds.Head(), pTaskID, task.Star);
    }

    /// <summary>What a watched video takes off the price: the whole price for a deduction of -1, never more than the price.</summary>
    public static int Discount(TableTaskAds row, int price) => price - Rest(row, price);

    /// <summary>The price left after the discount, never below 0.</summary>
    public static int Rest(TableTaskAds row, int price) => TableRules.TaskAdsCost(price, row.DeductCount);

    /// <summary>The advertisement button's label: "Free" for a deduction of -1 or of the whole price, else the lowered price.</summary>
    public static string OfferText(TableTaskAds row, int price) => TableRules.TaskAdsFree(price, row.DeductCount)
        ? LanguageTool.Get(FreeTextId)
        : Rest(row, price).ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ the budget

    /// <summary>
    /// A watched video's discount is used: one discount less today, its time saved, and when no purchases were owed, the
    /// condition's <c>TaskSpan</c> purchases are owed before the next one. The save is written at once, so a discount
    /// once used stays used whatever happens to the game before the purchase it pays for.
    /// </summary>
    public static void UseOne() => UseOne(DeviceClock.LocalNow);

    public static void UseOne(DateTime localNow)
    {
        var record = Record;
        record.TaskAdsCount -= 1;
        record.TaskAdsTime = localNow.Ticks.ToString(CultureInfo.InvariantCulture);
        if (record.TaskAdsSpan <= 0) record.TaskAdsSpan = Condition?.TaskSpan ?? 0;
        if (StorageManager.Instance.Inited) StorageManager.Instance.SaveToLocal(null);
    }

    /// <summary>A purchase was made: one made without a discount on offer pays off one owed purchase.</summary>
    public static void AfterPurchase(bool offerShown)
    {
        var record = Record;
        if (!offerShown && record.TaskAdsSpan > 0) record.TaskAdsSpan -= 1;
    }
}
