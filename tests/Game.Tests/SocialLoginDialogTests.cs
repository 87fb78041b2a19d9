/*
 * Checks what FBTool.login does to the running game while the sign-in prompt is open.
 * SocialClient.LoginPrompt is the joint: one test puts in a delegate that holds the answer back,
 * another the real window where it cannot be drawn. The last test covers what is written to the
 * event file.
 */
using Engine.Runtime;
using Game.Sdk;

namespace Game.Tests;

/// <summary>
/// The social sign-in dialog over the game: the game stands still while it is open, Approve signs in, Cancel hands
/// back two absent values; app events reach the stand-ins' event file without any token.
/// </summary>
public class SocialLoginDialogTests : LoginServerTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_game_stands_still_while_the_dialog_decides(bool approve)
    {
        Action<bool>? answer = null;
        // Keeps the answer callback without calling it, which holds the dialog open until the test
        // decides.
        SocialClient.LoginPrompt = a => answer = a;
        FBTool.init();
        string? token = null, id = null;
        var done = false;
        FBTool.login((t, i) => { token = t; id = i; done = true; });

        Assert.Equal(0f, Time.timeScale);
        Assert.False(done);
        answer!(approve);
        // Time runs again as soon as the answer is given, before the sign-in has its result; that
        // result comes only after more frames.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(RunUntil(() => done), "the sign-in did not answer");
        Assert.Equal(approve, token != null);
        Assert.Equal(approve, id != null);
        // Exactly one hide and one show, in that order. Each line is cut at "Is game" to drop the
        // prefix before it.
        Assert.Equal(new[] { "Is game shown: False", "Is game shown: True" }, Lines(LogType.Info).Where(l => l.Contains("Is game shown")).Select(l => l[(l.IndexOf("Is game", StringComparison.Ordinal))..]));
    }

    [Fact]
    public void A_sign_in_window_that_cannot_be_drawn_cancels_and_the_game_runs_on()
    {
        SocialClient.LoginPrompt = UISocialLogin.Open;
        FBTool.init();
        var answered = 0;
        string? token = "unset";
        FBTool.login((t, _) => { token = t; answered++; });

        // Answered within the login call, with no frame run. Counting instead of setting a flag
        // also catches a second callback.
        Assert.Equal(1, answered);
        Assert.Null(token);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(Lines(LogType.Warning), e => e.Contains("the sign-in window cannot be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void App_events_reach_the_event_file_without_the_token()
    {
        var (_, token) = SocialSignIn();
        // The token is passed as a parameter value on purpose: it must be kept out of the file
        // even when the caller supplies it, while the level is still written.
        FBTool.logFbEvent("FB_Bind", new Dictionary<string, string> { ["level"] = "3", ["note"] = token });
        // Flushed first, so that the events are in the file when it is read.
        SocialClient.FlushEvents();

        var text = File.ReadAllText(StandIns.PathOf(SocialClient.EventLogName + ".jsonl"));
        Assert.Contains("FB_Bind", text);
        Assert.Contains("level", text);
        Assert.DoesNotContain(token, text);
    }
}
