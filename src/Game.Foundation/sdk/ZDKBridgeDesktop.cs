using Engine.Runtime;

/// <summary>
/// The desktop stand-in of the support SDK's Java bridge "com.ornhollow.Tamberly.ZDKBridge": its static
/// <see cref="getInstance"/> and six instance calls. There is no support service on the desktop: each call is written to
/// the log (the ids, the address and the e-mail masked, the name left out) and kept for the debug views and tests, and
/// <see cref="openSupport"/> tells the player "Support is not available in this build".
/// </summary>
public sealed class ZDKBridgeDesktop
{
    public const string JavaClass = "com.ornhollow.Tamberly.ZDKBridge";
    public const string NotAvailable = "Support is not available in this build";

    private static ZDKBridgeDesktop? _instance;
    private static readonly RecentItems<string> _calls = new(200);

    static ZDKBridgeDesktop()
    {
        ResetRegistry.Register("ZDKBridgeDesktop", () =>
        {
            _instance = null;
            Made = 0;
            _calls.Clear();
        }, 10);
    }

    /// <summary>Shows a short text to the player (the game's message tip, once wired).</summary>
    public static Action<string> ShowNotice { get; set; } = text => EngineLog.Info("ZDKBridge: " + text);

    /// <summary>The calls received in this run, as logged.</summary>
    public static IReadOnlyList<string> Calls => _calls.ToArray();

    /// <summary>How many bridge objects were made.</summary>
    public static int Made { get; private set; }

    public static ZDKBridgeDesktop getInstance()
    {
        if (_instance == null)
        {
            _instance = new ZDKBridgeDesktop();
            Made++;
        }
        return _instance;
    }

    private static void Call(string line)
    {
        _calls.Add(line);
        EngineLog.Info("ZDKBridge: " + line);
    }

    public void initialize(string? appId, string? clientId, string? address) => Call("initialize(***, ***, ***)");

    public void setIdentity(string? name, string? email) => Call("setIdentity(" + MaskEmail(email) + ")");

    public void openSupport()
    {
        Call("openSupport()");
        ShowNotice(NotAvailable);
    }

    public void checkNewMessage() => Call("checkNewMessage()");

    public void setDebug(bool enable) => Call("setDebug(" + (enable ? "true" : "false") + ")");

    public void setLogLevel(int level) => Call("setLogLevel(" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");

    /// <summary>An e-mail address with everything but the first letter and the top-level domain hidden ("j***@***.com").</summary>
    public static string MaskEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "(none)";
        var at = email.IndexOf('@');
        var dot = email.LastIndexOf('.');
        var tld = at >= 0 && dot > at ? email[dot..] : "";
        return (at > 0 ? email[0].ToString() : "") + "***@***" + tld;
    }
}
