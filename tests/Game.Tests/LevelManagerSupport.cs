using Engine.Rendering;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// A game test with the save, the tables and a level manager placed; the level content (configuration and sheets)
/// is handed in as texts by asset path, and the skin sprites the manager asks for are recorded.
/// </summary>
public abstract class LevelManagerTest : PlayerStateTest
{
    protected readonly LevelManager Levels;
    protected readonly Dictionary<string, string> Content = new(StringComparer.Ordinal);
    protected readonly List<string> SpritePaths = new();

    protected LevelManagerTest()
    {
        Write("Sound", """{"sfx_entergame": "sfx_entergame", "sfx_transition": "sfx_transition", "BGM_play1": "BGM_play1"}""");
        LevelDataSource.PackText = path => Content.TryGetValue(path, out var text) ? text : null;
        Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        Levels.LoadSkinSprite = path =>
        {
            SpritePaths.Add(path);
            return SpriteFactory.White(path);
        };
    }

    /// <summary>The English configuration listing the sheets with their highest levels.</summary>
    protected void Config(params (string sheet, int max)[] sheets)
    {
        var names = string.Join(",", sheets.Select(s => "\"" + s.sheet + "\""));
        var max = string.Join(",", sheets.Select(s => s.max));
        Content[LevelConfig.DefaultPath] = $$"""{"Language": "En", "LevelName": [{{names}}], "MaxLevel": [{{max}}]}""";
    }

    /// <summary>A sheet of <paramref name="rows"/> three-letter levels; row L has combo number L % 3 and star "2:L:0".</summary>
    protected void Sheet(string name, int rows)
    {
        var list = Enumerable.Range(1, rows).Select(l =>
            $$"""{"_id": {{l}}, "_levelLayout": "{\"level\":{{l}},\"letter\":\"ATE\",\"row\":1,\"col\":3,\"answers\":[\"0|0|H|EAT\"]}", "_reward": "1:{{l}}:0", "_comboNum": {{l % 3}}, "_comboReward": "1:5:0", "_star": "2:{{l}}:0"}""");
        Content[LevelConfig.SheetFolder + "En/" + name] = $$"""{"ID": "{{name}}", "CommonGameWord": [{{string.Join(",", list)}}]}""";
    }

    /// <summary>Hands a server sheet to the activity configuration, as the server's reply does.</summary>
    protected static void ServerSheet(string name, string json) => GMManager.LoadSheet(name, json);

    /// <summary>A theme activity that runs with the server id given.</summary>
    protected sealed class RunningTheme : ThemeActivityLogic
    {
        public RunningTheme(int id) : base(id) { _id = id; }
    }
}
