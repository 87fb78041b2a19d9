namespace Framework.Tables;

/// <summary>One line of a story conversation, whichever of the two dialog tables holds it.</summary>
public interface IDialogLine
{
    int Id { get; }
    int GroupId { get; }
    int Index { get; }
    string? RoleId { get; }
    int Position { get; }
    int Stranger { get; }
    string? RoleEmoj { get; }
    string? Content { get; }
    int ActiveTask { get; }
    Dictionary<string, string> ActorAnim { get; }
}

/// <summary>The columns the two dialog tables share, in file order.</summary>
public abstract class DialogLineTable<TSelf> : IntRowTable<TSelf>, IDialogLine where TSelf : DialogLineTable<TSelf>, new()
{
    /// <summary>The conversation the line belongs to.</summary>
    public int GroupId { get; private set; }

    /// <summary>Place in the conversation; lines show in ascending order.</summary>
    public int Index { get; private set; }

    /// <summary>Role id of the speaker; "1" is the player.</summary>
    public string? RoleId { get; private set; }

    /// <summary>1 left, any other value right.</summary>
    public int Position { get; private set; }

    /// <summary>1: drawn as a dark stranger figure.</summary>
    public int Stranger { get; private set; }

    /// <summary>Expression animation of the speaker.</summary>
    public string? RoleEmoj { get; private set; }

    /// <summary>Text id of the line.</summary>
    public string? Content { get; private set; }

    /// <summary>Task whose new-task tip opens with the line; 0 closes any open tip.</summary>
    public int ActiveTask { get; private set; }

    /// <summary>Map actors to animate with the line: actor id to animation name.</summary>
    public Dictionary<string, string> ActorAnim { get; private set; } = null!;
}

/// <summary>Story-dialog lines of groups below 20000.</summary>
public class TableDialog : DialogLineTable<TableDialog> { }

/// <summary>Story-dialog lines of groups 20000 to 29999.</summary>
public class TableDialog_2 : DialogLineTable<TableDialog_2> { }

/// <summary>Announcements; the login panel reads the first row's alert flag.</summary>
public class TableAnnouncement : IntRowTable<TableAnnouncement>
{
    public string? title { get; private set; }
    public string? content { get; private set; }
    public int sort { get; private set; }
    public int isAlert { get; private set; }
}

/// <summary>Topics and picture pages of the how-to-play panel, one row per topic in topic order.</summary>
public class TableGameHelp : IntRowTable<TableGameHelp>
{
    public int Type { get; private set; }
    public string? Title { get; private set; }
    public string[] IconList { get; private set; } = null!;
}

/// <summary>Portrait pictures of the player and the characters.</summary>
public class TableHead : IntRowTable<TableHead>
{
    public string? HeadIcon { get; private set; }
    public string? HeadUnLockIcon { get; private set; }
}
