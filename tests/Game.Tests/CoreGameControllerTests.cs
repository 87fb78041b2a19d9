/*
 * Checks that GameController stays a single object across a scene load, and that its start line
 * follows the debug flag. The first test compares instances and root objects; the second redirects
 * the log outputs and reads what reached them.
 */
using Engine.Runtime;

namespace Game.Tests;

public class CoreGameControllerTests : CoreTest
{
    [Fact]
    public void The_login_scene_places_one_controller_that_initialises_once()
    {
        DebugFlag(true);
        GameBoot.Start();
        var first = GameController.Instance;
        Assert.NotNull(first);
        Host.Frame();

        SceneManager.LoadScene("Login"); // holds a second copy
        // The frames give the copy from the scene the chance to start, so a second start line or
        // root object would show up in the checks below.
        Host.Frame(2);

        Assert.Same(first, GameController.Instance);
        Assert.Single(Lines(LogType.Info), l => l == "[I]> Game Controller Start");
        Assert.Single(World.Current!.AllRoots(), r => r.name == "GameController");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Info_lines_reach_the_console_and_the_log_file_only_with_the_flag(bool flag)
    {
        if (flag) DebugFlag(true);
        var console = new StringWriter();
        var file = new StringWriter();
        var oldOut = Console.Out;
        Console.SetOut(console);
        EngineLog.EchoToConsole = true;
        EngineLog.FileSink = file;
        try
        {
            GameBoot.Start();
            Host.Frame(3);
        }
        finally
        {
            // Console output and the log settings are shared by the whole process, so they are
            // restored even when booting throws; otherwise later tests would write into these
            // buffers.
            EngineLog.EchoToConsole = false;
            EngineLog.FileSink = null;
            Console.SetOut(oldOut);
        }
        Assert.Equal(flag, console.ToString().Contains("[I]> Game Controller Start"));
        Assert.Equal(flag, file.ToString().Contains("[I]> Game Controller Start"));
        // With the flag off no info line at all may appear, not just the controller's.
        if (!flag)
        {
            Assert.DoesNotContain("[I]> ", console.ToString());
            Assert.DoesNotContain("[I]> ", file.ToString());
        }
    }
}
