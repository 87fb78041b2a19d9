namespace Framework.Tables;

/// <summary>Templates of the mails the game itself puts into the mailbox.</summary>
public class TableMail : IntRowTable<TableMail>
{
    /// <summary>Picture of the mail, by the task-photo icon rule.</summary>
    public string? Photo { get; private set; }

    /// <summary>Text id of the title.</summary>
    public string? Title { get; private set; }

    /// <summary>Text id of the body.</summary>
    public string? Content { get; private set; }

    /// <summary>Goods paid when the mail is claimed; empty for a mail without attachment.</summary>
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;

    /// <summary>Text id of the sender line.</summary>
    public string? Sender { get; private set; }

    /// <summary>Text id of the closing line.</summary>
    public string? Yours { get; private set; }
}

/// <summary>Reusable conditions on the player's progress.</summary>
public class TableCondition : IntRowTable<TableCondition>
{
    /// <summary>What is tested: 1 main levels finished, 3 a task finished, 6 a style's furniture built, 7 festival levels finished.</summary>
    public int ConditionType { get; private set; }

    /// <summary>For the level types: 0 equal, 1 less, 2 greater, 3 less or equal, 4 greater or equal, 5 not equal.</summary>
    public int Operation { get; private set; }

    /// <summary>A number of levels, a task id or a style id (group × 1000 + index).</summary>
    public int Param { get; private set; }
}
