using Framework;
using Framework.Asset;
using Framework.Storage;

/// <summary>
/// What the analytics events' common parameters read of the player: the account's user id and attribution channel,
/// the main level, the asset version in use, the device id and the active tasks. Before the save is ready the user id,
/// level and tasks read as none.
/// </summary>
public sealed class AnalyticsPlayerState : IAnalyticsPlayerState
{
    private static StorageManager Storage => StorageManager.Instance;

    public int Uid => Storage.TryGetStorage<StorageAccountInfo>(out var account) ? account.Uid : 0;

    public bool SaveReady => Storage.Inited;

    public string? AdChannel => Storage.TryGetStorage<StorageAccountInfo>(out var account) ? account.adChannel : null;

    // the level as the player-state facade reads it (below 1 counts as 1), without storing anything
    public int CurrentLevel => Storage.TryGetStorage<StorageUserInfo>(out var user) ? Math.Max(1, user.Level) : 0;

    public string AssetVersion => AssetBundleManager.Instance.GetVersion();

    public string? DeviceId => DeviceHelper.GetDeviceId();

    public IReadOnlyList<int> ActiveTaskIds(out int mainTaskId)
    {
        mainTaskId = 0;
        if (!Storage.TryGetStorage<StorageTaskInfo>(out _)) return Array.Empty<int>();
        try { return DataManager.Instance.taskInfo.GetBiUseActiveTaskIds(out mainTaskId); }
        catch (Framework.Tables.TableLoadException)
        {
            // without a task table no task is active
            mainTaskId = 0;
            return Array.Empty<int>();
        }
    }
}
