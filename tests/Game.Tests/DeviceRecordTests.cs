/*
 * Checks what the game reports about the device: the JSON record, the id with its test override,
 * the network state and the single platform queries. The tests put fixed values into the static
 * clock and platform providers and then read through DeviceInfo or DeviceHelper. The record is
 * made once and then kept, so the values must be set before its first read. The id lives in a file
 * of its own apart from the preferences, and tests that need a new run reset the static state. The
 * last test follows a quit through the host's frames.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using Framework;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The tests write files and static values, so they build on the base class with the private
/// folder. Anything they change in the clock or the providers has to come before the read that
/// depends on it.
/// </summary>
public class DeviceRecordTests : PrivateFolderTest
{
    /// <summary>
    /// The id, display name and standard name all differ, so a test can tell which of them is
    /// reported: it is the standard name.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Zone", TimeSpan.FromHours(2), "Test Zone", "Test Standard Time");

    [Fact]
    public void The_device_record_has_its_thirteen_keys_in_order_with_the_values_of_its_creation()
    {
        // 07:08:09 UTC on this day is 1714979289 in Unix seconds, the timestamp expected below.
        // The zone is two hours ahead, so a timestamp taken from local time by mistake would be
        // 7200 off.
        var clock = new FixedDeviceClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), Zone);
        DeviceClock.Current = clock;
        DeviceInfoProvider.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        DeviceInfoProvider.systemLanguage = SystemLanguage.German;

        var json = DeviceInfo.deviceInfo.ToString();
        // The clock and the network change after the first read. The comparison at the end of the
        // test then shows that the record holds the values of its creation and does not ask again.
        clock.Advance(TimeSpan.FromHours(1));
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;

        using var doc = JsonDocument.Parse(json);
        var props = doc.RootElement.EnumerateObject().ToList();
        // The comparison is by position, so moving a key fails the test just as a missing or
        // additional one does.
        Assert.Equal(new[]
        {
            "appname", "packagename", "appvercode", "appver", "userid", "devicecountry", "timestamp", "netstatus",
            "syslanguage", "sysver", "devicemodel", "timezone", DeviceInfo.EngineVersionKey,
        }, props.Select(p => p.Name));
        Assert.Equal("enginever", DeviceInfo.EngineVersionKey);
        var v = props.ToDictionary(p => p.Name, p => p.Value);
        Assert.Equal(GameConfig.Instance.Appid, v["appname"].GetString());
        Assert.Equal(GameConfig.Instance.Appid, v["packagename"].GetString());
        // The version code is written as a JSON number, while the timestamp below is a string of
        // digits; a reader of the record depends on that difference.
        Assert.Equal(JsonValueKind.Number, v["appvercode"].ValueKind);
        Assert.Equal(0, v["appvercode"].GetInt32());
        Assert.Equal(AssetBundleConfig.Instance.appVersion, v["appver"].GetString());
        Assert.Equal(DeviceHelper.GetDeviceId(), v["userid"].GetString());
        // The country is taken from the system language, so both keys hold the same word and no
        // real country name or code.
        Assert.Equal("German", v["devicecountry"].GetString());
        Assert.Equal("German", v["syslanguage"].GetString());
        Assert.Equal("1714979289", v["timestamp"].GetString());
        Assert.Equal("Cellular", v["netstatus"].GetString());
        Assert.Equal(DeviceInfoProvider.operatingSystem, v["sysver"].GetString());
        Assert.Equal(DeviceInfoProvider.deviceModel, v["devicemodel"].GetString());
        Assert.Equal("Test Standard Time", v["timezone"].GetString());
        Assert.Matches(@"^\d+\.\d+\.\d+$", v["enginever"].GetString());

        // one record per run: a later read gives the same values
        Assert.Same(DeviceInfo.deviceInfo, DeviceInfo.deviceInfo);
        Assert.Equal(json, DeviceInfo.deviceInfo.ToString());
    }

    [Fact]
    public void A_missing_text_is_written_as_null()
    {
        var record = DeviceInfo.deviceInfo;
        record.timezone = null;
        record.appname = null;
        using var doc = JsonDocument.Parse(record.ToString());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("timezone").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("appname").ValueKind);
        // A null text keeps its key, so the record has the same thirteen keys whatever is missing.
        Assert.Equal(13, doc.RootElement.EnumerateObject().Count());
    }

    /// <summary>
    /// Spaces are ignored when deciding, but not removed from the result: " null " counts as null,
    /// while " dev1 " is returned with its spaces. The word is compared by case, so "NULL" is taken
    /// as an id.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("null", false)]
    [InlineData(" null ", false)]
    [InlineData(" dev1 ", true)]
    [InlineData("Dev1714979289", true)]
    [InlineData("NULL", true)]
    public void TestDevice_replaces_the_device_id_unless_it_is_empty_or_null(string? stored, bool replaces)
    {
        // A null row stores nothing, which covers the case of a missing key.
        if (stored != null) PlayerPrefs.SetString(DeviceHelper.TestDeviceKey, stored);
        var id = DeviceHelper.GetDeviceId();
        if (replaces) Assert.Equal(stored, id);
        else Assert.Equal(InstallationId.Get(), id);
    }

    [Fact]
    public void The_installation_id_is_random_kept_in_its_own_file_and_survives_clearing_the_preferences()
    {
        var id = DeviceHelper.GetDeviceId();
        Assert.True(InstallationId.IsWellFormed(id), id);
        Assert.Equal(Path.Combine(PlatformPaths.persistentDataPath, "device-id"), InstallationId.FilePath);
        Assert.Equal(id, File.ReadAllText(InstallationId.FilePath).Trim());
        // The file may be read and written by its owner only. Unix file modes can't be read on
        // Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(InstallationId.FilePath));

        PlayerPrefs.DeleteAll();
        // The root is remembered and set again after the reset, so that the new run looks in the
        // same folder and finds the same id file.
        var root = PlatformPaths.Root;
        ResetRegistry.ResetAll();              // a new run: nothing cached
        PlatformPaths.Root = root;
        Assert.Equal(id, DeviceHelper.GetDeviceId());
        // Asking for the id again must not write it to the preferences, or clearing them would
        // matter to it.
        Assert.Empty(PlayerPrefs.Keys());

        // another installation gets another id
        File.Delete(InstallationId.FilePath);
        // The reset is needed besides the deletion: an id still held in memory would hide that the
        // file is gone.
        ResetRegistry.ResetAll();
        PlatformPaths.Root = root;
        Assert.NotEqual(id, DeviceHelper.GetDeviceId());
    }

    [Fact]
    public void A_damaged_id_file_is_replaced_by_a_new_id()
    {
        // No id has been asked for yet, so the folder may not exist and writing the damaged file
        // would fail.
        Directory.CreateDirectory(PlatformPaths.persistentDataPath);
        File.WriteAllText(InstallationId.FilePath, "not an id\n");
        var id = InstallationId.Get();
        Assert.True(InstallationId.IsWellFormed(id));
        // The new id must also replace the text in the file; otherwise each run would find the
        // damage again and make another id.
        Assert.Equal(id, File.ReadAllText(InstallationId.FilePath).Trim());
        Assert.Contains(Lines(LogType.Warning), l => l.Contains("does not hold an id", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value 7 is cast from a number and matches none of the three named states, so it covers
    /// the fallback to Unknown.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, DeviceHelper.NetworkStatus.NoNetwork)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, DeviceHelper.NetworkStatus.Cellular)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, DeviceHelper.NetworkStatus.Wifi)]
    [InlineData((NetworkReachability)7, DeviceHelper.NetworkStatus.Unknown)]
    public void The_network_status_follows_the_reachability(NetworkReachability reach, DeviceHelper.NetworkStatus status)
    {
        DeviceInfoProvider.internetReachability = reach;
        Assert.Equal(status, DeviceHelper.GetNetworkStatus());
    }

    [Fact]
    public void The_device_queries_report_the_platform_values()
    {
        DeviceClock.Current = new FixedDeviceClock(DateTime.UtcNow, Zone);
        DeviceInfoProvider.systemLanguage = SystemLanguage.ChineseTraditional;
        // Fixes the memory size, which would otherwise depend on the machine running the test. The
        // helper returns it as a long, hence 1600L.
        DeviceInfoProvider.SystemMemoryOverrideMb = 1600;
        Assert.Equal("ChineseTraditional", DeviceHelper.GetCountry());
        Assert.Equal("ChineseTraditional", DeviceHelper.GetRegion());
        Assert.Equal("Test Standard Time", DeviceHelper.GetTimezone());
        Assert.Equal("Google", DeviceHelper.GetPlatformString());
        Assert.Equal(1600L, DeviceHelper.GetTotalMemory());
        Assert.Equal(DeviceInfoProvider.operatingSystem, DeviceHelper.GetOSName());
        Assert.Equal(DeviceInfoProvider.operatingSystem, DeviceHelper.GetOSVersion());
        Assert.Equal(Application.version, DeviceHelper.GetAppVersion());
        Assert.Equal("540 x 960 @ 60Hz", DeviceHelper.GetResolution());
        // The processor and model names differ from machine to machine, so the test only asks that
        // there is some text.
        Assert.False(string.IsNullOrEmpty(DeviceHelper.GetCPU()));
        Assert.False(string.IsNullOrEmpty(DeviceHelper.GetDeviceModel()));
    }

    /// <summary>
    /// Writes down the engine's callbacks in the order they arrive, with the pause argument, so
    /// that a test can compare the whole sequence.
    /// </summary>
    private sealed class QuitProbe : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool pause) => Calls.Add("pause " + pause);
        protected override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void ApplicationQuit_is_an_orderly_quit_that_runs_the_pause_path_first()
    {
        var probe = new GameObject("probe").AddComponent<QuitProbe>();
        Host.Frame();
        ApplicationHelper.ApplicationQuit();
        Assert.True(Application.QuitRequested);
        Assert.Empty(probe.Calls);              // nothing happens inside the call
        // The request only sets a flag, and this next frame carries it out: pause with true comes
        // first, so code that saves on pause gets its turn before the quit callback.
        Host.Frame();
        Assert.True(Application.isQuitting);
        Assert.Equal(new[] { "pause True", "quit" }, probe.Calls);
    }
}
