using WordHome.Protocol;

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
        h.headers[RequestSigning.AppIdHeader] = config.Appid;
        h.headers[RequestSigning.TimeHeader] = time;
        h.headers[RequestSigning.ProtocolVersionHeader] = config.Pver;
        h.headers[RequestSigning.SignHeader] = RequestSigning.HeaderSignature(config.Appid, time, ClientKey);
        var session = LoginManager.Instance.Session;
        if (!string.IsNullOrEmpty(session)) h.headers[RequestSigning.SessionHeader] = session;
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
    Ok = ReplyCodes.Ok,
    UnKnown = ReplyCodes.Unknown,
    VerifyFail = ReplyCodes.VerifyFail,
    SessinExpired = ReplyCodes.SessionExpired,
    MD5Error = ReplyCodes.SignError,
    /// <summary>The request's time is outside the server's window (the device clock is off); it does not end the session.</summary>
    TimeError = ReplyCodes.TimeError,
    DataError = ReplyCodes.DataError,
    JsonError = ReplyCodes.JsonError,
}
