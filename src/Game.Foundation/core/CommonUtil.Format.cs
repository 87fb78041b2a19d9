using System.Globalization;

/// <summary>Duration texts of the panels. Their layouts fix the formats: leading zeros, thresholds and units are exact.</summary>
public static partial class CommonUtil
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A clock-style duration: "00:00:00" for 0 or less; mm:ss below an hour; hh:mm:ss up to a day (86400 is
    /// 24:00:00); above a day the days rounded up, a space and the localised "Time_Day".
    /// </summary>
    public static string SecondToTimeFormat(int second)
    {
        if (second > 86400)
        {
            var days = (long)MathF.Ceiling(second / 86400f);
            return string.Format(Inv, "{0} {1}", days, LanguageTool.Get("Time_Day"));
        }
        if (second <= 0) return "00:00:00";
        if (second >= 3600)
            return fillFormat(second / 3600) + ":" + fillFormat(second % 3600 / 60) + ":" + fillFormat(second % 60);
        return fillFormat(second % 3600 / 60) + ":" + fillFormat(second % 60);
    }

    /// <summary>The number in decimals, with a "0" in front when it is 9 or less (-5 gives 0-5).</summary>
    public static string fillFormat(int value)
        => value <= 9 ? "0" + value.ToString(Inv) : value.ToString(Inv);

    /// <summary>The two largest units, unpadded: "1d 4h", "3h 12m", "0m 59s".</summary>
    public static string SecondToTimeFormatActivity(int second)
    {
        var hours = second / 3600 % 24;
        if (second >= 86400) return string.Format(Inv, "{0}d {1}h", second / 86400, hours);
        var minutes = second % 3600 / 60;
        if (hours >= 1 || second % 3600 >= 60) return string.Format(Inv, "{0}h {1}m", hours, minutes);
        return string.Format(Inv, "{0}m {1}s", minutes, second % 60);
    }

    /// <summary>A compact duration such as 1H2M05S: hours and minutes only when present, seconds padded to two digits and left out at 0.</summary>
    public static string TimeFormat(int secondTime)
    {
        var text = "";
        if (secondTime >= 3600) text += (secondTime / 3600).ToString(Inv) + "H";
        if (secondTime % 3600 >= 60) text += (secondTime % 3600 / 60).ToString(Inv) + "M";
        var s = secondTime % 60;
        if (s <= 0) return text;
        return text + (s >= 10 ? s.ToString(Inv) : "0" + s.ToString(Inv)) + "S";
    }

    /// <summary><see cref="SecondToTimeFormat"/> up to a day; above it the days rounded up followed by "day" (86401 gives 2day).</summary>
    public static string FormatTimeAsDay(int second)
    {
        if (second <= 86400) return SecondToTimeFormat(second);
        return ((long)MathF.Ceiling(second / 86400f)).ToString(Inv) + "day";
    }
}
