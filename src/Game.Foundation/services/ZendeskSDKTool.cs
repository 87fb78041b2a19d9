/// <summary>A platform agent of the customer-support SDK, its operations in slot order.</summary>
public abstract class ZendeskAgentBase
{
    public abstract void initialize(string appId, string clientId, string address);
    public abstract void setIdentity(string name, string email);
    public abstract void openSupport();
    public abstract void checkNewMessage();
    public abstract void setDebug(bool enable);
    public abstract void setLogLevel(int level);
}

/// <summary>
/// The agent over the support SDK's Java bridge (on the desktop <see cref="ZDKBridgeDesktop"/>): the bridge object is
/// taken from its static "getInstance" at the first <c>initialize</c> and kept for the run, and every call goes to it.
/// </summary>
public class ZendeskAgentAndroid : ZendeskAgentBase
{
    /// <summary>The Java class of the bridge.</summary>
    public const string javaObj = ZDKBridgeDesktop.JavaClass;

    private static ZDKBridgeDesktop? instance;

    static ZendeskAgentAndroid()
    {
        Engine.Runtime.ResetRegistry.Register("ZendeskAgentAndroid", () => instance = null, 10);
    }

    public override void initialize(string appId, string clientId, string address)
    {
        instance ??= ZDKBridgeDesktop.getInstance();
        instance.initialize(appId, clientId, address);
    }

    public override void setIdentity(string name, string email) => instance?.setIdentity(name, email);
    public override void openSupport() => instance?.openSupport();
    public override void checkNewMessage() => instance?.checkNewMessage();
    public override void setDebug(bool enable) => instance?.setDebug(enable);
    public override void setLogLevel(int level) => instance?.setLogLevel(level);
}

/// <summary>
/// The customer-support facade: an agent made by <see cref="initialize"/>, to which the other calls are forwarded (before
/// it they do nothing), and the count of unread support messages, which the settings panel and the top bar read for their
/// new-message marker. Nothing in the game initialises support or sets the count, so it stays 0.
/// </summary>
public class ZendeskSDKTool : Singleton<ZendeskSDKTool>
{
    /// <summary>The agent, none until <see cref="initialize"/>.</summary>
    public ZendeskAgentBase? zdkAgentBase;

    /// <summary>The unread support messages.</summary>
    public int newMessageCount;

    /// <summary>Makes a new agent (replacing an earlier one) and initialises it with the same values.</summary>
    public virtual void initialize(string appId, string clientId, string address)
    {
        zdkAgentBase = new ZendeskAgentAndroid();
        zdkAgentBase.initialize(appId, clientId, address);
    }

    public virtual void setIdentity(string name, string email) => zdkAgentBase?.setIdentity(name, email);
    public virtual void openSupport() => zdkAgentBase?.openSupport();
    public virtual void checkNewMessage() => zdkAgentBase?.checkNewMessage();
    public virtual void setDebug(bool enable) => zdkAgentBase?.setDebug(enable);
    public virtual void setLogLevel(int level) => zdkAgentBase?.setLogLevel(level);
}
