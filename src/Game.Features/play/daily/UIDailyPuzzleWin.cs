using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Asset;
using Framework.Tables;

/// <summary>
/// The daily puzzle's win panel: the date, the coins and flowers earned and, a second later, the day's stars. Its
/// one button leaves the puzzle for the home with the daily calendar open.
/// </summary>
public class UIDailyPuzzleWin : BaseUI
{
    public const string CalendarPanel = "UIDailyPuzzleCalendar";

    /// <summary>The width of an amount's icon and the gap between the two amounts.</summary>
    public const float IconWidth = 41, GroupGap = 80;

    public Image? cupImg;
    public RectTransform? titleRT;
    public RectTransform? middleRT;
    public Button? goBtn;
    public RectTransform? hintRT;
    public Text? dateTxt;
    public RectTransform? coinGroup;
    public Text? coinTxt;
    public RectTransform? flowerGroup;
    public Text? flowerTxt;
    public UISetCount? starRow;

    [NotCopied] public int AwardCoin, AwardFlower, AwardCrown;
    [NotCopied] public bool m_bIsInit;

    public void Init()
    {
        if (m_bIsInit) return;
        m_bIsInit = true;
        goBtn?.onClick.AddListener(OnGoClick);
    }

    public override void InitData(object?[]? objs)
    {
        Init();
        EntranceTweens();
        SoundPlay.PlaySFX(Table.Sound.sfx_level_win ?? "");
        var today = DeviceClock.LocalNow;
        if (dateTxt != null)
            dateTxt.text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Framework.Utils.Utils.GetMonthName(today.Month).ToUpperInvariant(), today.Day);
        if (objs == null || objs.Length != 3) return;
        AwardCoin = LevelManager.ToInt(objs[0]);
        AwardFlower = LevelManager.ToInt(objs[1]);
        AwardCrown = LevelManager.ToInt(objs[2]);
        if (coinTxt != null) coinTxt.text = string.Format(CultureInfo.InvariantCulture, "+{0}", AwardCoin);
        if (flowerTxt != null) flowerTxt.text = string.Format(CultureInfo.InvariantCulture, "+{0}", AwardFlower);
        var (coinX, flowerX) = AmountPositions(AwardCoin, coinTxt?.preferredWidth ?? 0, flowerTxt?.preferredWidth ?? 0);
        if (coinGroup != null)
        {
            coinGroup.gameObject.SetActive(coinX != null);
            if (coinX != null) coinGroup.anchoredPosition = new Vector2(coinX.Value, coinGroup.anchoredPosition.Y);
        }
        if (flowerGroup != null) flowerGroup.anchoredPosition = new Vector2(flowerX, flowerGroup.anchoredPosition.Y);
        if (starRow != null)
        {
            starRow.transform.localScale = Vector3.Zero;
            var row = starRow;
            var crowns = AwardCrown;
            CommonUtil.DelayCall(1, () =>
            {
                if (row.gameObject.IsDestroyed) return;
                SoundPlay.PlaySFX(Table.Sound.sfx_dailyreward_open ?? "");
                row.transform.localScale = Vector3.One;
                row.SetData(crowns);
            });
        }
    }

    /// <summary>
    /// Where the two amounts sit, centred as a row: without coins only the flowers, centred; otherwise the coins, then
    /// the flowers 80 further on. The coin position is none when the coin amount is hidden.
    /// </summary>
    public static (float? coinX, float flowerX) AmountPositions(int coins, float coinWidth, float flowerWidth)
    {
        if (coins <= 0) return (null, -(flowerWidth + IconWidth) / 2);
        var coinX = -(coinWidth + IconWidth + flowerWidth + IconWidth + GroupGap) / 2;
        return (coinX, coinX + coinWidth + IconWidth + GroupGap);
    }

    private void EntranceTweens()
    {
        if (cupImg != null)
        {
            cupImg.color = cupImg.color.WithAlpha(0);
            cupImg.DOFade(1, 0.3f).SetDelay(0.1f);
        }
        if (titleRT != null)
        {
            titleRT.localScale = new Vector3(0, 1, 1);
            titleRT.DOScale(1, 0.5f);
        }
        ScaleIn(middleRT, 0.1f);
        ScaleIn(goBtn?.transform, 0.2f);
        ScaleIn(hintRT, 0.1f);
    }

    private static void ScaleIn(Transform? t, float delay)
    {
        if (t == null) return;
        t.localScale = Vector3.Zero;
        t.DOScale(1, 0.3f).SetDelay(delay);
    }

    /// <summary>The go button: the panel scales away, and half a second later the home comes back with the calendar.</summary>
    public void OnGoClick()
    {
        SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");
        UIManager.Instance?.MaskUI(true, "");
        cupImg?.DOFade(0, 0.3f).SetDelay(0.1f);
        titleRT?.DOScale(0, 0.3f);
        foreach (var t in new[] { middleRT, goBtn?.transform, hintRT, starRow?.transform })
            t?.DOScale(0, 0.3f).SetDelay(0.1f);
        CommonUtil.DelayCall(0.5f, () =>
        {
            var ui = UIManager.Instance;
            if (Res.Exists(UIManager.FunctionUIsPath + CalendarPanel)) ui?.ShowUI(CalendarPanel);
            else DebugUtil.Log("UIDailyPuzzleWin: no daily calendar to open");
            ui?.HideUI(DailyPuzzlePlay.WinPanel, true);
            DailyPuzzlePlay.LeaveToHome();
            ui?.MaskUI(false, "");
        });
    }
}
