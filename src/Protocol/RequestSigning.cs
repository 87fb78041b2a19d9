using System.Security.Cryptography;
using System.Text;

namespace WordHome.Protocol;

/// <summary>
/// The headers of a gateway request and its two signatures: the header signature over the application id, the time
/// and the signing key, and the save upload's signature over the save-signature key and the document. Both are the
/// lower-case hexadecimal MD5 of the UTF-8 bytes of the joined texts.
/// </summary>
public static class RequestSigning
{
    public const string AppIdHeader = "appid";

    /// <summary>The request time in whole epoch seconds, as decimal text.</summary>
    public const string TimeHeader = "time";

    /// <summary>The protocol version.</summary>
    public const string ProtocolVersionHeader = "pver";

    public const string SignHeader = "sign";

    /// <summary>The session of a logged-in player.</summary>
    public const string SessionHeader = "session";

    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 bytes of a text.</summary>
    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The "sign" header: MD5 of application id, time text and signing key, joined.</summary>
    public static string HeaderSignature(string appid, string time, string key) => Md5Hex(appid + time + key);

    /// <summary>The "sign" of a save upload: MD5 of the save-signature key followed by the document.</summary>
    public static string PlayDataSignature(string key, string playdata) => Md5Hex(key + playdata);

    /// <summary>Whether a given signature equals the expected one, compared in constant time.</summary>
    public static bool SignatureEquals(string expected, string? given)
    {
        if (given == null || given.Length != expected.Length) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.UTF8.GetBytes(given));
    }
}
