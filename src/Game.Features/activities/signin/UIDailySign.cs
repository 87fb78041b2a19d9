using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The daily sign-in window "UIDailySign": one cell per row of the sign-in table, the days up to the server's count
/// claimed, the rest locked. The sign button signs in with the server and grants the day's award once the server has
/// recorded it (status 1); the video button grants the award and the extra reward when a rewarded video pays, then
/// tells the server. Either way the cells tilt in, today's cell plays its stamp, the reward pop-up opens and the
/// window hides. Input is blocked by the counted mask while a request or an animation runs and released after each.
/// </summary>
public class UIDailySign : BaseUI
{
    public const string PanelName = UIModuleEnum.UIDailySign;
    public const string NoInternetText = "Internet Not Reachable";
    public const string AdAddress = "DailySign";

    /// <summary>Shows a rewarded video with a reward callback and the parameter dictionary; the advertisement manager registers it at boot.</summary>
    public static Action<Action, Dictionary<string, string>> ShowRewardAd { get; set; } =
        (_, _) => DebugUtil.LogError("UIDailySign: no advertisement manager shows rewarded videos");

    public int m_CurrentDayId = 1;
    public bool m_bIsSign;
    [NotCopied] public readonly List<DailySignItem> m_SignDayList = new();
    public bool m_IsInit;
    [NotCopied] public TableSigninAward? _curDayTableSigninAward;
    [NotCopied] public Dictionary<string, string>? AdValues;

    public Button? m_btnSign;
    public Button? m_btnSignWithAdVideo;
    public ScrollRect? m_ScrollView;
    public RectTransform? m_MiddleBar;
    public RectTransform? m_BackBtn;
    /// <summary>The day cell that is cloned for every row.</summary>
    public GameObject? m_ItemTemplate;

    // a sign-in of this window has granted its goods: nothing grants again
    [NotCopied] private bool _granted;

    private static SkinShopLogic Flags => ActivityManager.Instance.SkinShopLogic;

    private static SigninIno Client => ServerDataManager.Instance.signinInfo;

    private static bool Reachable => DeviceInfoProvider.internetReachability != NetworkReachability.NotReachable;

    public override void OnAwake()
    {
        if (m_btnSign != null) m_btnSign.onClick.AddListener(OnSign);
        if (m_btnSignWithAdVideo != null) m_btnSignWithAdVideo.onClick.AddListener(OnSignWithVideo);
        if (m_BackBtn != null) UIEventListener.Get(m_BackBtn.gameObject).onClick = _ => Hide(false);
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        Flags.IsAdSign = false;
        _granted = false;
        m_bIsSign = false;
        var beat = ServerDataManager.Instance.heartBeatInfo;
        m_CurrentDayId = beat.signDays;
        // this device's unanswered sign-in is the server's record of today: that day is still the one to sign
        if (beat.signStatus == (int)SigninIno.SignType.Sign && SigninIno.RequestedToday) m_CurrentDayId--;
        var day = m_CurrentDayId + 1;
        if (day <= 0)
        {
            DebugUtil.LogError("daily sign: heartbeat not answered yet");
            return;
        }
        _curDayTableSigninAward = Table.SigninAward.Get(day);
        if (_curDayTableSigninAward == null)
        {
            DebugUtil.LogError("daily sign config is null");
            return;
        }
        m_btnSign?.gameObject.SetActive(true);
        var video = _curDayTableSigninAward.OpenAd;
        m_btnSignWithAdVideo?.gameObject.SetActive(video);
        if (video)
        {
            AdValues = CommonUtil.AdFormatParams(AdAddress, AdStep.ShowBtn, AdScene.SignIn, 0, 0, 0, 0, 0, -1, 0, 0, 0, 0, 0, "", "",
                day.ToString(CultureInfo.InvariantCulture));
            CommonUtil.WatchRewardAd(AdValues);
        }
        if (!m_IsInit) BuildCells();
        RefreshCells();
        if (day >= 4) ScrollTo(day);
    }

    private void BuildCells()
    {
        m_IsInit = true;
        if (m_BackBtn != null)
            m_BackBtn.anchoredPosition = new Vector2(-25, -20 - (Framework.Utils.Utils.IsChinScreen() ? 65 : 0));
        var content = m_ScrollView?.content;
        if (m_ItemTemplate == null || content == null) return;
        foreach (var row in Table.SigninAward.GetAll())
        {
            var go = EngineObject.Instantiate(m_ItemTemplate, content);
            go.name = "Day_" + row.Id.ToString(CultureInfo.InvariantCulture);
            go.transform.localScale = Vector3.One;
            go.transform.localPosition = Vector3.Zero;
            go.SetActive(true);
            var cell = go.GetComponent<DailySignItem>()!;
            cell.SetData(row, this);
            m_SignDayList.Add(cell);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }

    /// <summary>A cell's status: after the current day locked; the current day open when signed in this window, else claimed; before it claimed.</summary>
    public static DailySignStatus StatusOf(int id, int currentDay, bool signedHere)
        => id > currentDay ? DailySignStatus.Lock : id == currentDay && signedHere ? DailySignStatus.Open : DailySignStatus.Complete;

    private void RefreshCells()
    {
        foreach (var cell in m_SignDayList) cell.Refresh(StatusOf(cell.Id, m_CurrentDayId, m_bIsSign), !m_bIsSign && cell.Id == m_CurrentDayId + 1);
    }

    /// <summary>The day just signed becomes the current day, open in its cell; from day 4 the list scrolls to it.</summary>
    private void ShowSigned(int day)
    {
        m_CurrentDayId = day;
        m_bIsSign = true;
        RefreshCells();
        if (day > 3) ScrollTo(day);
    }

    /// <summary>The scroll view's horizontal position for a day: day / 7, from the left end.</summary>
    public static float ScrollPosition(int day) => Math.Clamp(day / 7f, 0f, 1f);

    private void ScrollTo(int day)
    {
        if (m_ScrollView != null) m_ScrollView.horizontalNormalizedPosition = ScrollPosition(day);
    }

    // ------------------------------------------------------------------ the free sign-in

    private void OnSign()
    {
        if (_granted) return;
        if (!Reachable || SystemClock.ServerTime < 100)
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(NoInternetText));
            return;
        }
        var ui = UIManager.Instance;
        ui?.MaskUI(true, "");
        SigninIno.MarkRequested();
        Client.Signin((days, signed, total) => OnSigned(days, signed, total), () => ui?.MaskUI(false, ""));
    }

    /// <summary>
    /// The server's answer to the free sign-in. Only a day the server recorded just now (status 1) is granted, and only
    /// a day of the table (1 to 7); any other answer is logged and the window stays as it was, input released.
    /// </summary>
    public void OnSigned(int days, bool signed, int total)
    {
        var ui = UIManager.Instance;
        if (!EngineObject.IsAlive(this))
        {
            ui?.MaskUI(false, "");
            return;
        }
        var row = days is >= 1 and <= SignInDays ? Table.SigninAward.Get(days) : null;
        if (!signed || row == null || _granted)
        {
            DebugUtil.LogError(signed ? "daily sign: the server's day " + days + " has no sign-in row; nothing granted"
                : "daily sign: the server has today signed already; nothing granted");
            ui?.MaskUI(false, "");
            return;
        }
        ShowSigned(days);
        GrantFree(row, days);
        PlayEntry(() => CheckCellsAndRelease(ui));
        Flags.IsGetAdAward = true;
        EventDispatcher.TriggerEvent(EventKey.OnAddSignReward);
        TableBI.Daily_Sign(total, 1);
    }

    /// <summary>The days of one cycle: the rows the window expects.</summary>
    public const int SignInDays = 7;

    /// <summary>The free path's grant: each award triple in order with its item id, action {"Action":"3","Day":day}; the day kept as paid in the same save.</summary>
    public void GrantFree(TableSigninAward row, int days)
    {
        _granted = true;
        var user = DataManager.Instance.userInfo;
        var action = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Action"] = ((int)DataAction.SignIn).ToString(CultureInfo.InvariantCulture),
            ["Day"] = days.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var g in row.Award)
        {
            user.ChangeGoodsCountWithFly(g.V1, g.V2, 0);
            user.ChangeGoodsCount(g.V1, g.V2, g.V3, action);
        }
        SigninIno.RecordPaid(days, confirmed: true);
    }

    // ------------------------------------------------------------------ the video sign-in

    private void OnSignWithVideo()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        if (_granted) return;
        if (!Reachable)
        {
            UICommonLogic.Instance?.ShowMessage(LanguageTool.Get(NoInternetText));
            return;
        }
        var values = AdValues ??= new Dictionary<string, string>(StringComparer.Ordinal);
        values[AdParams.step] = ((int)AdStep.Click).ToString(CultureInfo.InvariantCulture);
        CommonUtil.WatchRewardAd(values);
        ShowRewardAd(OnVideoReward, values);
    }

    /// <summary>The video's reward: the day after the server's count is granted with its extra reward at once, then the server is told.</summary>
    public void OnVideoReward()
    {
        if (!EngineObject.IsAlive(this) || _granted) return;
        Flags.IsAdSign = true;
        var day = m_CurrentDayId + 1;
        var row = day is >= 1 and <= SignInDays ? Table.SigninAward.Get(day) : null;
        if (row == null)
        {
            DebugUtil.LogError("daily sign: the day " + day + " has no sign-in row; nothing granted");
            return;
        }
        var ui = UIManager.Instance;
        ui?.MaskUI(true, "");
        ShowSigned(day);
        GrantDoubled(row, day);
        PlayEntry(() => CheckCellsAndRelease(ui));
        EventDispatcher.TriggerEvent(EventKey.OnAddSignReward);
        Flags.IsGetAdAward = true;
        Client.Signin((_, _, total) => TableBI.Daily_Sign(total, 2));
    }

    /// <summary>
    /// The award and the extra reward by goods id in order of first appearance: the item ids of styles, the summed
    /// counts of any other goods.
    /// </summary>
    public static List<(int goods, List<int> values)> Gather(TableSigninAward row, int skinGoods)
    {
        var gathered = new List<(int goods, List<int> values)>();
        foreach (var g in row.Award.Concat(row.extraReward))
        {
            var i = gathered.FindIndex(e => e.goods == g.V1);
            if (i < 0)
            {
                gathered.Add((g.V1, new List<int>()));
                i = gathered.Count - 1;
            }
            gathered[i].values.Add(g.V1 == skinGoods ? g.V3 : g.V2);
        }
        return gathered;
    }

    /// <summary>The video path's grant: styles one by one, other goods one change of their sum with item id 0; action {"Action":"3","V1":day}; the day kept as paid, unconfirmed, in the same save.</summary>
    public void GrantDoubled(TableSigninAward row, int day)
    {
        _granted = true;
        var user = DataManager.Instance.userInfo;
        var skin = Table.GoodsId.Skin;
        var action = Const.FormatAction(DataAction.SignIn, day.ToString(CultureInfo.InvariantCulture));
        foreach (var (goods, values) in Gather(row, skin))
        {
            if (goods == skin)
            {
                foreach (var item in values) user.ChangeGoodsCount(skin, 1, item, action);
                continue;
            }
            var sum = values.Sum();
            user.ChangeGoodsCount(goods, sum, 0, action);
            user.ChangeGoodsCountWithFly(goods, sum, 0);
        }
        SigninIno.RecordPaid(day, confirmed: false);
    }

    // ------------------------------------------------------------------ the entry animation

    /// <summary>The middle bar drops in, the cells slide in from the right and tilt; both buttons hide; <paramref name="done"/> runs when the cells have arrived.</summary>
    private void PlayEntry(Action done)
    {
        if (m_MiddleBar != null)
        {
            m_MiddleBar.anchoredPosition = new Vector2(0, 500);
            m_MiddleBar.DOAnchorPosY(0, 0.5f);
        }
        var viewport = m_ScrollView?.viewport;
        foreach (var cell in m_SignDayList) cell.PlayTilt();
        if (viewport != null)
        {
            viewport.anchoredPosition = new Vector2(800, 0);
            viewport.DOAnchorPosX(0, 0.6f).SetDelay(0.3f).SetEase(Ease.OutBack).OnComplete(done);
        }
        else done();
        m_btnSign?.gameObject.SetActive(false);
        m_btnSignWithAdVideo?.gameObject.SetActive(false);
    }

    private void CheckCellsAndRelease(UIManager? ui)
    {
        foreach (var cell in m_SignDayList) cell.Check();
        ui?.MaskUI(false, "");
    }
}
