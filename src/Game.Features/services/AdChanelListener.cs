/*
 * Turns attribution messages into a channel, platform and campaign id, and saves them when both a
 * channel and the storage are there. The two can come in either order: Read keeps the values in
 * fields, then onAttributionChanged stores them if storage is ready, or OnStorageInit does so
 * later. The fields follow later messages while the saved record does not, so the properties can
 * differ from what is stored.
 */
using System.Text.Json;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The game's attribution listener: reads the advertising channel, its id and platform from an attribution message and
/// stores them in the account record once, the first non-empty channel ever received staying for good.
/// </summary>
public class AdChanelListener : ZelOnattributeChangedListener
{
    private string _adChannel = "";
    private string? _adChannelID;
    private string _adPlatform = "";

    public AdChanelListener()
    {
        EventDispatcher.AddEventListener(EventKey.StorageInit, OnStorageInit);
    }

    public string AdChannel => _adChannel;
    public string? AdChannelID => _adChannelID;
    public string AdPlatform => _adPlatform;

    public void onAttributionChanged(string? attribution)
    {
        DebugUtil.Log("onAttributionChanged:" + attribution);
        // Parsing comes before any field is assigned, so a message that is not JSON leaves the
        // earlier values untouched.
        try { Read(attribution); }
        catch (JsonException e)
        {
            DebugUtil.LogError("onAttributionChanged: the message is not JSON: " + e.Message);
            return;
        }
        if (StorageManager.Instance.Inited && _adChannel.Length > 0) Store();
    }

    private void Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        using var doc = JsonDocument.Parse(text);
        // TryGetProperty throws on anything but an object, hence the kind checks on both levels
        // before reading further.
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("attribution", out var a) || a.ValueKind != JsonValueKind.Object) return;
        if (a.TryGetProperty("campaign", out var c))
        {
            var campaign = (c.ValueKind == JsonValueKind.String ? c.GetString() : c.GetRawText())?.ToLowerInvariant() ?? "";
            var parts = campaign.Split('_');
            // The field's position depends on the prefix, compared after lower-casing.
            // "auto_a_b_c_d_e_net+ios" uses index 6 and gives channel "net", platform "ios";
            // "a_b_c_d_e_net" uses index 5 and gives "net" with no platform. Too few parts give an
            // empty channel, which is not stored.
            var index = campaign.StartsWith("auto", StringComparison.Ordinal) || campaign.StartsWith("recover", StringComparison.Ordinal) ? 6 : 5;
            var field = index < parts.Length ? parts[index] : "";
            var pieces = field.Split('+');
            if (pieces.Length >= 2)
            {
                _adChannel = pieces[0];
                _adPlatform = pieces[1];
            }
            else
            {
                _adChannel = field;
                _adPlatform = "";
            }
        }
        // A numeric id is kept as its raw JSON text, so 123 becomes "123"; a missing one becomes
        // null.
        _adChannelID = a.TryGetProperty("campaign_id", out var id)
            ? id.ValueKind == JsonValueKind.String ? id.GetString() : id.GetRawText()
            : null;
        DebugUtil.Log("ad chanel为:" + _adChannel);
        DebugUtil.Log("ad chanel id为:" + _adChannelID);
        DebugUtil.Log("ad platform为:" + _adPlatform);
    }

    private void OnStorageInit()
    {
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        if (!string.IsNullOrEmpty(account.adChannel))
        {
            DebugUtil.Log("already has ad channel  return!");
            return;
        }
        if (_adChannel.Length > 0) Store();
    }

    private void Store()
    {
        var account = StorageManager.Instance.GetStorage<StorageAccountInfo>();
        if (!string.IsNullOrEmpty(account.adChannel))
        {
            DebugUtil.Log("already has ad channel  return!");
            return;
        }
        // A non-empty adChannel is what blocks later writes, so both callers check the length
        // first.
        account.adChannel = _adChannel;
        account.adChannelID = _adChannelID;
        account.adPlatform = _adPlatform;
    }
}
