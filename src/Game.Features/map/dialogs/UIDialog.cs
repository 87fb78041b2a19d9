using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Animation;
using Engine.Audio;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The story dialog window: a group of lines from the dialog tables, each typed out letter by letter in the text box
/// under its speaker's animated portrait, the speakers standing left and right (<see cref="RoleController"/>). A tap
/// finishes the typing of a line, or goes on to the next line once <see cref="minDuration"/> has passed since the last
/// advance; the skip button closes the window at once. Closing slides the speakers out and the box down, then hides
/// the panel at once, whose "UIHideEnd" lets a waiting cutscene go on. Opened with one argument, the group id.
/// </summary>
public class UIDialog : BaseUI
{
    public const string PanelName = UIModuleEnum.UIDialog;
    /// <summary>How long the closing waits for the speakers to slide out.</summary>
    public const float ClosingWait = 0.6f;
    /// <summary>How long the text box takes to drop and fade when the window closes.</summary>
    public const float BoxExitDuration = 0.2f;
    /// <summary>How far the text box drops when the window closes.</summary>
    public const float BoxDrop = 300f;
    /// <summary>The normalised cross-fade of a map character's animation a line asks for, on its layer of cut animations.</summary>
    public const float ActorAnimFade = 0.3f;
    public const int ActorAnimLayer = 1;

    /// <summary>A rich-text tag: the shortest match from "&lt;" to the next "&gt;".</summary>
    public static readonly Regex TagPattern = new("<.*?>", RegexOptions.CultureInvariant);

    /// <summary>
    /// Opens the new-task tip of a line's task, replacing the open one, or with 0 closes the open tips; the renovation
    /// tasks register theirs at boot (no tip without them).
    /// </summary>
    public static Action<int> CheckTaskTip { get; set; } = _ => { };

    /// <summary>Seconds per typed character.</summary>
    public float wordShowSpeed = 0.05f;
    /// <summary>Seconds after an advance before a tap may advance again.</summary>
    public float minDuration = 0.5f;

    [NotCopied] private bool _canClick;
    [NotCopied] private int _dialogGroupId = -1;
    [NotCopied] private List<DialogData>? _dialogsGroup;
    [NotCopied] private int _curIndex = -1;
    [NotCopied] private DialogData? _curConfDialog;
    [NotCopied] private DialogData? _lastConfDialog;
    [NotCopied] private int _curPosition;
    [NotCopied] private string _str = "";
    [NotCopied] private AudioSource? _wordShowAudioSource;
    [NotCopied] private Tween? _typing;
    [NotCopied] private Coroutine? _clickDelay;
    [NotCopied] private RoleController? _leftRoleController;
    [NotCopied] private RoleController? _rightRoleController;
    [NotCopied] private SkeletonGraphic? _leftRoleSpine;
    [NotCopied] private SkeletonGraphic? _rightRoleSpine;
    [NotCopied] private Text? _leftNameText;
    [NotCopied] private Text? _rightNameText;
    [NotCopied] private GameObject? _leftNameBgObj;
    [NotCopied] private GameObject? _rightNameBgObj;
    [NotCopied] private Text? _contentText;
    [NotCopied] private Image? _contentBg;
    [NotCopied] private GameObject? _nextMark;
    [NotCopied] private float _oriContentBgAnchorY;
    [NotCopied] private Button? _skipDialogBtn;
    [NotCopied] private Button? _eventMaskBtn;

    public int DialogGroupId => _dialogGroupId;
    public IReadOnlyList<DialogData>? DialogsGroup => _dialogsGroup;
    public int CurIndex => _curIndex;
    public DialogData? CurrentLine => _curConfDialog;
    public DialogData? PreviousLine => _lastConfDialog;
    public int CurPosition => _curPosition;
    public bool CanClick => _canClick;
    public RoleController? LeftRole => _leftRoleController;
    public RoleController? RightRole => _rightRoleController;
    public Text? ContentText => _contentText;
    public Image? ContentBg => _contentBg;
    public float OriContentBgAnchorY => _oriContentBgAnchorY;
    public SkeletonGraphic? LeftRoleSpine => _leftRoleSpine;
    public SkeletonGraphic? RightRoleSpine => _rightRoleSpine;
    public Text? LeftNameText => _leftNameText;
    public Text? RightNameText => _rightNameText;

    /// <summary>The line's text is still being typed.</summary>
    public bool IsTyping => _typing is { } t && t.IsActive() && t.IsPlaying();

    /// <summary>Either speaker is sliding.</summary>
    public bool RolesAnimating => (_leftRoleController?.Animating ?? false) || (_rightRoleController?.Animating ?? false);

    /// <summary>The typing sound plays.</summary>
    public bool TypingSoundPlays => _wordShowAudioSource is { IsDestroyed: false };

    public override void OnAwake()
    {
        _leftRoleSpine = Find<SkeletonGraphic>("Container/LeftRoleSpine");
        _leftNameText = Find<Text>("Container/LeftNameBg/Label");
        _leftNameBgObj = transform.Find("Container/LeftNameBg")?.gameObject;
        _rightRoleSpine = Find<SkeletonGraphic>("Container/RightRoleSpine");
        _rightNameText = Find<Text>("Container/RightNameBg/Label");
        _rightNameBgObj = transform.Find("Container/RightNameBg")?.gameObject;
        _contentText = Find<Text>("Container/ContentBg/ContentLabel");
        _contentBg = Find<Image>("Container/ContentBg");
        _nextMark = transform.Find("Container/ContentBg/NextMark")?.gameObject;
        _skipDialogBtn = Find<Button>("SkipDialogBtn");
        _eventMaskBtn = Find<Button>("EventMaskBtn");
        _oriContentBgAnchorY = _contentBg != null ? _contentBg.rectTransform.anchoredPosition.Y : 0f;
        _leftRoleController = new RoleController(_leftRoleSpine, _leftNameText, _leftNameBgObj, DialogPosition.Left, this);
        _rightRoleController = new RoleController(_rightRoleSpine, _rightNameText, _rightNameBgObj, DialogPosition.Right, this);
    }

    private T? Find<T>(string path) where T : Component
    {
        var t = transform.Find(path);
        if (t == null) DebugUtil.LogError("UIDialog: the template has no " + path);
        return t?.GetComponent<T>();
    }

    /// <summary>Takes the group id (an int, the first argument); anything else opens an empty window, logged.</summary>
    public override void InitData(object?[]? objs)
    {
        _canClick = false;
        if (objs is { Length: > 0 } && objs[0] is int id) _dialogGroupId = id;
        else
        {
            DebugUtil.LogError("UIDialog: opened without a group id (" + (objs is { Length: > 0 } ? objs[0]?.ToString() ?? "none" : "no argument") + ")");
            _dialogGroupId = -1;
        }
        _dialogsGroup = GetDialogGroup(_dialogGroupId);
        _curIndex = 0;
    }

    /// <summary>The lines of a group sorted by their index.</summary>
    public static List<DialogData> GetDialogGroup(int pGroupID)
    {
        var list = DialogData.getDialogList(pGroupID);
        list.Sort((a, b) => a.Index.CompareTo(b.Index));
        return list;
    }

    public override void OnShowEnd()
    {
        Connect();
        ResetContentText();
        ResetContentBg();
        _leftRoleController?.Reset();
        _rightRoleController?.Reset();
        if (_contentBg != null)
        {
            _contentBg.DOKill();
            _contentBg.transform.DOKill();
        }
        _contentText?.DOKill();
        foreach (var spine in new[] { _leftRoleSpine, _rightRoleSpine })
        {
            if (spine == null) continue;
            spine.DOKill();
            spine.transform.DOKill();
        }
        StopTypingSound();
        ShowPortraits(false);
        if (_dialogsGroup != null && _curIndex >= 0 && _curIndex < _dialogsGroup.Count) SetDialog(_dialogsGroup[_curIndex], null);
        else DebugUtil.LogError("not find index: " + _curIndex.ToString(CultureInfo.InvariantCulture) + " dialog group id: " + _dialogGroupId.ToString(CultureInfo.InvariantCulture));
        StartClickDelay();
    }

    private void Connect()
    {
        Disconnect();
        _skipDialogBtn?.onClick.AddListener(SkipDialog);
        _eventMaskBtn?.onClick.AddListener(SkipSentence);
    }

    private void Disconnect()
    {
        _skipDialogBtn?.onClick.RemoveListener(SkipDialog);
        _eventMaskBtn?.onClick.RemoveListener(SkipSentence);
    }

    private void ShowPortraits(bool show)
    {
        if (_leftRoleSpine != null) _leftRoleSpine.gameObject.SetActive(show);
        if (_rightRoleSpine != null) _rightRoleSpine.gameObject.SetActive(show);
    }

    private void StartClickDelay()
    {
        if (_clickDelay != null) StopCoroutine(_clickDelay);
        _clickDelay = StartCoroutine(ClickDelay());
    }

    private IEnumerator ClickDelay()
    {
        yield return new WaitForSeconds(minDuration);
        _canClick = true;
    }

    /// <summary>Shows one line: its task tip and map-character animations, the last-dialog record, then its speaker.</summary>
    public void SetDialog(DialogData dialog, DialogData? lastConfDialog) => StartCoroutine(ShowLine(dialog, lastConfDialog));

    private IEnumerator ShowLine(DialogData dialog, DialogData? lastConfDialog)
    {
        try { CheckTaskTip(dialog.ActiveTask); }
        catch (Exception e) { DebugUtil.LogError("UIDialog: the task tip of the line " + dialog.Id.ToString(CultureInfo.InvariantCulture) + " fails: " + e.Message); }
        foreach (var (actor, state) in dialog.ActorAnim)
        {
            try { MapManager.PlayActorAnim(actor, state, ActorAnimFade, ActorAnimLayer); }
            catch (Exception e) { DebugUtil.LogError("UIDialog: the character " + actor + " cannot play " + state + ": " + e.Message); }
        }
        _curConfDialog = dialog;
        _curPosition = dialog.Position;
        _lastConfDialog = lastConfDialog;
        DataManager.Instance.lastDialogId = dialog.Id;
        var left = _leftRoleController!;
        var right = _rightRoleController!;
        RoleController speaking;
        SkeletonGraphic? portrait;
        if (dialog.IsLeft)
        {
            if (right.HasRole()) StartCoroutine(right.UnActive());
            speaking = left;
            portrait = _leftRoleSpine;
        }
        else
        {
            if (left.HasRole()) StartCoroutine(left.UnActive());
            speaking = right;
            portrait = _rightRoleSpine;
        }
        if (portrait != null) portrait.gameObject.SetActive(true);
        yield return speaking.Speak(dialog, lastConfDialog);
    }

    /// <summary>The seconds a text takes to type: <paramref name="speed"/> per 16-bit unit outside its rich-text tags.</summary>
    public static float TypingSeconds(string str, float speed)
    {
        var tags = 0;
        foreach (Match m in TagPattern.Matches(str)) tags += m.Length;
        return speed * (str.Length - tags);
    }

    /// <summary>Starts typing a line with the looping typing sound, which stops when the text is complete.</summary>
    public void SetContentText(string str)
    {
        ResetContentText();
        _str = str ?? "";
        if (_contentText == null) return;
        var duration = TypingSeconds(_str, wordShowSpeed);
        StopTypingSound();
        var tween = _contentText.DOText(_str, duration, true);
        _typing = tween;
        _wordShowAudioSource = SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_word_show ?? "", looping: true);
        tween.OnComplete(StopTypingSound);
    }

    /// <summary>Stops the typing and its sound without completing it and empties the text box.</summary>
    public void ResetContentText()
    {
        StopTypingSound();
        _typing?.Kill(false);
        _typing = null;
        if (_contentText != null) _contentText.text = "";
    }

    /// <summary>The text box back in place: its tweens stopped, opaque, at its vertical place from the template.</summary>
    public void ResetContentBg()
    {
        if (_contentBg == null) return;
        _contentBg.DOKill();
        var rt = _contentBg.rectTransform;
        rt.DOKill();
        var c = _contentBg.color;
        c.a = 1f;
        _contentBg.color = c;
        rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, _oriContentBgAnchorY);
    }

    private void StopTypingSound()
    {
        var source = _wordShowAudioSource;
        _wordShowAudioSource = null;
        if (source != null) SoundPlay.StopSFX(source);
    }

    /// <summary>A tap on the window: completes the typing, or goes on to the next line once a tap may advance; ignored while a speaker slides.</summary>
    public void SkipSentence()
    {
        if (RolesAnimating) return;
        if (IsTyping)
        {
            StopTypingSound();
            _typing?.Kill(false);
            _typing = null;
            if (_contentText != null) _contentText.text = _str;
            return;
        }
        if (!_canClick) return;
        _canClick = false;
        StartClickDelay();
        Next();
    }

    /// <summary>The next line of the group, or the closing when there is none (or the window has closed).</summary>
    public void Next()
    {
        var group = _dialogsGroup;
        if (_curIndex >= 0 && group is { Count: > 0 }) _curIndex++;
        if (group != null && _curIndex > 0 && _curIndex < group.Count) SetDialog(group[_curIndex], group[_curIndex - 1]);
        else StartCoroutine(Closing());
    }

    /// <summary>The skip button: reports the skipped line and records the group's last line as seen, then closes.</summary>
    public void SkipDialog()
    {
        var group = _dialogsGroup;
        if (group != null && _curIndex >= 0 && _curIndex < group.Count)
        {
            TableBI.Skip_Dialog(group[_curIndex].Id);
            if (_curIndex != group.Count - 1) DataManager.Instance.lastDialogId = group[^1].Id;
        }
        StopTypingSound();
        SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_common_btn ?? "");
        StartCoroutine(Closing());
    }

    private IEnumerator Closing()
    {
        Disconnect();
        try { CheckTaskTip(0); }
        catch (Exception e) { DebugUtil.LogError("UIDialog: closing the task tips fails: " + e.Message); }
        if (_leftRoleController != null) StartCoroutine(_leftRoleController.Out());
        if (_rightRoleController != null) StartCoroutine(_rightRoleController.Out());
        yield return new WaitForSeconds(ClosingWait);
        ShowPortraits(false);
        ResetContentBg();
        if (_contentBg != null)
        {
            _contentBg.rectTransform.DOAnchorPosY(_oriContentBgAnchorY - BoxDrop, BoxExitDuration);
            _contentBg.DOFade(0f, BoxExitDuration);
        }
        yield return new WaitForSeconds(BoxExitDuration);
        _dialogGroupId = -1;
        _dialogsGroup = null;
        _curIndex = -1;
        if (_leftRoleController != null) _leftRoleController.Animating = false;
        if (_rightRoleController != null) _rightRoleController.Animating = false;
        UIManager.Instance?.HideUI(PanelName, true);
    }

    protected override void Update()
    {
        if (_nextMark == null) return;
        var waiting = _curIndex >= 0 && _canClick && !IsTyping && !RolesAnimating && _contentText is { text.Length: > 0 };
        if (_nextMark.activeSelf != waiting) _nextMark.SetActive(waiting);
    }

    public override void OnHideBegin()
    {
        StopTypingSound();
        Disconnect();
        ShowPortraits(false);
        base.OnHideBegin();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopTypingSound();
        _leftRoleController?.Unload();
        _rightRoleController?.Unload();
        _leftRoleController = null;
        _rightRoleController = null;
    }
}
