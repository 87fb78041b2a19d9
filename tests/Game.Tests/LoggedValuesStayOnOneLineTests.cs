/*
 * Checks how values are escaped before they enter the log. Control characters, the line separator
 * U+2028 and unpaired surrogates become visible escapes, while valid surrogate pairs pass through.
 * One test goes through the full error log call, the other calls the escaping method directly.
 */
using Engine.Runtime;

namespace Game.Tests;

/// <summary>A value written into a log line (a reply, a path, a name) cannot start a log line of its own.</summary>
public class LoggedValuesStayOnOneLineTests : CoreTest
{
    /// <summary>
    /// A real backslash is doubled, so a value that contains the two characters \n can be told from
    /// an escaped line break.
    /// </summary>
    [Theory]
    [InlineData("a\r\n2026-01-01T00:00:00Z [Error] forged", "a\\r\\n2026-01-01T00:00:00Z [Error] forged")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("esc\u001b[31m", "esc\\u001b[31m")]
    [InlineData("sep\u2028x", "sep\\u2028x")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("pair \ud83d\ude00 stays", "pair \ud83d\ude00 stays")]
    public void Control_characters_in_a_logged_value_are_escaped(string value, string logged)
    {
        GameConfig.Instance.DebugEnable = true;
        DebugUtil.LogError("HttpRequestTool,url:{0}:{1},error:{2} ", "http://127.0.0.1/gateway", "QLogin", value);
        var line = Assert.Single(Lines(LogType.Error), l => l.Contains("HttpRequestTool,url:"));
        // The line breaks sit inside the value, yet one single line must match in full, including
        // the format's closing space.
        Assert.Equal(DebugUtil.ErrorPrefix + "HttpRequestTool,url:http://127.0.0.1/gateway:QLogin,error:" + logged + " ", line);
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        // The first surrogate is a high one followed by a space and the last a low one with
        // nothing before it, so both halves are tested without a partner.
        Assert.Equal("lone \\ud800 pair \ud83d\ude00 end \\udc00", EngineLog.EscapeValue("lone \ud800 pair \ud83d\ude00 end \udc00"));
    }
}
