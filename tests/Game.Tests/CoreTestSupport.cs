/*
 * Subscribes to the engine log at construction and keeps the lines as tuples that derived tests
 * filter by type.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>A game test that records every engine log line.</summary>
public abstract class CoreTest : GameTest
{
    protected readonly List<(LogType type, string text, string stack)> Logs = new();

    protected CoreTest()
    {
        EngineLog.MessageReceived += (text, stack, type) => { lock (Logs) Logs.Add((type, text, stack)); };
    }

    protected static void DebugFlag(bool on) => PlayerPrefs.SetInt("gbcsbdfrrvezr", on ? 1 : 0);

    /// <summary>
    /// Evaluated lazily, so each enumeration sees the lines logged so far.
    /// </summary>
    protected IEnumerable<string> Lines(LogType type) => Logs.Where(l => l.type == type).Select(l => l.text);
}
