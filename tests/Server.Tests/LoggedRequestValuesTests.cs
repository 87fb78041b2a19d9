using Server;

namespace Server.Tests;

/// <summary>A value from a request in a server log line: kept to one line, cut when long, and named when missing.</summary>
public class LoggedRequestValuesTests
{
    public static TheoryData<string?, string> Values() => new()
    {
        { null, "(none)" },
        { "", "" },
        { "a\r\n[Error] forged", "a\\r\\n[Error] forged" },
        { "esc\u001b[31m back\\slash", "esc\\u001b[31m back\\\\slash" },
        { new string('a', 256), new string('a', 256) },
        { new string('a', 300), new string('a', 256) + "…" },
        // a cut through a surrogate pair leaves its lone first half, escaped
        { new string('a', 255) + "\ud83d\ude00", new string('a', 255) + "\\ud83d…" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_request_value_is_escaped_and_cut(string? value, string logged) => Assert.Equal(logged, LogText.Escape(value));
}
