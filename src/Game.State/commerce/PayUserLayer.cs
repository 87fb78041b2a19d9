using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The player's payer layer: the first <see cref="TablePayLayer"/> row whose range holds the saved total spend
/// (<see cref="StorageUserInfo.PayCount"/>, US cents), the lower bound inclusive and the upper exclusive. A total in a
/// gap between rows, or below the first, has no layer. Worked out afresh on every call.
/// </summary>
public class PayUserLayer : D_MonoSingleton<PayUserLayer>
{
    /// <summary>The name of a player without a layer.</summary>
    public const string FreeUser = "FreeUser";

    /// <summary>The current layer; none in a gap, and none (logged) when the layer table cannot be read.</summary>
    public TablePayLayer? GetCurrentLayer()
    {
        var spend = StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user) ? user.PayCount : 0;
        try
        {
            return TableRules.PayLayerRow(Table.PayLayer.GetAll(), spend);
        }
        catch (TableLoadException e)
        {
            DebugUtil.LogWarning("PayUserLayer: the payer layers cannot be read (" + e.Message + "); the player is in no layer");
            return null;
        }
    }

    /// <summary>The current layer's id, or -1 without one.</summary>
    public int GetLayerId() => GetCurrentLayer()?.Id ?? TableRules.NoPayLayer;

    /// <summary>The current layer's name, or "FreeUser" without one.</summary>
    public string GetLayerName() => GetCurrentLayer() is { } layer ? layer.ShowName ?? "" : FreeUser;

    /// <summary>Whether there is a current layer and its id is <paramref name="layerId"/>.</summary>
    public bool IsInLayer(int layerId) => GetCurrentLayer() is { } layer && layer.Id == layerId;

    /// <summary>Whether <see cref="IsInLayer(int)"/> holds for any id of the list; false for an empty or missing list.</summary>
    public bool IsInLayer(int[]? layerList)
    {
        if (layerList == null) return false;
        foreach (var id in layerList)
            if (IsInLayer(id)) return true;
        return false;
    }
}
