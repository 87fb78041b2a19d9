/// <summary>The headers of a game-server request.</summary>
public class Header
{
    public Dictionary<string, string> headers = new();

    /// <summary>The request-signing key (a setting of the configuration, see <see cref="GameConfig.RequestSigningKey"/>).</summary>
    public static string ClientKey => GameConfig.Instance.RequestSigningKey;

    /// <summary>
    /// The standard headers of this moment: "appid", "time" (epoch seconds), "pver", "sign" (MD5 of appid, time and
    /// the signing key) and, once logged in, "session".
    /// </summary>
    public static Header GetHeader()
    {
        var config = GameConfig.Instance;
        var time = SystemClock.Now.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var h = new Header();
        h.headers["appid"] = config.Appid;
        h.headers["time"] = time;
        h.headers["pver"] = config.Pver;
        h.headers["sign"] = Body.Md5Hex(config.Appid + time + ClientKey);
        var session = LoginManager.Instance.Session;
        if (!string.IsNullOrEmpty(session)) h.headers["session"] = session;
        return h;
    }

    /// <summary>Wraps ready headers.</summary>
    public static Header GetHeader(Dictionary<string, string> headers) => new() { headers = headers };
}

/// <summary>One queued request: what is sent, its headers and its two callbacks (each called at most once).</summary>
public class HttpPacket
{
    public Body body;
    public Header? header;
    public Action<string>? handler;
    public Action<string>? errorHandler;
    public bool needSession;
    public bool usedBackup;

    public HttpPacket(Body body, Header? header, Action<string>? handler, Action<string>? errorHandler, bool needSession)
    {
        this.body = body;
        this.header = header;
        this.handler = handler;
        this.errorHandler = errorHandler;
        this.needSession = needSession;
    }
}

/// <summary>The reply codes the request client names.</summary>
public enum HttpResponseCode
{
    Ok = 0,
    UnKnown = -1,
    VerifyFail = -5,
    SessinExpired = -12,
    MD5Error = -10100,
    DataError = -10102,
    JsonError = -10103,
}
