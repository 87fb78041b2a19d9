using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using EventUtil;

/// <summary>One activity of the server's list: its id, its type and its four times (server epoch seconds).</summary>
public sealed class ActivityItem
{
    /// <summary>The id as the server sends it.</summary>
    public string? activity_id { get; init; }

    /// <summary><see cref="activity_id"/> read as a decimal integer; 0 when it is none.</summary>
    public int activity_id_int =>
        int.TryParse(activity_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public int activity_type { get; init; }
    public int activity_show_start { get; init; }
    public int activity_start { get; init; }
    public int activity_end { get; init; }
    public int activity_show_end { get; init; }

    /// <summary>The state the server computed when it answered.</summary>
    public int activity_state { get; init; }

    /// <summary>
    /// A record from one element of the server's array. "activity_id" is taken as text (a number is written out);
    /// the other members are numbers or texts that hold numbers, and a missing or unreadable one reads as 0.
    /// </summary>
    public static ActivityItem FromJson(JsonElement e) => new()
    {
        activity_id = Text(e, "activity_id"),
        activity_type = Number(e, "activity_type"),
        activity_show_start = Number(e, "activity_show_start"),
        activity_start = Number(e, "activity_start"),
        activity_end = Number(e, "activity_end"),
        activity_show_end = Number(e, "activity_show_end"),
        activity_state = Number(e, "activity_state"),
    };

    private static string? Text(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            _ => null,
        };
    }

    private static int Number(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v)) return 0;
        double d;
        switch (v.ValueKind)
        {
            case JsonValueKind.Number: d = v.GetDouble(); break;
            case JsonValueKind.String:
                if (!double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return 0;
                break;
            default: return 0;
        }
        if (!double.IsFinite(d)) return 0;
        d = Math.Truncate(d);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }
}

/// <summary>
/// The server's activity list: which activities exist and when. Every feature asks it whether its activity is
/// present and in which window it stands. It holds the list, its lookups, the request for it and the state poll.
/// </summary>
public class ActivityInfo
{
    /// <summary>The records in the server's order; never null.</summary>
    public readonly List<ActivityItem> activities = new();

    /// <summary>The first record of each id.</summary>
    public readonly Dictionary<int, ActivityItem> actydic = new();

    /// <summary>Empties the list; the id map keeps its records until the next list arrives.</summary>
    public void Clear() => activities.Clear();

    /// <summary>The id text of the first activity of the type, or none.</summary>
    public string? GetActivityId(int activityType) => GetActivityId(activityType, out _);

    /// <summary>The id text of the first activity of the type and that record; none and none when there is none.</summary>
    public string? GetActivityId(int activityType, out ActivityItem? item)
    {
        foreach (var a in activities)
        {
            if (a.activity_type != activityType) continue;
            item = a;
            return a.activity_id;
        }
        item = null;
        return null;
    }

    /// <summary>The integer id of the first activity of the type; -1 when there is none.</summary>
    public int GetActivityId_INT(int activityType)
    {
        foreach (var a in activities)
            if (a.activity_type == activityType) return a.activity_id_int;
        return -1;
    }

    /// <summary>
    /// Whether the activity with that id is shown now (strictly between its show start and show end, server time);
    /// the record is handed out whenever it is known.
    /// </summary>
    public bool TryGetActivity(int activityId, out ActivityItem? item)
    {
        if (!actydic.TryGetValue(activityId, out item)) return false;
        var t = SystemClock.ServerTime;
        return item.activity_show_start < t && t < item.activity_show_end;
    }

    /// <summary>The state that the record's times give at the current server time: 0 preview, 1 open, 2 ended but shown, 3 hidden.</summary>
    public int GetActivityNewState(ActivityItem item)
    {
        var t = SystemClock.ServerTime;
        if (item.activity_show_start <= t && t < item.activity_start) return 0;
        if (item.activity_start <= t && t < item.activity_end) return 1;
        if (item.activity_end <= t && t < item.activity_show_end) return 2;
        return 3;
    }

    /// <summary>The cached list at once, or "QActivities" when there is none (the callback then runs with the reply, or with none).</summary>
    public void GetAllActivity(Action<List<ActivityItem>?>? callback = null)
    {
        if (activities.Count > 0)
        {
            callback?.Invoke(activities);
            return;
        }
        HttpRequestTool.SendMessage(new Body(URLConfig.GetActivityList), x => OnListReply(x, callback),
            e =>
            {
                callback?.Invoke(null);
                DebugUtil.LogError("get all activity Fail :" + e);
            }, null, true);
    }

    private void OnListReply(string x, Action<List<ActivityItem>?>? callback)
    {
        DebugUtil.Log("<color=#00f>获得活动时间: " + x + "</color>");
        var reply = ServerReply.Parse(x);
        if (reply == null || !IsSuccess(reply.Root))
        {
            callback?.Invoke(null);
            return;
        }
        // the records are read into new collections, which replace the old ones only once the whole reply was read
        if (!TryRead(reply.Root["activities"], out var items, out var error))
        {
            Engine.Runtime.EngineLog.Error("get all activity Fail :the activity list cannot be read (" + error + "); the list stays as it was");
            callback?.Invoke(null);
            return;
        }
        Replace(items);
        var time = reply.Int("time");
        if (time > 0) SystemClock.SetServerTime(time);
        else DebugUtil.LogError("get all activity: the reply carries no server time");
        EventDispatcher.TriggerEvent(EventKey.OnActivityItemsBack);
        callback?.Invoke(activities);
    }

    /// <summary>Whether a reply's "code" is the number 0 (a text "0" is no success).</summary>
    internal static bool IsSuccess(JsonObject root)
        => root["code"] is JsonValue code && code.GetValueKind() == JsonValueKind.Number
           && code.TryGetValue<double>(out var c) && c == 0;

    /// <summary>
    /// The records of a list reply's "activities": a text holding a JSON array of activity objects. A missing value,
    /// a value that is not a text (a nested array, say) and a text that holds no array give no records; a text that
    /// is no JSON fails with the reason.
    /// </summary>
    internal static bool TryRead(JsonNode? activitiesNode, out List<ActivityItem> items, out string error)
    {
        items = new List<ActivityItem>();
        error = "";
        if (activitiesNode is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return true;
        var text = v.GetValue<string>();
        if (string.IsNullOrEmpty(text)) return true;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return true;
            foreach (var e in doc.RootElement.EnumerateArray()) items.Add(ActivityItem.FromJson(e));
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            items.Clear();
            return false;
        }
    }

    /// <summary>Asks for the list again when there is none or an activity's state has moved on since the server answered.</summary>
    public void CheckActivityState()
    {
        foreach (var item in activities)
        {
            if (item.activity_state == GetActivityNewState(item)) continue;
            Clear();
            break;
        }
        if (activities.Count == 0) GetAllActivity();
    }

    /// <summary>
    /// Replaces the list with the records of a list reply's "activities" text (a JSON array of activity objects). A
    /// repeated id is logged and stays in the list while the id map keeps the first. Anything but an array gives an
    /// empty list; text that is no JSON throws and leaves the list as it was.
    /// </summary>
    public void ReadActivities(string? activitiesText)
    {
        if (!TryRead(activitiesText == null ? null : JsonValue.Create(activitiesText), out var items, out var error))
            throw new JsonException(error);
        Replace(items);
    }

    // the list and the id map from the records of one reply; a repeated id stays in the list, the map keeps the first
    private void Replace(List<ActivityItem> items)
    {
        activities.Clear();
        actydic.Clear();
        foreach (var item in items)
        {
            activities.Add(item);
            if (!actydic.TryAdd(item.activity_id_int, item))
                DebugUtil.LogError("{0} repeated", item.activity_id_int);
        }
    }

    /// <summary>Whether an activity of the list with that id is open now (strictly between its start and end).</summary>
    public bool TryGetActivity(int activityId)
    {
        var t = SystemClock.ServerTime;
        foreach (var a in activities)
            if (int.TryParse(a.activity_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id == activityId
                && a.activity_start < t && t < a.activity_end) return true;
        return false;
    }

    /// <summary>The state the server sent for the activity with that id; 3 (hidden) when the list has none.</summary>
    public int GetActivityState(int activityId) => GetActivityState(activityId, out _);

    /// <summary>The state the server sent for the activity with that id and its record; 3 and none when there is none.</summary>
    public int GetActivityState(int activityId, out ActivityItem? item)
    {
        if (actydic.TryGetValue(activityId, out item)) return item.activity_state;
        item = null;
        return 3;
    }

    /// <summary>
    /// Asks for the rank list of a ranking ("QActivityRank"), only when the id is a number whose configuration row is
    /// a ranking (type 1) and whose condition holds; otherwise nothing is sent and the callback is not called. The
    /// callback gets the reply text and true for a reply with code 0, else "" and false.
    /// </summary>
    public void GetRankingList(string? activityId, Action<string, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!int.TryParse(activityId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        var row = GMTable.ActivityConfig.Get(id);
        if (row == null || row.ActivityType != RankingType || !ConditionManager.Instance.CheckCondition(row.Condition)) return;
        HttpRequestTool.SendMessage(new ActivityRankingBody(activityId!, URLConfig.ActivityRank),
            reply =>
            {
                DebugUtil.Log("rank list success " + reply);
                var parsed = ServerReply.Parse(reply);
                if (parsed != null && IsSuccess(parsed.Root)) callback(reply, true);
                else callback("", false);
            },
            error =>
            {
                DebugUtil.LogError("rank list fail " + error);
                callback("", false);
            },
            null, true);
    }

    /// <summary>The server activity type of the flower ranking.</summary>
    public const int RankingType = 1;
}
