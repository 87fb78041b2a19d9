namespace Server;

/// <summary>The "code" of a gateway reply. 0 is success; the client reacts to some of the others itself.</summary>
public static class ReplyCode
{
    public const int Ok = 0;

    /// <summary>An unknown operation, or a failure inside the server.</summary>
    public const int Unknown = -1;

    /// <summary>The request is not accepted from this client (wrong application id, development key off loopback).</summary>
    public const int VerifyFail = -5;

    /// <summary>The operation needs a session and the request carries none, or one that is unknown or expired.</summary>
    public const int SessionExpired = -12;

    /// <summary>The header signature is missing or wrong.</summary>
    public const int SignError = -10100;

    /// <summary>The header time is missing, malformed or outside the accepted window.</summary>
    public const int TimeError = -10101;

    /// <summary>The body is too large or lacks what the operation needs.</summary>
    public const int DataError = -10102;

    /// <summary>The body is not a JSON object with an operation name.</summary>
    public const int JsonError = -10103;
}
