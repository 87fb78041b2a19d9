using Framework.Tables;

/// <summary>One theme row as the panel draws it: its place in display order and what P and C make of it.</summary>
public sealed record ThemeRowState(GMTableTheme Row, int Index, bool Usable, bool Credited, bool Reached, bool IsCurrent, bool IsReward)
{
    /// <summary>Drawn locked: not credited (a row that cannot be given is always locked).</summary>
    public bool Locked => !Credited;
}

/// <summary>
/// The theme rows for a level progress P and a credited count C, in display order. A row is credited when C reaches
/// its threshold and locked otherwise (even when P reaches it). The current row, the only one on sale and the one
/// presented after the reward box, is the locked usable row whose place among the usable rows equals the number of
/// credited rows; with thresholds rising in display order it is the first locked row. The reward rows are those whose
/// threshold is P itself and above C: of two thresholds passed between two openings only the one equal to P is given
/// in the box, the other is given silently at the next opening. Rows that cannot be given count for nothing.
/// </summary>
public sealed class ThemeBoard
{
    public ThemeBoard(IReadOnlyList<GMTableTheme> sorted, int progress, int credited)
    {
        Progress = progress;
        CreditedCount = credited;
        var usable = sorted.Where(ThemeActivityLogic.IsUsable).ToList();
        N = usable.Count(r => credited >= r.UnlockCondition);
        R = usable.Count(r => progress >= r.UnlockCondition);
        var current = N < usable.Count && credited < usable[N].UnlockCondition ? usable[N] : null;
        var rows = new List<ThemeRowState>(sorted.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            var row = sorted[i];
            var ok = usable.Contains(row);
            rows.Add(new ThemeRowState(row, i, ok, ok && credited >= row.UnlockCondition, ok && progress >= row.UnlockCondition,
                ReferenceEquals(row, current), ok && row.UnlockCondition == progress && row.UnlockCondition > credited));
        }
        Rows = rows;
        Current = rows.FirstOrDefault(r => r.IsCurrent);
        FirstUnlockLevel = usable.Count > 0 ? usable[0].UnlockCondition : 0;
        var k = usable.FindIndex(r => credited < r.UnlockCondition);
        if (k >= 0)
        {
            FirstLocked = usable[k];
            Interval = k > 0 ? Math.Abs(usable[k].UnlockCondition - usable[k - 1].UnlockCondition) : FirstUnlockLevel;
            BaseThreshold = (k > 0 ? usable[k - 1] : usable[k]).UnlockCondition;
        }
        LastReachedThreshold = usable.LastOrDefault(r => progress >= r.UnlockCondition)?.UnlockCondition ?? 0;
    }

    /// <summary>P: the theme levels passed.</summary>
    public int Progress { get; }

    /// <summary>C: the progress up to which rows have been given.</summary>
    public int CreditedCount { get; }

    /// <summary>Every row in display order.</summary>
    public IReadOnlyList<ThemeRowState> Rows { get; }

    /// <summary>The usable rows C reaches.</summary>
    public int N { get; }

    /// <summary>The usable rows P reaches.</summary>
    public int R { get; }

    /// <summary>The row on sale; none when every usable row is credited, or the row in its place is credited.</summary>
    public ThemeRowState? Current { get; }

    /// <summary>The rows to give in the reward box.</summary>
    public IEnumerable<GMTableTheme> RewardRows => Rows.Where(r => r.IsReward).Select(r => r.Row);

    /// <summary>The threshold of the first usable row in display order (0 without one).</summary>
    public int FirstUnlockLevel { get; }

    /// <summary>The first usable locked row; none when all are credited.</summary>
    public GMTableTheme? FirstLocked { get; }

    /// <summary>The levels between the first locked row and the row before it; the first threshold when it is the first row.</summary>
    public int Interval { get; }

    /// <summary>The threshold the filled bar counts from: the row before the first locked row, or that row itself when it is first.</summary>
    public int BaseThreshold { get; }

    /// <summary>The threshold of the last usable row P reaches; 0 when P reaches none.</summary>
    public int LastReachedThreshold { get; }
}

/// <summary>
/// The level bar of the theme panel, in template units: its full length along the column of rows, and the filled
/// length for a level, in the steps of the rows it passes.
/// </summary>
public static class ThemeBar
{
    /// <summary>The bar's offset at its end.</summary>
    public const float BlackOffset = 15.472f;

    /// <summary>The filled length below the first threshold.</summary>
    public const float FirstGreenH = 42.9f;

    /// <summary>The filled length between two rows.</summary>
    public const float SecondGreenH = 85.36f;

    /// <summary>The full length for <paramref name="rows"/> rows of height <paramref name="rowHeight"/> set <paramref name="spacing"/> apart.</summary>
    public static float FullLength(float rowHeight, float spacing, int rows) => (rowHeight + spacing) * rows - rowHeight * 0.5f - BlackOffset;

    /// <summary>
    /// The filled length for <paramref name="level"/>: below the first threshold a share of the first step; at the
    /// first threshold the first step and one row mark <paramref name="mark"/>; from there n marks and n − 1 row steps,
    /// and for a level past the base threshold <paramref name="u"/> a share of the next step; never more than
    /// <paramref name="cap"/> nor less than 0. The shares divide by <paramref name="interval"/> − 1; an interval below
    /// 2 counts any progress into a step as the whole step.
    /// </summary>
    public static float Height(int level, int first, int n, int interval, int u, float mark, float cap)
    {
        float h;
        if (level < first) h = FirstGreenH * Share(level, interval);
        else if (level == first) h = FirstGreenH + mark;
        else
        {
            h = FirstGreenH + mark * n + SecondGreenH * (n - 1);
            if (level != u) h += SecondGreenH * Share(level - u, interval);
        }
        return Math.Clamp(h, 0, Math.Max(0, cap));
    }

    // the share of a step of `interval` levels that `done` levels fill
    private static float Share(int done, int interval) => interval < 2 ? (done > 0 ? 1 : 0) : (float)done / (interval - 1);

    /// <summary>
    /// The column's scroll position that centres a row: its distance from the top less half the viewport, kept
    /// between 0 and the part of the column that does not fit (0 when the column fits).
    /// </summary>
    public static float CentredScroll(float rowY, float viewportHeight, float columnHeight)
        => Math.Clamp(Math.Abs(rowY) - viewportHeight * 0.5f, 0, Math.Max(0, columnHeight - viewportHeight));
}
