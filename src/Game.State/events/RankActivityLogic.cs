using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using EventUtil;
using Framework.Storage;

/// <summary>A player's card inside a rank list entry.</summary>
public sealed class RankUserInfo
{
    public int _HeadIconID { get; set; }
    public int _Level { get; set; }
    public string? _NickName { get; set; }
    public int pid { get; set; }
}

/// <summary>One entry of a rank list: the rank, the player's card and the score.</summary>
public sealed class RankData
{
    public int rank { get; set; }
    public string? userinfo { get; set; }
    public int score { get; set; }

    /// <summary>The card read from <see cref="userinfo"/>; none when it is not a JSON object.</summary>
    public RankUserInfo? UserInfo => RankActivityLogic.GetRankUserInfo(userinfo);
}

/// <summary>
/// The flower ranking (activity type 1). It finds the running ranking, asks for its rank list whenever the server's
/// activity list arrives, and keeps the last list with the player's own entry and the rank before the last change.
/// </summary>
public class RankActivityLogic
{
    public const int RankingType = ActivityInfo.RankingType;

    private bool _listening;

    /// <summary>The current rank list in the server's order; none until the first list arrived.</summary>
    public List<RankData>? RankDataList;

    /// <summary>The player's entry of the last rank list processed; none while the player is not in it.</summary>
    public RankData? MyRankData;

    /// <summary>The rank <see cref="MyRankData"/> held before the last non-empty list; 0 until there was one.</summary>
    public int lastRankNum;

    /// <summary>The player's rank rose and the change is still to be shown (the rank button clears it).</summary>
    public bool isNeedShowChangeEffect;

    /// <summary>Whether a rank list has been processed in this run.</summary>
    public bool HasData { get; private set; }

    public ActivityType ActivityType => ActivityType.Ranking;

    /// <summary>Asks for the running ranking's list at every arrival of the activity list.</summary>
    public void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.OnActivityItemsBack, UpdateData);
    }

    /// <summary>The first activity of the server list of the ranking type, or none.</summary>
    public ActivityItem? GetRankActivityItem()
    {
        ServerDataManager.Instance.activityInfo.GetActivityId(RankingType, out var item);
        return item;
    }

    /// <summary>Whether the sheets "ActivityConfig" and "Rank" are both loaded.</summary>
    public static bool IsRankGMTableInit() => GMManager.TableIsInit("ActivityConfig") && GMManager.TableIsInit("Rank");

    /// <summary>The rank panel's name: the ranking's configuration UIName when it holds exactly one name.</summary>
    public bool GetRankUINames(out string rankActivityUIName)
    {
        rankActivityUIName = "";
        if (!IsRankGMTableInit()) return false;
        var id = ServerDataManager.Instance.activityInfo.GetActivityId(RankingType);
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return false;
        var parts = (GMTable.ActivityConfig.Get(n)?.UIName ?? "").Split(',');
        if (parts.Length != 1 || parts[0].Length == 0) return false;
        rankActivityUIName = parts[0];
        return true;
    }

    /// <summary>Keeps the running ranking's end time under its id and asks for its rank list.</summary>
    public void UpdateData()
    {
        var info = ServerDataManager.Instance.activityInfo;
        var id = info.GetActivityId(RankingType, out var item);
        if (id == null || item == null) return;
        if (StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user)) user.RankActivityEndTimes[id] = item.activity_end;
        info.GetRankingList(id, (reply, ok) =>
        {
            if (!ok) DebugUtil.LogError("get rank activity data error");
            else OnRankList(id, reply);
        });
    }

    /// <summary>
    /// Takes a rank list reply of the activity: the list, the player's entry (the previous rank kept), the join and the
    /// saved rank, then "OnRankActivityDataBack". A list that cannot be decoded is logged and changes nothing.
    /// </summary>
    public void OnRankList(string activityId, string reply)
    {
        if (!TryDecode(reply, out var list, out var error))
        {
            Engine.Runtime.EngineLog.Error("get rank activity data error: the rank list cannot be read (" + error + ")");
            return;
        }
        if (list.Count == 0) DebugUtil.LogError("rank list can not be null,something wrong!");
        RankDataList = list;
        if (list.Count > 0)
        {
            if (MyRankData != null) lastRankNum = MyRankData.rank;
            var uid = StorageManager.Instance.TryGetStorage<StorageAccountInfo>(out var account) ? account.Uid : 0;
            MyRankData = list.FirstOrDefault(e => e.UserInfo?.pid == uid);
            if (MyRankData != null && StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var user))
            {
                if (!user.JoinActivity.Contains(activityId)) user.JoinActivity.Add(activityId);
                if (lastRankNum != 0 && MyRankData.rank < lastRankNum)
                {
                    isNeedShowChangeEffect = true;
                    TableBI.RisingRanking();
                }
                user.RankActivityMyRanks[activityId] = MyRankData.rank;
            }
        }
        HasData = true;
        EventDispatcher.TriggerEvent(EventKey.OnRankActivityDataBack, ActivityType.Ranking);
    }

    /// <summary>The entries of a reply's "rank_list" (the bytes of a gzip stream of a JSON array); false with the reason.</summary>
    public static bool TryDecode(string reply, out List<RankData> list, out string error)
    {
        list = new List<RankData>();
        error = "";
        try
        {
            if (JsonNode.Parse(reply) is not JsonObject root || root["rank_list"] is not { } node) { error = "no rank_list"; return false; }
            var bytes = GetBytes(node.ToJsonString().Trim('[', ']'));
            if (bytes == null) { error = "rank_list is not a list of bytes"; return false; }
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var buffer = new MemoryStream();
            var block = new byte[1024];
            int read;
            while ((read = gzip.Read(block, 0, block.Length)) > 0) buffer.Write(block, 0, read);
            var text = Encoding.UTF8.GetString(buffer.ToArray());
            if (text.Length == 0) return true;
            list = JsonSerializer.Deserialize<List<RankData>>(text) ?? new List<RankData>();
            list.RemoveAll(e => e == null);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            error = e.Message;
            list = new List<RankData>();
            return false;
        }
    }

    /// <summary>The bytes of a comma-separated list of unsigned decimal bytes; none when a piece is no byte.</summary>
    public static byte[]? GetBytes(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return Array.Empty<byte>();
        var parts = s.Split(',');
        var bytes = new byte[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!byte.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out bytes[i])) return null;
        return bytes;
    }

    /// <summary>A card from its JSON text; none when the text is no card.</summary>
    public static RankUserInfo? GetRankUserInfo(string? userInfoStr)
    {
        if (string.IsNullOrEmpty(userInfoStr)) return null;
        try { return JsonSerializer.Deserialize<RankUserInfo>(userInfoStr); }
        catch (JsonException) { return null; }
    }
}

/// <summary>The kinds of ranked activity whose data the rank events carry.</summary>
public enum ActivityType
{
    Ranking = 1,
}
