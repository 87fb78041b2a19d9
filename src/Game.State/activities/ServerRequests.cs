using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>The daily sign-in's client, held by the server-data hub. It sends nothing: there is no daily sign-in.</summary>
public class SigninIno
{
}

/// <summary>
/// The server mail's client, held by the server-data hub: "QMailList" brings the server's mails into the inbox.
/// It does not delete server mails.
/// </summary>
public class ServerMailInfo
{
    /// <summary>
    /// Posts "QMailList" with the ids of the server mails already held. A reply with code 0 adds every listed mail
    /// whose id the inbox does not hold yet (sender "GM"); the callback (may be none) runs after any reply or failure.
    /// </summary>
    public void RequestMail(List<int> existMailids, Action? callback)
    {
        var body = new MailListBody(existMailids ?? new List<int>(), URLConfig.MailList);
        HttpRequestTool.SendMessage(body, x => OnMailList(x, callback), e =>
        {
            callback?.Invoke();
            DebugUtil.LogError("get mail Fail :" + e);
        }, null, true);
    }

    private static void OnMailList(string x, Action? callback)
    {
        DebugUtil.Log("mail list: " + x);
        var reply = ServerReply.ParseOrThrow(x);
        if (reply.Root["code"] is not JsonValue code || code.GetValueKind() != JsonValueKind.Number || reply.Code != 0)
        {
            callback?.Invoke();
            return;
        }
        var known = MailLogic.GetAllServerMailId();
        foreach (var node in reply.Array("mails") ?? new JsonArray())
        {
            if (node is not JsonObject m) continue;
            var id = Int(m, "mail_id");
            if (id == null || known.Contains(id.Value)) continue;
            MailLogic.AddNewMail(new MailData(id.Value, Text(m, "mail_title"), Text(m, "mail_content"), Text(m, "mail_attachment"), "GM"));
        }
        callback?.Invoke();
    }

    private static int? Int(JsonObject o, string key)
        => o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    private static string? Text(JsonObject o, string key)
        => o[key] is JsonValue v ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString() : null;
}
