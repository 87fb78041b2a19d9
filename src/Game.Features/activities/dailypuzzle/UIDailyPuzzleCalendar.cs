using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The daily-puzzle calendar "UIDailyPuzzleCalendar": a current-day view with today's date and its play button (or
/// the stars earned today), a month view of six weeks with the stars of each day, the change button between the two,
/// and the crown track of <see cref="UIDailyAward"/> below. Every show goes back to today's month; the page stays as
/// it was. Days are the device's local dates.
/// </summary>
public class UIDailyPuzzleCalendar : BaseUI
{
    public const string PanelName = UIModuleEnum.UIDailyPuzzleCalendar;
    public const string TransitionTemplate = "EnterGameAni", TransitionClip = "open";
    /// <summary>Seconds from the play tap to the puzzle's start, while the transition covers the screen.</summary>
    public const float PlayDelay = 1;

    public GameObject? curDayView;
    public GameObject? monthView;
    public Text? weekTxt;
    public Text? dayTxt;
    public Text? monthTxt;
    public Button? playBtn;
    public UISetCount? todayStars;
    public Button? nextBtn;
    public Button? lastBtn;
    public Button? changeBtn;
    public Button? helpBtn;
    public Button? backBtn;
    public RectTransform? grid;
    public UIDayOfMonth? cellTemplate;
    public UIDailyAward? award;

    [NotCopied] public List<CDateTime> dtList = new();
    [NotCopied] public int year, month;
    /// <summary>False: the current-day view; true: the month view.</summary>
    [NotCopied] public bool pageState;
    [NotCopied] public DateTime curTime;
    [NotCopied] private bool _bound;

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        Bind();
        SetData();
        award?.InitData(this);
    }

    public override void OnShowEnd()
    {
        base.OnShowEnd();
        award?.OnShowEnd();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        playBtn?.onClick.AddListener(OnPlayClick);
        nextBtn?.onClick.AddListener(OnNextMonthClick);
        lastBtn?.onClick.AddListener(OnLastMonthClick);
        changeBtn?.onClick.AddListener(SetChangeState);
        helpBtn?.onClick.AddListener(() => UIManager.Instance?.PushUI(UIGamePlayHelp.PanelName, GamePlayHelpType.DailyPuzzlePlay));
        backBtn?.onClick.AddListener(() => Hide(false));
        ApplyPage();
    }

    /// <summary>Today's view and the shown month from the local clock, then the month grid.</summary>
    public void SetData()
    {
        curTime = DeviceClock.LocalNow;
        if (weekTxt != null) weekTxt.text = DailyPuzzleMonth.DateLine(curTime);
        if (dayTxt != null) dayTxt.text = curTime.Day.ToString(CultureInfo.InvariantCulture);
        year = curTime.Year;
        month = curTime.Month;
        var done = LevelManager.DailyPuzzleEveryDayComplete(curTime.Year, curTime.Month, curTime.Day);
        playBtn?.gameObject.SetActive(!done);
        todayStars?.gameObject.SetActive(done);
        if (done) todayStars?.SetData(LevelManager.DailyPuzzleEveryDayStar(curTime.Year, curTime.Month, curTime.Day));
        UpdateData();
    }

    /// <summary>The month title and a new grid for the shown month.</summary>
    public void UpdateData()
    {
        if (monthTxt != null) monthTxt.text = DailyPuzzleMonth.MonthTitle(year, month);
        InitDTDataList(year, month);
        InitCalendarView();
    }

    public void InitDTDataList(int year, int month) => dtList = DailyPuzzleMonth.InitDTDataList(year, month, curTime);

    /// <summary>Destroys the old cells and makes one from the template for each of the 42 days.</summary>
    public void InitCalendarView()
    {
        if (grid == null || cellTemplate == null) return;
        for (var i = grid.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(grid.GetChild(i).gameObject);
        for (var i = 0; i < dtList.Count; i++)
        {
            var e = dtList[i];
            var go = EngineObject.Instantiate(cellTemplate.gameObject, grid);
            go.name = "Day" + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            go.GetComponent<UIDayOfMonth>()!.SetData(e.lessNowtime, e.isCurMonth, e.dt.Day,
                LevelManager.DailyPuzzleEveryDayStar(e.dt.Year, e.dt.Month, e.dt.Day), DailyPuzzleMonth.IsToday(e, curTime));
        }
    }

    public static string GetWeekDayDes(int day) => DailyPuzzleMonth.GetWeekDayDes(day);

    public static string GetMonthDes(int month) => DailyPuzzleMonth.GetMonthDes(month);

    public void OnNextMonthClick()
    {
        (year, month) = DailyPuzzleMonth.Next(year, month);
        UpdateData();
    }

    public void OnLastMonthClick()
    {
        (year, month) = DailyPuzzleMonth.Previous(year, month);
        UpdateData();
    }

    /// <summary>The change button: the other page shows, and the button turns to point back.</summary>
    public void SetChangeState()
    {
        pageState = !pageState;
        ApplyPage();
    }

    private void ApplyPage()
    {
        if (changeBtn != null) changeBtn.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, pageState ? 0 : 180);
        curDayView?.SetActive(!pageState);
        monthView?.SetActive(pageState);
    }

    /// <summary>
    /// Plays today's puzzle unless it is solved: the transition covers the screen (input masked until it ends), the
    /// puzzle starts a second later and the calendar hides at once.
    /// </summary>
    public void OnPlayClick()
    {
        var now = DeviceClock.LocalNow;
        if (LevelManager.DailyPuzzleEveryDayComplete(now.Year, now.Month, now.Day)) return;
        var ui = UIManager.Instance;
        ui?.MaskUI(true, "");
        var entry = TransitionManager.Instance?.PlayTransition(TransitionTemplate, TransitionClip, () => UIManager.Instance?.MaskUI(false, ""), true);
        // no transition to wait for: the mask comes down at once
        if (entry == null) ui?.MaskUI(false, "");
        CommonUtil.DelayCall(PlayDelay, () => LevelManager.Instance?.StartDailyGame());
        Hide(true);
    }
}
