using System.Globalization;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// One day of the calendar's month grid: its number, its stars (only for days of the shown month up to today) and
/// the highlight on today. Days of the months around are drawn faint; a cell takes no taps.
/// </summary>
public class UIDayOfMonth : MonoBehaviour
{
    /// <summary>The colour of a number outside the shown month.</summary>
    public static readonly Color OtherMonthColour = new(0, 0, 0, 0.4f);

    public Text? dayTxt;
    public UISetCount? stars;
    public Image? highLight;

    public void SetData(bool lessNowTime, bool isCurMonth, int day, int count, bool highLight)
    {
        if (dayTxt != null)
        {
            dayTxt.text = day.ToString(CultureInfo.InvariantCulture);
            dayTxt.color = !isCurMonth ? OtherMonthColour : highLight ? Color.white : Color.black;
        }
        if (stars != null)
        {
            var shown = isCurMonth && lessNowTime;
            stars.gameObject.SetActive(shown);
            if (shown) stars.SetData(count);
        }
        this.highLight?.gameObject.SetActive(highLight);
    }
}
