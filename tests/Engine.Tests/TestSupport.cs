using Engine.Runtime;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>Gives each test a fresh world on a headless host with a 1/30 s step.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogType type, string text, string stack)> Logs = new();

    protected EngineTest()
    {
        ResetRegistry.ResetAll();
        Host = new HeadlessHost();
        EngineLog.MessageReceived += (t, s, type) => Logs.Add((type, t, s));
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetRegistry.ResetAll();
    }
}
