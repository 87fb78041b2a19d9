using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Runtime;

namespace Framework.Utils;

/// <summary>
/// Number, size, time and date texts, the date arithmetic that goes with them, and text clean-up. Numbers are
/// written and read in the invariant culture, so a player's regional settings never change a layout or a reading.
/// Dates are taken from the device clock.
/// </summary>
public static partial class Utils
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // The invariant culture's currency form, with the game's currency, the US dollar, in place of the generic sign.
    private static readonly NumberFormatInfo Money = MakeMoneyFormat();

    private static readonly string[] MonthNames =
    {
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    };

    private static NumberFormatInfo MakeMoneyFormat()
    {
        var f = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        f.CurrencySymbol = "$";
        return NumberFormatInfo.ReadOnly(f);
    }

    // ------------------------------------------------------------------ numbers and sizes

    /// <summary>The number with group separators and no decimals (1,234,567).</summary>
    public static string FormatNumber(long number) => string.Format(Inv, "{0:N0}", number);

    /// <summary>The number rounded to a whole one, with group separators.</summary>
    public static string FormatNumber(float number) => string.Format(Inv, "{0:N0}", number);

    /// <summary>The amount in the currency form with two decimals ($1,234.50).</summary>
    public static string FormatMoney(float money) => money.ToString("C2", Money);

    /// <summary>A byte size: "0K" for none, "0.1K" below 102.4 bytes, then kilobytes or megabytes with one decimal.</summary>
    public static string FormatSize(float bytes)
    {
        if (bytes <= 0) return "0K";
        if (bytes < 102.4f) return "0.1K";
        if (bytes < 1048576f) return string.Format(Inv, "{0:F1}K", bytes / 1024f);
        return string.Format(Inv, "{0:F1}M", bytes / 1048576f);
    }

    // ------------------------------------------------------------------ time texts

    /// <summary>
    /// The format with its time placeholders filled: %dd/%d days, %hh/%h hours, %mm/%m minutes, %ss/%s seconds and
    /// %ms milliseconds. The largest unit present carries the whole duration, each smaller one its remainder; the
    /// doubled forms pad to two digits.
    /// </summary>
    public static string GetTimeString(string format, int seconds)
    {
        if (format == null) return "";
        long days = seconds / 86400, hours = seconds / 3600, minutes = seconds / 60, secs = seconds;
        var millis = seconds * 1000L;
        var text = format;
        if (text.Contains("%dd"))
        {
            text = text.Replace("%dd", seconds > 863999 ? days.ToString(Inv) : "0" + days.ToString(Inv));
            hours %= 24;
        }
        else if (text.Contains("%d"))
        {
            text = text.Replace("%d", days.ToString(Inv));
            hours %= 24;
        }
        if (text.Contains("%hh"))
        {
            text = text.Replace("%hh", Pad(hours));
            minutes %= 60;
        }
        else if (text.Contains("%h"))
        {
            text = text.Replace("%h", hours.ToString(Inv));
            minutes %= 60;
        }
        if (text.Contains("%mm"))
        {
            text = text.Replace("%mm", Pad(minutes));
            secs %= 60;
        }
        else if (text.Contains("%m"))
        {
            text = text.Replace("%m", minutes.ToString(Inv));
            secs %= 60;
        }
        if (text.Contains("%ss"))
        {
            text = text.Replace("%ss", Pad(secs));
            millis %= 1000;
        }
        else if (text.Contains("%s"))
        {
            text = text.Replace("%s", secs.ToString(Inv));
            millis %= 1000;
        }
        if (text.Contains("ms")) text = text.Replace("%ms", millis.ToString(Inv));
        return text;
    }

    private static string Pad(long v) => v <= 9 ? "0" + v.ToString(Inv) : v.ToString(Inv);

    /// <summary>The English name of the month (1 January ... 12 December); "error" for any other number.</summary>
    public static string GetMonthName(int month) => month is >= 1 and <= 12 ? MonthNames[month - 1] : "error";

    /// <summary>The device's local date and time in the general form.</summary>
    public static string GetDateString() => DeviceClock.LocalNow.ToString("G", Inv);

    /// <summary>
    /// 1970-01-01 00:00:00 plus the device's present offset from UTC plus the milliseconds, in the format (the present
    /// offset is used for every date). A moment the calendar cannot hold, or a broken format, gives the empty text.
    /// </summary>
    public static string GetTimeStampDateString(long timeStamp, string format)
    {
        try
        {
            var offset = DeviceClock.LocalZone.GetUtcOffset(DeviceClock.UtcNow);
            var local = DateTime.SpecifyKind(Epoch, DateTimeKind.Unspecified) + offset;
            return local.AddMilliseconds(timeStamp).ToString(format, Inv);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException)
        {
            DebugUtil.LogError("Utils.GetTimeStampDateString: {0} ms cannot be written: {1}", timeStamp, e.Message);
            return "";
        }
    }

    // ------------------------------------------------------------------ text clean-up

    /// <summary>The text without control, format, surrogate, private-use and unassigned characters.</summary>
    public static string Validate(string text) => RemoveEmoji(text, @"\p{C}");

    /// <summary>The text with every match of the pattern removed.</summary>
    public static string RemoveEmoji(string text, string pattern)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return Regex.Replace(text, pattern, "", RegexOptions.None, TimeSpan.FromSeconds(1));
    }

    /// <summary>The text without the emoji of the blocks U+1F300–U+1F5FF, U+1F910–U+1F918, U+1F980–U+1F984 and U+1F9C0.</summary>
    public static string ValidateEx(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            var emoji = v is >= 0x1F300 and <= 0x1F5FF or >= 0x1F910 and <= 0x1F918 or >= 0x1F980 and <= 0x1F984 or 0x1F9C0;
            if (!emoji) sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ date arithmetic (device clock, UTC)

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, rounded to the nearest (a half to the even neighbour).</summary>
    public static long TotalSeconds() => (long)Math.Round((DeviceClock.UtcNow - Epoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Milliseconds since 1970-01-01 UTC, rounded the same way.</summary>
    public static long TotalMilliseconds() => (long)Math.Round((DeviceClock.UtcNow - Epoch).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>The present UTC date-time.</summary>
    public static DateTime Now => DeviceClock.UtcNow;

    /// <summary>Seconds from now until the moment, with fraction; negative once it has passed.</summary>
    public static double Countdown(DateTime dt) => (dt - DeviceClock.UtcNow).TotalSeconds;

    /// <summary>The seconds since 1970 UTC minus the present ones, with fraction.</summary>
    public static double Countdown(long seconds) => seconds - (DeviceClock.UtcNow - Epoch).TotalSeconds;

    /// <summary>Seconds elapsed since the moment, with fraction.</summary>
    public static double PastTime(DateTime pastTime) => (DeviceClock.UtcNow - pastTime).TotalSeconds;

    /// <summary>1970-01-01 00:00:00 UTC plus the seconds.</summary>
    public static DateTime ParseTime(long seconds) => Epoch.AddSeconds(seconds);

    /// <summary>1970-01-01 00:00:00 UTC plus the milliseconds.</summary>
    public static DateTime ParseTimeMilliSecond(long milliseconds) => Epoch.AddMilliseconds(milliseconds);

    /// <summary>Now (UTC) plus the seconds.</summary>
    public static DateTime ParseTimeFromNow(long countdown) => DeviceClock.UtcNow.AddSeconds(countdown);

    /// <summary>The UTC day number since 1970 (division truncating toward zero).</summary>
    public static long GetDayBySeconds(long seconds) => seconds / 86400;

    /// <summary>The absolute difference of the two day numbers.</summary>
    public static long GetDayInterval(long seconds1, long seconds2) => Math.Abs(GetDayBySeconds(seconds1) - GetDayBySeconds(seconds2));

    /// <summary>True when both moments have the same day number.</summary>
    public static bool IsSameDay(long seconds1, long seconds2) => GetDayInterval(seconds1, seconds2) == 0;

    /// <summary>The seconds since 1970 of 23:59:59 of the present local day.</summary>
    public static long GetTomorrowTimestamp()
    {
        var localNow = DeviceClock.LocalNow;
        var endOfDay = localNow.Date.AddHours(23).AddMinutes(59).AddSeconds(59);
        var exact = TotalSeconds() + (endOfDay - localNow).TotalSeconds;
        return (long)Math.Round(exact, MidpointRounding.ToEven);
    }

    /// <summary>The text read as a date-time; the default when it does not read as one.</summary>
    public static DateTime ConvertTime(string timestring, DateTime defaultTime)
    {
        if (string.IsNullOrWhiteSpace(timestring)) return defaultTime;
        return DateTime.TryParse(timestring, Inv, DateTimeStyles.None, out var dt) ? dt : defaultTime;
    }
}
