using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The base of every word-level screen: a panel that owns the crossword board, the letter wheel, the status bar and
/// the buttons around them. The level manager shows the mode's panel, tells it which activity the level belongs to
/// and how hard it is, and calls <see cref="Startup"/>; the screen builds the board, restores the saved progress one
/// frame later and, when the level is done, plays the end animation. <see cref="ExitLevel"/> leaves for the map.
/// </summary>
public partial class BasePlay : BaseUI
{
    public const string AdSkillTipPath = "UIs/GameWord/ItemPrefab/AdSkillTip";
    public const string DictionaryPanel = "UIDictionarys";
    public const string ExtraWordPanel = "UIExtraWord";
    public const string SettingPanel = "UIPlayGameSetting";
    public const string LockGameScreenEvent = "LockGameScreen";
    public const string SkipLevelPref = "tmp_skip_level";

    /// <summary>The error line written when the screen fits a tall screen.</summary>
    public const string TallScreenLog = "++++++++++++++++++++++++++++++++++++++++++";

    // ------------------------------------------------------------------ template references

    public RectTransform? StatusBarRT;
    public RectTransform? StatusBarRT_New;
    public RectTransform? uiLayerRectTrans;
    public Cell? cellClone;
    public RectTransform? wordArea;
    public RectTransform? wordAreaBg;
    public RectTransform? wordAreaRect;
    public RectTransform? cellShowTrans;
    public RectTransform? cellNotShowTrans;
    public Transform? flyParentTrans;
    public Pan? pan;
    public RectTransform? skillsRT;
    public AnswerPreview? answerPreview;
    public SkillController? skillController;
    public Transform? shadeLayerTrans;
    public Image? forbidenMask;
    public GameObject? dicBtnObj;
    public GameObject? extraWordBtnObj;
    public GameObject? m_SettingBtnObj;
    public GameObject? m_SettingBtnObj_new;
    public GameObject? giftBoxEffObj;
    public FlowerInfo? flowerInfo;
    public ComboInfo? comboInfo;
    public GamePlayCatControl? catSpineController;
    public GameObject? catObj;
    public Transform? ComboTuoweiEndPos;

    /// <summary>The level number on the status bar.</summary>
    public Text? levelTxt;

    // ------------------------------------------------------------------ level state

    [NotCopied] public LevelLayout? levelLayout;
    [NotCopied] public readonly List<Word> allWords = new();
    [NotCopied] public readonly List<Cell> allCells = new();
    [NotCopied] public readonly Dictionary<Pos, Cell> cellPositionDictionary = new();
    [NotCopied] public string[] answerProgress = Array.Empty<string>();
    [NotCopied] public int comboTimes;
    [NotCopied] public int m_HighestCombo;
    [NotCopied] public int continuousTimes;
    [NotCopied] public int totalGetFlowers;
    [NotCopied] public int totalGetCoins;
    [NotCopied] public bool curLevelIsNewest;
    [NotCopied] public bool autoRunLevel;
    [NotCopied] public float gameWinDelay = 3;
    [NotCopied] public readonly List<string> alreadyFindAllWordList = new();
    [NotCopied] public readonly List<string> alreadyFindAnswerWordList = new();
    [NotCopied] public readonly List<string> alreadyFindExtraWordList = new();
    [NotCopied] public readonly Dictionary<string, Transform> shadeLayerRecords = new(StringComparer.Ordinal);
    [NotCopied] public Dictionary<int, List<Cell>> colCellDic = new();
    [NotCopied] public readonly Queue<string> AnswerQueue = new();
    [NotCopied] public Action? adSkillCallback;
    [NotCopied] public GameObject? AdTip;
    [NotCopied] public Action<string>? RightAnswerAction, WrongAnswerAction, ExistAnswerAction, ExtraAnswerAction;
    [NotCopied] public Action? GameWinDicClick;

    /// <summary>The running collect activity whose items lie on the board, or none.</summary>
    [NotCopied] private ILevelCollect? _activityLogic;

    public ILevelCollect? ActivityLogic { get => _activityLogic; set => _activityLogic = value; }

    /// <summary>The difficulty row of a hard or expert main level; none for a normal level.</summary>
    [NotCopied] public TableLevelDegree? CurLevelDifficulty;

    /// <summary>(activity type, activity record key) of the level shown; (0, 0) for main levels.</summary>
    [NotCopied] public Int2 ActivityId = new(0, 0);

    [NotCopied] public bool isFinishCombo;
    [NotCopied] public Dictionary<string, string> BIAction = new(StringComparer.Ordinal);

    /// <summary>The level has been completed.</summary>
    [NotCopied] public bool isComplete;

    /// <summary>The board has been built and the saved progress applied: the player can play.</summary>
    [NotCopied] public bool isBoardReady;

    /// <summary>The end animation has started.</summary>
    [NotCopied] public bool isOverAnimPlayed;

    [NotCopied] public bool _swapInit, _animFlag;
    [NotCopied] public Vector2 comboPosition, shufflePosition;

    private bool _wired;

    // ------------------------------------------------------------------ life cycle

    protected override void Start()
    {
        WireOnce();
    }

    /// <summary>Listens to the screen's events and binds its buttons (once per screen object).</summary>
    private void WireOnce()
    {
        if (_wired) return;
        _wired = true;
        EventDispatcher.AddEventListener<Cell>(Cell.DictionaryCellEventKey, CellClick);
        EventDispatcher.AddEventListener<bool>(LockGameScreenEvent, LockScreen);
        GameWinDicClick += OpenDictionary;
        Bind(dicBtnObj, () =>
        {
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
            OpenDictionary();
        });
        Bind(extraWordBtnObj, () =>
        {
            if (!Res.Exists(LevelManager.LevelUIPath + ExtraWordPanel)) return;
            UIManager.Instance?.ShowUI<BaseUI>(ExtraWordPanel, LevelManager.LevelUIPath, alreadyFindExtraWordList, alreadyFindAllWordList);
            SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        });
        Bind(m_SettingBtnObj, OpenSettings);
        Bind(m_SettingBtnObj_new, OpenSettings);
        var cat = transform.Find("BackGround/cat");
        if (cat != null) Bind(cat.gameObject, () =>
        {
            if (PlayerPrefs.GetInt(SkipLevelPref, 0) == 1) GameComplete();
        });
    }

    private static void Bind(GameObject? go, Action action)
    {
        if (go == null) return;
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(action);
        else UIEventListener.Get(go).onClick = _ => action();
    }

    private void OpenSettings()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.ShowUI<BaseUI>(SettingPanel, LevelManager.LevelUIPath);
    }

    /// <summary>The dictionary of the words found so far, the last one selected; nothing while the dictionary panel is not available.</summary>
    private void OpenDictionary()
    {
        if (!Res.Exists(LevelManager.LevelUIPath + DictionaryPanel)) return;
        UIDictionarys.ShowFor(alreadyFindAllWordList, alreadyFindExtraWordList, "");
    }

    public override void OnHideEnd()
    {
        if (AdTip != null) GameAssets.Recycle(AdTip);
        AdTip = null;
    }

    protected override void OnDestroy()
    {
        if (!_wired) return;
        EventDispatcher.RemoveEventListener<Cell>(Cell.DictionaryCellEventKey, CellClick);
        EventDispatcher.RemoveEventListener<bool>(LockGameScreenEvent, LockScreen);
    }

    // ------------------------------------------------------------------ start-up

    /// <summary>
    /// Builds the level: the state is set up, the board's first step builds every word and cell at once, the wheel
    /// takes the letters and the layout is fitted; one frame later the saved progress is applied.
    /// </summary>
    public virtual void Startup()
    {
        WireOnce();
        isBoardReady = false;
        isComplete = false;
        isOverAnimPlayed = false;
        InitData();
        StartCoroutine(InitWordsLayout());
        if (pan != null) StartCoroutine(pan.InitPanLayout(levelLayout?.answer ?? ""));
        LayoutFit();
    }

    /// <summary>Clears the screen and reads the level, its progress and statistics.</summary>
    public void InitData()
    {
        ClearData();
        totalGetCoins = 0;
        m_HighestCombo = 0;
        alreadyFindAllWordList.Clear();
        alreadyFindAnswerWordList.Clear();
        alreadyFindExtraWordList.Clear();
        colCellDic.Clear();
        OnInitData();
        ReadProgressData();
        flowerInfo?.SetFlowerValue(totalGetFlowers);
        LevelStat.LoadStatData(ActivityId.field2);
        BIAction = Const.FormatAction(DataAction.LevelInnerItem, "", ActivityId.field2.ToString(CultureInfo.InvariantCulture),
            GetCurLevel().ToString(CultureInfo.InvariantCulture));
        skillController?.InitData(this);
        if (StatusBarRT_New != null) SetExtraAward();
        SetAwardSuccessIcon(isFinishCombo);
        comboInfo?.Init(Math.Max(comboTimes - 1, 0), m_HighestCombo);
        var levels = LevelManager.Instance;
        var combo = levels?.CurComboAward;
        if (combo != null && skillController?.comboHint != null)
            skillController.comboHint.gameObject.SetActive(CanContinueCombo && LevelStat.IsWaitCombo() && !isFinishCombo);
        if (AdTip == null && Res.Exists(AdSkillTipPath))
        {
            AdTip = GameAssets.InstantiateTemplate(AdSkillTipPath);
            AdTip?.SetActive(false);
        }
        adSkillCallback?.Invoke();
        if (ActivityId.field1 == 0 && combo == null && levels?.curLevel == 1)
        {
            StatusBarRT_New?.gameObject.SetActive(false);
            StatusBarRT?.gameObject.SetActive(true);
            skillController?.comboHint?.gameObject.SetActive(false);
        }
        LevelManager.SendLevelAnalytics(LevelManager.CurActivityId.field2, 1, GetCurLevel(), 0, null);
    }

    /// <summary>The status bar's combo award: the first goods' icon and "x{count}".</summary>
    public void SetExtraAward()
    {
        var award = LevelManager.Instance?.CurComboAward;
        if (StatusBarRT_New == null || award == null || award.award.Count == 0) return;
        var first = award.award[0];
        var icon = StatusBarRT_New.Find("Content/Center/Award/GoodsIcon")?.GetComponent<Image>();
        if (icon != null) icon.sprite = CommonUtil.GetItemSprite(first);
        var num = StatusBarRT_New.Find("Content/Center/Award/Num")?.GetComponent<Text>();
        if (num != null) num.text = string.Format(CultureInfo.InvariantCulture, "x{0}", first.V2);
    }

    public void SetAwardSuccessIcon(bool isGain)
    {
        StatusBarRT_New?.Find("Content/Center/Award/SuccessIcon")?.gameObject.SetActive(isGain);
    }

    // ------------------------------------------------------------------ the operations the modes override

    /// <summary>The mode sets <see cref="levelLayout"/> and its labels.</summary>
    public virtual void OnInitData() { }

    /// <summary>The mode reads its saved progress into the screen's fields.</summary>
    public virtual void ReadProgressData() { }

    /// <summary>The mode restores the board from its saved progress.</summary>
    public virtual void LoadLevelProgress() { }

    /// <summary>The mode writes its progress.</summary>
    public virtual void SaveLevelProgress(float f) { }

    public virtual void ClearLevelProgress() => isFinishCombo = false;

    /// <summary>The daily puzzle places its items on revealed cells here.</summary>
    public virtual void MultiCellsHintHook(List<Cell> cells) { }

    /// <summary>The level is won: input is locked and the mode's completion follows.</summary>
    public virtual void GameComplete()
    {
        isComplete = true;
        UIManager.Instance?.MaskUI(true, "GameComplete");
        LockScreen(true);
        UIManager.Instance?.MaskUI(false, "GameComplete");
        SendCompleteAnalytics();
    }

    // ------------------------------------------------------------------ layout

    /// <summary>Fits the layout to the screen: the tall-screen positions, or the wheel at 0.9 on other screens.</summary>
    public void LayoutFit() => LayoutFit(Framework.Utils.Utils.IsIphoneX());

    /// <summary><see cref="LayoutFit()"/> for a tall screen or not.</summary>
    public void LayoutFit(bool tall)
    {
        var wheel = pan != null ? (RectTransform)pan.transform : null;
        var skills = skillController;
        var extra = extraWordBtnObj != null ? extraWordBtnObj.transform as RectTransform : null;
        if (tall)
        {
            DebugUtil.LogError(TallScreenLog);
            if (StatusBarRT != null) StatusBarRT.anchoredPosition = new Vector2(0, -65);
            if (StatusBarRT_New != null)
            {
                if (extra != null) extra.anchoredPosition = new Vector2(-102, 94);
                if (StatusBarRT_New.Find("Content") is RectTransform content) content.anchoredPosition = new Vector2(0, -97.5f);
                StatusBarRT_New.sizeDelta = new Vector2(0, 293.5f);
                if (wheel != null) wheel.anchoredPosition = new Vector2(0, -449.5f);
                if (skills != null && skills.transform is RectTransform group) group.anchoredPosition = new Vector2(0, -32.5f);
            }
            else
            {
                if (wheel != null) wheel.anchoredPosition = new Vector2(0, -398);
                Place(skills?.multiHintRectTrans, -60, -224);
                Place(skills?.normalHintRectTrans, -60, -519);
                Place(skills?.assignHintRectTrans, -60, -370);
                Place(skills?.shuffleRecTrans, 64, -371);
                Place(skills?.viedoRecTrans, 73, -217);
                if (extra != null) extra.anchoredPosition = new Vector2(-102, 94);
            }
            if (wheel != null) wheel.localScale = Vector3.One;
        }
        else
        {
            if (wheel != null) wheel.localScale = new Vector3(0.9f, 0.9f, 0.9f);
            if (StatusBarRT != null) StatusBarRT.anchoredPosition = Vector2.Zero;
        }
        // the wheel's disc stays under the wheel wherever the layout put it
        if (wheel != null && transform.Find("UILayer/PanArea/PanAreaBg") is RectTransform disc) disc.anchoredPosition = wheel.anchoredPosition;
        var bg = wordAreaBg?.GetComponent<Image>();
        if (bg != null) bg.color = bg.color.WithAlpha(1);
        dicBtnObj?.SetActive(false);
        extraWordBtnObj?.SetActive(true);
        flowerInfo?.gameObject.SetActive(true);
        catObj?.SetActive(true);
        if ((LevelManager.CurActivityId.field1 != 0 || CurLevelDifficulty != null) && dicBtnObj?.transform is RectTransform dic)
            dic.anchoredPosition -= new Vector2(0, 4);
    }

    private static void Place(RectTransform? rt, float x, float y)
    {
        if (rt != null) rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>Locks or unlocks swiping; the input mask is on while locked or playing by itself.</summary>
    public void LockScreen(bool state)
    {
        var drawer = pan?.lineDrawer;
        if (drawer != null)
        {
            drawer.CanDraw = !state && !autoRunLevel;
            if (state) drawer.ClearState();
        }
        if (forbidenMask != null) forbidenMask.enabled = state || autoRunLevel;
    }

    /// <summary>The level-skin sprites of a hard, expert or activity level on the screen's pictures.</summary>
    public virtual void LoadLevelRes(int levelDegree)
    {
        var levels = LevelManager.Instance;
        if (levels == null) return;
        levels.SetSprite(Child<Image>("UILayer/PanArea/PanAreaBg"), "PanBG");
        levels.SetSprite(Child<Image>("UILayer/WordArea/WordAreaBg"), "WordAreaBG");
        levels.SetSprite(Child<Image>("UILayer/Skills/ShufflePan"), "ShuffleIcon");
        levels.SetSprite(Child<Image>("UILayer/Skills/MultilHint"), "Skill_101Icon");
        levels.SetSprite(Child<Image>("UILayer/Skills/NormalHint"), "Skill_102Icon");
        levels.SetSprite(Child<Image>("UILayer/Skills/AssignHint"), "Skill_103Icon");
        levels.SetSprite(m_SettingBtnObj?.GetComponent<Image>(), "SetIcon");
        levels.SetSprite(Child<Image>("UILayer/StatusBar (1)"), "TopBar");
        levels.SetSprite(Child<Image>("UILayer/StatusBar"), "TopBar");
        levels.SetSprite(Child<Image>("UILayer/Skills/ContinueCombo"), "Skill_105Icon");
        levels.SetSprite(Child<Image>("UILayer/StatusBar (1)/Content/Setting"), "SettingIconNew");
        levels.SetSprite(Child<Image>("BackGround"), "LevelBG");
    }

    private T? Child<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();

    // ------------------------------------------------------------------ automatic play

    /// <summary>1 s after the board was restored: automatic play starts when the option is on; input is unlocked.</summary>
    public void AutoRunInit()
    {
        if (gameObject.IsDestroyed) return;
        autoRunLevel = LevelManager.Instance?.autoRunLevel ?? false;
        if (autoRunLevel)
        {
            AnswerQueue.Clear();
            foreach (var w in allWords)
                if (!alreadyFindAnswerWordList.Contains(w.answer)) AnswerQueue.Enqueue(w.answer);
            AutoPlay();
        }
        LockScreen(false);
    }

    /// <summary>Plays the next queued answer.</summary>
    public virtual void AutoPlay()
    {
        if (AnswerQueue.Count == 0)
        {
            pan?.lineDrawer?.Finger?.gameObject.SetActive(false);
            return;
        }
        var next = AnswerQueue.Dequeue();
        pan?.lineDrawer?.AutoDrawLine(next);
    }

    // ------------------------------------------------------------------ end and exit

    /// <summary>
    /// The end animation: the board's diagonals drop and fade one after another from the lower right, the board
    /// background fades, the wheel shrinks, the buttons slide off and the top bar hides.
    /// </summary>
    public void OverAnim()
    {
        isOverAnimPlayed = true;
        var diagonals = colCellDic.OrderByDescending(kv => kv.Key).ToList();
        colCellDic = diagonals.ToDictionary(kv => kv.Key, kv => kv.Value);
        for (var k = 1; k <= diagonals.Count; k++)
        {
            var cells = diagonals[k - 1].Value.Distinct().ToList();
            DOVirtual.DelayedCall(k * 0.05f, () =>
            {
                foreach (var cell in cells)
                {
                    if (cell == null || cell.gameObject.IsDestroyed) continue;
                    var t = cell.transform;
                    t.DOLocalMoveY(t.localPosition.Y - 400, 0.3f).OnComplete(() =>
                    {
                        if (!cell.gameObject.IsDestroyed) cell.gameObject.SetActive(false);
                    });
                    cell.FadeCell(0.3f);
                }
            }, true).SetTarget(this);
        }
        wordAreaBg?.GetComponent<Image>()?.DOFade(0, 0.4f);
        pan?.transform.DOScale(0, 0.2f);
        var skills = skillController;
        SlideX(skills?.multiHintRectTrans, 67);
        SlideX(skills?.normalHintRectTrans, 67);
        SlideX(skills?.assignHintRectTrans, 67);
        SlideX(skills?.shuffleRecTrans, -64);
        SlideX(skills?.viedoRecTrans, -100);
        SlideX(skills?.comboHint?.transform as RectTransform, -100);
        StatusBarRT?.DOAnchorPosY(100, 0.2f);
        StatusBarRT_New?.DOAnchorPosY(400, 0.2f);
        dicBtnObj?.SetActive(false);
        extraWordBtnObj?.SetActive(false);
        catObj?.SetActive(false);
        UICommonLogic.Instance?.m_UITopBar?.Show(TopBarType.None, false);
    }

    private static void SlideX(RectTransform? rt, float x) => rt?.DOAnchorPosX(x, 0.2f);

    /// <summary>Leaves the level for the map: analytics, the statistics kept, the held-back counts dropped, "Main" loaded.</summary>
    public virtual void ExitLevel()
    {
        var total = LevelStat.StatLevel.TryGetValue("TotalTime", out var t) ? t.field2 : 0;
        LevelManager.SendLevelAnalytics(LevelManager.CurActivityId.field2, 2, GetCurLevel(), total, null);
        LevelStat.QuitLevelStat();
        DataManager.Instance.userInfo.ClearUncludeCurrency();
        var levels = LevelManager.Instance;
        if (levels != null) levels.BackToMap();
        else SceneLoadManager.Instance?.ChangeScene(SceneName.MapScene);
    }

    /// <summary>Resets and removes every cell, empties the board's lists and the combo counts, and unlocks input.</summary>
    public virtual void ClearData()
    {
        foreach (var cell in allCells)
        {
            if (cell == null || cell.gameObject.IsDestroyed) continue;
            cell.Reset();
            EngineObject.Destroy(cell.gameObject);
        }
        cellPositionDictionary.Clear();
        allCells.Clear();
        allWords.Clear();
        alreadyFindAllWordList.Clear();
        alreadyFindAnswerWordList.Clear();
        alreadyFindExtraWordList.Clear();
        comboTimes = 0;
        m_HighestCombo = 0;
        continuousTimes = 0;
        LockScreen(false);
    }

    // ------------------------------------------------------------------ small accessors

    public int GetCurLevel() => levelLayout?.level ?? 0;
    public List<Word> GetAllWords() => allWords;
    public List<Cell> GetAllCells() => allCells;
    public int GetHighestCombo() => m_HighestCombo;
    public int GetContinueTime() => comboTimes;
    public void AddFlower(int n) => totalGetFlowers += n;
    public void AddCoin(int n) => totalGetCoins += n;
}
