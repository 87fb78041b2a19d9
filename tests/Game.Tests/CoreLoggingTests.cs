/*
 * Checks the two logging routes: DebugUtil, which writes only while the debug flag is on, and
 * BetaLog exceptions, which are written either way. Messages are compared as they arrive in the
 * captured log, with prefix and arguments. Secret values must be gone from the text and the stack
 * by then.
 */
using Engine.Runtime;

namespace Game.Tests;

public class CoreLoggingTests : CoreTest
{
    /// <summary>
    /// Counts calls of ToString, so a test can tell that a suppressed message was not even
    /// formatted.
    /// </summary>
    private sealed class Counted
    {
        public int Formatted;
        public override string ToString() { Formatted++; return "counted"; }
    }

    [Fact]
    public void With_the_flag_off_nothing_is_written_or_formatted()
    {
        var arg = new Counted();
        // The flag has not been set yet, so these three calls show that logging is off by default.
        DebugUtil.Log("a {0}", arg);
        DebugUtil.LogWarning("b {0}", arg);
        DebugUtil.LogError("c {0}", arg);
        DebugFlag(false);
        DebugUtil.LogError("d {0}", arg);
        Engine.Platform.PlayerPrefs.SetInt("gbcsbdfrrvezr", 2); // only 1 switches it on
        DebugUtil.LogError("e {0}", arg);
        Assert.Empty(Logs);
        Assert.Equal(0, arg.Formatted);
        Assert.False(GameConfig.Instance.DebugEnable);
    }

    [Fact]
    public void With_the_flag_on_each_level_writes_its_prefix()
    {
        DebugFlag(true);
        DebugUtil.LogError("x {0}", 5);
        DebugUtil.LogWarning("w");
        // Without arguments the text is not treated as a format, so the braces survive.
        DebugUtil.Log("braces {0} {stay}");
        Assert.Equal(new[] { "[E]> x 5" }, Lines(LogType.Error));
        Assert.Equal(new[] { "[W]> w" }, Lines(LogType.Warning));
        Assert.Equal(new[] { "[I]> braces {0} {stay}" }, Lines(LogType.Info));
    }

    [Fact]
    public void A_text_that_does_not_fit_its_arguments_is_written_raw_with_the_arguments()
    {
        DebugFlag(true);
        // Index 1 has no argument. Formatting fails, and the message is kept with the one value it
        // was given instead of being lost or throwing.
        DebugUtil.Log("level {0} of {1}", 3);
        // A named placeholder is no valid index either; the null argument is written out as the
        // word null.
        DebugUtil.LogError("bad {x}", "arg", null);
        Assert.Equal("[I]> level {0} of {1} [args: 3]", Assert.Single(Lines(LogType.Info)));
        Assert.Equal("[E]> bad {x} [args: arg, null]", Assert.Single(Lines(LogType.Error)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exceptions_are_written_whatever_the_flag_and_secrets_never_are(bool flag)
    {
        DebugFlag(flag);
        BetaLog.Log.Exception(new InvalidOperationException("reply {\"session\":\"S3CR3T\",\"code\":0} receipt=R3C31PT"));
        DebugUtil.Log("login session={0} sign={1}", "S3CR3T", "51GN");
        DebugUtil.LogError("{\"token\":\"T0K3N\",\"key\":\"K3Y\"}");
        var entry = Assert.Single(Logs, l => l.type == LogType.Exception);
        // Only the secret values are removed; the rest of the reply stays readable for diagnosis.
        Assert.Contains("code", entry.text);
        // The exception counts in both runs; the info and error lines add two when the flag is on.
        Assert.Equal(flag ? 3 : 1, Logs.Count);
        foreach (var (_, text, stack) in Logs)
            foreach (var secret in new[] { "S3CR3T", "R3C31PT", "51GN", "T0K3N", "K3Y" })
            {
                Assert.DoesNotContain(secret, text);
                Assert.DoesNotContain(secret, stack);
            }
    }

    [Fact]
    public void An_exception_with_a_context_object_names_it()
    {
        var go = new GameObject("Panel");
        BetaLog.Log.Exception(new Exception("boom"), go);
        Assert.StartsWith("Panel", Assert.Single(Logs).text);
    }
}
