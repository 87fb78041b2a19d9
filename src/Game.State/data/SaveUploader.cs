using System.Globalization;
using WordHome.Protocol;

namespace Framework.Storage;

/// <summary>
/// Uploads the save document through a gateway client, one upload at a time. Only a reply with code 0 counts as
/// taken; the counter value handed to <see cref="Upload"/> is then passed to the taken callback. Any other reply or
/// an error leaves the upload to be tried again by a later tick.
/// </summary>
public sealed class SaveUploader
{
    private readonly IGatewayClient _client;
    private readonly Action<ulong> _taken;

    /// <param name="client">Where the upload goes.</param>
    /// <param name="taken">Told the counter value of each upload the server took.</param>
    public SaveUploader(IGatewayClient client, Action<ulong> taken)
    {
        _client = client;
        _taken = taken;
    }

    /// <summary>An upload is in flight.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Sends the document of counter value <paramref name="version"/>.</summary>
    public void Upload(string document, ulong version)
    {
        var body = new SyncPlayDataBody(document, URLConfig.SyncPlayData);
        InFlight = true;
        _client.Send(body,
            reply =>
            {
                InFlight = false;
                var code = ServerReply.Parse(reply)?.Code ?? ReplyCodes.Unknown;
                if (code != ReplyCodes.Ok)
                {
                    DebugUtil.LogError("SaveToRemote Fail :code " + code.ToString(CultureInfo.InvariantCulture));
                    return;
                }
                DebugUtil.Log("SaveToRemote Sucess :" + (reply?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " characters");
                _taken(version);
            },
            error =>
            {
                DebugUtil.LogError("SaveToRemote Fail :" + error);
                InFlight = false;
            },
            true);
    }
}
