namespace Framework.Tables;

/// <summary>The shape every text table shares: a text id and the text in German, Chinese and English.</summary>
public abstract class LanguageRowTable<TSelf> : StringRowTable<TSelf> where TSelf : LanguageRowTable<TSelf>, new()
{
    /// <summary>The German text.</summary>
    public string? DE { get; private set; }

    /// <summary>The Chinese text.</summary>
    public string? CHA { get; private set; }

    /// <summary>The English text; where it is empty the German one is shown.</summary>
    public string? EN { get; private set; }
}

/// <summary>The general texts in each language, by text id.</summary>
public class TableLanguage : LanguageRowTable<TableLanguage> { }

/// <summary>Story-dialog texts with ids "dialog_" and a number below 10000.</summary>
public class TableLanguage_1 : LanguageRowTable<TableLanguage_1> { }

/// <summary>Story-dialog texts with ids "dialog_" and a number from 10000 to 19999.</summary>
public class TableLanguage_2 : LanguageRowTable<TableLanguage_2> { }

/// <summary>Speech-bubble texts with ids "bubble_" and a name.</summary>
public class TableLanguage_bubble : LanguageRowTable<TableLanguage_bubble> { }

/// <summary>Names offered as random nicknames; ids are 1, 2, 3 ... in decimal.</summary>
public class TableLanguage_RandomName : LanguageRowTable<TableLanguage_RandomName> { }

/// <summary>Nicknames that players may not take.</summary>
public class TableNickNameLimit : StringRowTable<TableNickNameLimit> { }
