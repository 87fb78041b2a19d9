using Engine.Platform;
using Engine.Runtime;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>
/// Gives each test a fresh world on a headless host with a 1/30 s step, and a data folder of its own under the
/// temporary folder, so no test ever writes into the player's real data or state folders.
/// </summary>
public abstract class GameTest : IDisposable
{
    /// <summary>Starts the game and steps frames until the controller's start-up routine has ended (or 20 s pass).</summary>
    protected void BootGame()
    {
        GameBoot.Start();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (GameController.Instance != null && GameController.Instance.InitEnd == "" && DateTime.UtcNow < until)
        {
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    protected readonly HeadlessHost Host;
    private readonly string _sandbox;

    protected GameTest()
    {
        ResetRegistry.ResetAll();
        _sandbox = Path.Combine(Path.GetTempPath(), "wordhome-tests", Guid.NewGuid().ToString("N"));
        PlatformPaths.Root = _sandbox;
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetRegistry.ResetAll();
        try { if (Directory.Exists(_sandbox)) Directory.Delete(_sandbox, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
