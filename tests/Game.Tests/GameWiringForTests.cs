using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>Every test sees the subsystems joined up as the running game has them.</summary>
internal static class GameWiringForTests
{
    [ModuleInitializer]
    internal static void Install() => GameWiring.Install();
}
