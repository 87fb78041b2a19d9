using System.Collections;
using System.Globalization;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// Plays every cutscene of a chapter's story on the home map as a player meets it, answering what it asks: the story
/// tasks in table order are started and their builds ended (so their start, end and dependency cutscenes play where the
/// game plays them), then every point cutscene of the map points; each dialog line is tapped through, the name window
/// gets a name, the style window is confirmed, a wait for a touch gets one and any other window a cutscene holds on is
/// closed. Each cutscene must end, log no error while it plays, find on the map every character it casts, and leave
/// behind no pause of the pop-up queue, no dimming mask, no locked camera, no story window and no hidden living
/// character; after a task's end every map object shows the look the task state gives and the characters on the map
/// are the living ones. The problems are kept per cutscene, in the order they played.
/// </summary>
public sealed class StoryDryRun
{
    /// <summary>The name typed into the name window.</summary>
    public const string TypedName = "Anna";

    /// <summary>How many frames a cutscene may take with its windows answered before it counts as stuck.</summary>
    public int FramesPerCutscene = 3600;

    /// <summary>Frames a window other than the story's own stays open before the dry run closes it.</summary>
    public const int WindowFrames = 30;

    /// <summary>Every cutscene played, in order, with its problems (none when it played cleanly).</summary>
    public readonly List<(string Name, List<string> Problems)> Played = new();

    private List<string>? _current;

    /// <summary>A task of the chapter's story: one of the chapter's renovation tasks, not a pay task of a story package.</summary>
    public static bool IsStoryTask(TableTask t, int chapter) => t.Chapter == chapter && t.Type != 5;

    /// <summary>
    /// The chapter's cutscenes in the order a player meets them: each story task's start and end cutscene, then its
    /// dependency cutscenes; then the point cutscenes of the map points, once each.
    /// </summary>
    public static List<string> Cutscenes(int chapter)
    {
        var names = new List<string>();
        void Add(string? name)
        {
            if (!string.IsNullOrEmpty(name) && !names.Contains(name)) names.Add(name);
        }
        foreach (var t in Table.Task.GetAll().Where(t => IsStoryTask(t, chapter)))
        {
            Add(t.StartBuild);
            Add(t.EndBuild);
            foreach (var d in Table.TaskDependency.GetAll().Where(d => d.Id == t.Id.ToString(CultureInfo.InvariantCulture)))
                foreach (var n in d.depCutId ?? Array.Empty<string>()) Add(n);
        }
        foreach (var p in Table.MapPoint.GetAll()) Add(p.CutsceneId);
        return names;
    }

    private static HashSet<string> PointCutscenes
        => Table.MapPoint.GetAll().Select(p => p.CutsceneId ?? "").Where(n => n.Length > 0).ToHashSet(StringComparer.Ordinal);

    /// <summary>The problems of one cutscene as played, or none when it has not played.</summary>
    public List<string>? ProblemsOf(string name) => Played.FirstOrDefault(p => p.Name == name).Problems;

    /// <summary>Plays the chapter's story on the map on screen; each step of the enumeration is one frame.</summary>
    public IEnumerator Run(int chapter) => Flat(Story(chapter));

    // steps of nested enumerations run in place, so each step of the whole is a frame
    private static IEnumerator Flat(IEnumerator root)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator inner) { stack.Push(inner); continue; }
            yield return top.Current;
        }
    }

    private IEnumerator Story(int chapter)
    {
        if (!MapManager.isInMap) throw new AutomationException("the home map is not on screen");
        var pressing = WaitingForOperationEvent.Pressing;
        WaitingForOperationEvent.Pressing = () => true;
        EngineLog.MessageReceived += OnLog;
        try
        {
            var tasks = DataManager.Instance.taskInfo;
            foreach (var t in Table.Task.GetAll().Where(t => IsStoryTask(t, chapter)))
            {
                if (tasks.TaskIsFinshed(t.Id)) continue;
                // a task without a build time ends as it starts, with its end cutscene: its start cutscene plays first
                if (t.BuildTime <= 0 && !string.IsNullOrEmpty(t.StartBuild)) yield return PlayOne(t.StartBuild);
                if (!tasks.TaskIsBuilding(t.Id)) tasks.StartTask(t.Id, 0);
                yield return Settle(null);
                if (tasks.TaskIsBuilding(t.Id))
                {
                    if (tasks.buildingTask.ContainsKey(t.Id)) tasks.buildingTask[t.Id] = -1;
                    tasks.EndTask(t.Id);
                    yield return Settle(null);
                }
                var last = Played.Count > 0 ? Played[^1].Problems : null;
                if (!tasks.TaskIsFinshed(t.Id)) (last ?? Orphan()).Add("task " + t.Id.ToString(CultureInfo.InvariantCulture) + " is not finished after its cutscenes");
                else if (last != null) CheckTaskState(last);
                foreach (var d in Table.TaskDependency.GetAll().Where(d => d.Id == t.Id.ToString(CultureInfo.InvariantCulture)))
                    foreach (var n in d.depCutId ?? Array.Empty<string>())
                        if (!string.IsNullOrEmpty(n) && ProblemsOf(n) == null) yield return PlayOne(n);
            }
            foreach (var name in Cutscenes(chapter))
                if (ProblemsOf(name) == null) yield return PlayOne(name);
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
            WaitingForOperationEvent.Pressing = pressing;
            _current = null;
        }
    }

    private IEnumerator PlayOne(string name)
    {
        var cs = CutsceneManager.Play(name);
        if (cs == null)
        {
            Played.Add((name, new List<string> { "the cutscene cannot be played" }));
            yield break;
        }
        yield return Settle(cs);
    }

    private List<string> Orphan()
    {
        var p = new List<string>();
        Played.Add(("(no cutscene)", p));
        return p;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (_current != null && type is LogType.Error or LogType.Exception) _current.Add("logged: " + text);
    }

    /// <summary>
    /// Steps frames while cutscenes play, answering their windows, until none has played for a few frames. The
    /// characters' idle moments play their point cutscenes on their own: those count only as the one asked for.
    /// </summary>
    private IEnumerator Settle(Cutscene? expected)
    {
        var quiet = 0;
        var frames = 0;
        var seen = new Dictionary<Cutscene, List<string>>();
        var windowFrames = new Dictionary<BaseUI, int>();
        var points = PointCutscenes;
        while (quiet < 5)
        {
            var playing = CutsceneManager.PlayingCutscenes.Values
                .Where(cs => EngineObject.IsAlive(cs) && cs.State is CutsceneState.Playing or CutsceneState.Paused
                             && (ReferenceEquals(cs, expected) || !points.Contains(NameOf(cs))))
                .ToList();
            if (expected != null && frames == 0 && !playing.Contains(expected)) playing.Add(expected);
            foreach (var cs in playing)
            {
                if (seen.ContainsKey(cs)) continue;
                var problems = new List<string>();
                seen[cs] = problems;
                Played.Add((NameOf(cs), problems));
                foreach (var actor in cs.MapActors)
                    if (MapManager.viewRoot?.actors.TryGetValue(actor, out var a) != true || !EngineObject.IsAlive(a))
                        problems.Add("the character " + actor + " it casts is not on the map");
            }
            if (playing.Count > 0) _current = seen[playing[^1]];
            Answer(playing, windowFrames);
            quiet = playing.Count == 0 ? quiet + 1 : 0;
            if (++frames > FramesPerCutscene)
            {
                foreach (var cs in playing)
                {
                    seen[cs].Add("still " + cs.State.ToString().ToLowerInvariant() + " after " + FramesPerCutscene + " frames" + Holding(cs));
                    cs.Stop();
                }
                break;
            }
            yield return null;
        }
        // the map settles: the camera glides back, the characters return
        for (var i = 0; i < 20; i++) yield return null;
        foreach (var problems in seen.Values) CheckLeftBehind(problems);
        // what the home shows after a task (a room's completion, a mail, a tip) is tapped away, as a player does
        if (ClosePopUps() > 0)
            for (var i = 0; i < 20; i++) yield return null;
        var ui = UIManager.Instance;
        if (ui?.MaskPanelControl is { CurrentStatus: true })
            foreach (var problems in seen.Values)
                problems.Add("the dimming mask is left on (open: " + string.Join(", ", OpenPanels(ui)) + ")");
        _current = null;
    }

    // what holds a cutscene: the windows it waits on and the walks it waits for
    private static string Holding(Cutscene cs)
    {
        var held = cs.Timeline.Items.OfType<HoldingWindowEvent>().Where(h => h.baseUi != null).Select(h => h.Type + " on " + h.baseUi!.m_PanelName + " (" + h.baseUi.m_CurrentStage + ")")
            .Concat(cs.Timeline.Items.OfType<SetDestinationEvent>().Where(w => w.WillPause && !w.arrived).Select(w => "a walk to " + w.target))
            .ToList();
        return held.Count > 0 ? ", held by " + string.Join(", ", held) : "";
    }

    // the name a cutscene is played under
    private static string NameOf(Cutscene cs)
        => CutsceneManager.PlayingCutscenes.FirstOrDefault(kv => ReferenceEquals(kv.Value, cs)).Key ?? cs.gameObject.name;

    /// <summary>Answers the windows the playing cutscenes hold on, as a player's taps would.</summary>
    private static void Answer(List<Cutscene> playing, Dictionary<BaseUI, int> windowFrames)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (ui.GetUI(UIDialog.PanelName) is UIDialog dialog && ui.IsUIVisible(dialog) && dialog.m_CurrentStage == UILifeCircle.ShowEnd
            && (dialog.IsTyping || dialog.CanClick))
            dialog.SkipSentence();
        if (ui.GetUI(UISetName.PanelName) is UISetName setName && ui.IsUIVisible(setName) && setName.m_CurrentStage == UILifeCircle.ShowEnd)
        {
            if (setName.inputFied != null) setName.inputFied.text = TypedName;
            setName.sureName();
        }
        if (ui.GetUI(UIModuleEnum.UISetSkin) is UISetSkin setSkin && ui.IsUIVisible(setSkin) && setSkin.m_CurrentStage == UILifeCircle.ShowEnd)
            setSkin.Sure();
        foreach (var cs in playing)
            foreach (var item in cs.Timeline.Items.OfType<HoldingWindowEvent>())
            {
                var held = item.baseUi;
                if (held == null || held is UIDialog or UISetName or UISetSkin || held.m_CurrentStage != UILifeCircle.ShowEnd) continue;
                windowFrames[held] = windowFrames.GetValueOrDefault(held) + 1;
                if (windowFrames[held] > WindowFrames) ui.HideUI(held.m_PanelName, false);
            }
    }

    private static IEnumerable<string> OpenPanels(UIManager ui)
        => ui.UIModulesList.Where(p => EngineObject.IsAlive(p) && ui.IsUIVisible(p)).Select(p => p.m_PanelName);

    /// <summary>Hides every open panel but the home's own (the main view, the top bar, the bubbles); how many it hid.</summary>
    private static int ClosePopUps()
    {
        var ui = UIManager.Instance;
        if (ui == null) return 0;
        var keep = new[] { "UIMainGameView", "UITopBar" };
        var close = OpenPanels(ui).Where(n => !keep.Contains(n) && !n.Contains("Bubble", StringComparison.Ordinal)).Distinct().ToList();
        foreach (var name in close) ui.HideUI(name, false);
        return close.Count;
    }

    /// <summary>What a cutscene must not leave behind once it and the map have settled.</summary>
    private static void CheckLeftBehind(List<string> problems)
    {
        if (PopStackManager.Instance.IsPause) problems.Add("the pop-up queue is left paused");
        var ui = UIManager.Instance;
        if (MapManager.viewRoot?.mapCamera is { canControl: false }) problems.Add("the map camera is left locked");
        if (Time.timeScale != 1f) problems.Add("the time scale is left at " + Time.timeScale.ToString("0.##", CultureInfo.InvariantCulture));
        foreach (var name in new[] { UIDialog.PanelName, UISetName.PanelName, UIModuleEnum.UISetSkin, UIModuleEnum.UIBlackBar, UIModuleEnum.UIInterlude })
            if (ui != null && ui.IsUIVisible(name)) problems.Add("the window " + name + " is left open");
        var root = MapManager.viewRoot;
        if (root == null) return;
        foreach (var id in MapManager.LivingActors())
            if (!root.actors.TryGetValue(id, out var a) || !EngineObject.IsAlive(a) || !a.gameObject.activeInHierarchy)
                problems.Add("the living character " + id + " is not on the map");
    }

    /// <summary>After a task's end: every map object shows what the task state gives, and only the living characters are on the map.</summary>
    private static void CheckTaskState(List<string> problems)
    {
        var root = MapManager.viewRoot;
        if (root == null) return;
        foreach (var room in root.rooms.Values)
            foreach (var o in room.objects)
            {
                if (o == null || MapManager.DontResetSkinObjs.Contains(o.ObjId)) continue;
                var want = MapManager.GetObjIndex(o.ObjId);
                if (o.curIndex != want) problems.Add("the map object " + o.ObjId + " shows look " + o.curIndex + ", the task state gives " + want);
            }
        var living = MapManager.LivingActors();
        foreach (var (id, a) in root.actors)
            if (EngineObject.IsAlive(a) && a.gameObject.activeInHierarchy && !living.Contains(id))
                problems.Add("the character " + id + " is on the map without a living point");
    }
}
