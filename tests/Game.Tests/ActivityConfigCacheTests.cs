/*
 * Checks which activity sheets end up loaded, and what stays on disk, after the version check with
 * the server. A test prepares up to three inputs: the activity list in memory, a cache with its
 * state file, and a scripted reply; RunCheck then starts the manager and runs a few frames. The
 * results are read from the table flags, the cached files, the state file, the version numbers
 * sent and the logged errors. Inputs must be in place before RunCheck, except where a test is
 * about something arriving later.
 */
using System.Text;
using Engine.Runtime;

namespace Game.Tests;

/// <summary>
/// What the activity configuration loads from a new version, from its cache and when the list arrives late, and what
/// it keeps when the server's document, the cache or the state file is bad.
/// </summary>
public class ActivityConfigCacheTests : ActivityConfigTest
{
    private static ActivityInfo List => ServerDataManager.Instance.activityInfo;

    /// <summary>
    /// Fills the list only and raises no event; a test that needs the late arrival noticed triggers
    /// OnActivityItemsBack itself.
    /// </summary>
    private static void Listed(params (string id, int type)[] activities)
        => List.ReadActivities("[" + string.Join(",", activities.Select(a => $"{{\"activity_id\":\"{a.id}\",\"activity_type\":{a.type}}}")) + "]");

    /// <summary>
    /// The sheet is named Rank_ plus the id whatever the type, so (501, 5) points at "Rank_501".
    /// </summary>
    private static string Master(params (int id, int type)[] rows)
        => "[" + string.Join(",", rows.Select(r => $"{{\"Id\":{r.id},\"ActivityType\":{r.type},\"sheet\":\"Rank_{r.id}\"}}")) + "]";

    [Fact]
    public void The_first_start_records_version_0_and_sends_it()
    {
        Answer(_ => HttpReply.Failure("Request timeout"));
        RunCheck();
        Assert.Equal(new[] { "0" }, _checks);
        // Version 0 is written to the state file even though the request failed.
        Assert.Equal("[{\"state\":\"0\"}]", File.ReadAllText(StateFile).Trim());
        Assert.False(GMManager.TableIsInit("ActivityConfig"));
    }

    /// <summary>
    /// Activity 502 is not in the list, so its sheet is not loaded. LimitLevelConfig carries no id
    /// and loads regardless.
    /// </summary>
    [Fact]
    public void A_new_version_loads_the_sheets_of_the_current_ids_only_and_announces_them_once()
    {
        Listen(EventKey.ActivityDataInit);
        Listed(("1203", 1), ("501", 5));
        Answer(Configuration(7, "{\"master\":" + Master((1203, 1), (501, 5)) + ",\"branch\":{\"Rank_1203\":[" + RankRow
                                + "],\"DailyChallenge_502\":[],\"LimitLevelConfig\":[]}}"));

        RunCheck();

        Assert.Equal(new[] { "ActivityDataInit()" }, Events);
        Assert.True(GMManager.TableIsInit("Rank"));
        Assert.True(GMManager.TableIsInit("LimitLevelConfig"));
        Assert.False(GMManager.TableIsInit("DailyChallenge"));
        // The cache takes every sheet of the document, including the DailyChallenge one that was
        // not loaded.
        Assert.Equal(new[] { "DailyChallenge_502.json", "LimitLevelConfig.json", "Master.json", "Rank_1203.json" }, CachedFiles().Keys.Order());
        Assert.Equal(1, GMManager.AppliedCount);
    }

    [Fact]
    public void An_unchanged_version_reads_the_cache_once_per_run()
    {
        Cached(42, ("Rank", "[" + RankRow + "]"));
        Answer("{\"code\":0,\"state\":0}");
        RunCheck();
        Assert.True(GMManager.TableIsInit("Rank"));
        // a cache damaged after it was read is not read again when the home asks once more
        File.WriteAllText(GMManager.TableFolder + "/Rank.json", "{oops");
        // Returning to the main scene makes the manager ask again, and the frames let that second
        // request finish. Had the cache been read again, the damaged sheet would have logged an
        // error.
        EventUtil.EventDispatcher.TriggerEvent(EventKey.SceneFinishedLoading, "Main");
        Host.Frame(4);
        Assert.Equal(new[] { "42", "42" }, _checks);
        Assert.DoesNotContain(Errors, e => e.Contains("cannot be read"));
        // Counts new configurations put to use; loading the same sheets from the cache does not
        // raise it.
        Assert.Equal(0, GMManager.AppliedCount);
    }

    [Fact]
    public void An_unreachable_server_leaves_the_cache_to_load()
    {
        Cached(42, ("LimitLevelConfig", "[]"));
        Answer(_ => HttpReply.Failure("Request timeout"));
        RunCheck();
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.True(GMManager.TableIsInit("LimitLevelConfig"));
        // The held version comes from the state file, as no reply arrived.
        Assert.Equal(42, GMManager.InitActCreateTime);
    }

    [Fact]
    public void Sheets_of_types_the_list_lacks_load_when_the_list_arrives()
    {
        // No list is set at this point, so the manager cannot tell that 1203 is current: the
        // master sheet loads and Rank waits.
        Answer(Configuration(7, "{\"master\":" + Master((1203, 1)) + ",\"branch\":{\"Rank_1203\":[" + RankRow + "]}}"));
        RunCheck();
        Assert.True(GMManager.TableIsInit("ActivityConfig"));
        Assert.False(GMManager.TableIsInit("Rank"));

        Listed(("1203", 1));
        // The event, not the filled list, makes the waiting sheet load.
        EventUtil.EventDispatcher.TriggerEvent(EventKey.OnActivityItemsBack);

        Assert.True(GMManager.TableIsInit("Rank"));
    }

    private static string Document => "{\"master\":[" + MasterRow + "],\"branch\":{\"Rank\":[" + RankRow + "]}}";

    public static TheoryData<string, string> BadReplies()
    {
        // Gzip data starts with the byte 31, so replacing "[31," with "[310," in the reply gives a
        // first number above 255, which fits no byte.
        var gzip = Gzip(Encoding.UTF8.GetBytes(Document));
        // One byte over the limit once unpacked. Zeros compress to very little, so it is the
        // unpacked size that triggers the refusal.
        var big = Gzip(new byte[ActivityConfiguration.MaxDocumentBytes + 1]);
        return new TheoryData<string, string>
        {
            { Configuration(77, gzip[..(gzip.Length / 2)]), "cut short" },
            { Configuration(77, gzip).Replace("[31,", "[310,"), "a value that is not a byte" },
            { Configuration(77, big), "larger than" },
            { Configuration(77, "{\"master\":[{\"Id\":5,\"ActivityType\":99}],\"branch\":{}}"), "activity type 99" },
            { Configuration(77, "{\"branch\":{}}"), "no master sheet" },
        };
    }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_bad_configuration_is_refused_on_one_line_and_the_held_version_and_its_cache_stay(string reply, string reason)
    {
        Cached(42, ("Rank", "[" + RankRow + "]"));
        // Taken before the check, so the comparison afterwards covers both the names and the texts
        // of the cached files.
        var before = CachedFiles();
        Listen(EventKey.ActivityDataInit);
        Answer(reply);
        DebugFlag(false);

        RunCheck();

        // Single also fails on a second error line, so a refusal must be reported exactly once.
        var line = Assert.Single(Lines(LogType.Error));
        Assert.Contains("refused", line);
        Assert.Contains(reason, line);
        Assert.Equal("[{\"state\":\"42\"}]", File.ReadAllText(StateFile).Trim());
        Assert.Equal(before, CachedFiles());
        // The old cache is loaded after the refusal, but that is not announced as new data.
        Assert.Empty(Events);
        // the failure path read the old cache
        Assert.True(GMManager.TableIsInit("Rank"));
        Assert.Equal(42, GMManager.InitActCreateTime);
    }

    /// <summary>
    /// One bad sheet must not stop the others from loading, and its text stays on disk unchanged.
    /// </summary>
    [Fact]
    public void A_cached_sheet_that_is_not_json_is_left_out_on_one_line_and_kept()
    {
        Cached(42, ("Rank", "{oops"), ("LimitLevelConfig", "[]"));
        Answer("{\"code\":0,\"state\":0}");
        DebugFlag(false);

        RunCheck();

        Assert.Contains("Rank.json", Assert.Single(Lines(LogType.Error)));
        Assert.False(GMManager.TableIsInit("Rank"));
        Assert.True(GMManager.TableIsInit("LimitLevelConfig"));
        Assert.Equal("{oops", File.ReadAllText(GMManager.TableFolder + "/Rank.json"));
    }

    [Fact]
    public void A_damaged_state_file_asks_for_the_whole_configuration_and_keeps_the_cache_until_then()
    {
        Cached(42, ("Rank", "[" + RankRow + "]"));
        // Must follow Cached, which writes a valid state file of its own. "forty" is no number, so
        // the version sent is 0 and not 42.
        File.WriteAllText(StateFile, "[{\"state\":\"forty\"}]");
        Answer(_ => HttpReply.Failure("Request timeout"));
        DebugFlag(false);

        RunCheck();

        Assert.Contains("state file", Assert.Single(Lines(LogType.Error)));
        Assert.Equal(new[] { "0" }, _checks);
        // An unreadable version does not make the cached sheets unusable: they still load while
        // the server cannot be reached.
        Assert.True(GMManager.TableIsInit("Rank"));
        Assert.True(File.Exists(GMManager.TableFolder + "/Rank.json"));
    }

    [Fact]
    public void A_version_switch_replaces_every_cached_sheet_and_then_records_the_version()
    {
        Cached(42, ("Rank", "[" + RankRow + "]"), ("Old_5", "[]"));
        var steps = new List<string>();
        // Notes the state file's text at each step of the switch, which shows when the new version
        // is recorded relative to the file moves.
        GMManager.SwitchProgress = s => steps.Add(s + " " + File.ReadAllText(StateFile).Trim());
        Answer(Configuration(43, "{\"master\":[" + MasterRow + "],\"branch\":{\"LimitLevelConfig\":[]}}"));

        RunCheck();

        Assert.Equal(new[] { "LimitLevelConfig.json", "Master.json" }, CachedFiles().Keys.Order());
        // The state file still says 42 through the first four steps and 43 only at the last, so it
        // does not name the new version before the new sheets are in place.
        Assert.Equal(new[]
        {
            ConfigCache.SheetsWritten + " [{\"state\":\"42\"}]", ConfigCache.OldMovedAside + " [{\"state\":\"42\"}]",
            ConfigCache.NewInPlace + " [{\"state\":\"42\"}]", ConfigCache.OldRemoved + " [{\"state\":\"42\"}]",
            ConfigCache.StateWritten + " [{\"state\":\"43\"}]",
        }, steps);
        Assert.Equal(43, GMManager.InitActCreateTime);
        Assert.False(GMManager.TableIsInit("Rank"));
    }

    /// <summary>
    /// The ids are chosen to overlap: 12 and 120 are both beginnings of 1203. Asking for 12 must
    /// give row 7, and asking for 120, which has no file, must give null instead of a near match.
    /// </summary>
    [Fact]
    public void The_rank_rows_of_an_activity_come_from_the_file_of_exactly_its_id_as_the_callers_own()
    {
        Cached(42, ("Rank_1203", "[{\"Id\":1,\"RankStart\":1,\"RankEnd\":3,\"Reward\":\"1:5:0\"}]"),
            ("Rank_12", "[{\"Id\":7,\"RankStart\":4,\"RankEnd\":9,\"Reward\":\"1:2:0\"}]"));
        // Row 99 marks the Rank table in memory; finding it afterwards shows that reading an
        // activity's file does not replace the shared table.
        GMManager.LoadSheet("Rank", "[{\"Id\":99,\"RankStart\":1,\"RankEnd\":100,\"Reward\":\"1:1:0\"}]");

        var rows = GMManager.ReadRankDataByActivityId(12);

        Assert.Equal(new[] { (7, 4, 9) }, rows!.Select(r => (r.Id, r.RankStart, r.RankEnd)));
        Assert.Equal(99, Framework.Tables.GMTableRank.First!.Id);
        Assert.Equal(1, GMManager.ReadRankDataByActivityId(1203)![0].Id);
        Assert.Null(GMManager.ReadRankDataByActivityId(120));
    }
}
