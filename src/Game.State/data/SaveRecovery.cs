using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Framework.Storage;

/// <summary>
/// What a save that lost values when it was read takes from the server's copy: the whole copy when it is further on
/// (a higher level, or the same level and at least as much of every goods and more of one), otherwise only the values
/// that were lost, where the copy holds them.
/// </summary>
public static class SaveRecovery
{
    /// <summary>Whether the server's document is further on than the live user record, by level and goods.</summary>
    public static bool ServerIsFurtherOn(JsonElement serverRoot, StorageUserInfo local)
    {
        if (serverRoot.ValueKind != JsonValueKind.Object
            || !serverRoot.TryGetProperty(nameof(StorageUserInfo), out var user) || user.ValueKind != JsonValueKind.Object)
            return false;
        var level = user.TryGetProperty("_Level", out var l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out var n) ? n : 0;
        if (level != local.Level) return level > local.Level;
        var goods = Goods(user);
        var more = false;
        foreach (var (id, count) in local.GoodsCount)
        {
            var server = goods.GetValueOrDefault(id);
            if (server < count) return false;
            if (server > count) more = true;
        }
        foreach (var (id, count) in goods)
            if (!local.GoodsCount.ContainsKey(id) && count > 0) more = true;
        return more;
    }

    // the readable goods counts of a user record part
    private static Dictionary<int, int> Goods(JsonElement user)
    {
        var goods = new Dictionary<int, int>();
        if (!user.TryGetProperty("_GoodsCount", out var g) || g.ValueKind != JsonValueKind.Object) return goods;
        foreach (var p in g.EnumerateObject())
            if (int.TryParse(p.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var count))
                goods[id] = count;
        return goods;
    }

    /// <summary>
    /// A document of the server's copy holding only the lost values: the members named, and every member of a record
    /// lost whole; a lost whole document takes the whole copy. Null when the copy holds none of them.
    /// </summary>
    public static string? LostPartOf(JsonElement serverRoot, IEnumerable<LostValue> lost)
    {
        if (serverRoot.ValueKind != JsonValueKind.Object) return null;
        var doc = new JsonObject();
        foreach (var v in lost)
        {
            if (v.Record.Length == 0) return serverRoot.GetRawText();
            if (!serverRoot.TryGetProperty(v.Record, out var part) || part.ValueKind != JsonValueKind.Object) continue;
            if (v.Member == null)
            {
                doc[v.Record] = JsonNode.Parse(part.GetRawText());
                continue;
            }
            if (!part.TryGetProperty(v.Member, out var value) || value.ValueKind == JsonValueKind.Null) continue;
            if (doc[v.Record] is not JsonObject record)
            {
                record = new JsonObject();
                doc[v.Record] = record;
            }
            record[v.Member] = JsonNode.Parse(value.GetRawText());
        }
        return doc.Count == 0 ? null : doc.ToJsonString();
    }
}
