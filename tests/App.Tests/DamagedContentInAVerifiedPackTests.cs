using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>
/// Content damaged inside a shipped pack whose hash the version file confirms (a level sheet, a word file, the map
/// root, a cutscene, a task's prerequisites) fails --validate-content naming the file, and in play gets the "files
/// could not be read" notice instead of a game that silently does nothing; so does a shipped pack that fails its
/// hash when the download folder holds no good copy.
/// </summary>
public sealed class DamagedContentInAVerifiedPackTests
{
    private const string Notice = "UISystem/MainCanvas/TipLayer/UICommonTipWithTitle";

    private const string IntoHome = GameScripts.IntoHome;

    private const string PressPlay = """
        waitfor UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main 900
        wait 30
        tap UISystem/MainCanvas/CommonLayer/UIMainGameView/Bottom/PlayBtn/Main

        """;

    /// <summary>A damage: the pack, the entry and what becomes of its text.</summary>
    private static (string pack, string entry, Func<string, string> damage) Damage(string kind) => kind switch
    {
        "level sheet" => ("table", "Table/LevelData/Level_En.json", t => t[..(t.Length / 2)]),
        "word file" => ("table", "Table/LevelData/En/Word.json", t => t[..(t.Length / 3)]),
        "map root" => ("maps/maproot", "Maps/MapRoot/MapRoot.json", t => t[..(t.Length / 2)]),
        "map root types" => ("maps/maproot", "Maps/MapRoot/MapRoot.json",
            _ => """{"builder":"MapRoot","settings":{"camera":{"pitch":"steep","size":[5]},"ground":7,"indicatorIds":["a"]}}"""),
        "cutscene" => ("cutscenes/0", "Cutscenes/0/T_1001_End.json", t => t[..(t.Length / 4)]),
        "task prerequisite" => ("table", "Table/Task.json", t =>
        {
            var rows = JsonNode.Parse(t)!.AsArray();
            rows[1]!["Active"] = "1001,9999";
            return rows.ToJsonString();
        }),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("level sheet", "Table/LevelData/Level_En")]
    [InlineData("word file", "Table/LevelData/En/Word")]
    [InlineData("map root", "Maps/MapRoot/MapRoot")]
    [InlineData("map root types", "Maps/MapRoot/MapRoot")]
    [InlineData("cutscene", "Cutscenes/0/T_1001_End")]
    [InlineData("task prerequisite", "task 9999")]
    public void The_content_check_fails_on_a_damaged_entry_and_names_it(string kind, string named)
    {
        using var home = new TempHome();
        var app = Planted(home, kind);
        using var check = ChildProcess.GameIn(app, home.Path, null, "--validate-content");
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(90)), "the check did not end");
        Assert.True(check.ExitCode == 1, check.Output + check.Errors);
        Assert.Contains("packs: 0 errors", check.Output);
        Assert.Contains(named, check.Output);
    }

    [Theory]
    [InlineData("level sheet", PressPlay)]
    [InlineData("word file", PressPlay)]
    [InlineData("map root", "")]
    public void In_play_a_damaged_entry_gets_the_damaged_files_notice(string kind, string then)
    {
        using var home = new TempHome();
        var app = Planted(home, kind);
        Run(app, home, IntoHome + then + $"waitfor {Notice} 900\nwait 30\n");
    }

    [Fact]
    public void A_shipped_pack_that_fails_its_hash_without_a_good_downloaded_copy_ends_the_start_with_the_notice()
    {
        using var home = new TempHome();
        var app = System.IO.Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        File.AppendAllText(Pack(app, "table"), "damage");
        // from a fresh data folder, and again once the damaged pack was refused by the copy into it
        Run(app, home, $"waitfor \"{Notice}(Clone)\" 300\n");
        Run(app, home, $"waitfor \"{Notice}(Clone)\" 300\nassert-hidden UISystem/MainCanvas/CommonLayer/UIGameLogin/StartBtnRoot/StartBtn\n");
    }

    private static void Run(string app, TempHome home, string text)
    {
        var script = System.IO.Path.Combine(home.Path, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(script, text);
        using var game = ChildProcess.GameIn(app, home.Path, null, "--headless", "--script", script, "--frames", "4000");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(180)), "the game did not end");
        Assert.True(game.ExitCode == 0, game.Output + game.Errors);
        Assert.Contains("script passed", game.Output);
    }

    private static string Pack(string app, string name) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Assert.Single(Directory.GetFiles(System.IO.Path.Combine(app, "StreamingAssets"), "Version.txt", SearchOption.AllDirectories)))!, name);

    /// <summary>A copy of the game whose pack holds the damaged entry, with the version file giving the pack's new hash.</summary>
    private static string Planted(TempHome home, string kind)
    {
        var (pack, entry, damage) = Damage(kind);
        var app = System.IO.Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        var file = Pack(app, pack);
        using (var zip = ZipFile.Open(file, ZipArchiveMode.Update))
        {
            var old = zip.GetEntry(entry) ?? throw new InvalidOperationException("no entry " + entry);
            string text;
            using (var r = new StreamReader(old.Open())) text = r.ReadToEnd();
            old.Delete();
            using var w = new StreamWriter(zip.CreateEntry(entry).Open());
            w.Write(damage(text));
        }
        var versionFile = Pack(app, "Version.txt");
        var version = JsonNode.Parse(File.ReadAllText(versionFile))!;
        var hash = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
        foreach (var (_, group) in version["assetBundleGroups"]!.AsObject())
            if (group!["AssetBundles"]![pack] is JsonObject info) info["HashString"] = hash;
        File.WriteAllText(versionFile, version.ToJsonString());
        return app;
    }
}
