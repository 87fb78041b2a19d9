/*
 * Checks the support tool through the static call list of its desktop bridge, which records
 * forwarded calls as masked text. Calls made before initialize must leave that list empty; later
 * ones must appear in the order made.
 */
namespace Game.Tests;

/// <summary>The customer-support bridge: nothing before its start, the calls forwarded after it, the e-mail kept out of the log.</summary>
public class SupportBridgeTests : CoreTest
{
    [Fact]
    public void Before_initialize_every_call_does_nothing_and_the_count_stays_0()
    {
        var tool = ZendeskSDKTool.Instance;
        tool.openSupport();
        tool.setIdentity("Anna", "anna@example.com");
        tool.checkNewMessage();

        Assert.Empty(ZDKBridgeDesktop.Calls);
        Assert.Equal(0, tool.newMessageCount);
    }

    [Fact]
    public void After_initialize_the_calls_reach_one_bridge_object_with_the_ids_and_the_email_masked()
    {
        var notices = new List<string>();
        // ShowNotice is a static hook, so the earlier handler is kept and put back in the finally
        // block, even when an assertion fails.
        var before = ZDKBridgeDesktop.ShowNotice;
        ZDKBridgeDesktop.ShowNotice = notices.Add;
        try
        {
            var tool = ZendeskSDKTool.Instance;
            tool.initialize("app-7", "client-9", "https://support.example.com");
            // A second initialize is forwarded again but must reuse the bridge object: two entries
            // in Calls, yet Made stays 1.
            tool.initialize("app-7", "client-9", "https://support.example.com");
            tool.setIdentity("Anna", "anna.b@example.com");
            tool.openSupport();
            tool.setDebug(true);
            tool.setLogLevel(3);

            Assert.Equal(1, ZDKBridgeDesktop.Made);
            // The ids are masked completely, while the e-mail keeps its first letter and its
            // ending.
            Assert.Equal(new[] { "initialize(***, ***, ***)", "initialize(***, ***, ***)", "setIdentity(a***@***.com)", "openSupport()", "setDebug(true)", "setLogLevel(3)" },
                ZDKBridgeDesktop.Calls);
            Assert.Equal(new[] { "Support is not available in this build" }, notices);
            Assert.DoesNotContain(Logs, l => l.text.Contains("anna", StringComparison.Ordinal) || l.text.Contains("client-9", StringComparison.Ordinal));
        }
        finally { ZDKBridgeDesktop.ShowNotice = before; }
    }
}
