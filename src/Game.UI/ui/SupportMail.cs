using System.Collections;
using System.Globalization;
using Engine.Platform;
using Engine.Runtime;
using Framework.Tables;

/// <summary>
/// The support mail that the title panel and the settings write: a mail draft to the support address with the player's
/// uid and the versions in the subject and the device id in the body; where no mail program opens, a toast shows the
/// address (text "UI_GameLogin_MailFallback") so the player can write from elsewhere.
/// </summary>
public static class SupportMail
{
    /// <summary>The support address: the server's own when it sends one, the game's otherwise.</summary>
    public static string Address()
    {
        var mail = ServerConstManager.Instance.getConst(ServerConstName.OurEmail);
        return string.IsNullOrEmpty(mail) ? Table.GameConst.ServiceMailbox ?? "" : mail;
    }

    /// <summary>Opens the mail to <paramref name="address"/>; <paramref name="host"/> waits for the answer of the mail program.</summary>
    public static void Open(MonoBehaviour host, string? address, string who)
    {
        var mail = address ?? "";
        var opened = UrlOpener.OpenMailChecked(UIGameLogin.MailLink(mail));
        if (opened.IsCompleted) OnOpened(opened.Status == TaskStatus.RanToCompletion && opened.Result, mail, who);
        else if (EngineObject.IsAlive(host) && host.gameObject.activeInHierarchy) host.StartCoroutine(Wait(opened, mail, who));
        else CoroutineManager.Instance.StartCoroutine(Wait(opened, mail, who));
    }

    private static IEnumerator Wait(Task<bool> opened, string mail, string who)
    {
        while (!opened.IsCompleted) yield return null;
        OnOpened(opened.Status == TaskStatus.RanToCompletion && opened.Result, mail, who);
    }

    private static void OnOpened(bool opened, string mail, string who)
    {
        if (opened) return;
        DebugUtil.LogWarning("{0}: the support mail could not be opened; the address is shown", who);
        var text = string.Format(CultureInfo.InvariantCulture, LanguageTool.Get(UIGameLogin.MailFallbackText), mail);
        if (UICommonLogic.Instance is { } common) common.ShowMessage(text);
    }
}
