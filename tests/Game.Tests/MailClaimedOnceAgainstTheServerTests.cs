/*
 * Plays one server mail through login, listing, claiming and deletion against the test server,
 * with the first deletion refused. The id on User.ReadServerMail carries the claim across the
 * failure: it keeps the mail from being listed again and makes the next listing resend the
 * deletion. ListMail and the Idle waits must finish before the asserts, because the replies arrive
 * while RunUntil steps the game.
 */
using Framework.Storage;
using Server;

namespace Game.Tests;

/// <summary>A server mail claimed while its deletion fails is neither listed nor paid again, and the retry confirms it.</summary>
public class MailClaimedOnceAgainstTheServerTests : LoginServerTest
{
    protected override void Configure(AccountOptions accounts) =>
        accounts.Mail = DevMailFixture.Parse("""{ "mails": [ { "title": "Welcome", "content": "Coins", "attachment": "1:500" } ] }""");

    private static UserInfo Info => DataManager.Instance.userInfo;

    /// <summary>
    /// Both conditions are needed: a request may still be queued when none is in flight.
    /// </summary>
    private bool Idle() => !HttpRequestTool.Instance.IsRequesting && HttpRequestTool.Instance.WaitingCount == 0;

    private void ListMail()
    {
        // Counted before the request, so that an earlier listing, such as one made during login,
        // cannot satisfy the wait.
        var before = Calls(URLConfig.MailList).Count;
        ServerDataManager.Instance.serverMailInfo.RequestMail(MailLogic.GetAllServerMailId(), null);
        Assert.True(RunUntil(() => Calls(URLConfig.MailList).Count > before && Idle()));
    }

    [Fact]
    public void A_failed_deletion_does_not_bring_the_mail_back_and_the_next_list_confirms_it()
    {
        Tables();
        Save.Init();
        MailLogic.Init();
        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        ListMail();
        var mail = Assert.Single(User.MailData);
        Assert.Equal("1:500:0", string.Join(";", mail.Reward!.Select(t => $"{t.V1}:{t.V2}:{t.V3}")));
        var coins = Info.GetGoodsCount(1);

        // Only the first deletion is answered with code 1; the resent one gets the server's own
        // reply.
        Script.ReplyCode(1, URLConfig.DeleteMails, times: 1);
        MailClaim.Claim(mail);
        Assert.True(RunUntil(() => Calls(URLConfig.DeleteMails).Count == 1 && Idle()));
        Assert.Equal(new[] { mail.ServerId }, User.ReadServerMail);

        // the server still lists it: it is not added again, and the deletion is sent again and confirmed
        ListMail();
        Assert.True(RunUntil(() => Calls(URLConfig.DeleteMails).Count == 2 && Idle()));
        Assert.Empty(User.MailData);
        Assert.Empty(User.ReadServerMail);

        Assert.Equal(LoginStatus.LOGINSUCESS, LogIn());
        ListMail();
        Assert.Empty(User.MailData);
        // The attachment 1:500 was paid once, although the mail was listed again after its claim.
        Assert.Equal(coins + 500, Info.GetGoodsCount(1));
        Assert.Equal(0, MailLogic.GetUnReadMail());
    }
}
