using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using Framework.Asset;
using WordHome.Shared;

namespace Framework;

/// <summary>What the game knows and reports about the device.</summary>
public static class DeviceHelper
{
    /// <summary>The plain preference that, when set, replaces the device id (to play as another device).</summary>
    public const string TestDeviceKey = "TestDevice";

    /// <summary>How the device reaches the internet, in the numbering the services expect.</summary>
    public enum NetworkStatus
    {
        Unknown = 0,
        NoNetwork = 1,
        Cellular = 2,
        Wifi = 3,
    }

    /// <summary>
    /// The preference "TestDevice" as stored, when it is set, not empty and not "null" after trimming; otherwise this
    /// installation's id (<see cref="InstallationId"/>): a random id made on the first run and kept in its own file,
    /// so that clearing the preferences does not change it. No hardware identifier is read.
    /// </summary>
    public static string GetDeviceId()
    {
        var test = PlayerPrefs.GetString(TestDeviceKey, "");
        if (!string.IsNullOrEmpty(test))
        {
            var trimmed = test.Trim();
            if (trimmed.Length > 0 && trimmed != "null") return test;
        }
        return InstallationId.Get();
    }

    public static string GetAppVersion() => Application.version;

    /// <summary>The device memory in megabytes.</summary>
    public static long GetTotalMemory() => DeviceInfoProvider.systemMemorySize;

    public static string GetDeviceModel() => DeviceInfoProvider.deviceModel;

    /// <summary>The system-language name (not a region).</summary>
    public static string GetRegion() => DeviceInfoProvider.systemLanguage.ToString();

    /// <summary>The system-language name (not a country).</summary>
    public static string GetCountry() => DeviceInfoProvider.systemLanguage.ToString();

    public static string GetOSName() => DeviceInfoProvider.operatingSystem;

    public static string GetOSVersion() => DeviceInfoProvider.operatingSystem;

    public static string GetCPU() => DeviceInfoProvider.processorType;

    /// <summary>The standard name of the local time zone; "UNKNOWN" when it cannot be read.</summary>
    public static string GetTimezone() => ReadTimezone() ?? "UNKNOWN";

    public static string GetPlatformString() => "Google";

    public static NetworkStatus GetNetworkStatus() => DeviceInfoProvider.internetReachability switch
    {
        NetworkReachability.NotReachable => NetworkStatus.NoNetwork,
        NetworkReachability.ReachableViaCarrierDataNetwork => NetworkStatus.Cellular,
        NetworkReachability.ReachableViaLocalAreaNetwork => NetworkStatus.Wifi,
        _ => NetworkStatus.Unknown,
    };

    /// <summary>The current screen resolution as text: "540 x 960 @ 60Hz".</summary>
    public static string GetResolution() => DeviceInfoProvider.resolutionText;

    /// <summary>The engine's version text (the engine assembly's version, for example "1.0.0").</summary>
    public static string GetEngineVersion() => typeof(GameObject).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The standard name of the local time zone, or null when it cannot be read.</summary>
    internal static string? ReadTimezone()
    {
        try
        {
            var name = DeviceClock.LocalZone.StandardName;
            return string.IsNullOrWhiteSpace(name) ? null : name;
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or InvalidOperationException
                                      or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// The device record sent with every login (its JSON text goes into the login body's field "device"). One record per
/// process, made on first use and kept, so every later login sends the values of that moment.
/// </summary>
public class DeviceInfo
{
    /// <summary>
    /// The key of the engine-version field, the record's last one. The local game server reads the engine's version
    /// under this key; the value is <see cref="DeviceHelper.GetEngineVersion"/> (the engine assembly's version, "1.0.0").
    /// </summary>
    public const string EngineVersionKey = "enginever";

    private static DeviceInfo? _deviceInfo;

    static DeviceInfo()
    {
        ResetRegistry.Register("Framework.DeviceInfo", () => _deviceInfo = null, 0);
    }

    /// <summary>The one record of this run.</summary>
    public static DeviceInfo deviceInfo => _deviceInfo ??= new DeviceInfo();

    public string? appname;
    public string? packagename;
    /// <summary>Never set: always 0.</summary>
    public int appvercode;
    public string? appver;
    public string? userid;
    public string? devicecountry;
    public string? timestamp;
    public string? netstatus;
    public string? syslanguage;
    public string? sysver;
    public string? devicemodel;
    /// <summary>The standard name of the device's time zone; null when it cannot be read.</summary>
    public string? timezone;
    /// <summary>The engine's version text, sent under <see cref="EngineVersionKey"/>.</summary>
    public string? enginever;

    private DeviceInfo()
    {
        appname = GameConfig.Instance.Appid;
        packagename = GameConfig.Instance.Appid;
        appver = AssetBundleConfig.Instance.appVersion;
        userid = DeviceHelper.GetDeviceId();
        devicecountry = DeviceHelper.GetCountry();
        timestamp = SystemClock.Now.ToString(CultureInfo.InvariantCulture);
        netstatus = DeviceHelper.GetNetworkStatus().ToString();
        syslanguage = DeviceInfoProvider.systemLanguage.ToString();
        sysver = DeviceInfoProvider.operatingSystem;
        devicemodel = DeviceInfoProvider.deviceModel;
        timezone = DeviceHelper.ReadTimezone();
        enginever = DeviceHelper.GetEngineVersion();
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // a JSON body, never embedded in a page: keep '+' and non-ASCII letters readable
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record as a JSON object with its 13 keys in order; "{}" when the text cannot be made.</summary>
    public override string ToString()
    {
        try
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("appname", appname);
                w.WriteString("packagename", packagename);
                w.WriteNumber("appvercode", appvercode);
                w.WriteString("appver", appver);
                w.WriteString("userid", userid);
                w.WriteString("devicecountry", devicecountry);
                w.WriteString("timestamp", timestamp);
                w.WriteString("netstatus", netstatus);
                w.WriteString("syslanguage", syslanguage);
                w.WriteString("sysver", sysver);
                w.WriteString("devicemodel", devicemodel);
                w.WriteString("timezone", timezone);
                w.WriteString(EngineVersionKey, enginever);
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EncoderFallbackException)
        {
            EngineLog.Error("DeviceInfo: the device record could not be written: " + e.Message);
            return "{}";
        }
    }
}

/// <summary>
/// This installation's id: 32 random hexadecimal digits from the cryptographic source, made on the first run and kept
/// in the file "device-id" of the data folder (readable by the user only). It lives outside the preference store so that
/// clearing the preferences keeps it. A missing or unreadable file gets a new id; a file that cannot be written leaves
/// the new id for this run only (logged).
/// </summary>
public static class InstallationId
{
    public const string FileName = "device-id";

    private static string? _id;

    static InstallationId()
    {
        ResetRegistry.Register("Framework.InstallationId", () => _id = null, -20);
    }

    /// <summary>The id file in the data folder.</summary>
    public static string FilePath => Path.Combine(PlatformPaths.persistentDataPath, FileName);

    /// <summary>The id, read from its file (or made and written) on first use.</summary>
    public static string Get() => _id ??= LoadOrCreate();

    /// <summary>Whether a text is an id of the form this class makes.</summary>
    public static bool IsWellFormed(string? id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (var c in id)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    private static string LoadOrCreate()
    {
        var path = FilePath;
        var stored = Read(path);
        if (IsWellFormed(stored)) return stored!;
        if (stored != null) EngineLog.Warning($"InstallationId: {path} does not hold an id; a new one is made");
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        try
        {
            PlatformFiles.WriteAllBytesAtomic(path, Encoding.ASCII.GetBytes(id + "\n"), OwnerOnly.FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"InstallationId: cannot write {path} ({e.Message}); the id holds for this run only");
            return id;
        }
        // another process may have written its own id at the same moment: the file decides
        var written = Read(path);
        return IsWellFormed(written) ? written! : id;
    }

    private static string? Read(string path)
    {
        try { return PlatformFiles.ReadAllText(path)?.Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"InstallationId: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
