using Framework.Tables;

/// <summary>Where a speaker stands in the dialog window; any value other than <see cref="Left"/> is the right side.</summary>
public enum DialogPosition
{
    Left = 1,
    Right = 2,
}

/// <summary>
/// One line of a story dialog, copied field by field from a row of "Table/Dialog" or "Table/Dialog_2". A group of
/// lines is one dialog: groups up to 19999 (negative ones too) live in the first table, 20000 to 29999 in the second.
/// </summary>
public sealed class DialogData
{
    public const int SecondTableFirstGroup = 20000;
    public const int SecondTableLastGroup = 29999;

    public int Id;
    public int GroupId;
    public int Index;
    /// <summary>The speaking role; "1" is the heroine, whose name is the player's nickname.</summary>
    public string RoleId = "";
    /// <summary>1 left, any other value right.</summary>
    public int Position;
    /// <summary>1: the speaker shows as a stranger, a dark figure chosen by the role's sex.</summary>
    public int Stranger;
    /// <summary>The animation the speaker's portrait plays for the line.</summary>
    public string RoleEmoj = "";
    /// <summary>Text id of the line.</summary>
    public string Content = "";
    /// <summary>A renovation task the line announces (0: none).</summary>
    public int ActiveTask;
    /// <summary>Map characters to animate while the line shows: actor id to animator state.</summary>
    public Dictionary<string, string> ActorAnim = new();

    public bool IsLeft => Position == (int)DialogPosition.Left;

    public static DialogData From(IDialogLine row) => new()
    {
        Id = row.Id,
        GroupId = row.GroupId,
        Index = row.Index,
        RoleId = row.RoleId ?? "",
        Position = row.Position,
        Stranger = row.Stranger,
        RoleEmoj = row.RoleEmoj ?? "",
        Content = row.Content ?? "",
        ActiveTask = row.ActiveTask,
        ActorAnim = row.ActorAnim != null ? new Dictionary<string, string>(row.ActorAnim) : new(),
    };

    /// <summary>The lines of one group in table file order, from the table the group id routes to; none for ids past 29999.</summary>
    public static List<DialogData> getDialogList(int tGroupID)
    {
        if (tGroupID < SecondTableFirstGroup) return getListFromTableDialog(tGroupID);
        if (tGroupID <= SecondTableLastGroup) return getListFromTableDialog2(tGroupID);
        return new List<DialogData>();
    }

    /// <summary>Every row of "Table/Dialog" whose group is <paramref name="tGroupID"/>, in file order.</summary>
    public static List<DialogData> getListFromTableDialog(int tGroupID)
    {
        var list = new List<DialogData>();
        for (var row = Table.Dialog.Head(); row != null; row = row.Next)
            if (row.GroupId == tGroupID) list.Add(From(row));
        return list;
    }

    /// <summary>Every row of "Table/Dialog_2" whose group is <paramref name="tGroupID"/>, in file order.</summary>
    public static List<DialogData> getListFromTableDialog2(int tGroupID)
    {
        var list = new List<DialogData>();
        for (var row = Table.Dialog_2.Head(); row != null; row = row.Next)
            if (row.GroupId == tGroupID) list.Add(From(row));
        return list;
    }
}
