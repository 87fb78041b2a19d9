namespace Framework.Tables;

/// <summary>Paid story cutscenes and the pay tasks they open.</summary>
public class TablePaidCutSceneConfig : IntRowTable<TablePaidCutSceneConfig>
{
    /// <summary>Pay tasks opened by owning the cutscene.</summary>
    public int[] Tasks { get; private set; } = null!;

    /// <summary>Task whose end-of-build cutscene is the teaser.</summary>
    public int PreCutScene { get; private set; }

    /// <summary>Kept, not read.</summary>
    public int LevelType { get; private set; }

    /// <summary>Image of the announcement pop-up.</summary>
    public string? AnnouncementImagePath { get; private set; }

    /// <summary>Text id of the announcement's message.</summary>
    public string? AnnouncementText { get; private set; }

    /// <summary>Kept, not read.</summary>
    public int GoodsID { get; private set; }

    /// <summary>Base store id of the product that sells the cutscene.</summary>
    public int StoreId { get; private set; }

    /// <summary>Condition that must hold for the offer.</summary>
    public int ConditionID { get; private set; }

    /// <summary>Kept, not read.</summary>
    public int ShowTime { get; private set; }

    /// <summary>Kept, not read.</summary>
    public List<Triangle<int, int, int>> Skins { get; private set; } = null!;

    /// <summary>Icon of the paid-cutscene goods under "Texture/ItemIcon/".</summary>
    public string? Icon { get; private set; }

    /// <summary>Scene-transition animation of the cutscene's levels; only the first row's is used.</summary>
    public string? TransitionAnim { get; private set; }

    /// <summary>Play panels of the cutscene's levels, by play-panel type.</summary>
    public string[] LevelUI { get; private set; } = null!;
}
