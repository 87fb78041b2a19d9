using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The base of every word-level screen: a panel that owns the crossword board, the letter wheel, the status bar and
/// the buttons around them. The level manager shows the mode's panel, tells it which activity the level belongs to
/// and how hard it is, and calls <see cref="Startup"/>; the screen builds the board, restores the saved progress one
/// frame later and, when the level is done, plays the end animation. <see cref="ExitLevel"/> leaves for the map.
/// The work is done by the screen's parts, one job each: <see cref="Board"/>, <see cref="Wheel"/>, <see cref="Judge"/>,
/// <see cref="Combos"/>, <see cref="Hints"/>, <see cref="Progress"/>, <see cref="BonusFlight"/>, <see cref="Layout"/>,
/// <see cref="Ending"/> and <see cref="Buttons"/>; the screen's operations hand over to them, so a mode overrides the
/// operations as before.
/// </summary>
public class BasePlay : BaseUI
{
    public const string AdSkillTipPath = "UIs/GameWord/ItemPrefab/AdSkillTip";
    public const string DictionaryPanel = "UIDictionarys";
    public const string ExtraWordPanel = "UIExtraWord";
    public const string ExtraWordAwardPanel = "UIShowExtraWordAward";
    public const string SettingPanel = "UIPlayGameSetting";
    public const string LockGameScreenEvent = "LockGameScreen";
    public const string SkipLevelPref = SROptions.SkipLevelKey;
    public const string SpellWordSuccessTrigger = "SpellWordSuccess";

    /// <summary>The error line written when the screen fits a tall screen.</summary>
    public const string TallScreenLog = "++++++++++++++++++++++++++++++++++++++++++";

    /// <summary>The warning of a cell tap in a German game, which has no dictionary.</summary>
    public const string NoGermanDictionaryLog = "De no dic";

    /// <summary>The level statistics entry of a pending combo continuation (first value 1 while pending, −1 otherwise).</summary>
    public const string WaitComboKey = "WaitCombo";

    /// <summary>The hint buttons a video offer can be attached to.</summary>
    public const int MultiHintSkill = 101, NormalHintSkill = 102, DirectedHintSkill = 103;

    /// <summary>The flower burst of a completed word starts this long after the word was accepted (scaled time).</summary>
    public const float FlowerBurstDelay = 0.3f;

    /// <summary>The bonus word's flight: it swells, rests, then shrinks on its way to the bonus-word button.</summary>
    public const float BonusSwellTime = 0.5f, BonusRestTime = 0.1f, BonusFlyTime = 0.7f, BonusSwellScale = 1.8f;

    /// <summary>A completed bonus stage: the button's copy flies to the middle, the gift opens, the panel follows (unscaled).</summary>
    public const float StageButtonFlyTime = 0.4f, StageButtonScale = 0.3f, StagePanelDelay = 1.2f, GiftEffectLife = 3f;

    /// <summary>With one answer left and nothing found for this long, the last word's cells pulse, one after another.</summary>
    public const float LastWordWait = 5f, LastWordStagger = 0.1f;

    /// <summary>Seconds before the combo shows, before the cat reacts in a level with an award, before the award shows.</summary>
    public const float ComboShowDelay = 0.5f, CatDelay = 2f, AwardShowDelay = 2f, ContinueResetDelay = 1f;

    /// <summary>The flower ranking a won level's flowers are sent to; without one they are sent nowhere.</summary>
    public static IFlowerRanking? FlowerRanking { get; set; }

    /// <summary>The advertisement side's decision, after a wrong answer, to offer a hint for a watched video; none offers nothing.</summary>
    public static ILevelAdSkill? LevelAdSkill { get; set; }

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

    /// <summary>The combo strip above the wheel (its badge, caption and award bar), faded as one.</summary>
    public CanvasGroup? comboStrip;
    public GamePlayCatControl? catSpineController;
    public GameObject? catObj;
    public Transform? ComboTuoweiEndPos;

    /// <summary>The bonus-word button's logic: its progress label and animations.</summary>
    public ExtraBtnInfo? extraBtn;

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

    // ------------------------------------------------------------------ the screen's parts

    [NotCopied] private PlayBoard? _board;
    [NotCopied] private WheelInput? _wheel;
    [NotCopied] private AnswerJudge? _judge;
    [NotCopied] private ComboTracker? _combos;
    [NotCopied] private HintBar? _hints;
    [NotCopied] private ProgressRecorder? _progress;
    [NotCopied] private BonusWordFlight? _bonusFlight;
    [NotCopied] private PlayLayout? _layout;
    [NotCopied] private EndAnimation? _ending;
    [NotCopied] private PlayButtons? _buttons;

    /// <summary>The crossword board: building, opening cells, the board queries.</summary>
    public PlayBoard Board => _board ??= new PlayBoard(this);

    /// <summary>The wheel's input: the swipe lock, the automatic player, the letters' flight starts.</summary>
    public WheelInput Wheel => _wheel ??= new WheelInput(this);

    /// <summary>The judging of swiped words and the counting of completed words.</summary>
    public AnswerJudge Judge => _judge ??= new AnswerJudge(this);

    /// <summary>The combo count, its award and the continuation offer.</summary>
    public ComboTracker Combos => _combos ??= new ComboTracker(this);

    /// <summary>The hint buttons' side: the shade layer, the shuffle swap, the video offer's tip.</summary>
    public HintBar Hints => _hints ??= new HintBar(this);

    /// <summary>The saved in-level progress: taken, applied, written.</summary>
    public ProgressRecorder Progress => _progress ??= new ProgressRecorder(this);

    /// <summary>A new bonus word's flight to its button and the stage gift.</summary>
    public BonusWordFlight BonusFlight => _bonusFlight ??= new BonusWordFlight(this);

    /// <summary>The layout fitted to the screen and the level skin.</summary>
    public PlayLayout Layout => _layout ??= new PlayLayout(this);

    /// <summary>The end animation of a won level.</summary>
    public EndAnimation Ending => _ending ??= new EndAnimation(this);

    /// <summary>The buttons, taps and bus events of the screen.</summary>
    public PlayButtons Buttons => _buttons ??= new PlayButtons(this);

    // ------------------------------------------------------------------ life cycle

    protected override void Start() => Buttons.WireOnce();

    public override void OnHideEnd() => Hints.ReleaseAdTip();

    protected override void OnDestroy() => Buttons.Unwire();

    /// <summary>
    /// Builds the level: the state is set up, the board's first step builds every word and cell at once, the wheel
    /// takes the letters and the layout is fitted; one frame later the saved progress is applied.
    /// </summary>
    public virtual void Startup()
    {
        Buttons.WireOnce();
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
        Combos.ShowAtStart();
        Hints.PrepareAdSkill();
        var levels = LevelManager.Instance;
        if (ActivityId.field1 == 0 && levels?.CurComboAward == null && levels?.curLevel == 1)
        {
            StatusBarRT_New?.gameObject.SetActive(false);
            StatusBarRT?.gameObject.SetActive(true);
            skillController?.comboHint?.gameObject.SetActive(false);
        }
        LevelManager.SendLevelAnalytics(LevelManager.CurActivityId.field2, 1, GetCurLevel(), 0, null);
    }

    /// <summary>The status bar's combo award: the first goods' icon and "x{count}".</summary>
    public void SetExtraAward() => Combos.ShowAward();

    /// <summary>The status bar's tick of a won combo award.</summary>
    public void SetAwardSuccessIcon(bool isGain) => Combos.ShowAwardWon(isGain);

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

    /// <summary>The level is won: input is locked, the completion's analytics sent, and the mode's completion follows.</summary>
    public virtual void GameComplete()
    {
        isComplete = true;
        UIManager.Instance?.MaskUI(true, "GameComplete");
        LockScreen(true);
        UIManager.Instance?.MaskUI(false, "GameComplete");
        TableBI.Try_Word_Num(GetCurLevel(), LevelStat.TotalErrorAnswer(), LevelManager.CurActivityId.field2);
    }

    // ------------------------------------------------------------------ layout, lock, skin

    /// <summary>Fits the layout to the screen: the tall-screen positions, or the wheel at 0.9 on other screens.</summary>
    public void LayoutFit() => LayoutFit(Framework.Utils.Utils.IsIphoneX());

    /// <summary><see cref="LayoutFit()"/> for a tall screen or not.</summary>
    public void LayoutFit(bool tall) => Layout.Fit(tall);

    /// <summary>Locks or unlocks swiping; the input mask is on while locked or playing by itself.</summary>
    public void LockScreen(bool state) => Wheel.Lock(state);

    /// <summary>The level-skin sprites of a hard, expert or activity level on the screen's pictures.</summary>
    public virtual void LoadLevelRes(int levelDegree) => Layout.ApplyLevelSkin();

    // ------------------------------------------------------------------ automatic play

    /// <summary>1 s after the board was restored: automatic play starts when the option is on; input is unlocked.</summary>
    public void AutoRunInit() => Wheel.AutoRunInit();

    /// <summary>Plays the next queued answer.</summary>
    public virtual void AutoPlay() => Wheel.AutoPlay();

    // ------------------------------------------------------------------ end and exit

    /// <summary>The end animation: the board drops, the wheel shrinks, the buttons slide off and the top bar hides.</summary>
    public void OverAnim() => Ending.Play();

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
        Board.Clear();
        alreadyFindAllWordList.Clear();
        alreadyFindAnswerWordList.Clear();
        alreadyFindExtraWordList.Clear();
        comboTimes = 0;
        m_HighestCombo = 0;
        continuousTimes = 0;
        LockScreen(false);
    }

    // ------------------------------------------------------------------ the board

    /// <summary>The board's step routine: builds every word and cell in its first step, restores the progress in the next frame.</summary>
    public IEnumerator InitWordsLayout() => Board.Layout();

    /// <summary>The geometry of the level's board in the board area.</summary>
    public BoardGeometry Geometry() => Board.Geometry();

    /// <summary>Files a cell under row + column (a crossing cell is filed once for each of its words).</summary>
    public void AddColCell(Cell cell) => Board.AddColCell(cell);

    /// <summary>The reveal primitive: the cells are found and moved under the found cells; returns the words just completed.</summary>
    public virtual List<Word> MultiCellsHint(List<Cell> cells)
    {
        var done = Board.Open(cells);
        MultiCellsHintHook(cells);
        return done;
    }

    public virtual List<Word> OneCellHint(Cell cell) => MultiCellsHint(new List<Cell> { cell });

    /// <summary>Marks every word whose cells are all found, in layout order, and returns the ones newly marked.</summary>
    public List<Word> RefreshFindWordsState() => Board.RefreshFindWordsState();

    /// <summary>The cells not yet found, in creation order.</summary>
    public List<Cell> GetAllNotShowCells() => Board.NotShowCells();

    /// <summary>Over the coin words, their cells still carrying a coin; a crossing cell counts once per coin word.</summary>
    public int GetAloneWordCoin() => Board.AloneWordCoin();

    /// <summary>
    /// Reveals an answer as a right swipe does (<see cref="RightAnswer"/>); the last answer completes the level. False
    /// when the word is not an answer of the board or has been found.
    /// </summary>
    public bool RevealAnswer(string answer)
    {
        var word = Board.HiddenWord(answer);
        if (word == null) return false;
        RightAnswer(word);
        return true;
    }

    // ------------------------------------------------------------------ judging answers

    /// <summary>Judges a swiped word with the wheel letters that spelled it: true for an answer or a bonus word, new or found before.</summary>
    public virtual bool CheckAnswer(string answer, List<PanLetter>? selectLetterList) => Judge.Check(answer, selectLetterList);

    public virtual bool CheckNormalAnswer(string answer) => Judge.CheckNormal(answer);

    public virtual bool CheckExtraAnswer(string answer) => Judge.CheckExtra(answer);

    public virtual void RightAnswer(Word word) => Judge.Right(word);

    /// <summary>Handles words just completed by an answer or a hint: counted, the combo grown, progress saved, completion checked.</summary>
    public virtual void ComboWordHandle(List<Word> words) => Judge.CountCompleted(words);

    /// <summary>One completed word: found lists, word statistics, its flowers and its cells' flower burst.</summary>
    public void RightWordHandle(Word word) => Judge.CountWord(word);

    public virtual void ExistRightAnswer(Word word) => Judge.ExistRight(word);

    public virtual void ExistExtraAnswer(string answer) => Judge.ExistExtra(answer);

    public virtual void WrongAnswer(string answer, List<PanLetter>? selectLetterList) => Judge.Wrong(answer, selectLetterList);

    public virtual void ExtraAnswer(string answer) => Judge.Extra(answer);

    /// <summary>Completes the level once every word is found, else starts the reminder for the last word.</summary>
    public virtual void CheckComplete() => Judge.CheckComplete();

    /// <summary>With exactly one answer left: after 5 s the cells of every word still hidden pulse, 0.1 s apart.</summary>
    public IEnumerator CheckLastWord() => Judge.LastWordReminder();

    // ------------------------------------------------------------------ combos

    /// <summary>A wrong answer breaks the combo; otherwise <paramref name="times"/> accepted words grow it.</summary>
    public virtual void StatisticsCombo(bool isBreak, int times, bool isUp) => Combos.Count(isBreak, times, isUp);

    /// <summary>Whether a broken combo can be continued here: the continue-combo button is set up for this level.</summary>
    public bool CanContinueCombo => Combos.CanContinue;

    /// <summary>Adds <paramref name="time"/> accepted words to the combo.</summary>
    public void ComboSkillClick(int time, bool isUp) => StatisticsCombo(false, time, isUp);

    /// <summary>Sets the combo count and saves the progress.</summary>
    public void SetCurCombo(int combo)
    {
        comboTimes = combo;
        SaveLevelProgress(1);
    }

    /// <summary>Counts the words completed since the last wrong answer.</summary>
    public void StatisticsContinuousRightAnswer(bool isBreak, string answer) => continuousTimes = isBreak ? 0 : continuousTimes + 1;

    // ------------------------------------------------------------------ hints and taps

    /// <summary>Opens one cell for a hint: the words it completes are handled as right words, the progress saved.</summary>
    public virtual void OneHintOperation(Cell cell) => MultiHintOperation(new List<Cell> { cell });

    /// <summary>Opens several cells for a hint, as <see cref="OneHintOperation"/> does.</summary>
    public virtual void MultiHintOperation(List<Cell> cells)
    {
        var done = MultiCellsHint(cells);
        ComboWordHandle(done);
    }

    /// <summary>A tapped cell the directed hint waits for: the directed hint takes it.</summary>
    public virtual void AssignHintCellClick(Cell cell) => skillController?.assignHint?.AssignHintCellClick(cell);

    /// <summary>A tapped cell outside the directed hint: the dictionary on the first found word through it (none in German).</summary>
    public virtual void CellClick(Cell cell)
    {
        var first = Buttons.DictionaryWordOf(cell);
        if (first != null) OpenCellDictionary(first);
    }

    /// <summary>The dictionary panel on a word, with the found words and bonus words looked up first.</summary>
    protected virtual void OpenCellDictionary(string first) => Buttons.OpenDictionaryOn(first);

    /// <summary>Lifts an object above the dimming mask (the top bar hides); its parent is remembered once by its name.</summary>
    public void JoinToShadeLayer(Transform? trans) => Hints.JoinToShadeLayer(trans);

    /// <summary>Puts a lifted object back as the first child of its former parent; the top bar shows the coins again.</summary>
    public void RecoverFromShadeLayer(Transform? trans) => Hints.RecoverFromShadeLayer(trans);

    /// <summary>Swaps the continue-combo and shuffle buttons' places in the hint column.</summary>
    public virtual void SwapComboAndShuffle(bool showCombo) => Hints.SwapComboAndShuffle();

    /// <summary>After a wrong answer: whether to offer a hint for a watched video, shown at the hint button.</summary>
    public void AnalysisLevelAdSkill() => LevelAdSkill?.AnalysisLevelAdSkill(this);

    /// <summary>For hint 101, 102 or 103 the handler that attaches the video offer to that button, and its world position (else zero).</summary>
    public Vector3 CheckAdSkill(int skillId) => Hints.CheckAdSkill(skillId);

    /// <summary>Shows the offer's tip on the hint button; the price stays hidden while the free use is offered, and the tip plays the video.</summary>
    public void SetAdSkillHandle(BaseHint hint, int skillId) => Hints.SetAdSkillHandle(hint, skillId);

    // ------------------------------------------------------------------ saved progress

    /// <summary>Takes a stored record when it belongs to the level now loaded, and tells whether it did (else the level starts afresh).</summary>
    protected bool TakeProgress(LevelProgress? record) => Progress.Take(record);

    /// <summary>Whether the code strings fit the board: one string per board word.</summary>
    public bool CheckLevelProgress(string[] progress) => Progress.Fits(progress);

    /// <summary>Applies the waiting code strings to the board; false (and the progress cleared) when they do not fit it.</summary>
    protected bool ApplyProgress() => Progress.Apply();

    /// <summary>Lists the words the restored board shows as found, and the restored bonus words.</summary>
    protected void ListRestoredWords() => Progress.ListRestoredWords();

    /// <summary>The board's code strings as it stands, kept as the screen's progress.</summary>
    protected List<string> BoardCodeStrings() => Progress.CodeStrings();

    /// <summary>Restores the board from the saved code strings; a level started without them shows its coin words' coins.</summary>
    public void RestoreProgress() => Progress.Restore();

    /// <summary>A level the player is on afresh shows a coin on every cell of its coin words.</summary>
    public void ShowCoinWord() => Board.ShowCoinWord();

    // ------------------------------------------------------------------ small accessors

    public int GetCurLevel() => levelLayout?.level ?? 0;
    public List<Word> GetAllWords() => allWords;
    public List<Cell> GetAllCells() => allCells;
    public int GetHighestCombo() => m_HighestCombo;
    public int GetContinueTime() => comboTimes;
    public void AddFlower(int n) => totalGetFlowers += n;
    public void AddCoin(int n) => totalGetCoins += n;
}
