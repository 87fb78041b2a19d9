/*
 * Fixes the exact JSON text of the save and the rules for reading it back. Fresh is the text of an
 * untouched save; Fixture sets a sample of values on the live records, and FixtureText derives the
 * matching text from Fresh by replacement. The other tests load texts through Save.Init, which
 * reads the preference store, or through Save.SetData, which merges into live records. They pin
 * down what is appended, overwritten or kept, and what happens to text that cannot be read in part
 * or at all.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using Framework.Storage;

namespace Game.Tests;

public class SaveDocumentTests : SaveTest
{
    /// <summary>The document of a fresh install, field by field.</summary>
    public const string Fresh =
        "{\"StorageAccountInfo\":{\"_Uid\":0,\"_FbId\":null,\"_DevId\":null,\"_DevModel\":null,\"_AppVersion\":null,\"_StorageVersion\":0,\"_StorageId\":0,\"_OtherData\":null,\"_InstallTime\":0,\"_OnlineDay\":0,\"_adChannel\":null,\"_adChannelID\":null,\"_adPlatform\":null,\"_fcmToken\":null}," +
        "\"StorageUserInfo\":{\"_HasSetDefault\":false,\"_HeadIconID\":0,\"_NickName\":null,\"_Level\":0,\"_curRoom\":null,\"_LevelProgressData\":null,\"_Scores\":0,\"_ExtraWordCount\":0,\"_SigninDays\":0,\"_SigninTime\":0,\"_PiggyBankCoin\":0,\"_LevelWatchAdRecord\":null,\"_PayCount\":0,\"_LastPayTime\":0,\"_NoAdExp\":0,\"_ShopUnlockEffect\":0,\"_levelAdSkillTotal\":0,\"_ResetChapterData\":0,\"_ResetFountainData\":false,\"_Rated\":false,\"_FollowFbFans\":false,\"_BindFbRemindTime\":0,\"_NotificationPermissionRequestNum\":0,\"_OpenNotification\":false,\"_lastLevelOpenTime\":0,\"_ReceiveNotificationAward\":false,\"_DailyChallengeTipTime\":0,\"_TaskAdsTime\":null,\"_TaskAdsSpan\":0,\"_TaskAdsCount\":0,\"_PreciousAdsRefreshTime\":null,\"_PreciousAdsWatchTime\":null,\"_PreciousAdsCount\":0,\"_PreciousAdsFirstShow\":false,\"_ClickNotificationNum\":0,\"_BindFBShowNum\":0,\"_FbFansShowNum\":0,\"_FbFansRemindTime\":0,\"_BallSelectTextureName\":null," +
        "\"_ActivityLevel\":{},\"_ActivityLevelProgressData\":{},\"_MailData\":[],\"_GoodsCount\":{},\"_Skins\":{},\"_ExistingSkins\":[],\"_AlreadyGuide\":[],\"_DailyAwardProgress\":[],\"_Purchased\":[],\"_LevelGifts\":{},\"_GetRewardActivityIdList\":[],\"_PiggyBankReward\":{},\"_TriggerMagicContest\":{},\"_MagicContestGetReward\":[],\"_AllChangeDataInMagic\":{},\"_JoinActivity\":[],\"_hasShowAnn\":[],\"_ReadServerMail\":[],\"_PayHistory\":{},\"_LimitGiftRecord\":{},\"_LevelAdSkillRecord\":{},\"_rateTriggerTime\":[],\"_FurnitureSuitsAward\":{},\"_FurnitureSuitsExtraLevel\":{},\"_CurRoomRewardNode\":{\"_key\":null,\"_value\":0},\"_RankActivityEndTimes\":{},\"_RankActivityMyRanks\":{},\"_RankActivityShowEndTips\":[],\"_RankActivityShowStartTips\":[],\"_RoleUseAvatar\":{},\"_ExistAvatar\":[],\"_ExistPaidCutScene\":[],\"_BallShowNotifyTip\":[],\"_BallShowSelectBallTip\":[],\"_BallClaimRewardId\":{},\"_BallPlayerProcess\":{},\"_BallFirstDayCompleteLevel\":{},\"_BallInitialLevel\":{},\"_BallPlayEndCutScene\":[],\"_BallInitialDate\":{},\"_BallAddExtraProcessForSpecialRobot\":[],\"_PaySettledOrders\":[],\"_PiggyBankOrderCoins\":{}}," +
        "\"StorageActivityInfo\":{\"_TD_ACLevel_Data\":0,\"_DC_Data\":{},\"_TradeIn_Data\":{},\"_DinnerParty_Data\":{},\"_Thanksgiving_Data\":{},\"_DC_LevelData\":{},\"_PaidCutScenePop_Data\":{},\"_LimitActivity_Data\":{}}," +
        "\"StorageTaskInfo\":{\"_ChapterId\":0,\"_PayChapterId\":0,\"_BuildingTask\":{},\"_FinishedTask\":[],\"_FinishedPayTask\":[],\"_ChapterAwardDue\":[]}," +
        "\"StorageRoomAwardInfo\":{\"_FinishedAward\":[]}," +
        "\"StorageChapterAwardInfo\":{\"_FinishedAward\":[]}}";

    /// <summary>
    /// Kept in UTC because the expected text ends in Z.
    /// </summary>
    private static readonly DateTime MailTime = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>A player with a little of everything.</summary>
    private static void Fixture()
    {
        Account.Uid = 42;
        Account.DevId = "dev-1";
        // An empty text is not the same as null: it has to be written as "" and not as null.
        Account.adChannel = "";
        User.NickName = "Jürgen \"J\"";
        User.Level = 12;
        User.OpenNotification = true;
        // Key 16 goes in before key 4 on purpose: the text keeps the order of insertion and does
        // not sort the keys.
        User.GoodsCount[16] = 250;
        User.GoodsCount[4] = 2;
        User.ExistingSkins.Add(101);
        User.ExistingSkins.Add(102);
        User.LevelGifts[5] = new Int3(1, 2, 0);
        User.CurRoomRewardNode.Key = "K";
        User.CurRoomRewardNode.Value = 2;
        // An entry with a null value is still an entry and is written as "7":null.
        User.RoleUseAvatar["7"] = null;
        User.MailData.Add(new MailData
        {
            Id = 3, ServerId = -1, Title = "Mail_T", Reward = new() { new Triangle<int, int, int>(16, 100, 0) },
            ReceiveTime = MailTime, LocalUniqueId = "0f8fad5b-d9cb-469f-a165-70867728950e",
        });
        Activity.DC_Data["2024-5-6"] = new Acty_DailyChallengeItemInfo { gain = true, progress = 3, total = 5 };
        var data = new LimitActivityData(3, 105);
        Activity.LimitActivity_Data["3_105"] = data;
        // Set after the object went into the dictionary. The value appears twice in the text,
        // under _dic and under Dic, so a reader has to cope with both.
        data[-1] = 25;
        Task.ChapterId = 2;
        Task.BuildingTask[1003] = 1700000000;
        Task.FinishedTask.Add(1001);
        RoomAward.FinishedAward.Add("room_1");
        ChapterAward.FinishedAward.Add(1);
    }

    /// <summary>The fixture's document: the fresh one with the fixture's values in place.</summary>
    private static string FixtureText(int storageVersion) => Fresh
        .Replace("\"_Uid\":0", "\"_Uid\":42")
        .Replace("\"_DevId\":null", "\"_DevId\":\"dev-1\"")
        .Replace("\"_StorageVersion\":0", $"\"_StorageVersion\":{storageVersion}")
        .Replace("\"_adChannel\":null", "\"_adChannel\":\"\"")
        .Replace("\"_NickName\":null", "\"_NickName\":\"Jürgen \\\"J\\\"\"")
        .Replace("\"_Level\":0,", "\"_Level\":12,")
        .Replace("\"_OpenNotification\":false", "\"_OpenNotification\":true")
        .Replace("\"_MailData\":[]", "\"_MailData\":[{\"Id\":3,\"ServerId\":-1,\"Photo\":null,\"Title\":\"Mail_T\",\"Content\":null,\"Reward\":[{\"V1\":16,\"V2\":100,\"V3\":0}],\"Sender\":null,\"Yours\":null,\"ReceiveTime\":\"2024-05-06T07:08:09Z\",\"LocalUniqueId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\"}]")
        .Replace("\"_GoodsCount\":{}", "\"_GoodsCount\":{\"16\":250,\"4\":2}")
        .Replace("\"_ExistingSkins\":[]", "\"_ExistingSkins\":[101,102]")
        .Replace("\"_LevelGifts\":{}", "\"_LevelGifts\":{\"5\":{\"field1\":1,\"field2\":2,\"field3\":0}}")
        .Replace("\"_CurRoomRewardNode\":{\"_key\":null,\"_value\":0}", "\"_CurRoomRewardNode\":{\"_key\":\"K\",\"_value\":2}")
        .Replace("\"_RoleUseAvatar\":{}", "\"_RoleUseAvatar\":{\"7\":null}")
        .Replace("\"_DC_Data\":{}", "\"_DC_Data\":{\"2024-5-6\":{\"pay\":false,\"gain\":true,\"progress\":3,\"total\":5}}")
        .Replace("\"_LimitActivity_Data\":{}", "\"_LimitActivity_Data\":{\"3_105\":{\"ActivityType\":3,\"ID\":105,\"_dic\":{\"-1\":25},\"Dic\":{\"-1\":25}}}")
        .Replace("\"_ChapterId\":0", "\"_ChapterId\":2")
        .Replace("\"_BuildingTask\":{}", "\"_BuildingTask\":{\"1003\":1700000000}")
        .Replace("\"_FinishedTask\":[]", "\"_FinishedTask\":[1001]")
        .Replace("\"StorageRoomAwardInfo\":{\"_FinishedAward\":[]}", "\"StorageRoomAwardInfo\":{\"_FinishedAward\":[\"room_1\"]}")
        .Replace("\"StorageChapterAwardInfo\":{\"_FinishedAward\":[]}", "\"StorageChapterAwardInfo\":{\"_FinishedAward\":[1]}");

    [Fact]
    public void A_fresh_install_writes_every_field_in_order_compactly()
    {
        // The comparison is on exact text, so adding, renaming or moving a saved field means
        // changing Fresh too; SaveDocumentChangeTests compares against it as well.
        Save.Init();
        Assert.Equal(Fresh, Save.getJson());
    }

    [Fact]
    public void The_fixture_state_has_its_exact_document()
    {
        Save.Init();
        Fixture();
        var text = Save.getJson();
        // FixtureText replaces every match in Fresh, so each pattern must fit one place only. That
        // is why the two _FinishedAward lists are matched together with their record names, and
        // why _ChapterId is matched with its opening quote, which keeps _PayChapterId out.
        Assert.Equal(FixtureText(Account.StorageVersion), text);
        // The saved version is the counter at the time of writing. Comparing the two spares the
        // test a fixed number of bumps, which would change with each line of Fixture.
        Assert.Equal(Account.StorageVersion, (int)Save.LocalVersion);
    }

    [Fact]
    public void A_stored_document_reads_back_whole_without_events_or_bumps()
    {
        Save.Init();
        Fixture();
        Save.SaveToLocal(null);
        // Taken before the restart, to compare with what the new run reads.
        var stored = Stored;

        // The listeners go in after the restart, which resets the statics, and before Init, whose
        // events they are to catch.
        ResetForRestart();
        Listen<int, int>(StorageUserInfo.StorageUserInfo_Change_Level);
        Listen(EventKey.StorageInit);
        Listen(EventKey.DataRefresh);
        Save.Init();
        Assert.Equal(stored, Save.getJson());
        Assert.Equal(0UL, Save.LocalVersion);
        // The Level listener stayed silent although the level went from 0 to 12 while loading.
        // DataRefresh fires first, then StorageInit.
        Assert.Equal(new[] { "DataRefresh()", "StorageInit()" }, Events);
        // Converted first, so that the check does not depend on the kind of time the reader
        // returns.
        Assert.Equal(MailTime, User.MailData[0].ReceiveTime.ToUniversalTime());
        Assert.Equal(25, Activity.LimitActivity_Data["3_105"][-1]);
    }

    /// <summary>A new run: the engine world and the statics go, the preference store stays.</summary>
    private void ResetForRestart()
    {
        // The odd default marks keys that hold no text: GetString gives it back for an integer
        // entry, and the next line reads those keys as integers.
        var keys = PlayerPrefs.Keys().ToDictionary(k => k, k => PlayerPrefs.GetString(k, "\0int"));
        var ints = PlayerPrefs.Keys().Where(k => keys[k] == "\0int").ToDictionary(k => k, k => PlayerPrefs.GetInt(k));
        // The entries were copied out above because the host and the statics go here; they are put
        // back before the new host starts.
        Host.Dispose();
        ResetRegistry.ResetAll();
        foreach (var (k, v) in keys) if (v != "\0int") PlayerPrefs.SetString(k, v);
        foreach (var (k, v) in ints) PlayerPrefs.SetInt(k, v);
        _ = new HeadlessHost();
    }

    [Fact]
    public void Reading_fills_the_existing_containers_and_keeps_what_the_document_lacks()
    {
        Save.Init();
        User.ExistingSkins.Add(1);
        User.ExistingSkins.Add(2);
        User.GoodsCount[16] = 5;
        User.GoodsCount[8] = 7;
        User.Level = 3;
        User.NickName = "Ann";
        User.CurRoomRewardNode.Key = "old";
        // Kept to prove that merging fills this very list and does not swap in a new one, so
        // references held elsewhere stay valid.
        var skins = User.ExistingSkins;
        var v = Save.LocalVersion;

        // One text for many cases: a list element already present (2), a key to overwrite (16), a
        // new key (4), a null scalar, an unknown field and an unknown record. Key 8 is left out to
        // show that it survives.
        Save.SetData("{\"StorageUserInfo\":{\"_ExistingSkins\":[2,3],\"_GoodsCount\":{\"16\":9,\"4\":1},\"_Level\":null,\"_NickName\":\"Bob\",\"_CurRoomRewardNode\":{\"_key\":\"new\",\"_value\":4},\"_Unknown\":1},\"NoSuchRecord\":{}}");

        Assert.Same(skins, User.ExistingSkins);
        Assert.Equal(new[] { 1, 2, 2, 3 }, User.ExistingSkins); // appended, not replaced
        // Existing keys keep their place, with 16 now at 9, and the new key 4 goes to the end.
        Assert.Equal(new[] { (16, 9), (8, 7), (4, 1) }, User.GoodsCount.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(3, User.Level); // null keeps the live value
        Assert.Equal("Bob", User.NickName);
        Assert.Equal(("new", 4), (User.CurRoomRewardNode.Key, User.CurRoomRewardNode.Value));
        Assert.Equal(v + 2, Save.LocalVersion); // only the two mail lists were emptied
    }

    [Fact]
    public void A_server_merge_with_repeat_removal_unions_the_lists_and_takes_the_servers_mails()
    {
        Save.Init();
        User.ExistingSkins.Add(1);
        User.ExistingSkins.Add(2);
        User.MailData.Add(new MailData { ServerId = -1, Title = "local" });
        User.ReadServerMail.Add(77);
        Save.SetData("{\"StorageUserInfo\":{\"_ExistingSkins\":[2,3],\"_MailData\":[{\"ServerId\":9,\"Title\":\"server\"}]}}");
        // SetData alone leaves 1, 2, 2, 3; this call removes the repeated 2. A merge that should
        // give a union needs both, in this order.
        Save.trimMultiple();
        Assert.Equal(new[] { 1, 2, 3 }, User.ExistingSkins);
        // The mailbox is replaced, not appended to: even the local mail with ServerId -1 is gone.
        Assert.Equal("server", Assert.Single(User.MailData).Title);
        // The text has no list of read mails, yet the old one is emptied, as the merge clears both
        // mail lists before reading.
        Assert.Empty(User.ReadServerMail);
    }

    [Fact]
    public void A_merge_without_a_user_record_still_empties_the_mail_lists_but_an_unparsed_text_does_not()
    {
        Save.Init();
        User.MailData.Add(new MailData { ServerId = 4 });
        User.ReadServerMail.Add(4);
        // Parsing fails before anything is touched, so the mail survives.
        Save.SetData("{not json");
        Assert.Single(User.MailData);
        // Any text that parses empties the mail lists, whether or not it has a user record to fill
        // them again.
        Save.SetData("{\"StorageTaskInfo\":{}}");
        Assert.Empty(User.MailData);
        Assert.Empty(User.ReadServerMail);
    }

    [Fact]
    public void Cleaning_the_mailbox_keeps_local_mails_and_one_copy_of_each_unread_server_mail_and_the_unconfirmed_read_ids()
    {
        Save.Init();
        var local = new MailData { ServerId = -1 };
        var read = new MailData { ServerId = 5 };
        var first = new MailData { ServerId = 6 };
        var copy = new MailData { ServerId = 6 };
        // Five mails: two local ones, one already read (5) and two copies of 6.
        User.MailData.AddRange(new[] { local, read, first, copy, new MailData { ServerId = -1 } });
        User.ReadServerMail.AddRange(new[] { 5, 8 });
        var v = Save.LocalVersion;
        Save.trimMultiple();
        // The read mail 5 is dropped and the first of the two copies of 6 stays, with the order
        // unchanged.
        Assert.Equal(new[] { local, first }, User.MailData.Take(2));
        // The third is the other local mail. Both carry ServerId -1, so that id must not be
        // treated as a duplicate.
        Assert.Equal(3, User.MailData.Count);
        // Both ids stay, 5 although its mail has just been removed and 8 although no mail here has
        // it.
        Assert.Equal(new[] { 5, 8 }, User.ReadServerMail);
        Assert.Equal(v + 2, Save.LocalVersion);
    }

    [Fact]
    public void A_value_that_does_not_fit_keeps_its_default_and_the_rest_of_its_record_and_the_others_still_load()
    {
        DebugFlag(true);
        PlayerPrefs.SetString(StorageManager.storageKey,
            "{\"StorageAccountInfo\":{\"_Uid\":7,\"_fcmToken\":\"secret-token-1\"},\"StorageUserInfo\":{\"_Level\":5,\"_HeadIconID\":\"three\",\"_Scores\":9},\"StorageTaskInfo\":{\"_ChapterId\":4}}");
        Listen(EventKey.DataRefresh);
        Save.Init();
        Assert.Equal(7, Account.Uid);
        // The level stands before the bad _HeadIconID and the scores after it. Both load, so
        // reading goes on past the field that fails.
        Assert.Equal(5, User.Level);
        Assert.Equal(9, User.Scores);
        Assert.Equal(0, User.HeadIconID);
        Assert.Equal(4, Task.ChapterId);
        // Part of the document was read, so the refresh event still fires, unlike for a text that
        // does not parse.
        Assert.Contains("DataRefresh()", Events);
        Assert.Contains("[E]> StorageManager.FromJson,  initialise Storage error , it is a very serious matter", Errors);
        Assert.Contains(Errors, e => e.StartsWith("[E]> StorageManager.FromJson, Initialise Storage:StorageUserInfo, storage string:") && e.EndsWith(" characters "));
        Assert.Contains(Errors, e => e.Contains("_HeadIconID"));
        // the unread part is kept aside and the document itself stays until the next write
        var aside = Assert.Single(PlayerPrefs.Keys(), k => k.StartsWith(StorageManager.KeptAsidePrefix));
        Assert.Contains("\"three\"", PlayerPrefs.GetString(aside));
        Assert.True(PlayerPrefs.HasKey(StorageManager.storageKey));
        // The error lines give a length in place of the text, so the token must not turn up in any
        // log line.
        Assert.DoesNotContain(Logs, l => l.text.Contains("secret-token-1"));
    }

    [Theory]
    [InlineData("{\"StorageAccountInfo\":{\"_Uid\":7")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("not json at all")]
    public void A_stored_document_that_does_not_parse_is_kept_aside_and_the_game_starts_from_the_defaults(string text)
    {
        // The cases include valid JSON that is no object, an array and null; these are handled
        // like text that is cut short.
        PlayerPrefs.SetString(StorageManager.storageKey, text);
        // A copy from an earlier failure, there to show that a new one gets its own key and does
        // not overwrite it.
        PlayerPrefs.SetString(StorageManager.KeptAsidePrefix + "earlier", "an earlier one");
        Listen(EventKey.DataRefresh);
        Listen(EventKey.StorageInit);
        Save.Init();
        // No DataRefresh here: nothing was read, only the start from the defaults is announced.
        Assert.Equal(new[] { "StorageInit()" }, Events);
        Assert.Equal(Fresh, Save.getJson());
        // The unreadable document is moved, not copied, so the next start does not meet it again.
        // A document that was read in part stays under its key instead.
        Assert.False(PlayerPrefs.HasKey(StorageManager.storageKey));
        var aside = PlayerPrefs.Keys().Where(k => k.StartsWith(StorageManager.KeptAsidePrefix)).ToList();
        Assert.Equal(2, aside.Count);
        Assert.Equal("an earlier one", PlayerPrefs.GetString(StorageManager.KeptAsidePrefix + "earlier"));
        Assert.Single(aside, k => PlayerPrefs.GetString(k) == text);
        Assert.Contains(Errors, e => e.Contains("could not be read; it was kept aside under the preference key"));

        // playing on writes a new document; what was kept aside stays
        User.Level = 2;
        Save.SaveToLocal(null);
        Assert.Contains("\"_Level\":2,", Stored);
        // Exactly one copy still holds the unreadable text after the new save.
        Assert.Single(PlayerPrefs.Keys(), k => k.StartsWith(StorageManager.KeptAsidePrefix) && PlayerPrefs.GetString(k) == text);
    }

    [Fact]
    public void The_read_line_gives_the_size_of_the_document_and_no_id_or_token()
    {
        DebugFlag(true);
        PlayerPrefs.SetString(StorageManager.storageKey, "{\"StorageAccountInfo\":{\"_Uid\":912345,\"_FbId\":\"fb-77331\",\"_fcmToken\":\"tok-abc\"}}");
        Save.Init();
        // Read from the store after Init, which works because loading leaves the stored text as it
        // is.
        var size = PlayerPrefs.GetString(StorageManager.storageKey).Length;
        Assert.Contains($"[I]>  read storage json from local : {size} characters", Lines(LogType.Info));
        // The line only says that an id is set, not which.
        Assert.Contains("[I]> =========local UId:(set)", Lines(LogType.Info));
        foreach (var secret in new[] { "912345", "fb-77331", "tok-abc" })
            Assert.DoesNotContain(Logs, l => l.text.Contains(secret) || l.stack.Contains(secret));
    }

    [Fact]
    public void The_activity_data_record_is_read_from_both_of_its_maps()
    {
        Save.Init();
        // The keys are split between the maps: -1 and -5 under Dic, -6 under _dic, so neither map
        // alone gives the expected result.
        Save.SetData("{\"StorageActivityInfo\":{\"_LimitActivity_Data\":{\"3_1024\":{\"ActivityType\":3,\"ID\":1024,\"Dic\":{\"-1\":25,\"-5\":2},\"_dic\":{\"-6\":1}}}}}");
        var d = Activity.LimitActivity_Data["3_1024"];
        Assert.Equal((3, 1024), (d.ActivityType, d.ID));
        // The second map read adds to the first and does not replace it. Sorting makes the check
        // independent of the order in which they were merged.
        Assert.Equal(new[] { (-1, 25), (-5, 2), (-6, 1) }, d.Dic.OrderByDescending(kv => kv.Key).Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void A_text_key_that_is_no_number_fails_only_its_record()
    {
        Save.Init();
        // The key x cannot become an integer. The chapter read before it keeps its value 3, and
        // the record that follows still loads.
        Save.SetData("{\"StorageTaskInfo\":{\"_ChapterId\":3,\"_BuildingTask\":{\"x\":1}},\"StorageRoomAwardInfo\":{\"_FinishedAward\":[\"r\"]}}");
        Assert.Equal(3, Task.ChapterId);
        Assert.Equal(new[] { "r" }, RoomAward.FinishedAward);
    }

    [Fact]
    public void A_save_written_before_the_chapter_award_due_was_saved_loads_with_none_due_and_a_due_one_reads_back()
    {
        Save.Init();
        // This text has no _ChapterAwardDue; the missing list stays empty and the rest of the
        // record loads as usual.
        Save.SetData("{\"StorageTaskInfo\":{\"_ChapterId\":2,\"_PayChapterId\":0,\"_BuildingTask\":{},\"_FinishedTask\":[1001],\"_FinishedPayTask\":[]}}");
        Assert.Equal(2, Task.ChapterId);
        Assert.Equal(new[] { 1001 }, Task.FinishedTask);
        Assert.Empty(Task.ChapterAwardDue);

        Task.ChapterAwardDue.Add(1);
        var text = Save.getJson()!;
        // The new list is written last in its record.
        Assert.Contains("\"_FinishedPayTask\":[],\"_ChapterAwardDue\":[1]}", text);
        // Emptying the records first matters, because a merge appends: without it the list would
        // end up as 1, 1, and the check could not tell loaded data from live data.
        Save.Refresh();
        Assert.Empty(Task.ChapterAwardDue);
        Save.SetData(text);
        Assert.Equal(new[] { 1 }, Task.ChapterAwardDue);
    }

    [Fact]
    public void The_document_is_valid_json_that_a_plain_reader_takes()
    {
        Save.Init();
        Fixture();
        // The platform's own parser stands in for an outside reader and throws if the text is not
        // valid JSON.
        using var doc = JsonDocument.Parse(Save.getJson()!);
        Assert.Equal(new[] { "StorageAccountInfo", "StorageUserInfo", "StorageActivityInfo", "StorageTaskInfo", "StorageRoomAwardInfo", "StorageChapterAwardInfo" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // The ü and the escaped quotes come back as they were set.
        Assert.Equal("Jürgen \"J\"", doc.RootElement.GetProperty("StorageUserInfo").GetProperty("_NickName").GetString());
    }
}
