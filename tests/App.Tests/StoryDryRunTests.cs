using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>
/// The content check plays the first chapter's story once, headless, on a new game of its own; every cutscene of the
/// chapter, as the task, dependency and map-point tables name them, must have played to its end with nothing left behind.
/// </summary>
public sealed class StoryDryRunTests(StoryDryRunTests.Check check) : IClassFixture<StoryDryRunTests.Check>
{
    /// <summary>One run of --validate-content, shared by the rows.</summary>
    public sealed class Check : IDisposable
    {
        private readonly TempHome _home = new();
        public readonly string Output;
        public readonly int ExitCode;

        public Check()
        {
            using var run = ChildProcess.Game(_home.Path, null, "--validate-content");
            Assert.True(run.WaitForExit(TimeSpan.FromMinutes(4)), "the content check did not end");
            Output = run.Output + run.Errors;
            ExitCode = run.ExitCode;
        }

        public void Dispose() => _home.Dispose();
    }

    private static JsonArray Table(string name)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(ChildProcess.RepoRoot(), "content", "Table", name + ".json")))!.AsArray();

    /// <summary>The first chapter's cutscenes: its renovation tasks' start and end cutscenes, their dependency cutscenes, every point cutscene.</summary>
    public static TheoryData<string> Cutscenes()
    {
        var names = new List<string>();
        var dependencies = Table("TaskDependency");
        foreach (var t in Table("Task").Where(t => (int)t!["Chapter"]! == 0 && (int)t["Type"]! != 5))
        {
            names.Add((string)t!["StartBuild"]!);
            names.Add((string)t["EndBuild"]!);
            foreach (var d in dependencies.Where(d => (string)d!["Id"]! == ((int)t["Id"]!).ToString(System.Globalization.CultureInfo.InvariantCulture)))
                names.AddRange(((string)d!["depCutId"]!).Split(','));
        }
        names.AddRange(Table("MapPoint").Select(p => (string)p!["CutsceneId"]!));
        var data = new TheoryData<string>();
        foreach (var n in names.Where(n => n.Length > 0).Distinct()) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cutscenes))]
    public void The_cutscene_plays_to_its_end_and_leaves_nothing_behind(string cutscene)
    {
        var line = check.Output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith("story dry run: " + cutscene + ":", StringComparison.Ordinal));
        Assert.True(line == "story dry run: " + cutscene + ": ok", line ?? "the dry run never played " + cutscene + ":\n" + check.Output);
    }

    [Fact]
    public void The_content_check_passes_with_the_story_played()
    {
        Assert.True(check.ExitCode == 0, check.Output);
        Assert.Contains("story dry run: 0 errors", check.Output);
    }
}
