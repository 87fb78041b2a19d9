using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The daily sign-in's client, held by the server-data hub: the run's sign log (day of the month, UTC, of the device
/// clock → signed by a reply of this run), the test <see cref="canSign"/> and the request "QSignIn". The day whose
/// goods were granted is kept in the save (<see cref="StorageUserInfo.SigninTime"/>: the server's UTC day number;
/// <see cref="StorageUserInfo.SigninDays"/>: its day of the cycle, negative while the server has not recorded it), so
/// a restart or a clock moved back never offers a paid day again; a paid day the server has not recorded is sent again
/// at each heartbeat of that day until the server answers. Every QSignIn names its request by the device and the
/// server's day, so the server answers a request sent again as it answered the first. A free sign-in asked for is
/// noted in the preferences before it goes out: when the process ends before its reply, the next run offers the day
/// again although the server has recorded it, and the request sent again then pays it.
/// </summary>
public class SigninIno
{
    /// <summary>The heartbeat's sign-in status.</summary>
    public enum SignType
    {
        NotSign = 1,
        Sign = 2,
    }

    /// <summary>The "status" of a QSignIn reply.</summary>
    public enum SignResult
    {
        Sucess = 1,
        Fail = 2,
    }

    public const int SecondsPerDay = 86400;

    /// <summary>The preference holding the server day of a free sign-in sent and not yet answered.</summary>
    public const string RequestedKey = "DailySignRequested";

    /// <summary>Day of the month (UTC, device clock) → signed, from the QSignIn replies of this run.</summary>
    public readonly Dictionary<int, bool> signLog = new();

    private bool _resending;

    public SigninIno()
    {
        EventUtil.EventDispatcher.AddEventListener(EventKey.HeartBeat, OnHeartBeat);
    }

    private static HeartBeatInfo Beat => ServerDataManager.Instance.heartBeatInfo;

    /// <summary>Today's day of the month in UTC on the device's clock.</summary>
    public static int TodayOfMonth => Engine.Runtime.DeviceClock.UtcNow.Day;

    /// <summary>The server's UTC day number now; 0 before a server time is known.</summary>
    public static int ServerDay => SystemClock.ServerTime >= 100 ? SystemClock.ServerTime / SecondsPerDay : 0;

    private static StorageUserInfo? Saved
        => Framework.Storage.StorageManager.Instance.TryGetStorage<StorageUserInfo>(out var u) ? u : null;

    /// <summary>Whether the save holds the goods of the server's today (or of a later day, for a clock moved back).</summary>
    public static bool PaidToday
    {
        get
        {
            var day = ServerDay;
            var saved = Saved;
            return day > 0 && saved != null && saved.SigninDays != 0 && saved.SigninTime >= day;
        }
    }

    /// <summary>
    /// Open when no reply of this run marked today signed, today's goods are not in the save, and the heartbeat says
    /// today's sign-in is open, or says it is signed while this device's free sign-in of today went unanswered.
    /// </summary>
    public bool canSign()
        => !(signLog.TryGetValue(TodayOfMonth, out var signed) && signed) && !PaidToday
           && (Beat.signStatus == (int)SignType.NotSign || (Beat.signStatus == (int)SignType.Sign && RequestedToday));

    /// <summary>The id of today's sign-in request from this device.</summary>
    public static string SignId => Framework.DeviceHelper.GetDeviceId() + ":" + ServerDay.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether a free sign-in of the server's today was sent and not answered.</summary>
    public static bool RequestedToday => ServerDay > 0 && Engine.Platform.PlayerPrefs.GetInt(RequestedKey, 0) == ServerDay;

    /// <summary>Notes on the disk, before the request goes out, that today's free sign-in was asked for.</summary>
    public static void MarkRequested()
    {
        Engine.Platform.PlayerPrefs.SetInt(RequestedKey, ServerDay);
        Engine.Platform.PlayerPrefs.Save();
    }

    private static void ClearRequested()
    {
        if (!Engine.Platform.PlayerPrefs.HasKey(RequestedKey)) return;
        Engine.Platform.PlayerPrefs.DeleteKey(RequestedKey);
        Engine.Platform.PlayerPrefs.Save();
    }

    /// <summary>
    /// Records in the save that the goods of cycle day <paramref name="days"/> were granted today; <paramref name="confirmed"/>
    /// says whether the server has recorded the sign-in already. The caller grants the goods in the same frame, and
    /// the document is written at once, so the goods and the day land in one save.
    /// </summary>
    public static void RecordPaid(int days, bool confirmed)
    {
        var saved = Saved;
        if (saved == null)
        {
            DebugUtil.LogError("dailySign: the save is not ready; the paid day is not kept");
            return;
        }
        saved.SigninTime = ServerDay;
        saved.SigninDays = confirmed ? days : -days;
        Framework.Storage.StorageManager.Instance.SaveToLocal(null);
        ClearRequested();
    }

    /// <summary>Whether the save holds a paid day the server has not recorded yet.</summary>
    public static bool HasUnconfirmedDay => Saved is { SigninDays: < 0 };

    /// <summary>
    /// Sends QSignIn. A reply whose "code" is the number 0 marks today's day of the month in the sign log as signed
    /// exactly when "status" is 1, then runs <paramref name="callback"/> (days, signed, total); any other reply or a
    /// transport failure logs "dailySign Fail" and runs <paramref name="failed"/>.
    /// </summary>
    public void Signin(Action<int, bool, int>? callback, Action? failed = null)
    {
        HttpRequestTool.SendMessage(new SigninBody(URLConfig.Signin, null, SignId), text => OnReply(text, callback, failed), e =>
        {
            DebugUtil.Log("dailySign Fail" + e);
            failed?.Invoke();
        }, null, true);
    }

    private void OnReply(string text, Action<int, bool, int>? callback, Action? failed)
    {
        var reply = ServerReply.Parse(text);
        if (reply == null || reply.Root["code"] is not JsonValue code || code.GetValueKind() != JsonValueKind.Number || reply.Code != 0)
        {
            DebugUtil.Log("dailySign Fail:" + text);
            failed?.Invoke();
            return;
        }
        var signed = reply.Int("status", 0) == (int)SignResult.Sucess;
        signLog[TodayOfMonth] = signed;
        // the server's record of today is another request's: nothing of this device waits for an answer
        if (!signed) ClearRequested();
        // the server has recorded today: a paid day waiting for it is confirmed
        ConfirmPaidDay();
        callback?.Invoke(reply.Int("days", 0), signed, reply.Int("total", 0));
    }

    // a paid day waiting for the server is confirmed once the server has answered QSignIn on that day
    private static void ConfirmPaidDay()
    {
        var saved = Saved;
        if (saved is not { SigninDays: < 0 } || saved.SigninTime != ServerDay) return;
        saved.SigninDays = -saved.SigninDays;
    }

    /// <summary>
    /// At each heartbeat: a paid day the server has not recorded is sent again while it is still the server's today;
    /// once that day has passed it can no longer be recorded, and is kept as paid without the server (logged).
    /// </summary>
    public void OnHeartBeat()
    {
        var saved = Saved;
        if (saved is not { SigninDays: < 0 } || _resending) return;
        if (saved.SigninTime != ServerDay)
        {
            DebugUtil.LogError("dailySign: the server never recorded the paid day " + saved.SigninTime + "; it stays paid");
            saved.SigninDays = -saved.SigninDays;
            return;
        }
        _resending = true;
        Signin((_, _, total) =>
        {
            _resending = false;
            TableBI.Daily_Sign(total, 2);
        }, () => _resending = false);
    }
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
