/*
 * Checks how the debug flag in the preferences governs the switches in SROptions. A switch keeps
 * its own stored value, but its getter gives that value only while the flag is on. The tests set
 * the flag, write a switch through its property and read it back under both states, and the last
 * one goes through the preferences file to show what a restart would find.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>The debug flag's stored values and the switches other subsystems read, which act only while it is on.</summary>
public class DebugFlagSwitchTests : CoreTest
{
    /// <summary>
    /// Null means that nothing is stored. The row with 2 shows that the flag is compared with 1 and
    /// not merely tested for being non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_the_stored_value_1_is_on(int? stored, bool on)
    {
        if (stored is { } v) PlayerPrefs.SetInt(GameConfig.DebugEnableKey, v);
        Assert.Equal(on, GameConfig.Instance.DebugEnable);
    }

    [Theory]
    [InlineData("SkipGuide")]
    [InlineData("PopAllGift")]
    [InlineData("TestExtraWord")]
    [InlineData("SkipLevel")]
    [InlineData("AutoRunLevel")]
    [InlineData("DGOpenPaid")]
    [InlineData("GetUId")]
    [InlineData("DebugAssetVersion")]
    public void Each_switch_reads_off_while_the_flag_is_off_and_keeps_what_is_stored(string name)
    {
        // the self-playing flag belongs to the level manager, which a bare test has not made: a flag stands in for it
        var (read, write) = (SROptions.ReadAutoRunLevel, SROptions.WriteAutoRunLevel);
        var levelFlag = false;
        SROptions.ReadAutoRunLevel = () => levelFlag;
        SROptions.WriteAutoRunLevel = v => levelFlag = v;
        // The two delegates are static, so they are put back even when a check fails; otherwise
        // later tests would use this test's local flag.
        try { Check(typeof(SROptions).GetProperty(name)!); }
        finally { (SROptions.ReadAutoRunLevel, SROptions.WriteAutoRunLevel) = (read, write); }
    }

    /// <summary>
    /// Works by reflection so that one check serves boolean and text switches. The off value is
    /// false or the empty string, by the property's type. The third step turns the flag on again
    /// without writing the switch, which proves that reading it as off did not erase it.
    /// </summary>
    private static void Check(System.Reflection.PropertyInfo property)
    {
        var on = property.PropertyType == typeof(bool) ? (object)true : "4711";
        var off = property.PropertyType == typeof(bool) ? (object)false : "";
        DebugFlag(true);
        property.SetValue(SROptions.Current, on);
        Assert.Equal(on, property.GetValue(SROptions.Current));

        DebugFlag(false);
        Assert.Equal(off, property.GetValue(SROptions.Current));

        DebugFlag(true);
        Assert.Equal(on, property.GetValue(SROptions.Current));
    }

    [Fact]
    public void Close_cheat_stores_0_saves_and_quits_and_the_switches_stay_stored()
    {
        Assert.True(PlayerPrefs.OpenDefault());
        DebugFlag(true);
        SROptions.Current.SkipLevel = true;

        SROptions.Current.CloseCheat();

        Assert.True(Application.QuitRequested);
        // the next start reads the file
        PlayerPrefs.Close();
        // The store is closed here, so this empties what is in memory and not the file. The values
        // read after the next open must then come from disk.
        PlayerPrefs.DeleteAll();
        Assert.True(PlayerPrefs.OpenDefault());
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(GameConfig.DebugEnableKey, -1));
        Assert.Equal(1, PlayerPrefs.GetInt(SROptions.SkipLevelKey, 0));
        Assert.False(SROptions.Current.SkipLevel);
    }
}
