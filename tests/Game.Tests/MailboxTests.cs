/*
 * Checks the mailbox below its windows: parsing reward texts, adding and finding mails, claiming
 * them, tidying up, the local archive and the server's mail list. Three stores work together:
 * User.MailData is the inbox, User.ReadServerMail holds the ids of claimed server mails until
 * their deletion is confirmed, and PlayerPrefs holds an archive per account. A claim takes the
 * mail out of the inbox, and a server mail's id goes on the read list before its deletion is
 * requested. Requests fail as offline unless a test sets its own transport, as List does.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The mailbox: reward texts, the unread rule, claiming and its grants, the update mail and the archive.</summary>
public class MailboxTests : TaskModelTest
{
    /// <summary>
    /// The first number of a reward picks its kind: -2 sets the level, -1 jumps the story to a
    /// task, and a positive number is a goods id.
    /// </summary>
    private const string Mails = """
        [{"Id": 12, "Title": "Mail_12", "Reward": "1:100:0"},
         {"Id": 13, "Title": "Mail_13", "Reward": "-2:30:0"},
         {"Id": 14, "Title": "Mail_14", "Reward": "-1:104:0"},
         {"Id": 10001, "Title": "Mail_10001", "Reward": "1:200:0"}]
        """;

    /// <summary>
    /// The failing transport still leaves each request in HttpRequestTool's Sent list, so a test
    /// can check what was asked while nothing gets confirmed.
    /// </summary>
    public MailboxTests() : base(("Mail", Mails))
    {
        LoggedIn();
        MailLogic.Init();
        // the tests send no request anywhere: every request fails at once, as with no network
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure("offline"));
    }

    private static StorageAccountInfo Account => StorageManager.Instance.GetStorage<StorageAccountInfo>();

    private static void LoggedIn() => LoginManager.Instance.loginStatus = LoginStatus.LOGINSUCESS;

    private static MailData Server(int id, string reward = "") => new(id, "t" + id, "c", reward, "GM");

    private static string Triples(IEnumerable<Triangle<int, int, int>> list) => string.Join(";", list.Select(t => $"{t.V1}:{t.V2}:{t.V3}"));

    /// <summary>
    /// Entries are split at semicolons and need two or three numbers; a missing third becomes 0.
    /// Empty entries and those with one or four numbers are dropped silently, and only text that is
    /// no number logs an error: "x:1;2:3" keeps 2:3:0 and logs once. Blanks around a number are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("5:10", "5:10:0", 0)]
    [InlineData("5:10:7;;6:1", "5:10:7;6:1:0", 0)]
    [InlineData("5", "", 0)]
    [InlineData("x:1;2:3", "2:3:0", 1)]
    [InlineData("", "", 0)]
    [InlineData(null, "", 0)]
    [InlineData("3:1:2:9", "", 0)]
    [InlineData(" -2 : 30 ", "-2:30:0", 0)]
    public void The_reward_text_gives_the_goods_triples(string? text, string expected, int errors)
    {
        Assert.Equal(expected, Triples(MailData.ParseReward(text)));
        Assert.Equal(errors, Errors.Count());
    }

    [Fact]
    public void Unread_mails_are_local_ones_and_server_ones_off_the_read_list_in_inbox_order()
    {
        MailLogic.AddNewMail(Server(5012));
        MailLogic.AddNewMail(12);
        MailLogic.AddNewMail(new MailData { Id = 7, Title = "ranking" });
        // With 5012 on the read list, two of the three mails are unread, and ReadMail gives 12
        // because it was added before 7.
        User.ReadServerMail.Add(5012);

        Assert.Equal(2, MailLogic.GetUnReadMail());
        Assert.Equal(12, MailLogic.ReadMail()!.Id);
        Assert.Equal(7, MailLogic.GetMailById(7)!.Id);
        Assert.Null(MailLogic.GetMailById(0)); // the server mail is read
        // The held ids come from the inbox regardless of the read list, so a claimed mail that is
        // still there is reported as held.
        Assert.Equal(new[] { 5012 }, MailLogic.GetAllServerMailId());
    }

    [Fact]
    public void A_mail_table_id_without_a_row_adds_no_mail()
    {
        MailLogic.AddNewMail(999);
        Assert.Empty(User.MailData);
        Assert.Contains(Errors, e => e.Contains("not in table mail id: 999"));
    }

    /// <summary>
    /// A positive server id is recorded; -1 and 0 both mean that there is none, and the table id
    /// takes its place.
    /// </summary>
    [Theory]
    [InlineData(5013, 0, "5013")]
    [InlineData(-1, 12, "12")]
    [InlineData(0, 12, "12")]
    public void The_claim_records_the_server_id_or_the_table_id(int serverId, int id, string v1)
    {
        var action = MailClaim.ActionOf(new MailData { ServerId = serverId, Id = id });
        Assert.Equal(new Dictionary<string, string> { ["Action"] = "19", ["V1"] = v1 }, action);
    }

    [Fact]
    public void Claiming_a_server_mail_grants_it_puts_its_id_on_the_read_list_and_asks_the_server_to_delete_it()
    {
        var mail = Server(5013, "1:500");
        MailLogic.AddNewMail(mail);
        var coins = Info.GetGoodsCount(Coin);

        // Claim grants the goods itself and returns the goods ids and counts for the window to
        // fly; the caller must not grant them again.
        var flights = MailClaim.Claim(mail);

        Assert.Equal(new[] { (Coin, 500) }, flights);
        Assert.Equal(coins + 500, Info.GetGoodsCount(Coin));
        Assert.Empty(User.MailData);
        // The id stays here because the deletion failed as offline. It is what stops the mail from
        // being paid again if the server still lists it.
        Assert.Equal(new[] { 5013 }, User.ReadServerMail);
        var sent = Assert.Single(HttpRequestTool.Instance.Sent, r => r.Name == URLConfig.DeleteMails);
        Assert.Contains("\"mail_ids\":[5013]", sent.Json);
        Assert.Single(MailLogic.GetLocalMailData()); // the archive keeps its copy
    }

    [Fact]
    public void Two_mails_without_server_id_are_both_local_survive_the_tidy_up_and_can_both_be_claimed()
    {
        // Neither mail sets a server id, so both carry the same default value. A tidy-up that
        // dropped duplicates by that value alone would lose one of them.
        MailLogic.AddNewMail(new MailData { Id = 1, Reward = MailData.ParseReward("1:10") });
        MailLogic.AddNewMail(new MailData { Id = 2, Reward = MailData.ParseReward("1:20") });
        StorageManager.Instance.trimMail();
        Assert.Equal(2, MailLogic.GetUnReadMail());
        var coins = Info.GetGoodsCount(Coin);

        MailClaim.Claim(MailLogic.ReadMail()!);
        MailClaim.Claim(MailLogic.ReadMail()!);

        Assert.Equal(coins + 30, Info.GetGoodsCount(Coin));
        // Without a server id there is nothing to confirm: the claim leaves the read list empty
        // and sends no deletion.
        Assert.Empty(User.ReadServerMail);
        Assert.DoesNotContain(HttpRequestTool.Instance.Sent, r => r.Name == URLConfig.DeleteMails);
    }

    [Fact]
    public void The_tidy_up_drops_claimed_server_mails_and_keeps_their_ids_until_the_server_confirms()
    {
        // Added straight to the list, past AddNewMail, to set up the state to tidy: one mail
        // already claimed and another held twice.
        User.MailData.Add(Server(5013));
        User.MailData.Add(Server(5014));
        User.MailData.Add(Server(5014));
        User.ReadServerMail.Add(5013);

        StorageManager.Instance.trimMail();

        Assert.Equal(new[] { 5014 }, User.MailData.Select(m => m.ServerId));
        // Only the server's confirmation, handled by DelServerMailCallback, may remove the id.
        // Dropped earlier, it would let a mail that is still listed come back and be paid twice.
        Assert.Equal(new[] { 5013 }, User.ReadServerMail);
        MailLogic.DelServerMailCallback(new List<int> { 5013 });
        Assert.Empty(User.ReadServerMail);
    }

    /// <summary>
    /// The level is clamped to 1 to 300, the MaxLevel written below: 0 and -4 give 1, and 5000
    /// gives 300.
    /// </summary>
    [Theory]
    [InlineData("-2:30", 30)]
    [InlineData("-2:0", 1)]
    [InlineData("-2:-4", 1)]
    [InlineData("-2:5000", 300)]
    public void A_level_reward_sets_the_level_within_the_levels_that_exist(string reward, int level)
    {
        Directory.CreateDirectory(Path.Combine(Root, "Table", "LevelData"));
        Write("LevelData/Level_En", """{"Language": "En", "LevelName": ["Word"], "MaxLevel": [300]}""");
        // Makes the catalogue read its range from the file just written.
        LevelCatalogue.ForgetConfig();
        var mail = new MailData { Id = 13, ServerId = -1, Reward = MailData.ParseReward(reward) };
        MailLogic.AddNewMail(mail);

        // A level reward returns no flights, so the window has nothing to animate.
        Assert.Empty(MailClaim.Claim(mail));
        Assert.Equal(level, Info.Level);
    }

    /// <summary>
    /// Jumping to task 104 leaves the task before it, 103, finished. Task 999 does not exist, so
    /// the story stays where it was.
    /// </summary>
    [Theory]
    [InlineData(104, true)]
    [InlineData(999, false)]
    public void A_story_reward_jumps_only_to_a_task_that_exists(int task, bool jumps)
    {
        var mail = new MailData { Id = 14, ServerId = -1, Reward = MailData.ParseReward("-1:" + task) };
        MailLogic.AddNewMail(mail);

        MailClaim.Claim(mail);

        Assert.Equal(jumps, Tasks.TaskIsFinshed(103));
    }

    [Fact]
    public void The_no_interstitial_reward_sets_the_ad_free_end_and_goods_of_no_count_are_skipped()
    {
        // The count of goods 104 is stored as the end time itself, not added to anything. The coin
        // entries with 0 and -5 are skipped, so a negative count takes no coins away.
        var mail = Server(77, "104:1900000000;1:0;1:-5");
        MailLogic.AddNewMail(mail);
        var coins = Info.GetGoodsCount(Coin);

        Assert.Empty(MailClaim.Claim(mail));

        Assert.Equal(1900000000, Info.NoAdExp);
        Assert.Equal(coins, Info.GetGoodsCount(Coin));
    }

    /// <summary>
    /// The mail is sent only when a non-empty earlier version is replaced by a different one; an
    /// account with no recorded version gets none.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "1.0.2", 1)]
    [InlineData("", "1.0.2", 0)]
    [InlineData(null, "1.0.2", 0)]
    [InlineData("1.0.2", "1.0.2", 0)]
    public void A_new_application_version_sends_the_update_mail(string? from, string to, int mails)
    {
        Account.AppVersion = from;
        // Setting the first version may itself have sent a mail; clearing the inbox here makes the
        // count below depend on the second assignment alone.
        User.MailData.Clear();
        Account.AppVersion = to;
        Assert.Equal(mails, User.MailData.Count(m => m.Id == MailLogic.AppUpdateMailId));
    }

    [Fact]
    public void The_archive_is_kept_per_account_with_guid_ids_and_a_deletion_leaves_the_inbox_alone()
    {
        // The archive key starts with the account's Uid, so changing the Uid switches archives at
        // once. The inbox does not depend on it.
        Account.Uid = 41;
        MailLogic.AddNewMail(12);
        Assert.Equal("41_LocalMailData", MailLogic.GetLocalMailDataKey());
        var entry = Assert.Single(MailLogic.GetLocalMailData());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", entry.LocalUniqueId);

        Account.Uid = 42;
        Assert.Empty(MailLogic.GetLocalMailData());
        Account.Uid = 41;
        // Deletion goes by the entry's own guid, since table mails have no server id to tell them
        // apart.
        MailLogic.DelLocalMailData(entry.LocalUniqueId);
        Assert.Empty(MailLogic.GetLocalMailData());
        Assert.Equal(1, MailLogic.GetUnReadMail());
    }

    /// <summary>
    /// The four texts are broken JSON, a JSON null, an object in place of the array, and an entry
    /// whose field has the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"Id\": 1}")]
    [InlineData("[{\"Id\": \"x\"}]")]
    public void A_damaged_archive_reads_empty_and_leaves_the_inbox_alone(string text)
    {
        MailLogic.AddNewMail(12);
        PlayerPrefs.SetString(MailLogic.GetLocalMailDataKey(), text);

        Assert.Empty(MailLogic.GetLocalMailData());
        Assert.Equal(1, MailLogic.GetUnReadMail());
        MailLogic.AddNewMail(13);
        // Adding a mail writes a new archive over the damaged text, so it holds only mail 13; the
        // archive copy of 12 is gone while its inbox entry remains.
        Assert.Single(MailLogic.GetLocalMailData());
    }

    // ------------------------------------------------------------------ the server's list

    /// <summary>Answers "QMailList" with the text (deletions with code 0), lists once and steps until the callback ran.</summary>
    private bool List(string reply, List<int>? held = null)
    {
        // Every request other than the list is answered with code 0, so a deletion resent because
        // of the list is confirmed within the same call.
        HttpRequestTool.Instance.Transport = new ScriptedTransport(r =>
            HttpReply.Success(r.Name == URLConfig.MailList ? reply : "{\"code\":0}"));
        var called = false;
        ServerDataManager.Instance.serverMailInfo.RequestMail(held ?? MailLogic.GetAllServerMailId(), () => called = true);
        // Goes on after the callback until nothing is in flight or queued, so that a deletion set
        // off by the list has finished too. It gives up after 30 frames, and the false result then
        // fails the caller's assert.
        for (var i = 0; i < 30 && !(called && !HttpRequestTool.Instance.IsRequesting && HttpRequestTool.Instance.WaitingCount == 0); i++) Host.Frame();
        return called;
    }

    /// <summary>
    /// The values are raw JSON text, so a caller passes its own quotes and can give an id of the
    /// wrong type; a null title leaves the field out.
    /// </summary>
    private static string Mail(string id, string? title = "\"T\"", string attachment = "\"1:5\"") =>
        "{\"mail_id\":" + id + (title == null ? "" : ",\"mail_title\":" + title) + ",\"mail_content\":\"C\",\"mail_attachment\":" + attachment + "}";

    /// <summary>
    /// The known ids are taken before the reply is worked through and are not extended while mails
    /// are added: 5012 is skipped, but the second 5013 is not recognised and gives another mail.
    /// </summary>
    [Fact]
    public void The_list_takes_the_known_ids_once_so_a_new_id_listed_twice_gives_two_mails()
    {
        MailLogic.AddNewMail(Server(5012));
        Assert.True(List("{\"code\":0,\"mails\":[" + Mail("5012") + "," + Mail("5013") + "," + Mail("5013") + "]}"));
        Assert.Equal(new[] { 5012, 5013, 5013 }, User.MailData.Select(m => m.ServerId));
        Assert.All(User.MailData.Skip(1), m => Assert.Equal("GM", m.Sender));
    }

    /// <summary>
    /// The code must be the number 0; the text "0" counts as a refusal. A refusal adds nothing
    /// without a required message, an unreadable reply logs an error, and the callback runs either
    /// way, so a waiting caller is not left hanging.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":1,\"mails\":[{\"mail_id\":7}]}", "")]
    [InlineData("{\"code\":\"0\",\"mails\":[{\"mail_id\":7}]}", "")]
    [InlineData("<html>", "get mail Fail :")]
    public void A_refused_or_unreadable_list_adds_nothing_and_still_calls_back(string reply, string error)
    {
        Assert.True(List(reply));
        Assert.Empty(User.MailData);
        if (error.Length > 0) Assert.Contains(Errors, e => e.Contains(error));
    }

    [Fact]
    public void A_transport_failure_calls_back_and_logs()
    {
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure("offline"));
        var called = false;
        ServerDataManager.Instance.serverMailInfo.RequestMail(new List<int>(), () => called = true);
        for (var i = 0; i < 30 && !called; i++) Host.Frame();
        Assert.True(called);
        Assert.Contains(Errors, e => e.Contains("get mail Fail :offline"));
    }

    [Fact]
    public void Bad_mails_of_a_list_are_left_out_or_shown_without_their_bad_rewards()
    {
        // Ids "x" and 0 are left out. Mail 8 is kept with a null title, and mail 9 keeps 1:5 and
        // 2:3 but loses the unreadable x:2, which accounts for one of the three errors.
        Assert.True(List("{\"code\":0,\"mails\":[" + Mail("\"x\"") + "," + Mail("0") + "," + Mail("8", title: null) + "," + Mail("9", attachment: "\"1:5;x:2;2:3\"") + "]}"));

        Assert.Equal(new[] { 8, 9 }, User.MailData.Select(m => m.ServerId));
        Assert.Null(User.MailData[0].Title);
        Assert.Equal("1:5:0;2:3:0", Triples(User.MailData[1].Reward!));
        Assert.Equal(3, Errors.Count());
    }

    [Fact]
    public void A_claimed_mail_listed_again_is_not_added_and_its_deletion_is_sent_again()
    {
        // Stands for a claim whose deletion was never confirmed. The listing keeps the mail out
        // and sends the deletion again, and its code 0 clears the read list.
        User.ReadServerMail.Add(5013);
        Assert.True(List("{\"code\":0,\"mails\":[" + Mail("5013") + "]}"));

        Assert.Empty(User.MailData);
        Assert.Empty(User.ReadServerMail); // the resent deletion was confirmed
        Assert.Contains(HttpRequestTool.Instance.Sent, r => r.Name == URLConfig.DeleteMails && r.Json.Contains("\"mail_ids\":[5013]"));
    }
}
