/*
 * Pins how the game's configuration resolves its values: shipped settings, signing keys, the
 * gateway for a server type, and the debug and language preferences. Some tests read the shared
 * GameConfig.Instance; others build their own object with GameConfig.Parse or an initializer, so
 * the input is exactly what the test states. Environment variables and preferences live outside
 * that object, and a test that sets a variable has to remove it again.
 */
using Engine.Platform;
using Engine.Runtime;

namespace Game.Tests;

public class SaveGameConfigTests : CoreTest
{
    [Fact]
    public void The_shipped_configuration_names_the_sdk_ids_and_no_secret()
    {
        // The instance is read before the log check, so that anything logged while obtaining it
        // makes the test fail.
        var c = GameConfig.Instance;
        Assert.Empty(Logs);
        Assert.Matches("^[0-9]{6}$", GameConfig.Calyx_AppId_Android);
        // the data SDK's keys are secrets: the shipped file holds none, and the stand-in takes its development value
        Assert.Equal(("", ""), (c.Sdk.Calyx_BI_AppKey_Android, c.Sdk.Calyx_BI_AppKey));
        Assert.Equal(GameConfig.DevelopmentCalyxAppKey, GameConfig.Calyx_BI_AppKey_Android);
        // The check gets the values as the static members resolve them, so it covers the fallback
        // key and not the blank file field.
        Assert.True(CalyxSdk.checkInitParams(GameConfig.Calyx_AppId_Android, GameConfig.Calyx_BI_AppKey_Android, GameConfig.Calyx_BI_SignWay));
        Assert.Equal(392, GameConfig.Nimbo_Android_Base64.Length);
        Assert.Equal(LanguageTool.LangType.EN, c.defaultLangType);
        Assert.Equal(GameConfig.ServerType.Ornhollow, c.serverType);
        Assert.Equal("", c.Ornhollow_Gateway); // filled when the embedded server starts
        Assert.Equal("", c.RequestSigningKeySetting);
        Assert.Equal("", c.PlayDataSignKeySetting);
    }

    [Fact]
    public void The_signing_settings_come_from_the_environment_then_the_file_then_the_development_values()
    {
        // Only one of the two settings is in the text, so a single object shows both outcomes: the
        // request key comes from the file, the play data key falls through to its development
        // constant.
        var c = GameConfig.Parse("{\"RequestSigningKeySetting\":\"FromTheFile0000000000000000000000000\"}");
        Assert.Equal("FromTheFile0000000000000000000000000", c.RequestSigningKey);
        Assert.Equal(GameConfig.DevelopmentPlayDataSignKey, c.PlayDataSignKey);
        Assert.Equal(35, GameConfig.DevelopmentRequestSigningKey.Length);
        Assert.True(GameConfig.Parse("{}").UsesDevelopmentSigningKey);
        try
        {
            // The object was parsed, and its key already read once, before the variables are set.
            // It must still return the new values, so the properties consult the environment when
            // read, and the environment beats the file.
            Environment.SetEnvironmentVariable(GameConfig.RequestSigningKeyVariable, "FromTheEnvironment00000000000000000");
            Environment.SetEnvironmentVariable(GameConfig.PlayDataSignKeyVariable, "zq");
            Assert.Equal("FromTheEnvironment00000000000000000", c.RequestSigningKey);
            Assert.Equal("zq", c.PlayDataSignKey);
        }
        finally
        {
            // Setting null deletes the variable. Variables belong to the whole process, so a
            // leftover would change the keys seen by later tests.
            Environment.SetEnvironmentVariable(GameConfig.RequestSigningKeyVariable, null);
            Environment.SetEnvironmentVariable(GameConfig.PlayDataSignKeyVariable, null);
        }
    }

    /// <summary>
    /// Each row is a server type with its expected url and backup url. The row for the bare number
    /// 5 expects two empty strings, so a type without a gateway must not throw.
    /// </summary>
    public static TheoryData<GameConfig.ServerType, string, string> Gateways => new()
    {
        { GameConfig.ServerType.Ornhollow, "http://127.0.0.1:1/a", "http://127.0.0.1:2/b" },
        { GameConfig.ServerType.Local_92, "http://10.0.0.92:8080", "http://10.0.0.92:8080" },
        { GameConfig.ServerType.Local_94, "http://10.0.0.94:8080", "http://10.0.0.94:8080" },
        { GameConfig.ServerType.Ali, "http://203.0.113.4", "http://203.0.113.4" },
        { GameConfig.ServerType.SetUid_test, "http://10.0.0.6:1", "http://10.0.0.6:1" },
        { GameConfig.ServerType.GCPLB, "https://test.example.com", "https://test.example.com" },
        { GameConfig.ServerType.Local_Holm, "http://10.0.0.8:1", "http://10.0.0.8:1" },
        { (GameConfig.ServerType)5, "", "" },
    };

    [Theory]
    [MemberData(nameof(Gateways))]
    public void Each_server_type_has_its_gateway_and_only_the_main_server_a_separate_backup(GameConfig.ServerType type, string url, string backup)
    {
        var c = GameConfig.Parse("""
            { "Ornhollow_Gateway": "http://127.0.0.1:1/a", "Ornhollow_Backup_Gateway": "http://127.0.0.1:2/b",
              "Local_92_Gateway": "http://10.0.0.92:8080", "Local_94_Gateway": "http://10.0.0.94:8080", "Ali_Gateway": "http://203.0.113.4",
              "GetUidata_Gateway": "http://10.0.0.6:1", "GCPLB_Gateway": "https://test.example.com", "Local_Holm_Gateway": "http://10.0.0.8:1" }
            """);
        Assert.Equal((url, backup), c.GetGateways(type));
    }

    /// <summary>
    /// Plain http passes only for a loopback host such as [::1] or localhost; ftp is refused even
    /// on 127.0.0.1. A refused address gives an empty url and exactly one logged error.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.com/gw", "")]
    [InlineData("https://game.example.com/gw", "https://game.example.com/gw")]
    [InlineData("http://[::1]:5000/gw", "http://[::1]:5000/gw")]
    [InlineData("http://localhost:5000/gw", "http://localhost:5000/gw")]
    [InlineData("ftp://127.0.0.1/gw", "")]
    [InlineData("not a url", "")]
    public void The_main_server_is_reached_over_https_unless_it_runs_on_this_machine(string configured, string used)
    {
        var c = new GameConfig { Ornhollow_Gateway = configured };
        Assert.Equal(used, c.GetGateways(GameConfig.ServerType.Ornhollow).url);
        Assert.Equal(used == "" ? 1 : 0, Lines(LogType.Error).Count());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_debug_flag_is_on_only_for_the_value_1(int? stored, bool on)
    {
        // A null row leaves the key absent, which must read as off. The row with 2 shows that the
        // flag is compared with 1, not tested for being non-zero.
        if (stored.HasValue) PlayerPrefs.SetInt(GameConfig.DebugEnableKey, stored.Value);
        Assert.Equal(on, GameConfig.Instance.DebugEnable);
    }

    [Fact]
    public void The_language_comes_from_its_preference_with_the_configured_default()
    {
        Assert.Equal(LanguageTool.LangType.EN, LanguageTool.GetLangType());
        // NONE must not be stored: the key stays absent, so the configured default still applies.
        LanguageTool.SetLangType(LanguageTool.LangType.NONE);
        Assert.False(PlayerPrefs.HasKey(LanguageTool.DefaultLangKey));
        LanguageTool.SetLangType(LanguageTool.LangType.DE);
        Assert.Equal(4, PlayerPrefs.GetInt(LanguageTool.DefaultLangKey));
        // The reset comes before the raw write, so that the language is resolved again from the
        // stored 3 and not from the earlier choice of DE.
        ResetRegistry.ResetAll();
        PlayerPrefs.SetInt(LanguageTool.DefaultLangKey, 3);
        Assert.Equal(LanguageTool.LangType.CHN, LanguageTool.GetLangType());
    }
}
