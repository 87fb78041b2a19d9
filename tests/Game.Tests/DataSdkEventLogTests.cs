/*
 * Checks the log that the desktop SDK writes, one JSON object a line, both through the game's own
 * calls and on an SdkCallLog made directly with a small size cap. The tests make calls, flush, and
 * then read either the raw text or the parsed calls. The flush has to come before the read, and
 * its result is asserted so that a failed write is not mistaken for a missing event.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The data SDK stand-in's event log: one line a call, read back after a kill, never holding a secret, capped.</summary>
public class DataSdkEventLogTests : PlayerStateTest
{
    private static string LogPath => StandIns.PathOf(CalyxDesktopSdk.LogName + ".jsonl");

    [Fact]
    public void Each_event_is_one_line_of_time_method_and_arguments_with_the_parameters_as_text()
    {
        TableBI.Daily_Sign(3, 1);
        Assert.True(CalyxDesktopSdk.FlushLog());

        var line = File.ReadAllLines(LogPath).Last();
        // The event name appears twice in the arguments, and the parameters follow as JSON inside
        // a JSON string, hence the doubled escapes. DayNum is passed as the number 3 and must
        // arrive as the text "3". The time is 10 characters of date, T, 12 of clock time with
        // milliseconds, and Z.
        Assert.Matches("^\\{\"time\":\"[0-9-]{10}T[0-9:.]{12}Z\",\"seq\":[0-9]+,\"method\":\"logCustomEvent\",\"args\":\\[\"Daily_Sign\",\"Daily_Sign\",\"\\{\\\\\"DayNum\\\\\":\\\\\"3\\\\\",", line);
        var e = CalyxDesktopSdk.LoggedEvents().Last();
        Assert.Equal(Assert.Single(Bi("Daily_Sign")).Json, e.Json);
    }

    [Fact]
    public void A_line_cut_by_a_kill_is_skipped_with_one_log_line_and_every_earlier_line_reads()
    {
        TableBI.Daily_Sign(1, 1);
        TableBI.Daily_Sign(2, 1);
        Assert.True(CalyxDesktopSdk.FlushLog());
        var whole = File.ReadAllText(LogPath);
        var path = Path.Combine(Root, "cut.jsonl");
        // The text ends in a line break, so the last piece of the split is empty and [^2] is the
        // last whole line. Its first 40 characters stop right after the "seq" key, which leaves an
        // unclosed object at the end of the file, as a kill in the middle of a write would.
        File.WriteAllText(path, whole + whole.Split('\n')[^2][..40]);

        var calls = SdkCallLog.Read(path);

        Assert.Equal(whole.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, calls.Count);
        Assert.Single(Lines(LogType.Error), l => l.Contains("is not a whole call"));
    }

    [Fact]
    public void The_log_never_holds_a_token_session_key_or_receipt()
    {
        // The values to be kept out carry the word SECRET, so one search over the file covers the
        // purchase, the login and the init call.
        CalyxSdk.getInstance().logEventPurchase("googleplay", "coins_23", "Coins", 99, 199, "EUR",
            new Dictionary<string, string> { ["receipt"] = "R-SECRET-1", ["purchase_token"] = "P-SECRET-2" });
        AnalyticsTool.Analytics("Login", new Dictionary<string, string> { ["token"] = "T-SECRET-3", ["session"] = "S-SECRET-4", ["key"] = "K-SECRET-5" });
        CalyxSdk.init("wordhome", "A-SECRET-6", "md5");
        Assert.True(CalyxDesktopSdk.FlushLog());

        var text = File.ReadAllText(LogPath);
        // These two checks show that the calls did reach the log; without them an empty file would
        // pass the checks below.
        Assert.Contains("logEventPurchase", text);
        Assert.Contains("\"Login\"", text);
        Assert.DoesNotContain("SECRET", text);
        Assert.DoesNotContain("bi-key", text);
    }

    [Fact]
    public void A_full_log_moves_to_the_earlier_file_and_a_new_run_keeps_the_previous_one()
    {
        var folder = Path.Combine(Root, "capped");
        using (var log = new SdkCallLog(folder, "calls", maxBytes: 1024))
        {
            // Forty lines of more than 40 characters each come to over 1600 bytes, so the cap of
            // 1024 must be passed. The newest call, e39, has to be the last one when the earlier
            // file is read before the current one.
            for (var i = 0; i < 40; i++) log.Append("logCustomEvent", "e" + i, "e" + i, "{}");
            Assert.True(log.Flush());
            Assert.True(log.RolledOver);
            Assert.True(new FileInfo(log.CurrentPath).Length <= 1024);
            var all = SdkCallLog.Read(log.EarlierPath).Concat(SdkCallLog.Read(log.CurrentPath)).ToList();
            Assert.Equal("e39", all[^1].Arg(0));
        }
        // The first log is disposed by now, so this one opens the same folder as a new run would.
        // What the last run left must be in the earlier file, and the current file must hold
        // nothing but the new init call.
        using var next = new SdkCallLog(folder, "calls");
        next.Append("init");
        Assert.True(next.Flush());
        Assert.Equal("e39", SdkCallLog.Read(next.EarlierPath)[^1].Arg(0));
        Assert.Equal("init", Assert.Single(SdkCallLog.Read(next.CurrentPath)).Method);
    }
}
