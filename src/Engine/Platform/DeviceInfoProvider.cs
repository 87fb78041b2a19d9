using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Runtime;

namespace Engine.Platform;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The device's language, numbered as the game's services expect.</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7, Danish = 8,
    Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15, Greek = 16, Hebrew = 17,
    Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23, Latvian = 24, Lithuanian = 25,
    Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30, SerboCroatian = 31, Slovak = 32,
    Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37, Ukrainian = 38, Vietnamese = 39,
    ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>
/// What the game knows about the device: model, operating system, processor, memory, free disk, screen, reachability and
/// language. Memory, reachability and language can be set (settings, tests). There is no device identifier here: the game
/// makes its own per-installation id.
/// </summary>
public static class DeviceInfoProvider
{
    private static int? _memoryOverrideMb;
    private static NetworkReachability _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    private static SystemLanguage? _languageOverride;
    private static int _refreshRate = 60;
    private static string? _model;
    private static string? _processor;
    private static int? _memoryMb;

    static DeviceInfoProvider()
    {
        ResetRegistry.Register("DeviceInfoProvider", () =>
        {
            _memoryOverrideMb = null;
            _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            _languageOverride = null;
            _refreshRate = 60;
        }, -30);
    }

    /// <summary>The device model, from the firmware's product record ("vendor product"); "Linux PC" when unknown.</summary>
    public static string deviceModel => _model ??= ReadModel();

    /// <summary>The operating system's description.</summary>
    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The processor's description (model name, else the architecture).</summary>
    public static string processorType => _processor ??= ReadProcessor();

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The device memory in megabytes; a settings override wins when set.</summary>
    public static int systemMemorySize => _memoryOverrideMb ?? (_memoryMb ??= ReadMemoryMb());

    /// <summary>A settings override of <see cref="systemMemorySize"/> in megabytes; null uses the device's.</summary>
    public static int? SystemMemoryOverrideMb
    {
        get => _memoryOverrideMb;
        set => _memoryOverrideMb = value is > 0 ? value : null;
    }

    /// <summary>The reachability the game sees (a setting; reachable through the local network by default).</summary>
    public static NetworkReachability internetReachability
    {
        get => _reachability;
        set => _reachability = value;
    }

    /// <summary>The device language, from the locale variables (LC_ALL, LC_MESSAGES, LANG, LANGUAGE) unless set.</summary>
    public static SystemLanguage systemLanguage
    {
        get => _languageOverride ?? LanguageFromEnvironment();
        set => _languageOverride = value;
    }

    /// <summary>Drops a set language so the locale decides again.</summary>
    public static void ClearLanguageOverride() => _languageOverride = null;

    public static int screenWidth => Screen.width;
    public static int screenHeight => Screen.height;

    /// <summary>The refresh rate reported with the resolution (a setting).</summary>
    public static int refreshRate
    {
        get => _refreshRate;
        set => _refreshRate = value > 0 ? value : 60;
    }

    /// <summary>The current resolution as text: "540 x 960 @ 60Hz".</summary>
    public static string resolutionText => $"{Screen.width} x {Screen.height} @ {_refreshRate}Hz";

    /// <summary>Free space in megabytes on the disk that holds the folder (the data folder by default); -1 when unknown.</summary>
    public static long FreeDiskSpaceMb(string? folder = null)
    {
        try
        {
            var dir = Path.GetFullPath(folder ?? PlatformPaths.persistentDataPath);
            while (!Directory.Exists(dir))
            {
                var parent = Path.GetDirectoryName(dir);
                if (parent == null || parent == dir) return -1;
                dir = parent;
            }
            return new DriveInfo(dir).AvailableFreeSpace / (1024 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    // ---------------------------------------------------------------- reading the device

    private static string ReadModel()
    {
        var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrWhiteSpace(s) && !s!.Contains("O.E.M", StringComparison.OrdinalIgnoreCase)));
        return string.IsNullOrWhiteSpace(model) ? "Linux PC" : model.Trim();
    }

    private static string ReadProcessor()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                    var colon = line.IndexOf(':');
                    if (colon > 0) return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static int ReadMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var digits = new string(line.Where(char.IsDigit).ToArray());
                    if (long.TryParse(digits, out var kb) && kb > 0) return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? (int)Math.Min(int.MaxValue, total / (1024 * 1024)) : 0;
    }

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static SystemLanguage LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE may list several, separated by ':'
            var first = value.Split(':')[0];
            var lang = FromLocaleName(first);
            if (lang != null) return lang.Value;
        }
        return SystemLanguage.English;
    }

    /// <summary>The language of a locale name such as "de_DE.UTF-8", "zh-TW" or "pt"; null for "C", "POSIX" or unknown names.</summary>
    public static SystemLanguage? FromLocaleName(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Split('.', '@')[0].Replace('-', '_');
        var parts = s.Split('_');
        var code = parts[0].ToLowerInvariant();
        var region = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        return code switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "zh" => region switch
            {
                "TW" or "HK" or "MO" or "HANT" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" or "HANS" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            },
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" or "iw" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" or "in" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "no" or "nb" or "nn" => SystemLanguage.Norwegian, "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian, "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian, "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish, "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish, "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => null,
        };
    }
}
