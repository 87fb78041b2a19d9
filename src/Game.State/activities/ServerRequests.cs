using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>The daily sign-in's client, held by the server-data hub. It sends nothing: there is no daily sign-in.</summary>
public class SigninIno
{
}

/// <summary>
/// The server mail's client, held by the server-data hub: "QMailList" brings the server's mails into the inbox and
/// "QDeleteMails" tells the server which claimed mails to delete. After every list the claimed ids the server has not
/// confirmed yet are sent for deletion again, so a failed deletion is repeated until the server takes it.
/// </summary>
public class ServerMailInfo
{
    /// <summary>
    /// Posts "QMailList" with the ids of the server mails already held. A reply with code 0 adds every listed mail
    /// whose id is neither in the inbox nor on the read list (sender "GM"); the callback (may be none) runs after any
    /// reply or failure.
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

    /// <summary>Posts "QDeleteMails" with the ids; a reply with code 0 hands the sent list to the callback (may be none).</summary>
    public void DeleteMail(List<int> deleteMailIds, Action<List<int>>? callback)
    {
        var ids = deleteMailIds?.ToList() ?? new List<int>();
        var body = new MailListBody(ids, URLConfig.DeleteMails);
        HttpRequestTool.SendMessage(body, x =>
        {
            DebugUtil.Log("delete mail: " + x);
            var reply = ServerReply.ParseOrThrow(x);
            if (IsOk(reply)) callback?.Invoke(ids);
        }, e => DebugUtil.LogError("delete mail Fail :" + e), null, true);
    }

    private static bool IsOk(ServerReply reply) =>
        reply.Root["code"] is JsonValue code && code.GetValueKind() == JsonValueKind.Number && reply.Code == 0;

    private void OnMailList(string x, Action? callback)
    {
        DebugUtil.Log("mail list: " + x);
        var reply = ServerReply.ParseOrThrow(x);
        if (!IsOk(reply))
        {
            callback?.Invoke();
            return;
        }
        var known = MailLogic.GetAllServerMailId();
        var read = MailLogic.GetReadServerMailId();
        foreach (var node in reply.Array("mails") ?? new JsonArray())
        {
            if (node is not JsonObject m) continue;
            var id = Int(m, "mail_id");
            if (id == null || id.Value <= 0)
            {
                DebugUtil.LogError("mail list: a mail without a whole positive mail_id is left out: " + node.ToJsonString());
                continue;
            }
            if (known.Contains(id.Value) || read.Contains(id.Value)) continue;
            MailLogic.AddNewMail(new MailData(id.Value, Text(m, "mail_title"), Text(m, "mail_content"), Text(m, "mail_attachment"), "GM"));
        }
        if (read.Count > 0) DeleteMail(read, MailLogic.DelServerMailCallback);
        callback?.Invoke();
    }

    private static int? Int(JsonObject o, string key)
        => o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;

    private static string? Text(JsonObject o, string key)
        => o[key] is JsonValue v ? v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString() : null;
}
