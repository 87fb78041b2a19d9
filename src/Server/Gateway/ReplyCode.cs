using WordHome.Protocol;

namespace Server;

/// <summary>The "code" of a gateway reply. 0 is success; the client reacts to some of the others itself.</summary>
public static class ReplyCode
{
    public const int Ok = ReplyCodes.Ok;

    /// <summary>An unknown operation, or a failure inside the server.</summary>
    public const int Unknown = ReplyCodes.Unknown;

    /// <summary>The request is not accepted from this client (wrong application id, development key off loopback).</summary>
    public const int VerifyFail = ReplyCodes.VerifyFail;

    /// <summary>The operation needs a session and the request carries none, or one that is unknown or expired.</summary>
    public const int SessionExpired = ReplyCodes.SessionExpired;

    /// <summary>The header signature is missing or wrong.</summary>
    public const int SignError = ReplyCodes.SignError;

    /// <summary>The header time is missing, malformed or outside the accepted window.</summary>
    public const int TimeError = ReplyCodes.TimeError;

    /// <summary>The body is too large or lacks what the operation needs.</summary>
    public const int DataError = ReplyCodes.DataError;

    /// <summary>The body is not a JSON object with an operation name.</summary>
    public const int JsonError = ReplyCodes.JsonError;
}
