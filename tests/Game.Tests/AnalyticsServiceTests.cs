using Engine.Runtime;
using EngineCore;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>
/// The analytics and messaging service's wrapper over its desktop stand-in: readiness after the dependency check,
/// events before it dropped, messaging held back until the permission, the two remote flags, the crash-report user id,
/// and the messaging token kept out of every log and event file.
/// </summary>
public class AnalyticsServiceTests : CoreTest
{
    public AnalyticsServiceTests()
    {
        DebugFlag(true);
        MainThreadDispatcher.Instance.Initialize();
    }

    // frames enough for the stand-in's 0.1 s answer, its worker and the main thread's hand-over
    private void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Host.Frame();
            // The dispatcher is drained by hand after each frame, since no game controller does it
            // here; without this the worker's answers would not reach the main thread.
            MainThreadDispatcher.Instance.Update();
        }
    }

    private IEnumerable<string> Errors => Lines(LogType.Error);

    private static string[] Logged => FirebaseDesktopClient.Events.Select(e => e.name).ToArray();

    /// <summary>
    /// Writes the configuration that the client will read; null creates the folder but no file,
    /// which covers the case of a missing configuration.
    /// </summary>
    private static void RemoteConfig(string? text)
    {
        Directory.CreateDirectory(StandIns.Folder);
        if (text != null) File.WriteAllText(StandIns.PathOf(FirebaseDesktopClient.RemoteConfigFile), text);
    }

    [Fact]
    public void An_event_before_readiness_is_dropped_and_never_sent_later()
    {
        FirebaseTool.Init();
        // No frame has run since Init, so the service cannot be ready yet and the event is dropped
        // instead of being kept for later.
        FirebaseTool.LogFirebaseEvent("early", null);
        Assert.False(FirebaseTool.isFirebaseReady);

        Settle();
        FirebaseTool.LogFirebaseEvent("late", new Dictionary<string, string> { ["levelNum"] = "3" });

        Assert.True(FirebaseTool.isFirebaseReady);
        Assert.Equal(new[] { "late" }, Logged);
        // The slice starts two characters after the first > and so cuts off what stands in front
        // of the message.
        Assert.Contains("firebase not ready but log event:early", Lines(LogType.Warning).Select(l => l[(l.IndexOf('>') + 2)..]));
        Assert.DoesNotContain(StandInLogs.Calls(FirebaseDesktopClient.LogName), c => c.Arg(0) == "early");
    }

    [Fact]
    public void An_unavailable_service_stays_not_ready_and_a_second_init_starts_nothing_again()
    {
        StandIns.Set(FirebaseDesktopClient.ModeKey, "unavailable");
        FirebaseTool.Init();
        Settle();
        // The first Init ended without readiness, yet this call must not retry: it logs an error,
        // runs no second dependency check and adds no second user id handler.
        FirebaseTool.Init();
        Settle();

        Assert.False(FirebaseTool.isFirebaseReady);
        Assert.Contains(Errors, l => l.Contains("Could not resolve all Firebase dependencies: UnavailableOther"));
        Assert.Contains(Errors, l => l.Contains("firebase is already starting; Init starts nothing"));
        Assert.Single(StandInLogs.Calls(FirebaseDesktopClient.LogName), c => c.Method == "checkAndFixDependencies");
        Assert.Single(EventDispatcher.TheRouter[StorageAccountInfo.StorageAccountInfo_Change_Uid]!.GetInvocationList());
    }

    [Fact]
    public void A_permission_never_asked_holds_messaging_back_until_the_prompt_and_the_token_reaches_only_the_save()
    {
        // The permission state has to be set before Init, which would otherwise start messaging by
        // itself.
        StandIns.Set(NotificationDesktopPlugin.PermissionKey, NotificationDesktopPlugin.NotRequested);
        StorageManager.Instance.Init();
        FirebaseTool.Init();
        Settle();
        // No token handler is attached yet, so messaging has not started although the service has
        // settled.
        Assert.Null(FirebaseDesktopClient.TokenReceived);
        Assert.True(string.IsNullOrEmpty(StorageManager.Instance.GetStorage<StorageAccountInfo>().fcmToken));

        FirebaseTool.InitFCM();
        Settle();

        // A missing token becomes an empty text and fails the pattern below, so the searches that
        // follow look for a real token.
        var token = StorageManager.Instance.GetStorage<StorageAccountInfo>().fcmToken ?? "";
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.DoesNotContain(Logs, l => l.text.Contains(token, StringComparison.Ordinal));
        // Flushing first makes the files complete; a token still waiting in a buffer would be
        // missed by the search.
        StandInLogs.FlushAll();
        foreach (var file in Directory.GetFiles(StandIns.Folder, "*.jsonl"))
            Assert.DoesNotContain(token, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.DoesNotContain(token, File.ReadAllText(StandIns.PathOf(FirebaseDesktopClient.TokenFile)), StringComparison.Ordinal);
    }

    /// <summary>
    /// A flag counts when it is spend or LevelPassed and is true, and its event is the flag's name
    /// with _PRD added. A false flag, an unknown name, a missing file and a text that is not JSON
    /// all report nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "LevelPassed": true }""", new[] { "LevelPassed_PRD" })]
    [InlineData("""{ "spend": true, "LevelPassed": true }""", new[] { "spend_PRD", "LevelPassed_PRD" })]
    [InlineData("""{ "spend": false, "other": true }""", new string[0])]
    [InlineData(null, new string[0])]
    [InlineData("spend = true", new string[0])]
    public void The_remote_flags_that_are_on_are_reported_once_per_change_of_the_configuration(string? file, string[] events)
    {
        RemoteConfig(file);
        FirebaseTool.Init();
        Settle();
        // This further fetch finds the same file as before, so a flag that is on must still stand
        // in the log once in total.
        FirebaseTool.fetchParams();
        Settle();

        Assert.Equal(events, Logged);
        if (file == "spend = true") Assert.Contains(Errors, l => l.Contains("is not JSON") && l.Contains("keeps its defaults"));
    }

    [Fact]
    public void The_crash_reports_get_the_first_user_id_other_than_0_set_after_readiness()
    {
        FirebaseTool.Init();
        // The arguments are the old and the new id. The change to 4 comes before readiness and is
        // not made up for later, and the change to 0 is ignored, so the crash id is still null.
        EventDispatcher.TriggerEvent(StorageAccountInfo.StorageAccountInfo_Change_Uid, 0, 4);
        Settle();
        EventDispatcher.TriggerEvent(StorageAccountInfo.StorageAccountInfo_Change_Uid, 4, 0);
        Assert.Null(FirebaseDesktopClient.CrashUserId);

        EventDispatcher.TriggerEvent(StorageAccountInfo.StorageAccountInfo_Change_Uid, 0, 7);
        // The first usable id, 7, stays: the later change to 9 must not replace it.
        EventDispatcher.TriggerEvent(StorageAccountInfo.StorageAccountInfo_Change_Uid, 7, 9);
        Assert.Equal("7", FirebaseDesktopClient.CrashUserId);
    }
}
