using EventUtil;

/// <summary>The saved account record: who the save belongs to and the attribution that brought the player.</summary>
public class StorageAccountInfo
{
    public static readonly string StorageAccountInfo_Change_adChannel = "StorageAccountInfo_Change_adChannel";
    public static readonly string StorageAccountInfo_Change_adChannelID = "StorageAccountInfo_Change_adChannelID";

    private string? _adChannel;
    private string? _adChannelID;

    /// <summary>The advertising channel through which the player was acquired; null or empty until it is known.</summary>
    public string? adChannel
    {
        get => _adChannel;
        set
        {
            if (_adChannel == value) return;
            var old = _adChannel;
            _adChannel = value;
            EventDispatcher.TriggerEvent(StorageAccountInfo_Change_adChannel, old, value);
        }
    }

    /// <summary>The id within that channel; may be null or empty.</summary>
    public string? adChannelID
    {
        get => _adChannelID;
        set
        {
            if (_adChannelID == value) return;
            var old = _adChannelID;
            _adChannelID = value;
            EventDispatcher.TriggerEvent(StorageAccountInfo_Change_adChannelID, old, value);
        }
    }
}
