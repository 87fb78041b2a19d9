/*
 * Prepares the shared state for the daily sign-in tests and offers shortcuts to the client, the
 * flags, the save and the window. The constructor writes a seven-day award table, fixes the device
 * clock and the server time to the same moment, opens a session, sets the heartbeat and installs a
 * scripted transport, then runs one frame. Tests adjust Answer or call Beat before opening the
 * window, and afterwards read the requests sent, the save and the reported goods changes.
 */
using System.Numerics;
using Engine.Runtime;
using Framework.Storage;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The daily sign-in with its table, a session, a server time and a heartbeat that says today is open with
/// <see cref="HeartbeatDays"/> days signed; QSignIn is answered by <see cref="Answer"/> (or fails in transport).
/// </summary>
public abstract class DailySignInTest : RewardTest
{
    // 2026-03-01 10:00:00 UTC
    protected const int Now = 1772359200;
    /// <summary>
    /// The day to sign is the one after these, so tests that leave the heartbeat alone work on day
    /// 3.
    /// </summary>
    protected const int HeartbeatDays = 2;

    /// <summary>The next QSignIn reply's text; null fails the request in transport.</summary>
    protected string? Answer = """{"code":0,"days":3,"status":1,"total":10}""";

    protected DailySignInTest()
    {
        // Tests rely on these amounts. Day 3 pays 100 and 100 extra, so a video pays 200; day 5
        // has goods 101 in both columns and two styles in the extra one; and there is no row for a
        // day 8.
        Write("SigninAward", """
            [ { "Id": 1, "Award": "1:50:0", "OpenAd": true, "extraReward": "1:50:0" },
              { "Id": 2, "Award": "102:1:0", "OpenAd": false, "extraReward": "" },
              { "Id": 3, "Award": "1:100:0", "OpenAd": true, "extraReward": "1:100:0" },
              { "Id": 4, "Award": "101:1:0", "OpenAd": false, "extraReward": "" },
              { "Id": 5, "Award": "1:150:0,101:1:0", "OpenAd": true, "extraReward": "301:1:101002,301:1:101003,101:2:0" },
              { "Id": 6, "Award": "103:1:0", "OpenAd": false, "extraReward": "" },
              { "Id": 7, "Award": "1:300:0", "OpenAd": true, "extraReward": "5:5:0" } ]
            """);
        Table.Clear();
        DailySignTemplates.RegisterAll();
        CalyxSdk.init("wordhome", "bi-key", "MD5");
        DeviceClock.Current = new FixedDeviceClock(SystemClock.SecondToDateTime(Now));
        LoginManager.Instance.Session = "s-1";
        SystemClock.SetServerTime(Now);
        Beat(1, HeartbeatDays);
        // Answer is read when a request is sent, not when the transport is built, so a test can
        // change the reply between two requests. Requests with other names fail.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r => r.Name == "QSignIn"
            ? Answer is { } text ? HttpReply.Success(text) : HttpReply.Failure("connection refused")
            : HttpReply.Failure("not answered here"));
        Host.Frame();
    }

    /// <summary>
    /// These are looked up again at each use, so they follow the current singletons instead of
    /// holding on to an old one.
    /// </summary>
    protected static SigninIno Client => ServerDataManager.Instance.signinInfo;
    protected static SkinShopLogic Flags => ActivityManager.Instance.SkinShopLogic;
    protected static StorageUserInfo Saved => StorageManager.Instance.GetStorage<StorageUserInfo>();
    protected static int MaskCount => UIManager.Instance!.MaskCount;
    /// <summary>
    /// Counts requests sent, including those whose transport failed.
    /// </summary>
    protected static int SignRequests => HttpRequestTool.Instance.Sent.Count(r => r.Name == "QSignIn");

    /// <summary>
    /// Writes the heartbeat's fields directly, with no request and no OnHeartBeat call; a window
    /// reads them when it opens, so call this before Open.
    /// </summary>
    protected static void Beat(int status, int days)
    {
        var beat = ServerDataManager.Instance.heartBeatInfo;
        beat.signStatus = status;
        beat.signDays = days;
    }

    protected UIDailySign Open()
    {
        var window = (UIDailySign)UI.ShowUI(UIDailySign.PanelName)!;
        Host.Seconds(1);
        return window;
    }

    /// <summary>
    /// Single makes a missing or doubled day fail here, instead of letting a test go on with the
    /// wrong cell.
    /// </summary>
    protected static DailySignItem Cell(UIDailySign w, int day) => w.m_SignDayList.Single(c => c.Id == day);

    /// <summary>
    /// Looks only at the button's own active flag; a hidden parent does not make this false.
    /// </summary>
    protected static bool Shown(Engine.UI.Button? b) => b != null && b.gameObject.activeSelf;

    /// <summary>The goods changes reported with an action record, as "goods:change:action pairs".</summary>
    protected static string[] Changes(params string[] names) => names.SelectMany(CalyxDesktopSdk.EventsNamed)
        .Where(e => e["Action"] == "3")
        .Select(e => (e["ResType"] ?? e["GoodsId"] ?? e["SkinId"]) + ":" + (e["ChangeNum"] ?? "") + ":"
            + string.Join(",", e.OwnPairs.Where(p => p.Key is "Action" or "Day" or "V1").Select(p => p.Key + "=" + p.Value)))
        .ToArray();
}
