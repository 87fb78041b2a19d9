/*
 * Breaks one tutorial target inside a copy of the built game and expects --validate-content to
 * exit with 1 and name that row. The table pack is a zip: its Guide.json is rewritten, then the
 * pack's hash in Version.txt is renewed, so the pack check still reports no errors and the failure
 * comes from the guide check alone.
 */
using System.IO.Compression;
using System.Security.Cryptography;

namespace App.Tests;

/// <summary>--validate-content fails, with the row and its path, when a tutorial step points at a node its panel lacks.</summary>
public sealed class ValidateContentGuideTargetTests
{
    [Fact]
    public void A_guide_row_whose_target_names_no_node_of_its_panel_fails_the_check()
    {
        using var home = new TempHome();
        var app = Path.Combine(home.Path, "app");
        ChildProcess.CopyOfGame(app);
        var pack = Assert.Single(Directory.GetFiles(Path.Combine(app, "StreamingAssets"), "table", SearchOption.AllDirectories));
        var before = Md5(pack);
        using (var zip = ZipFile.Open(pack, ZipArchiveMode.Update))
        {
            var entry = zip.GetEntry("Table/Guide.json")!;
            string text;
            using (var r = new StreamReader(entry.Open())) text = r.ReadToEnd();
            // Replace leaves the text as it is when nothing matches, so this stops the test from
            // going on with an unchanged table.
            Assert.Contains("Skills/NormalHint\"", text);
            // The old entry goes first, because a zip can hold two entries of the same name.
            entry.Delete();
            using var w = new StreamWriter(zip.CreateEntry("Table/Guide.json").Open());
            w.Write(text.Replace("Skills/NormalHint\"", "Skills/NormalHint \""));
        }
        // the version file lists the changed pack with its new hash, so only the tutorial's target is wrong
        var version = Path.Combine(Path.GetDirectoryName(pack)!, "Version.txt");
        // The new hash is taken only here, after the archive is disposed, since that is when its
        // changes reach the disk.
        File.WriteAllText(version, File.ReadAllText(version).Replace(before, Md5(pack)));

        using var check = ChildProcess.GameIn(app, home.Path, null, "--validate-content");
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(90)), "the check did not end");
        Assert.True(check.ExitCode == 1, check.Output + check.Errors);
        Assert.Contains("packs: 0 errors", check.Output);
        Assert.Contains("Table/Guide 1007: its target \"UISystem/MainCanvas/MapLayer/UICommonPlay/UILayer/Skills/NormalHint \" names \"NormalHint \"", check.Output);
        Assert.Contains("guide targets: 1 errors", check.Output);
    }

    /// <summary>
    /// Lower-case hex, as Version.txt spells its hashes; otherwise the Replace above would find
    /// nothing to change.
    /// </summary>
    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
}
