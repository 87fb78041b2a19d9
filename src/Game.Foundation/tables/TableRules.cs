using System.Globalization;

namespace Framework.Tables;

/// <summary>
/// How the features read the rule columns of the designer and server tables: range cells, the interstitial pacing
/// rules, the precious-video draw and audience, the task discount, the bonus-word stages, the stage of a map object
/// and what it unlocks, suits, the dialog source of a group, tutorial cells, prompt periods, ranking ranges and
/// the activity sheet name. Pure functions over rows; the player's state comes in as arguments.
/// </summary>
public static class TableRules
{
    /// <summary>The payer-layer id of a player in no layer.</summary>
    public const int NoPayLayer = -1;

    // ---- range cells ----

    /// <summary>
    /// A bounded range: exactly two values a,b hold v when a &lt;= v &lt;= b; any other count holds v when v is at
    /// least the first value. An empty cell holds nothing.
    /// </summary>
    public static bool InBoundedRange(int[]? range, int value)
    {
        if (range == null || range.Length == 0) return false;
        return range.Length == 2 ? range[0] <= value && value <= range[1] : value >= range[0];
    }

    /// <summary>
    /// An id range: with two or more values the first two a,b hold v when a &lt;= v &lt;= b; a single value holds only
    /// itself. An empty cell holds nothing.
    /// </summary>
    public static bool InIdRange(int[]? range, int value)
    {
        if (range == null || range.Length == 0) return false;
        return range.Length >= 2 ? range[0] <= value && value <= range[1] : value == range[0];
    }

    // ---- advertisements ----

    /// <summary>
    /// The first pacing rule in file order that makes an interstitial due, or none: the player's layer is in
    /// <c>Layers</c>, the level is above <c>Level</c>, more than <c>PayTimeLimit</c> seconds passed since the last
    /// money purchase, and either <c>LevelInterval</c> levels or <c>AdInterval</c> seconds passed since the last
    /// interstitial. A player in no layer (<see cref="NoPayLayer"/>) matches no rule. The no-ads expiry is the
    /// caller's test, made before this one.
    /// </summary>
    public static TableAdLogic? InterstitialRule(IEnumerable<TableAdLogic> rules, int payLayer, int level,
        long secondsSincePay, int levelsSinceAd, long secondsSinceAd)
    {
        if (payLayer == NoPayLayer) return null;
        foreach (var rule in rules)
        {
            if (Array.IndexOf(rule.Layers, payLayer) < 0) continue;
            if (level <= rule.Level) continue;
            if (secondsSincePay <= rule.PayTimeLimit) continue;
            if (levelsSinceAd >= rule.LevelInterval || secondsSinceAd >= rule.AdInterval) return rule;
        }
        return null;
    }

    /// <summary>The payer-layer id of a total spend: the first layer in file order with MinValue &lt;= spend &lt; MaxValue.</summary>
    public static int PayLayerOf(IEnumerable<TablePayLayer> layers, int totalSpend) => PayLayerRow(layers, totalSpend)?.Id ?? NoPayLayer;

    /// <summary>The payer layer of a total spend: the first row in file order with MinValue &lt;= spend &lt; MaxValue, or none.</summary>
    public static TablePayLayer? PayLayerRow(IEnumerable<TablePayLayer> layers, int totalSpend)
    {
        foreach (var l in layers)
            if (l.MinValue <= totalSpend && totalSpend < l.MaxValue) return l;
        return null;
    }

    /// <summary>
    /// The position drawn for the random number <paramref name="r"/> (0 &lt;= r &lt; sum of the weights): the first
    /// position, counted from 0, at which the running sum of the weights exceeds r; 0 when there is none. The prize
    /// is the row whose id is that position plus 1.
    /// </summary>
    public static int DrawPosition(IReadOnlyList<int> weights, int r)
    {
        var sum = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return 0;
    }

    /// <summary>The first audience rule, walking from the head along the chain, whose three lists are each empty or hold the player's value.</summary>
    public static TablePreciousAdsCondition? PreciousAdsRule(TablePreciousAdsCondition? head, string? adChannel,
        string? adPlatform, int payLayer)
    {
        for (var row = head; row != null; row = row.Next)
        {
            if (row.AdChannel.Length > 0 && Array.IndexOf(row.AdChannel, adChannel) < 0) continue;
            if (row.PlatChanel.Length > 0 && Array.IndexOf(row.PlatChanel, adPlatform) < 0) continue;
            if (row.payLayer.Length > 0 && Array.IndexOf(row.payLayer, payLayer) < 0) continue;
            return row;
        }
        return null;
    }

    /// <summary>
    /// The first task-discount row, walking from the head, whose id range holds the task and whose cost range holds its
    /// star cost; a row whose ranges do not read matches nothing.
    /// </summary>
    public static TableTaskAds? TaskAdsRule(TableTaskAds? head, int taskId, int starCost)
    {
        for (var row = head; row != null; row = row.Next)
            if (row.Ranges is { } r && InIdRange(r.Tasks, taskId) && InIdRange(r.Costs, starCost)) return row;
        return null;
    }

    /// <summary>The stars asked for a task after the video: the cost minus the deduction (-1 takes it all), never below 0.</summary>
    public static int TaskAdsCost(int starCost, int deductCount) =>
        deductCount == -1 ? 0 : Math.Max(0, starCost - deductCount);

    /// <summary>Whether the discounted task reads "Free": the deduction is -1 or equals the cost.</summary>
    public static bool TaskAdsFree(int starCost, int deductCount) => deductCount == -1 || deductCount == starCost;

    /// <summary>The hint goods id that entry <paramref name="index"/> of a level-skill weight list stands for.</summary>
    public static int LevelAdSkillGoods(int index) => 101 + index;

    // ---- bonus words ----

    /// <summary>The bonus-word count at which each stage is completed: the running sum of <c>BonusNumber</c> in file order.</summary>
    public static int[] ExtraWordThresholds(IReadOnlyList<TableExtraWordAward> stages)
    {
        var result = new int[stages.Count];
        var sum = 0;
        for (var i = 0; i < stages.Count; i++)
        {
            sum += stages[i].BonusNumber;
            result[i] = sum;
        }
        return result;
    }

    /// <summary>The stage whose award falls due when the bonus-word count becomes <paramref name="count"/>, or none.</summary>
    public static TableExtraWordAward? ExtraWordStageDue(IReadOnlyList<TableExtraWordAward> stages, int count)
    {
        var thresholds = ExtraWordThresholds(stages);
        for (var i = 0; i < thresholds.Length; i++)
            if (thresholds[i] == count) return stages[i];
        return null;
    }

    /// <summary>
    /// The stage a bonus-word count is working towards (the first whose threshold is above it) with the count it
    /// starts from, or none after the last stage.
    /// </summary>
    public static (TableExtraWordAward stage, int from, int to)? ExtraWordStageInProgress(IReadOnlyList<TableExtraWordAward> stages, int count)
    {
        var thresholds = ExtraWordThresholds(stages);
        for (var i = 0; i < thresholds.Length; i++)
            if (count < thresholds[i]) return (stages[i], i == 0 ? 0 : thresholds[i - 1], thresholds[i]);
        return null;
    }

    // ---- map objects, styles, suits and shops ----

    /// <summary>
    /// The stage of a map object: 0 without a row or tasks. With n of its tasks unfinished: -n while n &gt; 0 or no
    /// style is chosen for its group, otherwise the chosen style index. When its first task is of type 3 a chosen
    /// style shows at once, even before the tasks are finished.
    /// </summary>
    /// <param name="taskType">the type of a task (0 when it has no row)</param>
    /// <param name="taskFinished">whether a task is finished</param>
    /// <param name="chosenStyle">the style index chosen for a style group, or none</param>
    public static int ObjStage(TableMapObj? obj, Func<int, int> taskType, Func<int, bool> taskFinished, Func<int, int?> chosenStyle)
    {
        if (obj == null || obj.TaskIds.Length == 0) return 0;
        var unfinished = obj.TaskIds.Count(t => !taskFinished(t));
        var chosen = chosenStyle(obj.SkinId);
        if (taskType(obj.TaskIds[0]) == 3) return chosen ?? -unfinished;
        return unfinished > 0 || chosen == null ? -unfinished : chosen.Value;
    }

    /// <summary>The first map object of a style group in file order, or none.</summary>
    public static TableMapObj? FirstObjOfGroup(IEnumerable<TableMapObj> objects, int styleGroup) =>
        objects.FirstOrDefault(o => o.SkinId == styleGroup);

    /// <summary>Whether a style can be bought in the shop: the first object of its group is built (stage 0 or more).</summary>
    public static bool StyleGroupBuilt(IEnumerable<TableMapObj> objects, int styleId, Func<TableMapObj, int> stage)
    {
        var obj = FirstObjOfGroup(objects, styleId / 1000);
        return obj != null && stage(obj) >= 0;
    }

    /// <summary>Pieces of a shop suit whose group is built, and all its pieces.</summary>
    public static (int built, int all) SuitShopProgress(TableSuitSkinShop suit, IEnumerable<TableMapObj> objects, Func<TableMapObj, int> stage)
    {
        var list = objects as IList<TableMapObj> ?? objects.ToList();
        return (suit.GoodId.Count(id => StyleGroupBuilt(list, id, stage)), suit.GoodId.Length);
    }

    /// <summary>Whether a shop suit counts as owned: its first piece is owned; an empty suit counts as owned.</summary>
    public static bool SuitShopOwned(TableSuitSkinShop suit, Func<int, bool> ownsStyle) =>
        suit.GoodId.Length == 0 || ownsStyle(suit.GoodId[0]);

    /// <summary>
    /// The pieces a furniture suit has earned: with n of its level conditions holding, the first n of its pieces.
    /// Null for a suit whose piece and condition lists differ in length (a data error its readers skip).
    /// </summary>
    public static int[]? SuitPiecesEarned(TableFurnitureSuits suit, Func<int, bool> conditionHolds)
    {
        if (suit.Furniture.Length != suit.Complete.Length) return null;
        var n = suit.Complete.Count(conditionHolds);
        return suit.Furniture.Take(n).ToArray();
    }

    /// <summary>The suit that contains a style: the last in file order that lists it, or none.</summary>
    public static TableFurnitureSuits? SuitOfStyle(TableFurnitureSuits? head, int styleId)
    {
        TableFurnitureSuits? found = null;
        for (var s = head; s != null; s = s.Next)
            if (Array.IndexOf(s.Furniture, styleId) >= 0) found = s;
        return found;
    }

    // ---- daily features ----

    public enum DailyAwardState { Pending, Reached, Claimed }

    /// <summary>A crown-bar milestone: claimed when its id is in the claimed list, reached at its number of crowns, else pending.</summary>
    public static DailyAwardState DailyAward(TableDailyAward row, ICollection<int> claimed, int crowns) =>
        claimed.Contains(row.Id) ? DailyAwardState.Claimed : crowns >= row.Number ? DailyAwardState.Reached : DailyAwardState.Pending;

    /// <summary>The reward of a video sign-in: the day's award followed by its extra reward, in a new list.</summary>
    public static List<Triangle<int, int, int>> SigninVideoReward(TableSigninAward day)
    {
        var all = new List<Triangle<int, int, int>>(day.Award.Count + day.extraReward.Count);
        all.AddRange(day.Award);
        all.AddRange(day.extraReward);
        return all;
    }

    // ---- story and screens ----

    /// <summary>The lines of a dialog group in ascending index: groups below 20000 from the first dialog table, 20000 to 29999 from the second, none from 30000 on.</summary>
    public static List<IDialogLine> DialogLines(int group)
    {
        IEnumerable<IDialogLine> source;
        if (group < 20000) source = Chain(Table.Dialog.Head());
        else if (group < 30000) source = Chain(Table.Dialog_2.Head());
        else return new List<IDialogLine>();
        return source.Where(l => l.GroupId == group).OrderBy(l => l.Index).ToList();
    }

    private static IEnumerable<IDialogLine> Chain<T>(T? head) where T : DialogLineTable<T>, new()
    {
        for (var row = head; row != null; row = row.Next) yield return row;
    }

    /// <summary>Whether a tutorial step may start at a level: the range applies only when both bounds are set, and is inclusive.</summary>
    public static bool GuideLevelAllows(TableGuide step, int level) =>
        step.minLevel == 0 || step.maxLevel == 0 || (step.minLevel <= level && level <= step.maxLevel);

    /// <summary>
    /// A cell of two numbers joined by ":" (the tutorial's highlight shift and tip position); none unless it holds
    /// exactly two parts. A part that does not parse counts 0.
    /// </summary>
    public static (float x, float y)? TwoNumbers(string? cell)
    {
        if (string.IsNullOrEmpty(cell)) return null;
        var parts = cell.Split(':');
        if (parts.Length != 2) return null;
        return (ParseOrZero(parts[0]), ParseOrZero(parts[1]));
    }

    /// <summary>Whether a cell holds exactly two numbers joined by ":", both valid.</summary>
    public static bool IsTwoNumbers(string? cell)
    {
        if (string.IsNullOrEmpty(cell)) return false;
        var parts = cell.Split(':');
        return parts.Length == 2 && parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _));
    }

    private static float ParseOrZero(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : 0f;

    /// <summary>
    /// Seconds that must pass after the last rating prompt before the next, after <paramref name="shown"/> prompts:
    /// 0 before the first; then the n-th number of the list, its last number past the end; none (no further
    /// prompt) when the list is empty.
    /// </summary>
    public static int? RateWait(int[] interval, int shown)
    {
        if (shown <= 0) return 0;
        if (interval.Length == 0) return null;
        return interval[Math.Min(shown, interval.Length) - 1];
    }

    /// <summary>Whether the notification permission prompt falls due when the main level changes to <paramref name="level"/>.</summary>
    public static bool NotificationDue(int triggerLevel, int level) => triggerLevel > 0 && (level - 1) % triggerLevel == 0;

    // ---- server sheets ----

    /// <summary>The ranking reward row of a rank: the first row in sheet order whose range holds it, or none.</summary>
    public static GMTableRank? RankRow(IEnumerable<GMTableRank>? rows, int rank) =>
        rows?.FirstOrDefault(r => r.RankStart <= rank && rank <= r.RankEnd);

    /// <summary>The amount that completes the accumulation activity: the last row's <c>RewardCondition</c>; 0 without rows.</summary>
    public static int AccumulationTarget(IReadOnlyList<GMTableAccumulation>? rows) =>
        rows == null || rows.Count == 0 ? 0 : rows[rows.Count - 1].RewardCondition;

    /// <summary>The amount that completes the trade activity: the sum of all <c>RewardCondition</c> values.</summary>
    public static int TradeTarget(IEnumerable<GMTableTrade>? rows) => rows?.Sum(r => r.RewardCondition) ?? 0;

    /// <summary>
    /// The sheet name whose loaded state gates an activity: the text of its <c>sheet</c> cell before the last "_";
    /// none when there is no "_" after the first character.
    /// </summary>
    public static string? ActivitySheetName(string? sheet)
    {
        if (string.IsNullOrEmpty(sheet)) return null;
        var i = sheet.LastIndexOf('_');
        return i >= 1 ? sheet.Substring(0, i) : null;
    }

    /// <summary>The ball race's progress cap: the first item of the extra parameters, 2147483647 when it is not a number.</summary>
    public static int BallProgressCap(string? extraParams)
    {
        var first = (extraParams ?? "").Split(',')[0];
        return int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cap) ? cap : int.MaxValue;
    }

    /// <summary>The ball textures offered: the items of the extra parameters after the first.</summary>
    public static string[] BallTextures(string? extraParams)
    {
        var parts = (extraParams ?? "").Split(',');
        return parts.Length <= 1 ? Array.Empty<string>() : parts.Skip(1).ToArray();
    }
}
