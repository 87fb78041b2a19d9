using Engine.Runtime;

namespace Framework.Asset;

/// <summary>The asset code's log lines, with the game logger's level prefixes.</summary>
public static class AssetLog
{
    public static void Info(string text) => DebugUtil.Log("{0}", text);
    public static void Warning(string text) => EngineLog.Warning("[W]> " + text);
    // errors about bad input are written whatever the debug flag, so a broken file is never silent
    public static void Error(string text) => EngineLog.Error("[E]> " + text);
}
