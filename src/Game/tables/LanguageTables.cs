namespace Framework.Tables;

/// <summary>The general texts in each language, by text id.</summary>
public class TableLanguage : StringRowTable<TableLanguage>
{
    public string? DE { get; private set; }
    public string? CHA { get; private set; }
    public string? EN { get; private set; }

    protected override void Read(TableRow r)
    {
        DE = r.Str("DE");
        CHA = r.Str("CHA");
        EN = r.Str("EN");
    }
}

/// <summary>Story-dialog texts with ids "dialog_" and a number below 10000.</summary>
public class TableLanguage_1 : StringRowTable<TableLanguage_1>
{
    public string? DE { get; private set; }
    public string? CHA { get; private set; }
    public string? EN { get; private set; }

    protected override void Read(TableRow r)
    {
        DE = r.Str("DE");
        CHA = r.Str("CHA");
        EN = r.Str("EN");
    }
}

/// <summary>Story-dialog texts with ids "dialog_" and a number from 10000 to 19999.</summary>
public class TableLanguage_2 : StringRowTable<TableLanguage_2>
{
    public string? DE { get; private set; }
    public string? CHA { get; private set; }
    public string? EN { get; private set; }

    protected override void Read(TableRow r)
    {
        DE = r.Str("DE");
        CHA = r.Str("CHA");
        EN = r.Str("EN");
    }
}

/// <summary>Speech-bubble texts with ids "bubble_" and a name.</summary>
public class TableLanguage_bubble : StringRowTable<TableLanguage_bubble>
{
    public string? DE { get; private set; }
    public string? CHA { get; private set; }
    public string? EN { get; private set; }

    protected override void Read(TableRow r)
    {
        DE = r.Str("DE");
        CHA = r.Str("CHA");
        EN = r.Str("EN");
    }
}

/// <summary>Names offered as random nicknames; ids are 1, 2, 3 ... in decimal.</summary>
public class TableLanguage_RandomName : StringRowTable<TableLanguage_RandomName>
{
    public string? DE { get; private set; }
    public string? CHA { get; private set; }
    public string? EN { get; private set; }

    protected override void Read(TableRow r)
    {
        DE = r.Str("DE");
        CHA = r.Str("CHA");
        EN = r.Str("EN");
    }
}

/// <summary>Nicknames that players may not take.</summary>
public class TableNickNameLimit : StringRowTable<TableNickNameLimit>
{
    protected override void Read(TableRow r)
    {
    }
}
