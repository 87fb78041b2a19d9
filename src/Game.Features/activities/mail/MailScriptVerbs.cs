using System.Globalization;
using Engine.Runtime;

/// <summary>
/// The script steps of the mailbox:
/// <code>
/// add-mail ID [N]          adds N (1 unless given) local mails of the mail-table row ID, as an ended task does
/// receive-mail ID          opens the new-mail envelope of the mail-table id ID, as a story cutscene's new-mail event does
/// assert-mail UNREAD ARCHIVED  the inbox holds UNREAD unread mails and the archive ARCHIVED mails
/// </code>
/// </summary>
public static class MailScriptVerbs
{
    public static ScriptVerbs AddTo(ScriptVerbs verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        verbs.Register("add-mail", ScriptVerb.Immediate("add-mail ID [N]", 1, 2, a =>
        {
            for (var i = 0; i < (a.Count > 1 ? Number(a[1]) : 1); i++) MailLogic.AddNewMail(Number(a[0]));
        }, a => a.All(IsNumber) ? null : "ID and N are numbers"));
        verbs.Register("receive-mail", ScriptVerb.Immediate("receive-mail ID", 1, 1,
            a => UIManager.Instance?.ShowUI(UIModuleEnum.UIReceiveNewMail, Number(a[0])), a => IsNumber(a[0]) ? null : $"'{a[0]}' is not a mail id"));
        verbs.Register("assert-mail", ScriptVerb.Immediate("assert-mail UNREAD ARCHIVED", 2, 2, a => AssertMail(Number(a[0]), Number(a[1])),
            a => IsNumber(a[0]) && IsNumber(a[1]) ? null : "UNREAD and ARCHIVED are numbers"));
        return verbs;
    }

    private static bool IsNumber(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    private static int Number(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static void AssertMail(int unread, int archived)
    {
        var (u, a) = (MailLogic.GetUnReadMail(), MailLogic.GetLocalMailData().Count);
        if (u != unread || a != archived)
            throw new AutomationException($"the mailbox holds {u} unread and {a} archived mails, not {unread} and {archived}");
    }
}
