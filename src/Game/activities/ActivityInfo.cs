using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using EventUtil;

/// <summary>One activity of the server's list: its type, its id and its four times (server epoch seconds).</summary>
public class ActivityItem
{
    public string activity_id = "";
    /// <summary><see cref="activity_id"/> as a decimal integer; 0 when it does not parse.</summary>
    public int activity_id_int;
    public int activity_type;
    public int activity_show_start;
    public int activity_start;
    public int activity_end;
    public int activity_show_end;
    /// <summary>The state as the server computed it when it answered (0 preview, 1 open, 2 ended but visible, 3 hidden).</summary>
    public int activity_state;

    /// <summary>Reads one element of the list; a missing or unreadable number reads as 0.</summary>
    public static ActivityItem FromJson(JsonObject o)
    {
        var item = new ActivityItem
        {
            activity_id = TextOf(o["activity_id"]) ?? "",
            activity_type = IntOf(o["activity_type"]),
            activity_show_start = IntOf(o["activity_show_start"]),
            activity_start = IntOf(o["activity_start"]),
            activity_end = IntOf(o["activity_end"]),
            activity_show_end = IntOf(o["activity_show_end"]),
            activity_state = IntOf(o["activity_state"]),
        };
        item.activity_id_int = int.TryParse(item.activity_id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        return item;
    }

    private static string? TextOf(JsonNode? n) => n is JsonValue v
        ? v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        }
        : null;

    private static int IntOf(JsonNode? n)
    {
        var text = TextOf(n);
        if (text == null) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : 0;
    }
}

/// <summary>
/// The server's activity list: which activities exist and when. Held by the server-data hub. (First version: fetching
/// the list, the look-ups by type and the state poll.)
/// </summary>
public class ActivityInfo
{
    /// <summary>The records in the order of the server's array; never null.</summary>
    public List<ActivityItem> activities = new();

    /// <summary>The first record of each id.</summary>
    public Dictionary<int, ActivityItem> actydic = new();

    /// <summary>The cached list at once, or "QActivities" when there is none (the callback then runs with the reply).</summary>
    public void GetAllActivity(Action<List<ActivityItem>?>? callback = null)
    {
        if (activities.Count > 0)
        {
            callback?.Invoke(activities);
            return;
        }
        HttpRequestTool.SendMessage(new Body(URLConfig.GetActivityList), x => OnReply(x, callback), e => OnError(e, callback), null, true);
    }

    private void OnReply(string x, Action<List<ActivityItem>?>? callback)
    {
        DebugUtil.Log("<color=#00f>获得活动时间: " + x + "</color>");
        var reply = ServerReply.Parse(x);
        if (reply == null || !IsZeroNumber(reply.Root["code"]))
        {
            callback?.Invoke(null);
            return;
        }
        activities.Clear();
        actydic.Clear();
        JsonArray? list = null;
        var text = reply.Text("activities");
        if (!string.IsNullOrEmpty(text))
        {
            try { list = JsonNode.Parse(text) as JsonArray; }
            catch (JsonException e) { DebugUtil.LogError("get all activity: the list is not JSON: " + e.Message); }
        }
        foreach (var element in list ?? new JsonArray())
        {
            if (element is not JsonObject o) continue;
            var item = ActivityItem.FromJson(o);
            activities.Add(item);
            if (!actydic.TryAdd(item.activity_id_int, item)) DebugUtil.LogError("{0} repeated", item.activity_id_int);
        }
        var time = reply.Int("time");
        if (time > 0) SystemClock.SetServerTime(time);
        else DebugUtil.LogError("get all activity: the reply carries no server time");
        EventDispatcher.TriggerEvent(EventKey.OnActivityItemsBack);
        callback?.Invoke(activities);
    }

    private static bool IsZeroNumber(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && d == 0;

    private static void OnError(string e, Action<List<ActivityItem>?>? callback)
    {
        callback?.Invoke(null);
        DebugUtil.LogError("get all activity Fail :" + e);
    }

    /// <summary>Empties the list so that the next <see cref="GetAllActivity"/> asks the server again.</summary>
    public void Clear() => activities.Clear();

    /// <summary>The id of the first activity of the type, or null.</summary>
    public string? GetActivityId(int activityType) => GetActivityId(activityType, out _);

    /// <summary>The id of the first activity of the type and that record, or nulls.</summary>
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

    /// <summary>The integer id of the first activity of the type; -1 when none.</summary>
    public int GetActivityId_INT(int activityType)
    {
        GetActivityId(activityType, out var item);
        return item?.activity_id_int ?? -1;
    }

    /// <summary>The state an activity's times give at the current server time.</summary>
    public int GetActivityNewState(ActivityItem item)
    {
        var t = SystemClock.ServerTime;
        if (item.activity_show_start <= t && t < item.activity_start) return 0;
        if (item.activity_start <= t && t < item.activity_end) return 1;
        if (item.activity_end <= t && t < item.activity_show_end) return 2;
        return 3;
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
}
