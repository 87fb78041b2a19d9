/*
 * Starts the game or the standalone server as a child process, sends it a POSIX signal once it is
 * up, and checks that it exits with code 0 within ten seconds and leaves the messages of its own
 * shutdown. Each test owns a temporary home that holds the child's data, and the log of a game.
 * The game tests pass through Running, which takes the embedded server's database file as the sign
 * of a start; the server test watches the child's output instead.
 */
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>SIGTERM and SIGINT end the game through its orderly quit, with the embedded server running; the standalone server stops on them.</summary>
public sealed class QuitOnSignalTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_takes_the_headless_game_through_its_orderly_quit(PosixSignal signal)
    {
        using var home = new TempHome();
        // The frame count is high so that the run is still going when the signal comes; Running
        // fails the test if the game has already ended.
        using var game = ChildProcess.Game(home.Path, null, "--headless", "--frames", "100000");
        Running(game, home);

        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game ignored the signal\n" + game.Output + game.Errors);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"{signal}: quitting", game.Errors);
        Assert.Contains("headless run finished", game.Output);
        Assert.DoesNotContain("Request aborted", game.Output);
        Assert.Contains($"quit: {signal}", GameLog(home));
    }

    /// <summary>
    /// Read after the game has exited, so the text includes what the quit wrote last; a missing log
    /// throws and fails the test.
    /// </summary>
    private static string GameLog(TempHome home) => File.ReadAllText(Path.Combine(home.Path, "state", "logs", "game.log"));

    [Fact]
    [Trait("Category", "Window")]
    public void A_signal_takes_the_game_in_its_window_through_its_orderly_quit()
    {
        using var home = new TempHome();
        using var game = ChildProcess.Game(home.Path, null, "--frames", "100000");
        Running(game, home);

        game.Signal(PosixSignal.SIGTERM);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)), "the game ignored the signal\n" + game.Output + game.Errors);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("SIGTERM: quitting", game.Errors);
        Assert.Contains("quit: SIGTERM", GameLog(home));
        // without a sound device one line of the game's says so, none of the sound library's
        Assert.DoesNotContain("ALSA lib", game.Errors);
        Assert.DoesNotContain("AUDIO: Failed", game.Output + game.Errors);
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void The_standalone_server_stops_on_a_signal(PosixSignal signal)
    {
        using var home = new TempHome();
        using var server = ChildProcess.Server(home.Path, "--content", home.Path, "--port", "0", "--db", Path.Combine(home.Path, "server.db"));
        // The wait also ends when the server exits, so a crash at start is reported at once by the
        // HasExited check below and not after 30 seconds.
        Assert.True(ChildProcess.WaitFor(() => server.Output.Contains("game gateway at") || server.HasExited, TimeSpan.FromSeconds(30)),
            "the server did not start\n" + server.Output + server.Errors);
        Assert.False(server.HasExited, server.Output + server.Errors);

        server.Signal(signal);

        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(10)), "the server still runs\n" + server.Output + server.Errors);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("shutting down", server.Output);
        Assert.Contains("the local server has stopped", server.Output);
    }

    /// <summary>Waits until the embedded server's database is there and the game has played a while.</summary>
    private static void Running(ChildProcess game, TempHome home)
    {
        Assert.True(ChildProcess.WaitFor(() => File.Exists(home.Data("server", "gateway.db")) || game.HasExited, TimeSpan.FromSeconds(30)),
            "the embedded server did not start\n" + game.Output + game.Errors);
        // The database file appears early in the run, so three more seconds let the game get
        // going; the check after them makes sure the signal goes to a live process.
        Thread.Sleep(3000);
        Assert.False(game.HasExited, "the game ended by itself\n" + game.Output + game.Errors);
    }
}
