/*
 * Pins the text and rounding of the duration, number and date helpers in CommonUtil and Utils. The
 * constructor installs a culture whose separators and currency sign differ from the expected
 * texts, so a helper that formats with the current culture fails. Dispose restores the old culture
 * for later tests. Most tests are tables of input and exact output, with rows on both sides of the
 * points where the form changes.
 */
using System.Globalization;
using Engine.Runtime;
using Framework.Asset;
using Framework.Tables;
using Framework.Utils;

namespace Game.Tests;

/// <summary>Durations, countdowns, numbers and dates, written the same whatever the player's regional settings.</summary>
public class FormatTests : CoreTest
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the culture from
    /// before the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FormatTests()
    {
        // a comma-decimal culture with "." groups and a trailing currency sign, like German
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; the clone can be changed.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.CurrencyDecimalSeparator = ",";
        comma.NumberFormat.CurrencyGroupSeparator = ".";
        comma.NumberFormat.CurrencySymbol = "€";
        comma.NumberFormat.CurrencyPositivePattern = 3;
        comma.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
        CultureInfo.CurrentCulture = comma;
        // Loading comes after the switch, so whatever is parsed here is parsed under the comma
        // culture too.
        Res.Init();
        Table.Init();
    }

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// Zero and negative input give the full zero clock, while 1 to 3599 leave the hours out.
    /// Exactly 86400 is still a clock; beyond it, days are rounded up, so 86401 is already 2 days
    /// and 172801 is 3.
    /// </summary>
    [Theory]
    [InlineData(-3, "00:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(1, "00:01")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(8109, "02:15:09")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "24:00:00")]
    [InlineData(86401, "2 days")]
    [InlineData(172800, "2 days")]
    [InlineData(172801, "3 days")]
    public void Clock_style_durations(int seconds, string expected)
        => Assert.Equal(expected, CommonUtil.SecondToTimeFormat(seconds));

    [Fact]
    public void The_day_text_of_long_durations_is_localised()
    {
        LanguageTool.SetLangType(LanguageTool.LangType.DE);
        Assert.Equal("2 Tage", CommonUtil.SecondToTimeFormat(86401));
        LanguageTool.SetLangType(LanguageTool.LangType.CHN);
        Assert.Equal("2 天", CommonUtil.SecondToTimeFormat(86401));
    }

    /// <summary>
    /// A "0" is put before any value below 10, sign included, which is why -5 becomes "0-5".
    /// </summary>
    [Theory]
    [InlineData(-5, "0-5")]
    [InlineData(0, "00")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void fillFormat_pads_numbers_up_to_9(int value, string expected)
        => Assert.Equal(expected, CommonUtil.fillFormat(value));

    /// <summary>
    /// The smaller remainder is cut, not rounded: 90061 is 1 day, 1 hour, 1 minute and 1 second and
    /// shows "1d 1h". The hour form starts at 60 seconds, so one minute reads "0h 1m".
    /// </summary>
    [Theory]
    [InlineData(-5, "0m -5s")]
    [InlineData(0, "0m 0s")]
    [InlineData(59, "0m 59s")]
    [InlineData(60, "0h 1m")]
    [InlineData(3599, "0h 59m")]
    [InlineData(3600, "1h 0m")]
    [InlineData(3700, "1h 1m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 0h")]
    [InlineData(90061, "1d 1h")]
    [InlineData(954000, "11d 1h")]
    public void Countdown_durations_show_the_two_largest_units(int seconds, string expected)
        => Assert.Equal(expected, CommonUtil.SecondToTimeFormatActivity(seconds));

    /// <summary>
    /// Parts that are zero are left out, so 0 gives an empty text and 3600 just "1H". Seconds are
    /// padded to two digits, hours and minutes are not.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "05S")]
    [InlineData(65, "1M05S")]
    [InlineData(600, "10M")]
    [InlineData(3600, "1H")]
    [InlineData(3725, "1H2M05S")]
    [InlineData(36061, "10H1M01S")]
    public void Compact_durations(int seconds, string expected)
        => Assert.Equal(expected, CommonUtil.TimeFormat(seconds));

    /// <summary>
    /// Days round up here as well, but an exact multiple stays: 259200 / 86400 = 3.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(86400, "24:00:00")]
    [InlineData(86401, "2day")]
    [InlineData(259200, "3day")]
    public void Durations_in_days(int seconds, string expected)
        => Assert.Equal(expected, CommonUtil.FormatTimeAsDay(seconds));

    /// <summary>
    /// A unit is reduced only by larger units in the format: "%m min" turns 3725 into 62, while
    /// "%h:%m:%s" splits it into 1, 2 and 5. A doubled letter pads to two digits. In "%s.%ms" the
    /// %m counts as minutes and the s stays as text, so 75 gives 15 and 1: "15.1s".
    /// </summary>
    [Theory]
    [InlineData("%s.%ms", 75, "15.1s")]
    [InlineData("%mm:%ss.%ms", 75, "01:15.0")]
    [InlineData("%hh:%mm:%ss", 3725, "01:02:05")]
    [InlineData("%h:%m:%s", 3725, "1:2:5")]
    [InlineData("%m min", 3725, "62 min")]
    [InlineData("%dd %hh:%mm", 90061, "01 01:01")]
    [InlineData("%dd days", 864000, "10 days")]
    [InlineData("%d/%h", 180000, "2/2")]
    [InlineData("%ss", 5, "05")]
    public void Time_placeholders_give_the_largest_unit_the_whole_duration(string format, int seconds, string expected)
        => Assert.Equal(expected, Utils.GetTimeString(format, seconds));

    /// <summary>
    /// Positive sizes show at least 0.1K: 50 / 1024 is about 0.05 and would otherwise print as 0.0.
    /// The unit is chosen before rounding, so one byte below a megabyte reads "1024.0K".
    /// </summary>
    [Theory]
    [InlineData(-1f, "0K")]
    [InlineData(0f, "0K")]
    [InlineData(50f, "0.1K")]
    [InlineData(102.4f, "0.1K")]
    [InlineData(1536f, "1.5K")]
    [InlineData(1048575f, "1024.0K")]
    [InlineData(1048576f, "1.0M")]
    [InlineData(5767168f, "5.5M")]
    public void Byte_sizes(float bytes, string expected)
        => Assert.Equal(expected, Utils.FormatSize(bytes));

    [Fact]
    public void Numbers_and_money_use_one_form_whatever_the_regional_settings()
    {
        Assert.Equal("1,234,567", Utils.FormatNumber(1234567L));
        Assert.Equal("1,235", Utils.FormatNumber(1234.6f));
        // Under the test's culture, plain currency formatting would give "1.234,50 €".
        Assert.Equal("$1,234.50", Utils.FormatMoney(1234.5f));
    }

    [Theory]
    [InlineData(0, "error")]
    [InlineData(1, "January")]
    [InlineData(9, "September")]
    [InlineData(12, "December")]
    [InlineData(13, "error")]
    public void Month_names(int month, string expected) => Assert.Equal(expected, Utils.GetMonthName(month));

    [Fact]
    public void Day_arithmetic_uses_UTC_day_numbers_truncated_toward_zero()
    {
        Assert.Equal(1, Utils.GetDayInterval(86399, 86400));
        // Both -1 and 1 divide to day 0 when truncated; rounding down would put them on days -1
        // and 0 and give 1.
        Assert.Equal(0, Utils.GetDayInterval(-1, 1));
        Assert.True(Utils.IsSameDay(86400, 172799));
        Assert.False(Utils.IsSameDay(86399, 86400));
    }

    [Fact]
    public void Clock_readings_follow_the_device_clock()
    {
        var now = new DateTime(2024, 3, 9, 22, 0, 0, DateTimeKind.Utc);
        DeviceClock.Current = new FixedDeviceClock(now.AddMilliseconds(500), TimeZoneInfo.CreateCustomTimeZone("plus1", TimeSpan.FromHours(1), "plus1", "plus1"));
        var seconds = (long)(now - DateTime.UnixEpoch).TotalSeconds;
        // The even neighbour is the lower one, because a full hour is an even number of seconds.
        Assert.Equal(seconds, Utils.TotalSeconds()); // .5 rounds to the even neighbour
        Assert.Equal(seconds * 1000 + 500, Utils.TotalMilliseconds());
        // A moment already past counts below zero; it is not held at 0.
        Assert.Equal(-0.5, Utils.Countdown(seconds), 3);
        Assert.Equal(9.5, Utils.Countdown(now.AddSeconds(10)), 3);
        Assert.Equal(now.AddSeconds(60).AddMilliseconds(500), Utils.ParseTimeFromNow(60));
        // 23:00:00.5 local; the day ends 3598.5 s later at 23:59:59 local, and the half goes to the even neighbour
        Assert.Equal(seconds + 3598, Utils.GetTomorrowTimestamp());
        // This takes milliseconds and writes local time: 1000 is 00:00:01 UTC, one hour later in
        // the test zone. ParseTime below takes seconds and stays in UTC.
        Assert.Equal("1970-01-01 01:00:01", Utils.GetTimeStampDateString(1000, "yyyy-MM-dd HH:mm:ss"));
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), Utils.ParseTime(86400));
        Assert.Equal(seconds, CommonUtil.GetTimeStamp(false)); // the fraction is cut off
    }

    [Fact]
    public void Dates_read_in_the_invariant_forms_and_anything_else_gives_the_default()
    {
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(new DateTime(2024, 3, 9, 10, 30, 0), Utils.ConvertTime("2024-03-09 10:30:00", fallback));
        // The month comes first, so this is 9 March, although the current culture writes the day
        // first.
        Assert.Equal(new DateTime(2024, 3, 9), Utils.ConvertTime("03/09/2024", fallback));
        Assert.Equal(fallback, Utils.ConvertTime("next tuesday", fallback));
        Assert.Equal(fallback, Utils.ConvertTime("", fallback));
    }

    [Fact]
    public void Text_clean_up_removes_control_characters_and_the_named_emoji_blocks()
    {
        Assert.Equal("ab", Utils.Validate("a\u0007b\u200B"));
        // Only the emoji goes; the spaces on both sides of it stay, which leaves two in a row.
        Assert.Equal("Emma  ok", Utils.ValidateEx("Emma \U0001F3E0 ok\U0001F9C0"));
        Assert.Equal("Emma 😀", Utils.ValidateEx("Emma 😀")); // outside the named blocks
        // The caller supplies the pattern, so digits can be removed just as well.
        Assert.Equal("abc", Utils.RemoveEmoji("a1b2c3", "[0-9]"));
    }
}
