using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Runtime;

/// <summary>Store-row ids per platform, dotted versions, text encodings and the game's timestamp.</summary>
public static partial class CommonUtil
{
    /// <summary>The origin of <see cref="GetTimeStamp"/>: 1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime StampStartDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The seconds of a day.</summary>
    public const int m_DaySeconds = 86400;

    // Prices and percentages: single-precision numbers in their general form, at most seven significant digits,
    // so 0.3 off reads 30% and never 30.000002%.
    private const string FloatForm = "G7";

    /// <summary>A single-precision number in its general form with at most seven significant digits (4.99, 10, 30).</summary>
    public static string FloatText(float value) => value.ToString(FloatForm, Inv);

    // ------------------------------------------------------------------ platforms

    /// <summary>The store row of a base store id on the platform: the base id plus 10000 on Android, the base id elsewhere.</summary>
    public static int GetStoreIdByPlatform(string? platform, int oriStoreId)
        => string.Equals(platform, "Android", StringComparison.OrdinalIgnoreCase) ? oriStoreId + 10000 : oriStoreId;

    /// <summary>The store row of a base store id on the platform this build reports.</summary>
    public static int GetStoreIdByPlatform(int oriStoreId) => GetStoreIdByPlatform(Application.platform, oriStoreId);

    /// <summary>This build reports itself as Android to the store helpers.</summary>
    public static bool isAndroid() => true;

    /// <summary>Whether the platform reports that the internet is not reachable.</summary>
    public static bool IsNetWorkInterruption() => DeviceInfoProvider.internetReachability == NetworkReachability.NotReachable;

    /// <summary>Does nothing: the pointer is a single one on every platform this game runs on.</summary>
    public static void EnableMutiTouch(bool isEnable) { }

    // ------------------------------------------------------------------ versions

    /// <summary>
    /// Compares two dotted versions by their first three parts as numbers: 1 when the first is newer, -1 when older,
    /// 0 when equal (1.10.0 is newer than 1.9.9; 1.2.3.9 equals 1.2.3). The texts come from the server and the
    /// shipped files, so a missing part or one that is no whole number reads as 0, and nothing is thrown.
    /// </summary>
    public static int CompareVersion(string? first, string? second)
    {
        var a = VersionParts(first);
        var b = VersionParts(second);
        for (var i = 0; i < 3; i++)
        {
            if (a[i] > b[i]) return 1;
            if (a[i] < b[i]) return -1;
        }
        return 0;
    }

    /// <summary>
    /// The asset version with its third part raised by one, written "{0}.{1}.{2}" from the first two parts as they
    /// stand (10.0.7 gives 10.0.8, 1.2.3.4 gives 1.2.4). Fewer than three parts, or a third part that cannot be
    /// raised, logs "Asset version formate error " and gives the version unchanged; a third part that is no whole
    /// number reads as 0.
    /// </summary>
    public static string SubAssetVersionIncrease(string? Version)
    {
        var parts = Version?.Split('.');
        if (parts == null || parts.Length < 3)
        {
            DebugUtil.LogError("Asset version formate error " + Version);
            return Version!;
        }
        var third = VersionPart(parts[2], Version!);
        if (third == int.MaxValue)
        {
            DebugUtil.LogError("Asset version formate error " + Version);
            return Version!;
        }
        return string.Format(Inv, "{0}.{1}.{2}", parts[0], parts[1], third + 1);
    }

    private static int[] VersionParts(string? version)
    {
        var result = new int[3];
        if (string.IsNullOrEmpty(version)) return result;
        var parts = version.Split('.');
        for (var i = 0; i < 3 && i < parts.Length; i++) result[i] = VersionPart(parts[i], version);
        return result;
    }

    private static int VersionPart(string part, string version)
    {
        if (int.TryParse(part, NumberStyles.Integer, Inv, out var n)) return n;
        DebugUtil.LogWarning("version '{0}': the part '{1}' is no whole number and reads as 0", version, part);
        return 0;
    }

    /// <summary>The part of the id before its first ":", or the id unchanged.</summary>
    public static string ParseId(string id)
    {
        if (id == null) return null!;
        var i = id.IndexOf(':');
        return i < 0 ? id : id.Substring(0, i);
    }

    // ------------------------------------------------------------------ time stamps

    /// <summary>The server time (0 before the first server reply), or the device's whole seconds since 1970 UTC.</summary>
    public static int GetTimeStamp(bool isServerTime)
    {
        if (isServerTime) return SystemClock.ServerTime;
        return (int)(DeviceClock.UtcNow - StampStartDateTime).TotalSeconds;
    }

    // ------------------------------------------------------------------ encodings

    /// <summary>The UTF-8 bytes of the text; nothing for a null or empty text.</summary>
    public static byte[]? ToBytes(string? value) => string.IsNullOrEmpty(value) ? null : Encoding.UTF8.GetBytes(value);

    /// <summary>The standard Base64 text of the text's UTF-8 bytes; the empty text for a null or empty text.</summary>
    public static string ToBase64String(string? value)
        => string.IsNullOrEmpty(value) ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(value));

    /// <summary>The UTF-8 text of the Base64-decoded bytes; the empty text for a null or empty text, or for text that is not Base64 (logged).</summary>
    public static string UnBase64String(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(value));
        }
        catch (FormatException)
        {
            DebugUtil.LogError("UnBase64String: the text is not Base64");
            return "";
        }
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string EncryptWithMD5(string source)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));
}
