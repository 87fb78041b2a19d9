namespace Game.Tests;

/// <summary>
/// A game killed at any step of switching its activity configuration to a new version (a child process held at that
/// step) leaves the old version or the new one whole in its cache at the next start, never a mix, and never a state
/// file naming a version whose sheets are not there.
/// </summary>
public class ActivityConfigKilledMidSwitchTests : SaveTest
{
    [Theory]
    [InlineData(ConfigCache.SheetsWritten)]
    [InlineData(ConfigCache.OldMovedAside)]
    [InlineData(ConfigCache.NewInPlace)]
    [InlineData(ConfigCache.OldRemoved)]
    [InlineData(ConfigCache.StateWritten)]
    public void A_kill_at_each_step_leaves_one_version_whole(string step)
    {
        var root = PlatformPaths();
        Assert.Contains("done", RunProbe(root, 1, null));

        var output = RunProbe(root, 2, step);
        Assert.Contains("step " + step, output);
        Assert.DoesNotContain("done", output);

        // the next start: the cut switch is put in order, the cache is read while the server cannot be reached
        LoginManager.Instance.Session = "s-1";
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure("Request timeout"));
        Save.Init();
        GMManager.Instance.Init();
        Host.Frame(4);

        var files = Directory.GetFiles(GMManager.TableFolder).ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        var version = files.Values.Any(t => t.Contains("\"v2\"")) ? 2 : 1;
        Assert.Equal(ConfigProbe.Program.SheetsOf(version).Order(), files.Keys.Order());
        Assert.All(files.Values, t => Assert.Contains("\"v" + version + "\"", t));
        Assert.InRange(GMManager.InitActCreateTime, 1, version);
        // once the new sheets are whole and the old ones moved aside, the next start finishes the switch
        Assert.Equal(step == ConfigCache.SheetsWritten ? 1 : 2, version);
        Assert.False(Directory.Exists(GMManager.DataFolder + "/GMTable.new"));
        Assert.False(Directory.Exists(GMManager.DataFolder + "/GMTable.old"));
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.True(GMManager.TableIsInit(version == 1 ? "Alpha" : "Gamma"));
    }

    private static string PlatformPaths() => Engine.Platform.PlatformPaths.Root!;

    /// <summary>Runs the probe to its end, or until it reports the step it holds at and is killed; its output.</summary>
    private static string RunProbe(string root, int version, string? holdAt)
    {
        var args = new List<string> { root, version.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (holdAt != null) args.Add(holdAt);
        using var probe = ChildProbe.Start("ConfigProbe", args, line => line == "step " + holdAt);
        if (holdAt != null) Assert.True(probe.WaitForLine(TimeSpan.FromSeconds(60)), "the probe never reached " + holdAt + ": " + probe.ErrorsSoFar);
        else Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(60)), "the probe did not end");
        var (lines, errors) = probe.Stop();
        return string.Join("\n", lines) + "\n" + errors;
    }
}
