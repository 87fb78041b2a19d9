using Framework.Asset;
using EventUtil;
using Engine.Runtime;
using Engine.Timeline;

/// <summary>
/// A story event that opens a window and holds its cutscene until that window has finished hiding. It watches the
/// UI's "UIHideEnd" from loading to destruction; a window that does not open is logged and holds nothing.
/// </summary>
public abstract class HoldingWindowEvent : CutsceneEvent
{
    /// <summary>The panel whose hiding resumes the cutscene; none while nothing is held.</summary>
    public BaseUI? baseUi;

    protected abstract string WindowName { get; }

    protected virtual object?[] WindowArgs => Array.Empty<object?>();

    /// <summary>Whether the item holds the cutscene at all.</summary>
    protected virtual bool Holds => true;

    protected virtual bool LogsFinish => false;

    public override void Attach(Cutscene owner)
    {
        base.Attach(owner);
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, OnHideEnd);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, OnHideEnd);
    }

    public override void Detach()
    {
        EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, OnHideEnd);
        base.Detach();
    }

    public override void Trigger(GameObject? actor)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        var panel = Open(ui);
        if (!Holds) return;
        if (panel == null)
        {
            DebugUtil.LogError("Cutscene[" + CutsceneName + "] " + Type + ": the window " + WindowName + " did not open; the cutscene goes on");
            return;
        }
        baseUi = panel;
        PauseCutscene();
    }

    protected virtual BaseUI? Open(UIManager ui) => ui.ShowUI(WindowName, WindowArgs);

    private void OnHideEnd(BaseUI panel)
    {
        if (baseUi == null || !ReferenceEquals(panel, baseUi)) return;
        if (LogsFinish) DebugUtil.Log("Finish Dialog");
        baseUi = null;
        ResumeCutscene();
    }
}

/// <summary>
/// Opens the story dialog with its group. While the cutscene plays toward it, the portraits of the group's speakers
/// are read one per frame and held until the dialog opens, so that the dialog's first frame finds them decoded.
/// </summary>
public sealed class DialogEvent(int dialogId) : HoldingWindowEvent
{
    private List<string>? _toRead;
    private readonly List<object> _held = new();
    private int _ticks;

    public int DialogId => dialogId;
    protected override string WindowName => UIModuleEnum.UIDialog;
    protected override object?[] WindowArgs => new object?[] { dialogId };
    protected override bool LogsFinish => true;

    protected override BaseUI? Open(UIManager ui)
    {
        _toRead = null;
        var panel = ui.ShowUI(WindowName, WindowArgs) as UIDialog;
        GiveBack();
        return panel;
    }

    protected override bool WatchesFrames => true;

    protected override void OnFrame() => ReadAhead();

    public override void Attach(Cutscene owner)
    {
        base.Attach(owner);
        _ticks = 0;
    }

    public override void Detach()
    {
        _toRead = null;
        GiveBack();
        base.Detach();
    }

    /// <summary>The portraits read ahead and not yet given back.</summary>
    public int HeldPortraits => _held.Count;

    private void ReadAhead()
    {
        if (!CutsceneAlive || cutscene!.State != CutsceneState.Playing || cutscene.RunningTime >= FireTime) return;
        // the frame after the start builds the cutscene's first windows: reading begins one frame later
        if (_ticks++ < 1 || !Res.Instance.IsInit) return;
        _toRead ??= PortraitPaths();
        if (_toRead.Count == 0) return;
        var path = _toRead[^1];
        _toRead.RemoveAt(_toRead.Count - 1);
        if (!Res.Exists(path)) return;
        if (Res.LoadResource<Engine.Animation.SkeletonDataAsset>(path) is { } asset) _held.Add(asset);
    }

    private List<string> PortraitPaths()
    {
        var paths = new List<string>();
        try
        {
            foreach (var line in UIDialog.GetDialogGroup(dialogId))
            {
                RoleController.GetSpinePathAndSkinName(line, out _, out var path);
                if (!string.IsNullOrEmpty(path) && !paths.Contains(path)) paths.Add(path);
            }
        }
        catch (Exception e)
        {
            // the dialog finds the portraits itself when it opens, and says there what is wrong with them
            DebugUtil.LogWarning("Cutscene[{0}] DialogEvent: the portraits of the group {1} are not read ahead: {2}", CutsceneName, dialogId, e.Message);
            paths.Clear();
        }
        paths.Reverse();
        return paths;
    }

    private void GiveBack()
    {
        foreach (var asset in _held) GameAssets.ReleaseAsset(asset);
        _held.Clear();
    }
}

public sealed class SetSkinEvent(int skinId, bool canCancel, List<int> attchIds) : HoldingWindowEvent
{
    public int SkinId => skinId;
    public bool CanCancel => canCancel;
    public IReadOnlyList<int> AttchIds => attchIds;
    protected override string WindowName => UIModuleEnum.UISetSkin;
    protected override object?[] WindowArgs => new object?[] { skinId, false, attchIds };
}

public sealed class PopPhotoEvent(int photoId) : HoldingWindowEvent
{
    public int PhotoId => photoId;
    protected override string WindowName => UIModuleEnum.UIPopPhoto;
    protected override object?[] WindowArgs => new object?[] { photoId, 1 };
}

public sealed class SetNameEvent : HoldingWindowEvent
{
    protected override string WindowName => UIModuleEnum.UISetName;
}

/// <summary>
/// Opens a window named by the asset. The name must be a plain panel name whose template the game has; any other
/// name is logged and nothing opens (the packer refuses it before).
/// </summary>
public sealed class ShowUIEvent(string uiName, List<object> args, bool isPause) : HoldingWindowEvent
{
    public string UIName => uiName;
    public bool IsPause => isPause;
    protected override string WindowName => uiName;
    protected override object?[] WindowArgs => args.Cast<object?>().ToArray();
    protected override bool Holds => isPause;
    protected override bool LogsFinish => true;

    /// <summary>Whether a name is a plain panel name (letters, digits, "_") with a template; no path reaches the resource layer.</summary>
    public static Func<string, bool> IsKnownPanel = name
        => IsPlainName(name) && Framework.Asset.Res.Exists(UIManager.FunctionUIsPath + name);

    public static bool IsPlainName(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    protected override BaseUI? Open(UIManager ui)
    {
        if (!IsKnownPanel(uiName))
        {
            DebugUtil.LogError("Cutscene[" + CutsceneName + "] ShowUIEvent: \"" + uiName + "\" is no panel of the game; nothing opens");
            return null;
        }
        return base.Open(ui);
    }
}

/// <summary>Opens the new-mail pop-up and holds the cutscene until a mail's detail window has finished hiding.</summary>
public sealed class ReceiveNewMailEvent(int mailId) : CutsceneEvent
{
    public int MailID => mailId;
    private bool _listening;

    public override void Trigger(GameObject? actor)
    {
        Listen(true);
        var panel = UIManager.Instance?.ShowUI(UIModuleEnum.UIReceiveNewMail, mailId);
        if (panel == null)
        {
            Listen(false);
            DebugUtil.LogError("Cutscene[" + CutsceneName + "] ReceiveNewMailEvent: the window " + UIModuleEnum.UIReceiveNewMail + " did not open; the cutscene goes on");
            return;
        }
        PauseCutscene();
    }

    private void Listen(bool on)
    {
        if (_listening) EventDispatcher.RemoveEventListener<BaseUI>(EventKey.UIHideEnd, OnHideEnd);
        _listening = on;
        if (on) EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideEnd, OnHideEnd);
    }

    private void OnHideEnd(BaseUI panel)
    {
        if (panel == null || panel.m_PanelName != UIModuleEnum.UIMailDetail) return;
        Listen(false);
        ResumeCutscene();
    }

    public override void Detach()
    {
        Listen(false);
        base.Detach();
    }
}

/// <summary>Holds the cutscene until a key is held or a finger is on the screen, checked each frame from its firing on.</summary>
public sealed class WaitingForOperationEvent : CutsceneEvent
{
    public bool triggered;

    /// <summary>Whether the player is pressing now: any key held or a finger down.</summary>
    public static Func<bool> Pressing = () => Engine.Input.Input.touchCount > 0 || Engine.Input.Input.anyKey;

    protected override bool WatchesFrames => true;

    protected override void OnFrame() => Tick();

    public override void Trigger(GameObject? actor)
    {
        triggered = true;
        PauseCutscene();
    }

    public override void Reverse(GameObject? actor) => triggered = false;

    /// <summary>One frame's check.</summary>
    public void Tick()
    {
        if (!triggered || !Pressing()) return;
        triggered = false;
        ResumeCutscene();
    }
}

/// <summary>Opens the chapter reward wheel for the first claimable chapter award; never holds the cutscene.</summary>
public sealed class ChapterAwardEvent : HoldingWindowEvent
{
    protected override string WindowName => UIModuleEnum.UIDailyNews;
    protected override bool Holds => false;

    protected override BaseUI? Open(UIManager ui)
    {
        var awards = DataManager.Instance.chapterAwardInfo.GetActiveAwards();
        if (awards.Count == 0)
        {
            DebugUtil.LogError("当前没有可领取的章节奖励");
            return null;
        }
        return baseUi = ui.ShowUI(WindowName, awards[0]);
    }
}

/// <summary>Opens the window of the rank activity, when it names one.</summary>
public sealed class ShowRankUIEvent : CutsceneEvent
{
    /// <summary>The rank activity's window name, or none (no rank window by default).</summary>
    public static Func<string?> RankUIName = () => null;

    public override void Trigger(GameObject? actor)
    {
        var name = RankUIName();
        if (!string.IsNullOrEmpty(name)) UIManager.Instance?.ShowUI(name);
    }
}

public sealed class NewDayEvent : CutsceneEvent
{
    public override void Trigger(GameObject? actor) => UIManager.Instance?.ShowUI(UIModuleEnum.UINewDay);
}

/// <summary>Shows the interlude over its span.</summary>
public sealed class InterludeEvent(string? content) : CutsceneAction
{
    public string? Content => content;
    public override void Trigger(GameObject? actor) => UIManager.Instance?.ShowUI(UIModuleEnum.UIInterlude, content ?? "");
    public override void End(GameObject? actor) => UIManager.Instance?.HideUI(UIModuleEnum.UIInterlude, false);
}

/// <summary>Shows the letterbox bars over its span.</summary>
public sealed class BlackBarAction : CutsceneAction
{
    public override void Trigger(GameObject? actor) => UIManager.Instance?.ShowUI(UIModuleEnum.UIBlackBar);
    public override void End(GameObject? actor) => UIManager.Instance?.HideUI(UIModuleEnum.UIBlackBar, false);
}

public sealed class BlackScreenEvent(float fadeTime, float wait) : CutsceneEvent
{
    public float FadeTime => fadeTime;
    public float Wait => wait;
    public override void Trigger(GameObject? actor) => UICommonLogic.Instance?.ShowBlackScreen(fadeTime, wait, null);
}

/// <summary>A speech bubble over a map character, or over a scene object kept as a hierarchy path.</summary>
public sealed class BubbleEvent(string actorId, string? authoredPath, string context, List<string> contextRange) : CutsceneEvent, ISerializeObjectField
{
    public string ActorId => actorId;
    public Transform? Actor;

    /// <summary>Every text a firing may show.</summary>
    public IReadOnlyList<string> Texts => contextRange.Count > 0 ? contextRange : new[] { context };

    /// <summary>The random source for picking among the texts.</summary>
    public static System.Random Random = System.Random.Shared;

    /// <summary>The text this firing shows.</summary>
    public string PickText() => contextRange.Count > 0 ? contextRange[Random.Next(contextRange.Count)] : context;

    public override void Trigger(GameObject? actor)
    {
        var text = PickText();
        if (string.IsNullOrEmpty(actorId)) UIBubble.ShowBubble(text, Actor);
        else MapManager.ShowActorBubble(actorId, text);
    }

    public List<string> Serialize()
    {
        if (Actor != null && !Actor.gameObject.IsDestroyed) return new List<string> { SceneReference.PathOf(Actor.gameObject) };
        return new List<string> { string.IsNullOrEmpty(authoredPath) ? SceneReference.Null : authoredPath };
    }

    public void Deserialize(IReadOnlyList<string> paths, bool clear)
    {
        if (Actor != null && !clear) return;
        if (paths.Count == 0) return;
        var go = SceneReference.Find(paths[0]);
        if (go != null) Actor = go.transform;
    }
}
