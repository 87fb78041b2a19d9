/*
 * Opens the mail windows on the headless UI, taps them through their click handlers and checks
 * what is shown, granted and archived. The constructor writes the goods and mail tables, Inbox
 * puts a mail into the inbox, and Open shows it in the letter window. Host.Seconds and Host.Frame
 * must run between a tap and its visible result, since animations and hiding take frames, while
 * grants are already done when the handler returns. The player begins with 200 coins, the base of
 * the coin sums below.
 */
using Engine.Runtime;
using Engine.UI;
using Framework.Storage;

namespace Game.Tests;

/// <summary>The letter, the archive list, the new-mail envelope and the mail button, as the player uses them.</summary>
public class MailWindowTests : RewardTest
{
    /// <summary>
    /// The tables are written before Table.Clear, so that the next read takes these rows. Every
    /// request fails as offline, which keeps the claims here independent of any server reply.
    /// </summary>
    public MailWindowTests()
    {
        Write("Goods", """
            [ { "Id": 1, "Type": 1, "Icon": "Item_1" }, { "Id": 2, "Type": 1, "Icon": "Item_2" }, { "Id": 104, "Type": 2, "Icon": "Item_104" } ]
            """);
        Write("Mail", """[ { "Id": 12, "Title": "Mail_12", "Reward": "1:100:0" }, { "Id": 13, "Title": "Mail_13", "Reward": "-2:30:0" } ]""");
        Framework.Tables.Table.Clear();
        MailTemplates.RegisterAll();
        LoginManager.Instance.loginStatus = LoginStatus.LOGINSUCESS;
        HttpRequestTool.Instance.Transport = new ScriptedTransport(_ => HttpReply.Failure("offline"));
        ShowBar(TopBarType.Coin | TopBarType.Star);
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>
    /// Without a mail the window is shown with no argument; from the list it is pushed with the
    /// mail and true, which selects the delete layout instead of the get button. The 1.5 seconds
    /// let the opening finish before a test taps.
    /// </summary>
    private UIMailDetail Open(MailData? mail, bool fromList = false)
    {
        var panel = (UIMailDetail)(mail == null ? UI.ShowUI(UIModuleEnum.UIMailDetail)! : fromList ? UI.PushUI(UIModuleEnum.UIMailDetail, mail, true)! : UI.ShowUI(UIModuleEnum.UIMailDetail, mail)!);
        Host.Seconds(1.5f);
        return panel;
    }

    /// <summary>
    /// AddNewMail also writes a copy to the local archive, which the deletion test relies on.
    /// </summary>
    private static MailData Inbox(string reward, int serverId = 77)
    {
        var mail = new MailData(serverId, "T", "C", reward, "GM");
        MailLogic.AddNewMail(mail);
        return mail;
    }

    private static string? Clip(UIMailDetail panel) => panel.letter?.AnimationState?.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void Get_grants_at_the_tap_flies_the_coins_and_folds_the_letter_when_they_have_landed()
    {
        var panel = Open(Inbox("1:100"));
        Assert.Equal("x100", panel._rewardList[0]._numTxt!.text);

        panel.OnBtnGetClick();

        // Checked before any frame runs: 200 + 100 = 300, so the grant does not wait for the coins
        // to land.
        Assert.Equal(300, User.GetGoodsCount(Coin));
        Assert.Equal(MailArt.Open2, Clip(panel));
        Host.Seconds(4);
        Assert.Equal(UILifeCircle.HideEnd, panel.m_CurrentStage);
        Assert.Equal(0, MailLogic.GetUnReadMail());
    }

    [Fact]
    public void A_level_reward_folds_the_letter_at_once_and_a_second_tap_hides_it_without_granting_again()
    {
        // The letter is shown first with a mail that is not in the inbox, then again with the
        // unread one; the taps below act on the second panel.
        var panel = Open(new MailData(13));
        MailLogic.AddNewMail(13);
        panel = Open(MailLogic.ReadMail());

        panel.OnBtnGetClick();
        // The reward -2:30 sets the level to 30 and flies no goods, so the closing clip begins
        // within the same tap. The coins stay at 200 after the second tap.
        Assert.Equal(30, User.Level);
        Assert.Equal(MailArt.Close, Clip(panel));
        panel.OnBtnGetClick();
        Host.Frame();

        Assert.Equal(UILifeCircle.HideEnd, panel.m_CurrentStage);
        Assert.Equal(200, User.GetGoodsCount(Coin));
    }

    [Fact]
    public void The_no_ads_goods_show_one_and_goods_without_a_row_get_no_cell_but_are_granted()
    {
        // For goods 104 the count is the end time kept in NoAdExp, so its cell reads x1 instead of
        // the number. Goods 7 has no row in the table: it logs an error and gets no cell, yet its
        // 3 are granted.
        var panel = Open(Inbox("104:1900000000;7:3;1:5"));

        Assert.Equal(new[] { "x1", "x5" }, panel._rewardList.Where(c => c.Go!.activeSelf).Select(c => c._numTxt!.text));
        Assert.Contains(Errors, e => e.Contains("error goods id7"));
        panel.OnBtnGetClick();
        Assert.Equal(1900000000, User.NoAdExp);
        Assert.Equal(3, User.GetGoodsCount(7));
    }

    [Fact]
    public void From_the_list_the_letter_has_no_get_button_and_delete_takes_it_out_of_the_archive_only()
    {
        var mail = Inbox("1:5");
        var panel = Open(mail, fromList: true);

        Assert.False(panel.btnGetRect!.gameObject.activeSelf);
        Assert.True(panel.fromMailListObj!.gameObject.activeSelf);
        // Delete removes the archive copy only; the same mail stays unread in the inbox and can
        // still be claimed.
        panel.FromMailLisClickDelete();
        Host.Seconds(2);

        Assert.Empty(MailLogic.GetLocalMailData());
        Assert.Equal(1, MailLogic.GetUnReadMail());
    }

    [Fact]
    public void A_letter_opened_without_a_mail_shows_null_and_its_get_only_folds_it()
    {
        // The get handler must cope with a null mail: it grants nothing, so the coins stay at 200,
        // and still folds the letter.
        var panel = Open(null);
        Assert.Equal("null", panel.titleText!.text);
        panel.OnBtnGetClick();
        Host.Seconds(2);
        Assert.Equal(UILifeCircle.HideEnd, panel.m_CurrentStage);
        Assert.Equal(200, User.GetGoodsCount(Coin));
    }

    /// <summary>
    /// The day is not padded to two digits, and September is shortened to four letters where May
    /// stays whole and December takes three.
    /// </summary>
    [Theory]
    [InlineData(2021, 5, 3, "2021\nMay.3")]
    [InlineData(2024, 9, 9, "2024\nSept.9")]
    [InlineData(2025, 12, 31, "2025\nDec.31")]
    public void A_rows_date_is_the_year_over_the_months_abbreviation_and_the_day(int y, int m, int d, string text) =>
        Assert.Equal(text, MailListItem.DateText(new DateTime(y, m, d, 10, 0, 0)));

    /// <summary>
    /// Six rows fit and seven do not. The list opens scrolled to its end, so the last visible row
    /// has index mails - 1, the marker for rows above shows from seven mails on, and the one for
    /// rows below stays off.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void The_list_opens_at_the_newest_mail_with_the_marker_above_when_more_rows_than_fit(int mails, bool marker)
    {
        for (var i = 0; i < mails; i++) Inbox("1:1", 100 + i);
        var list = (UIMailList)UI.ShowUI(UIModuleEnum.UIMailList)!;
        Host.Seconds(1);

        Assert.Equal(marker, list.upObj!.activeSelf);
        Assert.False(list.downObj!.activeSelf);
        Assert.False(list.textEmpty!.activeSelf);
        Assert.Equal(mails - 1, list.scroller!.ActiveCellViews[^1].dataIndex);
    }

    [Fact]
    public void The_mail_button_opens_the_first_unread_mail_or_the_list_when_nothing_is_unread()
    {
        var button = new GameObject("MailBtn", typeof(RectTransform)).AddComponent<SideButtonEmail>();
        button.OnPointerClick(button.gameObject);
        Host.Seconds(1);
        Assert.True(UI.IsUIVisible(UIModuleEnum.UIMailList));

        // Two unread mails are in the inbox, and the button opens the one added first; the window
        // holds that same object, not a copy.
        var first = Inbox("1:1", 5);
        Inbox("1:2", 6);
        button.OnPointerClick(button.gameObject);
        Host.Seconds(1);
        Assert.Same(first, UI.GetUI<UIMailDetail>(UIModuleEnum.UIMailDetail)!._mailData);
    }

    [Fact]
    public void The_envelope_opens_its_mail_or_an_empty_letter_when_that_mail_is_not_unread()
    {
        MailLogic.AddNewMail(12);
        var envelope = (UIReceiveNewMail)UI.ShowUI(UIModuleEnum.UIReceiveNewMail, 12)!;
        Host.Seconds(0.5f);
        envelope.OnBtnClick();
        Host.Seconds(1);
        var detail = UI.GetUI<UIMailDetail>(UIModuleEnum.UIMailDetail)!;
        Assert.Equal(12, detail._mailData!.Id);
        // The first letter is hidden before the second envelope, so that the null mail read below
        // comes from a newly shown letter.
        UI.HideUI(detail, true);
        Host.Frame();

        // No unread mail has id 99: the lookup logs an error and the letter opens with a null
        // mail.
        envelope = (UIReceiveNewMail)UI.ShowUI(UIModuleEnum.UIReceiveNewMail, 99)!;
        Host.Seconds(0.5f);
        envelope.OnBtnClick();
        Host.Seconds(1);
        Assert.Null(UI.GetUI<UIMailDetail>(UIModuleEnum.UIMailDetail)!._mailData);
        Assert.Contains(Errors, e => e.Contains("not have mail Id: 99"));
    }
}
