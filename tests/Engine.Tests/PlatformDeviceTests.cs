/*
 * Covers what the game can ask about its device: memory, network, screen, disk and language. The
 * first test changes static settings and relies on ResetRegistry to put them back. The language
 * tests pin both the mapping from locale names and the enum's numeric values, since the numbers
 * themselves are part of the contract.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Runtime;

namespace Engine.Tests;

public class PlatformDeviceTests : PlatformTest
{
    [Fact]
    public void Settings_override_memory_and_reachability_until_the_reset()
    {
        Assert.True(DeviceInfoProvider.systemMemorySize > 0);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, DeviceInfoProvider.internetReachability);

        // The override replaces the measured value until it is null again, which is the state the
        // reset must restore.
        DeviceInfoProvider.SystemMemoryOverrideMb = 1536;
        DeviceInfoProvider.internetReachability = NetworkReachability.NotReachable;
        Assert.Equal(1536, DeviceInfoProvider.systemMemorySize);

        ResetRegistry.ResetAll();
        Assert.Null(DeviceInfoProvider.SystemMemoryOverrideMb);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, DeviceInfoProvider.internetReachability);
    }

    [Fact]
    public void Describes_the_device_screen_and_disk()
    {
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfoProvider.deviceModel));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfoProvider.operatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfoProvider.processorType));
        Screen.width = 540; Screen.height = 960;
        Assert.Equal("540 x 960 @ 60Hz", DeviceInfoProvider.resolutionText);
        // The folder does not exist, so the query must cope with a path that has yet to be created
        // instead of throwing.
        Assert.True(DeviceInfoProvider.FreeDiskSpaceMb(Path.Combine(TempRoot, "not", "yet")) >= 0);
    }

    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    public void Locale_names_map_to_the_language(string locale, SystemLanguage? expected)
    {
        // The region decides only where it matters: zh alone stays general Chinese, while CN and
        // TW select a script. C and POSIX name no language and give null.
        Assert.Equal(expected, DeviceInfoProvider.FromLocaleName(locale));
    }

    [Fact]
    public void Language_numbers_match_what_the_services_expect()
    {
        Assert.Equal(18, (int)SystemLanguage.Hungarian);
        Assert.Equal(19, (int)SystemLanguage.Icelandic);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
        // The count catches a member added or removed where the three numbers above would not
        // shift, such as one appended after Unknown.
        Assert.Equal(43, Enum.GetValues<SystemLanguage>().Length);
    }
}
