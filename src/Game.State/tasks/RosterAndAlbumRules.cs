using Framework.Tables;

/// <summary>One card of the roster: the name shown, the head icon's sprite path (none without a head row) and whether a tap opens it.</summary>
public sealed record RosterCard(TableRole Row, string Name, string? Icon, bool Opens);

/// <summary>
/// Which characters the task panel's roster lists, in which order and on which page, whether each is unlocked, and
/// the anecdotes of a character's card.
/// </summary>
public static class NpcRosterRules
{
    /// <summary>Cards on one roster or album page.</summary>
    public const int PageSize = 9;

    /// <summary>Two ideographic spaces: the indentation of an introduction and of every anecdote.</summary>
    public const string Indent = "\u3000\u3000";

    /// <summary>
    /// The roster: every role id listed by a row with a place (<c>SortNum</c> 0 or more), in the order of its first such
    /// row; for each, the row that applies now (a role with none is left out); sorted by <c>SortNum</c>, ties keeping
    /// that order. A row with no figure keeps its place as a gap.
    /// </summary>
    public static List<TableRole> Rows()
    {
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Table.Role.GetAll())
            if (row.SortNum >= 0 && row.RoldId != null && seen.Add(row.RoldId)) ids.Add(row.RoldId);
        var rows = new List<TableRole>();
        foreach (var id in ids)
            if (DataTransfer.GetRunTimeRole(id) is { } row) rows.Add(row);
        return rows.OrderBy(r => r.SortNum).ToList();
    }

    /// <summary>Pages for <paramref name="count"/> cards.</summary>
    public static int PageCount(int count) => (count + PageSize - 1) / PageSize;

    /// <summary>Whether the page dots show: only for more than one page.</summary>
    public static bool DotsShown(int pages) => pages > 1;

    /// <summary>Whether a role's card is unlocked: from the start, or once its task is finished.</summary>
    public static bool IsUnlocked(TableRole row) => row.TaskID == 0 || DataManager.Instance.taskInfo.TaskIsFinshed(row.TaskID);

    /// <summary>The folder of the head icons.</summary>
    public const string HeadIconFolder = "Texture/NpcIcon/";

    /// <summary>The name a locked card shows.</summary>
    public const string LockedName = "???";

    /// <summary>
    /// The card of a roster row, or none for a row without a figure (its place stays empty). An unlocked card shows the
    /// character's name and head and opens; a locked one shows "???" and the locked head and does not. A row whose head
    /// id has no head row is logged and gives a card without icon that does not open.
    /// </summary>
    public static RosterCard? Card(TableRole row)
    {
        if (string.IsNullOrEmpty(row.SpineName)) return null;
        var unlocked = IsUnlocked(row);
        var name = unlocked ? LanguageTool.Get(row.Name) : LockedName;
        var head = Table.Head.Get(row.HeadID);
        if (head == null)
        {
            DebugUtil.LogError("TableHead doesn't exist! : " + row.HeadID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return new RosterCard(row, name, null, false);
        }
        return new RosterCard(row, name, HeadIconFolder + (unlocked ? head.HeadIcon : head.HeadUnLockIcon), unlocked);
    }

    /// <summary>
    /// The anecdotes of a role: in table order, each shown one (always, or once its task is finished) followed by a line
    /// break and the indentation.
    /// </summary>
    public static string GetFun(string? roleId)
    {
        var tasks = DataManager.Instance.taskInfo;
        var text = new System.Text.StringBuilder();
        foreach (var row in Table.Fun.GetAll())
        {
            if (row.RoldId != roleId) continue;
            if (row.ActiveTask != 0 && !tasks.TaskIsFinshed(row.ActiveTask)) continue;
            text.Append(LanguageTool.Get(row.Context)).Append('\n').Append(Indent);
        }
        return text.ToString();
    }
}

/// <summary>The photos of the album in their order, whether each is unlocked, and the pop-up's clips for a kind of opening.</summary>
public static class PhotoAlbumRules
{
    /// <summary>The clips a photo opened by the story's photo event plays; every other opening plays the first pair.</summary>
    public const int StoryPhotoType = 1;

    /// <summary>The opening from the album.</summary>
    public const int AlbumPhotoType = 2;

    /// <summary>Every photo, sorted by <c>SortNum</c>; equal places keep file order.</summary>
    public static List<TablePhoto> Rows() => Table.Photo.GetAll().OrderBy(r => r.SortNum).ToList();

    /// <summary>Whether a photo is unlocked: from the start, or once its task is finished.</summary>
    public static bool IsUnlocked(TablePhoto row) => row.ActiveTask == 0 || DataManager.Instance.taskInfo.TaskIsFinshed(row.ActiveTask);

    /// <summary>The appear and disappear clips of a photo opened with <paramref name="photoType"/>.</summary>
    public static (string Appear, string Disappear) Clips(int photoType)
        => photoType == StoryPhotoType ? ("appear02", "disappear02") : ("appear01", "disappear01");
}
