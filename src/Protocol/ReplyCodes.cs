namespace WordHome.Protocol;

/// <summary>The integer "code" of a gateway reply. 0 is success; a reply without a code counts as 0.</summary>
public static class ReplyCodes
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

    /// <summary>A binding whose social account already belongs to another player (that player's save is taken instead).</summary>
    public const int BoundToOtherPlayer = -10010;

    /// <summary>A binding of an account that is already bound.</summary>
    public const int AlreadyBound = -10008;

    /// <summary>A save upload that is not taken: no save, a wrong signature, not a save document, or from a debug login.</summary>
    public const int PlayDataRejected = -10104;

    /// <summary>A field of the request is missing or out of range (a code that does not end the session).</summary>
    public const int BadArgument = -10105;

    /// <summary>The server makes no more new accounts for a moment; the request may be sent again later.</summary>
    public const int TryLater = -10106;
}
