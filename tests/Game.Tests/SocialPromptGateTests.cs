/*
 * Tests the decisions in SocialPromptRules as plain functions: the limits, the player's state and
 * the current time are all arguments, so no tables, storage or clock are set up. The rows sit on
 * both sides of each limit, and the out parameter tells which refusals also give a reason.
 */
namespace Game.Tests;

public class SocialPromptGateTests
{
    private const int Day = 86400;
    // 2026-03-10 12:00:00 UTC
    private const int Noon = 1773144000;
    /// <summary>
    /// 1773144000 - 43200 = 1773100800, a whole multiple of 86400 and so the first second of that
    /// UTC day.
    /// </summary>
    private const int Midnight = Noon - Day / 2;

    /// <summary>
    /// A reminder at midnight counts as today and one a second earlier as yesterday, so it is the
    /// calendar day that matters, not 24 hours. With a limit of 3, two showings still allow another
    /// and three do not. A bound account and a used-up count are refused without a warning.
    /// </summary>
    [Theory]
    [InlineData("12345", true, 0, 0, false, null)]
    [InlineData("", false, 0, 0, false, "bind fb not reach task")]
    [InlineData("", true, Midnight, 0, false, "today already show bind fb ")]
    [InlineData("", true, Midnight - 1, 0, true, null)]
    [InlineData("", true, 0, 2, true, null)]
    [InlineData("", true, 0, 3, false, null)]
    public void The_binding_is_offered_once_a_utc_day_up_to_its_count(string fbId, bool task, int remind, int shown,
        bool expected, string? warning)
    {
        Assert.Equal(expected, SocialPromptRules.BindCanShow(fbId, task, remind, shown, 3, Noon, out var log));
        Assert.Equal(warning, log);
    }

    /// <summary>
    /// The unlock level passed in is 5 and must be exceeded: 5 is refused, 6 accepted. The showing
    /// limit is 2, and having followed outweighs any level.
    /// </summary>
    [Theory]
    [InlineData(false, 5, 0, 0, false, null)]
    [InlineData(false, 6, 0, 0, true, null)]
    [InlineData(true, 20, 0, 0, false, null)]
    [InlineData(false, 20, Noon - 60, 0, false, "today already show fb fans ")]
    [InlineData(false, 20, Midnight - 1, 1, true, null)]
    [InlineData(false, 20, 0, 2, false, null)]
    public void The_fan_page_is_offered_above_its_unlock_level(bool followed, int level, int remind, int shown,
        bool expected, string? warning)
    {
        Assert.Equal(expected, SocialPromptRules.FansCanShow(followed, 5, level, remind, shown, 2, Noon, out var log));
        Assert.Equal(warning, log);
    }

    /// <summary>
    /// With a stay time of 60, being away for exactly 60 seconds does not pay; 61 does.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(61, true)]
    public void The_fan_page_pays_only_after_more_than_the_stay_time(int away, bool pays)
        => Assert.Equal(pays, SocialPromptRules.FansVisitPays(Noon + away, Noon, 60));

    /// <summary>
    /// Accepted addresses come back unchanged, query included. Other schemes, relative paths and
    /// empty text give null.
    /// </summary>
    [Theory]
    [InlineData("https://social.example/wordhome", "https://social.example/wordhome")]
    [InlineData("http://social.example/page?x=1", "http://social.example/page?x=1")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("fb://page/123", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/relative/page", null)]
    [InlineData("", null)]
    public void Only_absolute_web_addresses_reach_the_opener(string url, string? opened)
    {
        Assert.Equal(opened, SocialPromptRules.SafeWebAddress(url, out var error));
        // An error is given exactly when the address is refused.
        Assert.Equal(opened == null, error != null);
    }
}
