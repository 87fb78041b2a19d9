/// <summary>
/// The customer-support facade: it holds the count of unread support messages, which the settings panel and the top
/// bar read for their new-message marker. Nothing in the game sets the count, so it stays 0 unless the support service
/// changes it.
/// </summary>
public class ZendeskSDKTool : Singleton<ZendeskSDKTool>
{
    /// <summary>The unread support messages.</summary>
    public int newMessageCount;
}
