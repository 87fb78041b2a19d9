using System.Text.Json;
using System.Text.Json.Nodes;
using WordHome.Protocol;

namespace Server;

/// <summary>
/// The gateway operations of the players' mailboxes, answered from the store (<see cref="MailStore"/>): the mail list
/// ("QMailList": the player's mails not deleted and not among the "mail_ids" the client holds) and the deletion
/// ("QDeleteMails": the listed mails of the player are marked deleted; a repeat answers the same).
/// </summary>
public sealed class MailOperations
{
    public const string MailList = GatewayOperations.MailList;
    public const string DeleteMails = GatewayOperations.DeleteMails;

    /// <summary>The most ids one request may list.</summary>
    public const int MaxIds = 1000;

    public MailStore Store { get; }

    private MailOperations(MailStore store) => Store = store;

    /// <summary>Adds the mail operations to a gateway; every new player's mailbox gets the fixture's mails.</summary>
    public static MailOperations Register(GameGateway gateway, DevMailFixture? fixture)
    {
        var ops = new MailOperations(new MailStore(gateway.Store, fixture));
        gateway.Map(MailList, needsSession: true, ops.OnMailList);
        gateway.Map(DeleteMails, needsSession: true, ops.OnDeleteMails);
        return ops;
    }

    private JsonObject OnMailList(GatewayRequest r)
    {
        if (!Ids(r.Body, out var held)) return BadIds();
        var known = held.ToHashSet();
        var mails = new JsonArray();
        foreach (var m in Store.List(r.Uid!.Value, r.Now))
        {
            if (known.Contains(m.MailId)) continue;
            mails.Add(new JsonObject
            {
                ["mail_id"] = m.MailId,
                ["mail_title"] = m.Title,
                ["mail_content"] = m.Content,
                ["mail_attachment"] = m.Attachment,
            });
        }
        return new JsonObject { ["code"] = ReplyCode.Ok, ["mails"] = mails };
    }

    private JsonObject OnDeleteMails(GatewayRequest r)
    {
        if (!Ids(r.Body, out var ids)) return BadIds();
        Store.Delete(r.Uid!.Value, ids);
        return new JsonObject { ["code"] = ReplyCode.Ok };
    }

    private static JsonObject BadIds() =>
        GameGateway.Error(AccountOperations.BadArgument, $"mail_ids is not a list of at most {MaxIds} whole numbers");

    // "mail_ids": absent or null is none; otherwise a list of at most MaxIds whole numbers
    internal static bool Ids(JsonElement body, out List<long> ids)
    {
        ids = new List<long>();
        if (!body.TryGetProperty("mail_ids", out var list) || list.ValueKind == JsonValueKind.Null) return true;
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxIds) return false;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var id)) return false;
            ids.Add(id);
        }
        return true;
    }
}
