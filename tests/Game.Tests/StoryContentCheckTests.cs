/*
 * Builds a one-task chapter in memory, from tables and cutscene texts, and runs the content check
 * on it. The constants describe a chapter without faults; a fault case swaps one piece of text in
 * them, so a reported problem can only come from that piece. Tables must be written and booted,
 * and the cutscenes stored under their paths, before the check runs.
 */
using System.Numerics;
using Framework.Tables;

namespace Game.Tests;

/// <summary>
/// The story's content check over a small chapter: one fault at a time in the task, map-point, dialog and text tables
/// or in a cutscene, each named by one line; the sound chapter has none.
/// </summary>
public class StoryContentCheckTests : TableTest
{
    // a walkable floor from x -5 to 5 and z -5 to 5
    private static bool Walkable(Vector3 p) => MathF.Abs(p.X) <= 5 && MathF.Abs(p.Z) <= 5;

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single braces stay plain
    /// JSON. The first group has no actor; walks go into the second, which is bound to one.
    /// </summary>
    private static string Scene(string items, string actorItems = "") => $$"""
        {"duration": 4, "groups": [
          {"name": "Story", "tracks": [{"name": "T", "items": [{{items}}]}]},
          {"name": "Emma", "actor": "/MapRoot/Actors/1", "tracks": [{"name": "W", "items": [{{actorItems}}]}]}]}
        """;

    /// <summary>
    /// Dialog group 101 and the bubble text exist in the tables written by Content; changing either
    /// id here breaks the chapter that should be sound.
    /// </summary>
    private const string SoundEnd = """{"type": "DialogEvent", "time": 0.5, "args": {"DialogId": 101}}, {"type": "BubbleEvent", "time": 1, "args": {"ActorId": "1", "Context": "bubble_Emma_1"}}""";
    private const string SoundWalk = """{"type": "SetDestinationEvent", "time": 1, "args": {"position": [1, 0, 1], "rotation": [0, 180, 0]}}""";

    private readonly Dictionary<string, string> _assets = new(StringComparer.Ordinal);

    /// <summary>
    /// The defaults are the sound pieces, so a caller passes just the one it wants to spoil.
    /// </summary>
    private void Content(string tasks, string points, string dialogEnd = SoundEnd, string walk = SoundWalk, string bubbleDe = "Hallo")
    {
        Write("Task", tasks);
        Write("TaskDependency", "[]");
        Write("MapPoint", points);
        Write("Role", """[{"Id": "1", "RoldId": "1", "Name": "n", "Sex": 2, "SpineName": "Hero", "ModelId": "Emma", "RoleTask": ""}]""");
        Write("Dialog", """[{"Id": 1, "GroupId": 101, "Index": 1, "RoleId": "1", "Position": 1, "RoleEmoj": "Talk", "Content": "dialog_1", "ActorAnim": ""}]""");
        Write("Dialog_2", "[]");
        Write("MapSkin", "[]");
        Write("Language", """[{"Id": "Interlude_1", "EN": "Later", "DE": "Später", "CHA": "后来"}]""");
        Write("Language_1", """[{"Id": "dialog_1", "EN": "Hi", "DE": "Hallo", "CHA": "你好"}]""");
        Write("Language_2", "[]");
        Write("Language_bubble", $$"""[{"Id": "bubble_Emma_1", "EN": "Hello", "DE": "{{bubbleDe}}", "CHA": "你好"}]""");
        Boot();
        _assets[StoryContentCheck.PathOf("T_1_Start", 0)] = Scene("");
        // Only the end cutscene carries events, so event faults are reported under T_1_End.
        _assets[StoryContentCheck.PathOf("T_1_End", 0)] = Scene(dialogEnd, walk);
        _assets[StoryContentCheck.PathOf("R_Emma_Look", 0)] = Scene("");
    }

    /// <summary>
    /// The BuildTime of 60 makes this a timed task, which is why it needs a start cutscene as well
    /// as an end one.
    /// </summary>
    private const string Tasks = """[{"Id": 1, "Type": 1, "Chapter": 0, "Star": 1, "BuildTime": 60, "StartBuild": "T_1_Start", "EndBuild": "T_1_End"}]""";
    private const string Points = """[{"Id": "P_Emma", "ActorId": "1", "ActiveTaskIds": "0", "UnActiveTaskIds": "0", "CutsceneId": "R_Emma_Look", "PointPos": "0,0,0", "PointDirect": "0,0,0"}]""";

    /// <summary>
    /// A path without a stored cutscene yields null. The chapter 0 here has to match the task's
    /// Chapter and the paths built in Content.
    /// </summary>
    private List<string> Check() => StoryContentCheck.Run(0, path => _assets.GetValueOrDefault(path), Walkable, _ => true);

    [Fact]
    public void A_sound_chapter_has_no_problem()
    {
        Content(Tasks, Points);
        Assert.Empty(Check());
    }

    /// <summary>
    /// Columns: the fault's name, tasks, points, end events, walk, expected text. Replace returns
    /// its input unchanged when nothing matches, so rewording a constant can silently turn a row
    /// into the sound chapter. The walk to x 9 fails because the floor ends at 5.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Faults => new()
    {
        { "a task without its end cutscene", Tasks.Replace("\"T_1_End\"", "\"\""), Points, SoundEnd, SoundWalk, "Table/Task 1: the task has no end cutscene (EndBuild)" },
        { "a timed task without its start cutscene", Tasks.Replace("\"T_1_Start\"", "\"\""), Points, SoundEnd, SoundWalk, "Table/Task 1: the timed task has no start cutscene (StartBuild)" },
        { "a living point without its point cutscene", Tasks, Points.Replace("\"R_Emma_Look\"", "\"\""), SoundEnd, SoundWalk, "Table/MapPoint P_Emma: the living point has no point cutscene (CutsceneId)" },
        { "an unknown dialog group", Tasks, Points, SoundEnd.Replace("101", "102"), SoundWalk, "names 102, which the content does not have" },
        { "an unknown text", Tasks, Points, """{"type": "InterludeEvent", "time": 1, "duration": 1, "args": {"content": "Interlude_9"}}""", SoundWalk, "names Interlude_9, which the content does not have" },
        { "a walk off the grid", Tasks, Points, SoundEnd, SoundWalk.Replace("[1, 0, 1]", "[9, 0, 1]"), "SetDestinationEvent at 1 s sends its character to (9, 0, 1), off the walkable grid" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named(string fault, string tasks, string points, string end, string walk, string expected)
    {
        Content(tasks, points, end, walk);
        var problems = Check();
        // Exactly one problem is allowed, so a fault that set off a follow-up message would fail
        // too; the fault's name and the problems are printed.
        Assert.True(problems.Count == 1 && problems[0].Contains(expected, StringComparison.Ordinal), fault + ": " + string.Join(" | ", problems));
    }

    [Fact]
    public void A_bubble_text_missing_in_a_shipped_language_is_named()
    {
        Content(Tasks, Points, bubbleDe: "");
        // The text id exists and its other languages are filled, so an empty German text is
        // reported as missing, not as an unknown id.
        Assert.Equal(new[] { "Cutscenes/0/T_1_End BubbleEvent: text bubble_Emma_1 has no DE text" }, Check());
    }
}
