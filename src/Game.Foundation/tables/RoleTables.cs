namespace Framework.Tables;

/// <summary>Story characters in their successive versions.</summary>
public class TableRole : StringRowTable<TableRole>
{
    /// <summary>Role id of the character; several rows are its versions along the story.</summary>
    public string? RoldId { get; private set; }

    /// <summary>Text id of the character's name.</summary>
    public string? Name { get; private set; }

    /// <summary>Silhouette of the character speaking as a stranger: 1 or 2, anything else none.</summary>
    public int Sex { get; private set; }

    /// <summary>Text id of the relation line.</summary>
    public string? Relation { get; private set; }

    /// <summary>Kept, not read.</summary>
    public string? Figure { get; private set; }

    /// <summary>Head icon id of the character.</summary>
    public int HeadID { get; private set; }

    /// <summary>Skeletal animation under "Roles/".</summary>
    public string? SpineName { get; private set; }

    /// <summary>The character's model on the map.</summary>
    public string? ModelId { get; private set; }

    /// <summary>Text id of the introduction.</summary>
    public string? Introduct { get; private set; }

    /// <summary>Task that opens the album entry and the head; 0 from the start.</summary>
    public int TaskID { get; private set; }

    /// <summary>Position in the character album; -1 offers no head.</summary>
    public int SortNum { get; private set; }

    /// <summary>Windows of validity, start task : end task; empty means always.</summary>
    public Dictionary<int, int> RoleTask { get; private set; } = null!;
}

/// <summary>Costumes that characters can wear.</summary>
public class TableAvatar : IntRowTable<TableAvatar>
{
    /// <summary>Role id of the character who wears the avatar.</summary>
    public string? RoleId { get; private set; }

    /// <summary>Goods id of the price currency; 0 not for sale.</summary>
    public int CurrencyType { get; private set; }

    /// <summary>Price; 0 or less is free.</summary>
    public int Price { get; private set; }

    /// <summary>Text id of the avatar name.</summary>
    public string? Name { get; private set; }

    /// <summary>Sprite under "Texture/AvatarIcon/".</summary>
    public string? Icon { get; private set; }

    /// <summary>Kept, not read.</summary>
    public string? BgImage { get; private set; }

    /// <summary>Dialog animation under "Roles/" while worn.</summary>
    public string? DialogSpinePath { get; private set; }

    /// <summary>Skin inside the dialog animation.</summary>
    public string? DialogSpineSkinName { get; private set; }

    /// <summary>Costume animation under "AvatarSpines/".</summary>
    public string? AvatarSpinePath { get; private set; }

    /// <summary>Model on the map while worn.</summary>
    public string? ActorModelPath { get; private set; }

    /// <summary>Badge: "new", "hot", or "no".</summary>
    public string? Mark { get; private set; }

    /// <summary>Kept, not read.</summary>
    public int Type { get; private set; }

    /// <summary>Body-part slots the avatar covers.</summary>
    public int[] Part { get; private set; } = null!;
}

/// <summary>The photo album.</summary>
public class TablePhoto : IntRowTable<TablePhoto>
{
    /// <summary>Task that unlocks the photo; 0 from the start.</summary>
    public int ActiveTask { get; private set; }

    /// <summary>Icon once unlocked.</summary>
    public string? Icon { get; private set; }

    /// <summary>Icon while locked.</summary>
    public string? UnlockIcon { get; private set; }

    /// <summary>Text id of the title.</summary>
    public string? PhotoName { get; private set; }

    /// <summary>Skeletal animation name (asset: name + "_SkeletonData").</summary>
    public string? Photo { get; private set; }

    /// <summary>Position in the album, from 1.</summary>
    public int SortNum { get; private set; }
}

/// <summary>Anecdotes about the characters.</summary>
public class TableFun : IntRowTable<TableFun>
{
    /// <summary>Role id of the character.</summary>
    public string? RoldId { get; private set; }

    /// <summary>Text id of the anecdote.</summary>
    public string? Context { get; private set; }

    /// <summary>Task that must be finished first; 0 always shown.</summary>
    public int ActiveTask { get; private set; }
}
