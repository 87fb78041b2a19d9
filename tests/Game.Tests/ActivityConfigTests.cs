/*
 * Follows the version check from the number sent to the sheets loaded and cached, for new,
 * unchanged, undecodable and rejected replies. Each test scripts the reply, and a cache where one
 * is needed, before RunCheck, then reads the tables, the state file and the recorded events. The
 * two tests of a document with one bad sheet name share an assertion helper, which needs the
 * ActivityDataInit listener registered before the check runs.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests;

/// <summary>The activity configuration's exchange with the server ("QActivitiesCheck") and its cache on disk.</summary>
public class ActivityConfigTests : ActivityConfigTest
{
    // the master sheet and the rank sheet are loaded and flagged, the data announced once, and the sheets cached
    private void AssertMasterAndRankApplied()
    {
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.True(GMManager.TableIsInit("Rank"));
        Assert.True(GMManager.IsInit);
        // Comparing the whole list also fails on a second announcement.
        Assert.Equal(new[] { "ActivityDataInit()" }, Events);
        var cached = Directory.GetFiles(GMManager.TableFolder).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        // An exact list of files, so a refused or skipped sheet that still reached the cache would
        // fail here. Rank_1203 is expected although it has no rows.
        Assert.Equal(new[] { "Master.json", "Rank.json", "Rank_1203.json" }, cached);
    }

    [Fact]
    public void A_first_start_sends_version_0_applies_the_new_configuration_caches_every_sheet_and_refuses_unsafe_names()
    {
        Listen(EventKey.ActivityDataInit);
        Answer(Configuration(1700000000, "{\"master\":[" + MasterRow + "],\"branch\":{\"Rank\":[" + RankRow + "],\"Rank_1203\":[],\"../escape\":[]}}"));

        RunCheck();

        Assert.Equal(new[] { "0" }, _checks);
        Assert.Equal(1700000000, GMManager.InitActCreateTime);
        Assert.Equal("[{\"state\":\"1700000000\"}]", File.ReadAllText(StateFile).Trim());
        AssertMasterAndRankApplied();
        // A name with ".." would climb out of the table folder when used as a file name, so the
        // test looks for the file one level up.
        Assert.False(File.Exists(Path.Combine(GMManager.DataFolder, "escape.json")));
        Assert.Contains(Lines(Engine.Runtime.LogType.Error), e => e.Contains("'../escape' is refused"));
    }

    /// <summary>
    /// The part after the underscore must be a whole number that fits: letters, nothing, a value
    /// above the int limit of 2147483647 and "1-2" each fail.
    /// </summary>
    [Theory]
    [InlineData("Rank_abc")]
    [InlineData("Rank_")]
    [InlineData("Rank_99999999999")]
    [InlineData("Rank_1-2")]
    public void A_sheet_whose_activity_id_is_no_number_is_skipped_and_the_rest_of_the_configuration_loads(string name)
    {
        Listen(EventKey.ActivityDataInit);
        Answer(Configuration(1700000000, "{\"master\":[" + MasterRow + "],\"branch\":{\"" + name + "\":[],\"Rank\":[" + RankRow + "],\"Rank_1203\":[]}}"));

        RunCheck();

        AssertMasterAndRankApplied();
        Assert.Single(Lines(Engine.Runtime.LogType.Error), e => e.Contains("'" + name + "' is skipped"));
    }

    [Fact]
    public void An_unchanged_configuration_loads_the_cache_once_without_announcing_it()
    {
        Directory.CreateDirectory(GMManager.TableFolder);
        File.WriteAllText(GMManager.TableFolder + "/Master.json", "[" + MasterRow + "]");
        Directory.CreateDirectory(GMManager.StateFolder);
        File.WriteAllText(StateFile, "[{\"state\":\"42\"}]");
        Listen(EventKey.ActivityDataInit);
        // State 0 in the reply stands for no change and is not taken as a version: 42 was sent,
        // and the cache is loaded.
        Answer("{\"code\":0,\"state\":0}");

        RunCheck();

        Assert.Equal(new[] { "42" }, _checks);
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.Empty(Events);
    }

    [Fact]
    public void A_new_configuration_that_does_not_decode_keeps_the_held_version_and_its_cache()
    {
        Directory.CreateDirectory(GMManager.TableFolder);
        File.WriteAllText(GMManager.TableFolder + "/Master.json", "[" + MasterRow + "]");
        Directory.CreateDirectory(GMManager.StateFolder);
        File.WriteAllText(StateFile, "[{\"state\":\"42\"}]");
        // The bytes 1, 2, 3 are not gzip data, which starts with 31 and 139, so unpacking fails
        // before any sheet is seen.
        Answer("{\"code\":0,\"state\":77,\"info\":[1,2,3]}");

        RunCheck();

        Assert.Equal("[{\"state\":\"42\"}]", File.ReadAllText(StateFile).Trim());
        // Still 42 and not the 77 of the reply, so the next check would not claim a version whose
        // sheets were never stored.
        Assert.Equal(42, GMManager.InitActCreateTime);
        Assert.True(File.Exists(GMManager.TableFolder + "/Master.json"));
        // the failure path read the cache
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.Contains(Lines(Engine.Runtime.LogType.Error), e => e.Contains("错误码："));
    }

    /// <summary>
    /// The code must be the JSON number 0: both another number and the text "0" are turned down,
    /// and the reply's state 5 is not recorded.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":1,\"state\":5}")]
    [InlineData("{\"code\":\"0\",\"state\":5}")]
    public void A_reply_without_the_number_0_as_its_code_changes_nothing(string reply)
    {
        Answer(reply);

        RunCheck();

        Assert.False(GMManager.TableIsInit("ActivityConfig"));
        Assert.Equal(0, GMManager.InitActCreateTime);
        Assert.Equal("[{\"state\":\"0\"}]", File.ReadAllText(StateFile).Trim());
    }
}
