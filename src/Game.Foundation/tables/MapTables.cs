namespace Framework.Tables;

/// <summary>Furniture and other objects of the home map, by object id.</summary>
public class TableMapObj : StringRowTable<TableMapObj>
{
    /// <summary>Kept, not read.</summary>
    public string? FurnitureName { get; private set; }

    /// <summary>Style group of the object; 0 or less: no styles.</summary>
    public int SkinId { get; private set; }

    /// <summary>Room that holds the object.</summary>
    public string? District { get; private set; }

    /// <summary>Kept, not read.</summary>
    public string[] ClickPoint { get; private set; } = null!;

    /// <summary>Strength of the shake when the object is touched.</summary>
    public float ShakeStrength { get; private set; }

    /// <summary>Kept, not read.</summary>
    public int[] ValidIds { get; private set; } = null!;

    /// <summary>Tasks that build the object, in order.</summary>
    public int[] TaskIds { get; private set; } = null!;

    /// <summary>"Normal", or the kind of a collected object ("Collection", "Don'tSetSkin", "Collection_CanSelect").</summary>
    public string? SkinType { get; private set; }
}

/// <summary>Points where characters stand and act on the map.</summary>
public class TableMapPoint : StringRowTable<TableMapPoint>
{
    /// <summary>Role id of the character that uses the point.</summary>
    public string? ActorId { get; private set; }

    /// <summary>First halves of the point's task pairs.</summary>
    public int[] ActiveTaskIds { get; private set; } = null!;

    /// <summary>Second halves of the point's task pairs; as long as <see cref="ActiveTaskIds"/>.</summary>
    public int[] UnActiveTaskIds { get; private set; } = null!;

    /// <summary>Cutscene played when the character arrives.</summary>
    public string? CutsceneId { get; private set; }

    /// <summary>Position x, y, z on the map.</summary>
    public float[] PointPos { get; private set; } = null!;

    /// <summary>Direction x, y, z the character faces.</summary>
    public float[] PointDirect { get; private set; } = null!;
}

/// <summary>Rooms of the home map.</summary>
public class TableMapRoom : StringRowTable<TableMapRoom>
{
    /// <summary>Whether the room is in play.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Tasks of the room; the room is complete when all are finished (never when the list is empty).</summary>
    public int[] taskId { get; private set; } = null!;

    /// <summary>Completion gift; 0 for none.</summary>
    public int giftId { get; private set; }
}

/// <summary>Styles that map objects can take, by style id (style group x 1000 + style index).</summary>
public class TableMapSkin : IntRowTable<TableMapSkin>
{
    /// <summary>Style group.</summary>
    public int SkinId { get; private set; }

    /// <summary>Style index in the group; -1 keeps the row out of the style choice.</summary>
    public int Idx { get; private set; }

    /// <summary>Text id of the style name.</summary>
    public string? Name { get; private set; }

    /// <summary>Icon name of the style.</summary>
    public string? Icon { get; private set; }

    /// <summary>Area of a collection style.</summary>
    public string? AreaId { get; private set; }

    /// <summary>Sprite under "Texture/SkinEditorIcon/" of the style bubble.</summary>
    public string? EditorIcon { get; private set; }

    /// <summary>How the style is obtained: 0 free, 1 coins, 2 ACoin, 3 elsewhere, 4 collection.</summary>
    public int Channel { get; private set; }

    /// <summary>For a collection object: the text id of its description and its animation name.</summary>
    public string[] Descriptions { get; private set; } = null!;

    /// <summary>Price in coins (channel 1) or ACoin (channel 2).</summary>
    public int Price { get; private set; }

    /// <summary>Camera x, y, z and size for previewing the style.</summary>
    public float[] CamPosSize { get; private set; } = null!;

    /// <summary>1: usable once owned; otherwise the object's tasks must be finished too.</summary>
    public int IsUnlockTask { get; private set; }

    /// <summary>Styles of other groups chosen together with this one.</summary>
    public int[] BindSkins { get; private set; } = null!;
}
