using Engine.Timeline;

/// <summary>What the content names that a story item may refer to; the content check answers from the tables.</summary>
public interface ICutsceneNames
{
    bool DialogGroup(int id);
    bool Style(int id);
    bool Panel(string name);
    bool Role(string id);
    bool Sound(string clip);
    bool Text(string id);
}

/// <summary>
/// The story items of the cutscenes, by the names the assets give (arguments as the items' fields):
/// <code>
/// DialogEvent { "DialogId" }   SetSkinEvent { "SkinId", "CanCancel", "attchIds" = [] }   PopPhotoEvent { "PhotoId" }
/// SetNameEvent   ShowUIEvent { "UIName", "args" = [], "isPause" }   ReceiveNewMailEvent { "MailID" }
/// WaitingForOperationEvent (a rest item unless the asset says otherwise)   ChapterAwardEvent   ShowRankUIEvent   NewDayEvent
/// InterludeEvent (action) { "content" }   BlackBarAction (action)   BlackScreenEvent { "fadeTime" = 1, "wait" = 0.3 }
/// BubbleEvent { "ActorId", "Actor" (a hierarchy path), "Context", "ContextRange" = [] }
/// BuildingBubbleEvent { "taskId" }   ResetBuildingTimeEvent { "taskId" }   ResetSkinEvent { "ObjId", "index" = 999 }
/// ChangeModleTMPEvent { "actorId", "modleId" }   ResetModelEvent { "actorId" }   UnloadActorEvent { "ActorId" }   LoadRefEvent
/// PlayEffectEvent { "ps" (a hierarchy path) }   PlayBGMusicEvent   StopBGMusicEvent
/// PlaySoundAtPointAudioEvent { "Clip", "VolumeScale" = 1, "IsMusic" }
/// actor items, the marker being { "position": [x, y, z], "rotation": [x, y, z] (degrees) }:
/// SetDestinationEvent { marker, "willPause", "MoveName" = "Walk", "ArriveName" = "Stand" }
/// SetDestinationAction (action) { marker, "MoveName", "ArriveName", "PreviewModeSpeed" = -1 }
/// MoveToTargetAction (action) { marker, "CutIdle" = true }
/// MoveToTransfromEvent { marker, "Position" = true, "Rotation" = true, "AnimIdle" = true }   TurnToTransfromEvent { marker }
/// ActorCrossFadeEvent { "stateName", "normalizedTransitionDuration" = 0.2, "layer" = 1, "normalizedTimeOffset" = 0 }
/// SpineActionPlayEvent   SkeletonAnimationPlayEvent { "animName", "loop" }   FadeTransparent (action) { "From", "To" }
/// NightMode { "FadeDuration" = 0.6, "NightModeTransformList" = [] (hierarchy paths) }   DayMode { "FadeDuration" = 0.6 }
/// </code>
/// </summary>
public static class StoryItems
{
    public static TimelineItemRegistry AddTo(TimelineItemRegistry r, ICutsceneStage stage, ICutsceneNames? names)
    {
        // windows, waits and speech
        r.Event("DialogEvent", false, a => new DialogEvent(Named(a.Int("DialogId"), "DialogId", names is null || names.DialogGroup(a.Int("DialogId")))));
        r.Event("SetSkinEvent", false, a => new SetSkinEvent(Named(a.Int("SkinId"), "SkinId", names is null || names.Style(a.Int("SkinId"))),
            a.Bool("CanCancel", false), a.Ints("attchIds")));
        r.Event("PopPhotoEvent", false, a => new PopPhotoEvent(a.Int("PhotoId")));
        r.Event("SetNameEvent", false, _ => new SetNameEvent());
        r.Event("ShowUIEvent", false, a =>
        {
            var name = a.String("UIName");
            if (!ShowUIEvent.IsPlainName(name)) throw new TimelineFormatException($"the argument \"UIName\" is \"{name}\", not a panel name");
            Named(name, "UIName", names is null || names.Panel(name));
            return new ShowUIEvent(name, a.Values("args"), a.Bool("isPause", false));
        });
        r.Event("ReceiveNewMailEvent", false, a => new ReceiveNewMailEvent(a.Int("MailID")));
        r.Register(new TimelineItemKind("WaitingForOperationEvent", false, false, _ => new WaitingForOperationEvent()) { RestByDefault = true });
        r.Event("ChapterAwardEvent", false, _ => new ChapterAwardEvent());
        r.Event("ShowRankUIEvent", false, _ => new ShowRankUIEvent());
        r.Event("NewDayEvent", false, _ => new NewDayEvent());
        r.Action("InterludeEvent", false, a =>
        {
            var content = a.OptString("content");
            if (!string.IsNullOrEmpty(content)) Named(content, "content", names is null || names.Text(content));
            return new InterludeEvent(content);
        });
        r.Action("BlackBarAction", false, _ => new BlackBarAction());
        r.Event("BlackScreenEvent", false, a => new BlackScreenEvent(NotNegative(a.Float("fadeTime", 1f), "fadeTime"), NotNegative(a.Float("wait", 0.3f), "wait")));
        r.Event("BubbleEvent", false, a => new BubbleEvent(a.OptString("ActorId") ?? "", Path(a.OptString("Actor"), "Actor"), a.OptString("Context") ?? "", a.Strings("ContextRange")));

        // map and sound
        r.Event("BuildingBubbleEvent", false, a => new BuildingBubbleEvent(stage, a.Int("taskId")));
        r.Event("ResetBuildingTimeEvent", false, a => new ResetBuildingTimeEvent(a.Int("taskId")));
        r.Event("ResetSkinEvent", false, a => new ResetSkinEvent(stage, a.String("ObjId"), a.Int("index", 999)));
        r.Event("ChangeModleTMPEvent", false, a => new ChangeModleTMPEvent(Role(a, "actorId", names), a.String("modleId")));
        r.Event("ResetModelEvent", false, a => new ResetModelEvent(Role(a, "actorId", names)));
        r.Event("UnloadActorEvent", false, a => new UnloadActorEvent(Role(a, "ActorId", names)));
        r.Event("LoadRefEvent", false, _ => new LoadRefEvent());
        r.Event("PlayEffectEvent", false, a => new PlayEffectEvent(Path(a.OptString("ps"), "ps")));
        r.Event("PlayBGMusicEvent", false, _ => new PlayBGMusicEvent());
        r.Event("StopBGMusicEvent", false, _ => new StopBGMusicEvent());
        r.Event("PlaySoundAtPointAudioEvent", false, a =>
        {
            var clip = a.String("Clip");
            Named(clip, "Clip", names is null || names.Sound(clip));
            return new PlaySoundAtPointAudioEvent(clip, a.Float("VolumeScale", 1f), a.Bool("IsMusic", false));
        });

        // character movement and animation
        r.Event("SetDestinationEvent", true, a =>
        {
            Unread(a);
            return new SetDestinationEvent(CutsceneMarker.Read(a), a.Bool("willPause", false));
        });
        r.Action("SetDestinationAction", true, a =>
        {
            Unread(a);
            _ = a.Float("PreviewModeSpeed", -1f);
            return new SetDestinationAction(CutsceneMarker.Read(a));
        });
        r.Action("MoveToTargetAction", true, a => new MoveToTargetAction(CutsceneMarker.Read(a), a.Bool("CutIdle", true)));
        r.Event("MoveToTransfromEvent", true, a => new MoveToTransfromEvent(CutsceneMarker.Read(a), a.Bool("Position", true), a.Bool("Rotation", true), a.Bool("AnimIdle", true)));
        r.Event("TurnToTransfromEvent", true, a => new TurnToTransfromEvent(CutsceneMarker.Read(a)));
        r.Event("ActorCrossFadeEvent", true, a => new ActorCrossFadeEvent(a.String("stateName"), a.Float("normalizedTransitionDuration", 0.2f),
            a.Int("layer", 1), a.Float("normalizedTimeOffset", 0f)));
        r.Event("SpineActionPlayEvent", true, _ => new SpineActionPlayEvent());
        r.Event("SkeletonAnimationPlayEvent", true, a => new SkeletonAnimationPlayEvent(a.String("animName"), a.Bool("loop", false)));
        r.Action("FadeTransparent", true, a => new FadeTransparent(Opacity(a.Float("From"), "From"), Opacity(a.Float("To"), "To")));

        // night and day on the map
        r.Event("NightMode", false, a => new NightMode(NotNegative(a.Float("FadeDuration", 0.6f), "FadeDuration"), a.Strings("NightModeTransformList")));
        r.Event("DayMode", false, a => new DayMode(NotNegative(a.Float("FadeDuration", 0.6f), "FadeDuration")));
        return r;
    }

    // the animation names the walking items keep for authoring; read so an asset may give them
    private static void Unread(TimelineArgs a)
    {
        _ = a.OptString("MoveName");
        _ = a.OptString("ArriveName");
    }

    private static T Named<T>(T value, string arg, bool exists)
        => exists ? value : throw new TimelineFormatException($"the argument \"{arg}\" names {value}, which the content does not have");

    private static string Role(TimelineArgs a, string arg, ICutsceneNames? names)
    {
        var id = a.String(arg);
        return Named(id, arg, names is null || names.Role(id));
    }

    private static string? Path(string? path, string arg)
        => path is null or SceneReference.Null || path.Length > 1 && path[0] == '/' ? path
            : throw new TimelineFormatException($"the argument \"{arg}\" is \"{path}\", not a hierarchy path starting with \"/\"");

    private static float NotNegative(float f, string arg) => f >= 0 ? f : throw new TimelineFormatException($"the argument \"{arg}\" must not be negative");

    private static float Opacity(float f, string arg) => f is >= 0 and <= 1 ? f : throw new TimelineFormatException($"the argument \"{arg}\" is {f}, not an opacity 0 … 1");
}
