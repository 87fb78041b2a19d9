using Engine.Runtime;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Gives each test a fresh world on a headless host with a 1/30 s step.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected GameTest()
    {
        ResetRegistry.ResetAll();
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetRegistry.ResetAll();
    }
}
