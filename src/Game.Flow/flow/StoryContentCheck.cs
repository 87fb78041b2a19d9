using System.Globalization;
using System.Numerics;
using Engine.Timeline;
using Framework.Asset;

namespace Framework.Tables;

/// <summary>
/// Checks the story of a chapter as its cutscenes tell it: every story task of the chapter has its end cutscene (and a
/// timed task its start cutscene); every cutscene of the chapter (the tasks' own, their dependency cutscenes and the
/// point cutscenes of the map points) reads with every dialog group, style, panel, character and text it names
/// present in the tables; every text it shows has a text in each shipped language; every character it casts is a role
/// with a map model; every place it walks or puts a character is on the walkable grid; and every map point has a
/// point cutscene. One line per problem.
/// </summary>
public static class StoryContentCheck
{
    /// <summary>The chapter the story check covers.</summary>
    public const int FirstChapter = 0;

    /// <summary>Runs over the shipped content: cutscene texts from the packs, the house's walkable grid as the map builds it.</summary>
    public static List<string> Run() => Run(FirstChapter, TextOf, MapCharacterCheck.Grid().IsWalkable, name => Res.Exists(UIManager.FunctionUIsPath + name));

    /// <param name="chapter">the chapter whose story is checked</param>
    /// <param name="text">the text of a cutscene asset by its path, or none</param>
    /// <param name="walkable">whether a ground point is on the walkable grid</param>
    /// <param name="panel">whether a panel of that name exists</param>
    public static List<string> Run(int chapter, Func<string, string?> text, Func<Vector3, bool> walkable, Func<string, bool> panel)
    {
        var e = new List<string>();
        foreach (var t in Table.Task.GetAll().Where(t => StoryDryRun.IsStoryTask(t, chapter)))
        {
            var where = "Table/Task " + t.Id.ToString(CultureInfo.InvariantCulture);
            if (string.IsNullOrEmpty(t.EndBuild)) e.Add(where + ": the task has no end cutscene (EndBuild)");
            if (t.BuildTime > 0 && string.IsNullOrEmpty(t.StartBuild)) e.Add(where + ": the timed task has no start cutscene (StartBuild)");
        }
        foreach (var p in Table.MapPoint.GetAll())
            if (string.IsNullOrEmpty(p.CutsceneId)) e.Add("Table/MapPoint " + p.Id + ": the living point has no point cutscene (CutsceneId)");

        var names = new TableNames(panel);
        foreach (var name in StoryDryRun.Cutscenes(chapter))
        {
            var path = PathOf(name, chapter);
            var json = text(path);
            if (json == null) { e.Add(path + ": the cutscene " + name + " is missing"); continue; }
            var errors = new List<string>();
            var asset = CutsceneAsset.Read(json, CutsceneItems.CreateRegistry(NoCutsceneStage.Instance, names), errors);
            if (asset == null) { e.Add(path + ": " + string.Join("; ", errors)); continue; }
            foreach (var actor in asset.MapActors)
            {
                var role = Table.Role.GetAll().FirstOrDefault(r => r.RoldId == actor);
                if (role == null || string.IsNullOrEmpty(role.ModelId)) e.Add(path + ": it casts the character " + actor + ", which has no map model in Table/Role");
            }
            foreach (var item in asset.Document.Timeline.Items)
            {
                if (WalkTarget(item) is { } at && !walkable(at))
                    e.Add(path + ": " + item.Type + " at " + item.FireTime.ToString("0.##", CultureInfo.InvariantCulture) + " s sends its character to "
                        + string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", at.X, at.Y, at.Z) + ", off the walkable grid");
                foreach (var id in ShownTexts(item))
                    if (TableCrossChecks.MissingText(path + " " + item.Type, id) is { } missing) e.Add(missing);
            }
        }
        return e.Distinct().ToList();
    }

    /// <summary>Where a map cutscene asset of the chapter lies: the chapter's folder, or the point cutscenes' folder.</summary>
    public static string PathOf(string name, int chapter) => MapConst.getCutscenePath(name, chapter);

    /// <summary>The ground point a walking or placing item sends its character to, or none for any other item.</summary>
    public static Vector3? WalkTarget(TimelineItem item) => item switch
    {
        SetDestinationEvent d => d.target,
        SetDestinationAction d => d.target,
        MoveToTargetAction m => m.target,
        MoveToTransfromEvent m => m.Target,
        _ => null,
    };

    /// <summary>The text ids an item shows on the screen (a bubble's texts, an interlude's caption).</summary>
    public static IEnumerable<string> ShownTexts(TimelineItem item)
    {
        switch (item)
        {
            case BubbleEvent b:
                foreach (var t in b.Texts) if (!string.IsNullOrEmpty(t)) yield return t;
                break;
            case InterludeEvent i when !string.IsNullOrEmpty(i.Content):
                yield return i.Content;
                break;
        }
    }

    // the text of an asset, read from its pack apart from the resource cache
    private static string? TextOf(string path) => MapContentCheck.AssetText(path);

    /// <summary>What the story items may name, answered from the loaded tables.</summary>
    private sealed class TableNames(Func<string, bool> panel) : ICutsceneNames
    {
        public bool DialogGroup(int id) => Table.Dialog.GetAll().Any(d => d.GroupId == id) || Table.Dialog_2.GetAll().Any(d => d.GroupId == id);
        public bool Style(int id) => Table.MapSkin.GetAll().Any(s => s.SkinId == id);
        public bool Panel(string name) => panel(name);
        public bool Role(string id) => Table.Role.GetAll().Any(r => r.RoldId == id || r.Id == id);
        // the packer checks every clip against the packed sounds
        public bool Sound(string clip) => true;
        public bool Text(string id) => LanguageTool.getTXT(id, LanguageTool.LangType.EN) != id;
    }
}
