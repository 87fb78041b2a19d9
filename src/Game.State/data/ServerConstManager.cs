using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>The names of the constants the game asks the server for, in the order they are asked.</summary>
public enum ServerConstName
{
    UseZendesk = 0,
    OurEmail = 1,
}

/// <summary>A few named text constants fetched from the game server once at start; empty until they arrive.</summary>
public class ServerConstManager : D_MonoSingleton<ServerConstManager>
{
    /// <summary>The names of <see cref="ServerConstName"/> in declaration order.</summary>
    public List<string> constKeys = new();

    /// <summary>The received constants by name.</summary>
    public Dictionary<string, string> constDic = new();

    /// <summary>Asks for the constants; a reply with code 0 fills <see cref="constDic"/>, anything else leaves it as it is.</summary>
    public void init()
    {
        constKeys = Enum.GetNames<ServerConstName>().ToList();
        var consts = string.Join(",", constKeys);
        HttpRequestTool.SendMessage(new GetConstBody(consts, URLConfig.GetConst), OnReply, null, null, true);
    }

    private void OnReply(string text)
    {
        var reply = ServerReply.Parse(text);
        // only the number 0 counts: a text "0" is no success
        if (reply == null || reply.Root["code"] is not JsonValue code || code.GetValueKind() != JsonValueKind.Number
            || !code.TryGetValue<double>(out var c) || c != 0) return;
        foreach (var element in reply.Array("data") ?? new JsonArray())
        {
            if (element is not JsonObject o) continue;
            if (o["const"] is not JsonValue n || !n.TryGetValue<string>(out var name) || !constKeys.Contains(name)) continue;
            if (o["value"] is not JsonValue v) continue;
            var value = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
            constDic[name] = value;
        }
    }

    /// <summary>The received text of a constant, or the empty text when it has not arrived.</summary>
    public string getConst(ServerConstName name) => constDic.TryGetValue(name.ToString(), out var v) ? v : "";
}
