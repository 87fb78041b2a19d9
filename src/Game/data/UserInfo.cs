using Framework.Storage;

/// <summary>
/// The player-state facade that features read and change. (First version: the nickname that the texts' player
/// name code shows.)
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

    /// <summary>The finished tutorial groups.</summary>
    public StorageList<int> AlreadyGuide => Record.AlreadyGuide;

    /// <summary>Keeps a tutorial group as finished (once).</summary>
    public void SaveGuide(int groupId)
    {
        if (!Record.AlreadyGuide.Contains(groupId)) Record.AlreadyGuide.Add(groupId);
    }
}
