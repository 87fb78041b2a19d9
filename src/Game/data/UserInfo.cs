using Framework.Storage;
using Framework.Tables;

/// <summary>
/// The player-state facade that features read and change. (First version: the nickname that the texts' player
/// name code shows, the main level, and the owned and shown furniture styles.)
/// </summary>
public class UserInfo
{
    /// <summary>Binds the facade to the loaded save.</summary>
    public virtual void Initilize() { }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>The player's nickname as stored in the player record; may be null or empty.</summary>
    public string? NickName
    {
        get => Record.NickName;
        set => Record.NickName = value;
    }

    /// <summary>The main level to play next; a stored value of 0 or less is first repaired to 1.</summary>
    public int Level
    {
        get
        {
            var record = Record;
            if (record.Level <= 0) record.Level = 1;
            return record.Level;
        }
        set => Record.Level = value;
    }

    /// <summary>Whether the skin table has the style and the player owns it.</summary>
    public bool HasSkin(int skinStyleId)
        => Table.MapSkin.Get(skinStyleId) != null && Record.ExistingSkins.Contains(skinStyleId);

    /// <summary>Whether the style group shows a style of its own on the map (its index is 0 or more); the index is not used.</summary>
    public bool SkinIsUnlock(int skinId, int skinIdx) => GetSkinIndex(skinId) >= 0;

    /// <summary>
    /// The index the style group shows on the map: that of the first map object of the group, or 0 (logged) when no
    /// object belongs to the group.
    /// </summary>
    public int GetSkinIndex(int skinId)
    {
        foreach (var obj in Table.MapObj.GetAll())
            if (obj.SkinId == skinId) return GetObjIndex(obj.Id);
        DebugUtil.LogError("找不到skinId为[" + skinId + "]的物品");
        return 0;
    }

    /// <summary>
    /// The chosen style index of a map object, or minus the number of its tasks not yet finished: 0 without a row or
    /// tasks; a chosen style shows once all tasks are finished, or at once when the first task is a special task (type 3).
    /// </summary>
    public int GetObjIndex(string? objId)
    {
        var obj = Table.MapObj.Get(objId);
        if (obj == null || obj.TaskIds == null || obj.TaskIds.Length == 0) return 0;
        var tasks = DataManager.Instance.taskInfo;
        var unfinished = 0;
        foreach (var t in obj.TaskIds)
            if (!tasks.TaskIsFinshed(t)) unfinished++;
        var chosen = Record.Skins.TryGetValue(obj.SkinId, out var index);
        var first = Table.Task.Get(obj.TaskIds[0]);
        if (first != null && first.Type == 3) return chosen ? index : -unfinished;
        return unfinished > 0 || !chosen ? -unfinished : index;
    }
}
