using System.Numerics;
using EventUtil;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The build-time bubble over the spot of a building task on the home map, opened with (task id, world position):
/// it follows the spot as the map camera moves, counts the remaining time down ("HH:MM:SS") and, once the time is up
/// or bought off, turns into a bouncing complete button. Its run tap opens the speed-up window, its complete tap ends
/// the task; neither acts while a main story cutscene plays. Several bubbles are open at once, kept in
/// <see cref="BubblePool"/> in opening order.
/// </summary>
public class UITaskLeftTimeBubble : BaseUI
{
    public const string PanelName = "UITaskLeftTimeBubble";

    /// <summary>The open bubbles, in opening order.</summary>
    public static readonly List<UITaskLeftTimeBubble> BubblePool = new();

    static UITaskLeftTimeBubble()
    {
        ResetRegistry.Register("UITaskLeftTimeBubble", BubblePool.Clear, 0);
    }

    public Text? text;
    public GameObject? Run, Complete;
    public Image? Complete_Image;

    [NotCopied] public int taskId;
    [NotCopied] public Vector3 target;
    [NotCopied] public int lastTime = int.MinValue;
    [NotCopied] public RectTransform? rt;
    [NotCopied] private Tween? _bounce;
    [NotCopied] private Vector3 _bounceFrom;
    [NotCopied] private bool _listening;

    /// <summary>Whether the complete look shows (and bounces).</summary>
    public bool IsComplete => Complete != null && Complete.activeSelf;

    /// <summary>The bubbles as the home map asks for them.</summary>
    public sealed class MapBubbles : IBuildingBubbles
    {
        public void ShowBubble(int taskId, Vector3 worldPos) => UITaskLeftTimeBubble.ShowBubble(taskId, worldPos);

        public void DestoryAllBubble() => UITaskLeftTimeBubble.DestoryAllBubble();

        public void SetBubbleActive(bool active) => UITaskLeftTimeBubble.SetBubbleActive(active);
    }

    // ------------------------------------------------------------------ the bubbles as a whole

    /// <summary>
    /// Opens the bubble of a task at a world position, adds it to the pool and places it at once. A task that has an
    /// open bubble keeps that one (placed at the position given), so a replayed start cutscene never doubles it; a
    /// bubble opened while a main cutscene plays stays hidden until the cutscene ends.
    /// </summary>
    public static UITaskLeftTimeBubble? ShowBubble(int taskId, Vector3 worldPos)
    {
        foreach (var open in BubblePool)
        {
            if (open.taskId != taskId || open.IsDestroyed) continue;
            open.target = worldPos;
            open.UpdateViews();
            return open;
        }
        if (UIManager.Instance?.ShowUI(PanelName, taskId, worldPos) is not UITaskLeftTimeBubble bubble) return null;
        BubblePool.Add(bubble);
        bubble.UpdateViews();
        if (!string.IsNullOrEmpty(CutsceneManager.MainCutsene)) bubble.gameObject.SetActive(false);
        return bubble;
    }

    /// <summary>Hides every bubble of the pool with its exit animation, last first, then empties the pool.</summary>
    public static void DestoryAllBubble()
    {
        for (var i = BubblePool.Count - 1; i >= 0; i--)
        {
            var b = BubblePool[i];
            if (EngineObject.IsAlive(b)) UIManager.Instance?.HideUI(b, false);
        }
        BubblePool.Clear();
    }

    /// <summary>Shows or hides the objects of all pooled bubbles, last first.</summary>
    public static void SetBubbleActive(bool active)
    {
        for (var i = BubblePool.Count - 1; i >= 0; i--)
        {
            var b = BubblePool[i];
            if (EngineObject.IsAlive(b)) b.gameObject.SetActive(active);
        }
    }

    // ------------------------------------------------------------------ one bubble

    public override void InitData(object?[]? objs)
    {
        taskId = objs is { Length: > 0 } && objs[0] is int id ? id : 0;
        target = objs is { Length: > 1 } && objs[1] is Vector3 p ? p : Vector3.Zero;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        // each open bubble has a name of its own, "UITaskLeftTimeBubble_" and its task
        gameObject.name = PanelName + "_" + taskId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        rt = m_MainObj != null ? m_MainObj.transform as RectTransform : null;
        Wire(Run, OnRunTap);
        Wire(Complete, OnCompleteTap);
        StopBounce();
        var ready = DataManager.Instance.taskInfo.TaskLeftTime(taskId) <= 0;
        Run?.SetActive(!ready);
        Complete?.SetActive(ready);
        if (ready) PlayAnima();
        lastTime = int.MinValue;
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.AddEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
        }
    }

    private static void Wire(GameObject? element, Action tap)
    {
        var b = element?.GetComponent<Button>();
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => tap());
    }

    protected override void Update() => UpdateViews();

    /// <summary>Follows the spot on the screen and shows the remaining time, or the bouncing complete button once it is up.</summary>
    public void UpdateViews()
    {
        Place();
        var left = DataManager.Instance.taskInfo.TaskLeftTime(taskId);
        if (left <= 0)
        {
            if (Complete != null && !Complete.activeSelf) PlayAnima();
            Run?.SetActive(false);
            Complete?.SetActive(true);
            return;
        }
        if (left == lastTime) return;
        lastTime = left;
        if (text != null) text.text = UIFinishTask.TimeText(left);
    }

    // the spot through the map camera onto the screen, and from there into the canvas
    private void Place()
    {
        if (rt != null) MapScreenAnchor.Position(rt, target);
    }

    /// <summary>The complete button bounces: a punch 10 units down over 1 s, looping without end.</summary>
    public void PlayAnima()
    {
        if (Complete_Image == null) return;
        StopBounce();
        _bounceFrom = Complete_Image.rectTransform.localPosition;
        _bounce = Complete_Image.rectTransform.DOPunchPosition(new Vector3(0, -10, 0), 1f, 1, 0.5f, true).SetLoops(-1);
    }

    /// <summary>Whether the complete button is bouncing.</summary>
    public bool IsBouncing => _bounce != null && _bounce.IsActive();

    private void StopBounce()
    {
        if (_bounce == null) return;
        _bounce.Kill(false);
        _bounce = null;
        if (Complete_Image != null) Complete_Image.rectTransform.localPosition = _bounceFrom;
    }

    private static bool MainCutscenePlays => !string.IsNullOrEmpty(CutsceneManager.MainCutsene);

    /// <summary>Opens the speed-up window (not while a main cutscene plays).</summary>
    public void OnRunTap()
    {
        if (MainCutscenePlays) return;
        UIManager.Instance?.ShowUI(UIModuleEnum.UIFinishTask, taskId);
    }

    /// <summary>Ends the task (not while a main cutscene plays); the bubble closes on its "TaskFinished".</summary>
    public void OnCompleteTap()
    {
        if (MainCutscenePlays) return;
        SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_common_btn ?? "");
        DataManager.Instance.taskInfo.EndTask(taskId);
    }

    private void OnTaskFinished(int id)
    {
        if (id == taskId) UIManager.Instance?.HideUI(this, false);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        BubblePool.Remove(this);
        Run?.GetComponent<Button>()?.onClick.RemoveAllListeners();
        Complete?.GetComponent<Button>()?.onClick.RemoveAllListeners();
        StopBounce();
        StopListening();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        BubblePool.Remove(this);
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventDispatcher.RemoveEventListener<int>(EventKey.TaskFinished, OnTaskFinished);
    }
}
