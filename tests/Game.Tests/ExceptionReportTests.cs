/*
 * Feeds exceptions to ExceptionHandling, either directly through HandleException or by way of the
 * engine log, and counts the "ErrorMsg" events that come out. The constructor installs the handler
 * before each test. The limit on per-frame exceptions runs on game time, so the tests move it with
 * Host.Frame at 30 frames to the second, and the counts hold only if no earlier limit is still
 * running when a test starts.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>Logged exceptions reported as "ErrorMsg" events, per-frame ones at most once per 30 s of game time.</summary>
public class ExceptionReportTests : PlayerStateTest
{
    public ExceptionReportTests() => ExceptionHandling.SetupExceptionHandling();

    private static int Reports => Bi("ErrorMsg").Count;

    private static void Throw(string stack) => ExceptionHandling.HandleException("boom", stack, LogType.Exception);

    [Fact]
    public void An_exception_is_one_line_with_its_breaks_as_dashes_written_as_a_json_string()
    {
        ExceptionHandling.HandleException("bad \"x\"", "at A.B()\n\tat C.D()\r\n", LogType.Exception);

        var e = Assert.Single(Bi("ErrorMsg"));
        // Message and stack are joined by one break, and each break or tab character becomes its
        // own dash, so "\n\t" and "\r\n" both give two. The outer quotes belong to the value.
        Assert.Equal("\"bad \\\"x\\\"-at A.B()--at C.D()--\"", e["msg"]);
        Assert.Equal("", e["action"]);
        Assert.Contains(Infos, l => l.Contains("catch handler: \"bad"));
    }

    [Theory]
    [InlineData("at Panel.Update()")]
    [InlineData("at Panel.LateUpdateLayout()")]
    public void Per_frame_exceptions_are_reported_once_per_thirty_seconds_of_game_time(string stack)
    {
        Throw(stack);
        Throw(stack);
        Assert.Equal(1, Reports);

        // 29 s is still inside the limit; the 60 frames further down bring it to 31 s.
        Host.Frame(29 * 30);
        Throw(stack);
        Assert.Equal(1, Reports);

        Host.Frame(2 * 30);
        Throw(stack);
        Assert.Equal(2, Reports);
        // an exception of other code is reported all the while
        Throw("at Panel.OnClick()");
        Assert.Equal(3, Reports);
    }

    [Fact]
    public void While_the_time_scale_is_zero_the_thirty_seconds_do_not_pass()
    {
        Throw("at Panel.Update()");
        Time.timeScale = 0;
        // These 1200 frames would be 40 s at normal speed but add nothing at scale zero, so the
        // next report needs 31 s more after the scale is back at 1.
        Host.Frame(40 * 30);
        Throw("at Panel.Update()");
        Assert.Equal(1, Reports);

        Time.timeScale = 1;
        Host.Frame(31 * 30);
        Throw("at Panel.Update()");
        Assert.Equal(2, Reports);
    }

    [Theory]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Info)]
    public void A_message_that_is_not_an_exception_is_never_reported(LogType type)
    {
        ExceptionHandling.HandleException("boom", "at Panel.OnClick()", type);
        Assert.Equal(0, Reports);
    }

    [Fact]
    public void A_thrown_exception_logged_by_the_engine_is_reported_and_a_second_set_up_adds_no_second_listener()
    {
        // The constructor has already set the handler up, so this is the second call; with two
        // listeners Assert.Single below would find two events.
        ExceptionHandling.SetupExceptionHandling();
        try { throw new InvalidOperationException("handler failed"); }
        catch (InvalidOperationException e) { EngineLog.Exception(e, "button"); }

        Assert.Contains("handler failed", Assert.Single(Bi("ErrorMsg"))["msg"]);
    }
}
