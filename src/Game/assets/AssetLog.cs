using Engine.Runtime;

namespace Framework.Asset;

/// <summary>The asset code's log lines, with the game logger's level prefixes.</summary>
internal static class AssetLog
{
    public static void Info(string text) => EngineLog.Info("[I]> " + text);
    public static void Warning(string text) => EngineLog.Warning("[W]> " + text);
    public static void Error(string text) => EngineLog.Error("[E]> " + text);
}
