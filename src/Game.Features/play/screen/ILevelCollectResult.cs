using Engine.Rendering;

/// <summary>
/// A collect activity that can also report what was collected in the level and fly it to its target; the completion
/// reads it from <see cref="BasePlay.ActivityLogic"/> when the activity offers it.
/// </summary>
public interface ILevelCollectResult
{
    /// <summary>Items collected in this level.</summary>
    int CurLevelCollectNum { get; }

    /// <summary>The icon of the activity's currency; none when it has no picture.</summary>
    Sprite? CurrencyIcon { get; }

    /// <summary>The items collected so far fly to their target.</summary>
    void SetFly();
}
