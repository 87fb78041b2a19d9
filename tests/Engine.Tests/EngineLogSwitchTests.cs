/*
 * Checks which engine log lines pass the switch and where they arrive: the file sink, the two
 * console streams and the listeners, seen through Logs. The tests that read written text swap the
 * sinks for string writers by way of a disposable helper. The last two tests need no sinks: one
 * looks for a scene load among the listeners' lines, the other checks which quit reason is kept.
 */
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>What the engine log's switch drops and what always gets through: errors, exceptions and the program's life.</summary>
public class EngineLogSwitchTests : EngineTest
{
    private sealed class Sinks : IDisposable
    {
        public readonly StringWriter File = new(), Out = new(), Err = new();
        /// <summary>
        /// Field initialisers run before the constructor's body, so these hold the earlier writers
        /// and settings before they are replaced. Dispose puts them back, also when an assertion
        /// throws, because the tests hold the helper with using.
        /// </summary>
        private readonly TextWriter _out = Console.Out, _err = Console.Error;
        private readonly TextWriter? _file = EngineLog.FileSink;
        private readonly bool _echo = EngineLog.EchoToConsole;

        public Sinks()
        {
            EngineLog.FileSink = File;
            // Echo is on so that an empty console means the line was kept from it, not that
            // echoing was off.
            EngineLog.EchoToConsole = true;
            Console.SetOut(Out);
            Console.SetError(Err);
        }

        public void Dispose()
        {
            Console.SetOut(_out);
            Console.SetError(_err);
            EngineLog.FileSink = _file;
            EngineLog.EchoToConsole = _echo;
        }
    }

    [Fact]
    public void With_the_log_off_errors_and_exceptions_are_still_written_and_information_and_warnings_are_not()
    {
        using var sinks = new Sinks();
        EngineLog.Enabled = false;
        EngineLog.Info("an info line");
        EngineLog.Warning("a warning line");
        EngineLog.Error("the table Task.json cannot be read");
        EngineLog.Exception(new InvalidOperationException("broken"), "a handler");
        var file = sinks.File.ToString();
        Assert.DoesNotContain("an info line", file);
        Assert.DoesNotContain("a warning line", file);
        Assert.Contains("[Error] the table Task.json cannot be read", file);
        Assert.Contains("[Exception] a handler: System.InvalidOperationException: broken", file);
        Assert.Contains("the table Task.json cannot be read", sinks.Err.ToString());
        // The listeners follow the switch too: the two dropped lines are absent, and the others
        // arrive in the order written.
        Assert.Equal(new[] { LogType.Error, LogType.Exception }, Logs.Select(l => l.type));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_of_the_programs_life_reaches_the_file_and_the_listeners_whatever_the_switch_and_never_the_console(bool enabled)
    {
        using var sinks = new Sinks();
        EngineLog.Enabled = enabled;
        // The value after "token=" must be masked before the line is handed on, as both the file
        // and the listeners are checked for the stars.
        EngineLog.Life("login: logged in with token=abc123");
        var file = sinks.File.ToString();
        Assert.Contains("[Info] login: logged in with token=***", file);
        Assert.DoesNotContain("abc123", file);
        Assert.Equal("", sinks.Out.ToString() + sinks.Err.ToString());
        Assert.Equal("login: logged in with token=***", Logs.Single().text);
    }

    [Fact]
    public void A_scene_load_is_a_line_of_the_programs_life()
    {
        SceneManager.Register("Shop", _ => { });
        EngineLog.Enabled = false;
        SceneManager.LoadScene("Shop");
        // With the switch off an information line would be dropped, so finding this one shows that
        // a load is logged by the route that ignores the switch.
        Assert.Contains(Logs, l => l.text == "scene 'Shop'");
    }

    [Fact]
    public void A_quit_keeps_the_first_reason_it_was_asked_for()
    {
        Application.Quit("SIGTERM");
        Application.Quit("the window was closed");
        Assert.True(Application.QuitRequested);
        Assert.Equal("SIGTERM", Application.QuitReason);
    }
}
