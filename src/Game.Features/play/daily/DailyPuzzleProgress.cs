using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The daily puzzle's star bar: the items collected fill it, and three marks light up as the counts of the day's
/// thresholds are reached. The thresholds follow the number of words in the level; the bar starts from the day's
/// saved item count.
/// </summary>
public class DailyPuzzleProgress : MonoBehaviour
{
    /// <summary>The length of the bar in UI units: a mark at threshold t sits at t ÷ <see cref="maxWordNums"/> of it.</summary>
    public const float BarLength = 286;

    /// <summary>The day's item count: "DP" + the year, month and day (two digits each).</summary>
    public const string DayItemsKeyFormat = "DP{0}{1:00}{2:00}";

    /// <summary>The colour of a reached mark's threshold text.</summary>
    public static readonly Color ReachedTextColour = new(1, 0.9176471f, 0.6352941f, 1);

    public const int ReachedFontSize = 35;

    public Image? starProgress;
    public Image? itemIcon;
    public Image?[] starBgs = new Image?[3];
    public Text?[] progressTxts = new Text?[3];

    /// <summary>The item counts that reach stars 1, 2 and 3.</summary>
    public int[] ThreeInts = { 3, 6, 9 };

    /// <summary>The count that fills the bar.</summary>
    public float maxWordNums = 6;

    public int curProgress;
    public int curStar;

    /// <summary>The thresholds and the bar's full count for a level of <paramref name="words"/> words.</summary>
    public static (int[] thresholds, float max) ThresholdsFor(int words) => words switch
    {
        >= 7 and <= 9 => (new[] { 2, 4, 6 }, words),
        >= 10 and <= 12 => (new[] { 3, 6, 9 }, words),
        >= 13 and <= 15 => (new[] { 4, 8, 12 }, words),
        >= 16 and <= 18 => (new[] { 5, 10, 15 }, words),
        _ => (new[] { 3, 6, 9 }, 10),
    };

    /// <summary>The stars a count of items reaches with the thresholds set.</summary>
    public int StarsFor(int items)
    {
        var stars = 0;
        for (var i = 0; i < ThreeInts.Length; i++)
            if (items >= ThreeInts[i]) stars = i + 1;
        return stars;
    }

    public void InitData(int answers) => SetLengthCfg(answers);

    /// <summary>Picks the thresholds for the number of words, places the marks and shows the day's saved items.</summary>
    public void SetLengthCfg(int answers)
    {
        (ThreeInts, maxWordNums) = ThresholdsFor(answers);
        for (var i = 0; i < 3; i++)
        {
            var parent = starBgs.Length > i ? starBgs[i]?.transform.parent : null;
            if (parent != null)
            {
                var p = parent.localPosition;
                parent.localPosition = new Vector3(ThreeInts[i] / maxWordNums * BarLength, p.Y, p.Z);
            }
            var txt = progressTxts.Length > i ? progressTxts[i] : null;
            if (txt != null) txt.text = ThreeInts[i].ToString(CultureInfo.InvariantCulture);
        }
        var today = DeviceClock.LocalNow;
        curProgress = PlayerPrefs.GetInt(DayItemsKey(today.Year, today.Month, today.Day), 0);
        SetStarsCount();
        if (starProgress != null) starProgress.fillAmount = curProgress / maxWordNums;
    }

    public static string DayItemsKey(int year, int month, int day)
        => string.Format(CultureInfo.InvariantCulture, DayItemsKeyFormat, year, month, day);

    /// <summary>Hides the marks not reached, lights the reached ones; the stars never fall.</summary>
    public void SetStarsCount()
    {
        for (var i = 0; i < ThreeInts.Length; i++)
        {
            var mark = starBgs.Length > i ? starBgs[i] : null;
            if (curProgress < ThreeInts[i])
            {
                mark?.gameObject.SetActive(false);
                continue;
            }
            mark?.gameObject.SetActive(true);
            var txt = progressTxts.Length > i ? progressTxts[i] : null;
            if (txt != null)
            {
                txt.fontSize = ReachedFontSize;
                txt.color = ReachedTextColour;
            }
            curStar = Math.Max(curStar, i + 1);
        }
    }

    /// <summary>Adds collected items: the bar fills to the new count over 1 s, then the unlock sound and the stars.</summary>
    public void AddItem(int num)
    {
        curProgress += num;
        if (starProgress == null)
        {
            SetStarsCount();
            return;
        }
        starProgress.DOFillAmount(curProgress / maxWordNums, 1).OnComplete(() =>
        {
            if (gameObject.IsDestroyed) return;
            SoundPlay.PlaySFX(Table.Sound.sfx_daily_star_unlock ?? "");
            SetStarsCount();
        });
    }

    public int GetStarCount() => curStar;
}
