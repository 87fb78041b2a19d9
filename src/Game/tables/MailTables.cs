/*
 * Row types for mail templates and progress conditions. Read copies the columns as they are, apart
 * from the mail reward, which is parsed into a list of integer triples.
 */
namespace Framework.Tables;

/// <summary>Templates of the mails the game itself puts into the mailbox.</summary>
public class TableMail : IntRowTable<TableMail>
{
    public string? Photo { get; private set; }
    public string? Title { get; private set; }
    public string? Content { get; private set; }
    public List<Triangle<int, int, int>> Reward { get; private set; } = null!;
    public string? Sender { get; private set; }
    public string? Yours { get; private set; }

    protected override void Read(TableRow r)
    {
        Photo = r.Str("Photo");
        Title = r.Str("Title");
        Content = r.Str("Content");
        // Uses the same parser as the gift and store contents, so a reward cell follows their
        // format.
        Reward = Table.string2List_Triangle_int_int_int(r.Str("Reward"));
        Sender = r.Str("Sender");
        Yours = r.Str("Yours");
    }
}

/// <summary>Reusable conditions on the player's progress.</summary>
public class TableCondition : IntRowTable<TableCondition>
{
    public int ConditionType { get; private set; }
    public int Operation { get; private set; }
    public int Param { get; private set; }

    /// <summary>
    /// Only stores the three numbers; the condition is evaluated elsewhere, so a new ConditionType
    /// or Operation value loads here without complaint.
    /// </summary>
    protected override void Read(TableRow r)
    {
        ConditionType = r.Int("ConditionType");
        Operation = r.Int("Operation");
        Param = r.Int("Param");
    }
}
