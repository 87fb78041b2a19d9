using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The player's mailbox: the inbox in the saved user record, the read list of claimed server mails, and the archive
/// of every mail received on this account (a preference per account). It gives the server mails' ids, adds a
/// mail (also the local mail of a mail-table row), counts the unread ones and keeps the archive; it claims no mail
/// (there are no mail windows).
/// </summary>
public static class MailLogic
{
    /// <summary>The archive key's suffix after the account's uid.</summary>
    public const string LocalMailDataSuffix = "_LocalMailData";

    private static bool _listening;

    static MailLogic()
    {
        ResetRegistry.Register("MailLogic", () => _listening = false, 10);
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>Listens to the save being replaced, to announce the unread count again.</summary>
    public static void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.DataRefresh, RefreshMail);
    }

    /// <summary>After the save was reloaded: the mailbox reads the new record (it reads the record on every use).</summary>
    public static void Refresh() { }

    /// <summary>Announces the unread count ("OnUnReadMailNumChange").</summary>
    public static void RefreshMail()
    {
        Refresh();
        EventDispatcher.TriggerEvent(EventKey.OnUnReadMailNumChange, GetUnReadMail());
    }

    /// <summary>The server ids of the server mails in the inbox, in inbox order; empty while the save is not ready.</summary>
    public static List<int> GetAllServerMailId()
    {
        var ids = new List<int>();
        if (!StorageManager.Instance.Inited) return ids;
        foreach (var mail in Record.MailData)
            if (mail != null && mail.ServerId != -1) ids.Add(mail.ServerId);
        return ids;
    }

    /// <summary>The inbox mails that are unread: local ones, and server ones whose id is not on the read list.</summary>
    public static int GetUnReadMail()
    {
        if (!StorageManager.Instance.Inited) return 0;
        var record = Record;
        return record.MailData.Count(m => m != null && (m.ServerId == -1 || !record.ReadServerMail.Contains(m.ServerId)));
    }

    /// <summary>Adds the local mail of the mail table's row (a task that ends, an activity, a new version).</summary>
    public static void AddNewMail(int id)
    {
        var mailData = new MailData(id);
        AddLocalMailData(mailData);
        Record.MailData.Add(mailData);
        EventDispatcher.TriggerEvent(EventKey.OnUnReadMailNumChange, GetUnReadMail());
    }

    /// <summary>Adds a ready-made mail (a server mail, a ranking reward) to the archive and the inbox.</summary>
    public static void AddNewMail(MailData mailData)
    {
        DebugUtil.Log("add server mail " + mailData.ServerId);
        AddLocalMailData(mailData);
        Record.MailData.Add(mailData);
        EventDispatcher.TriggerEvent(EventKey.OnUnReadMailNumChange, GetUnReadMail());
    }

    /// <summary>The archive's preference key: the account's uid followed by "_LocalMailData".</summary>
    public static string GetLocalMailDataKey()
        => StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid.ToString(System.Globalization.CultureInfo.InvariantCulture) + LocalMailDataSuffix;

    /// <summary>The archive, read from the preference store each time; a damaged text reads as empty.</summary>
    public static List<MailData> GetLocalMailData()
    {
        var text = PlayerPrefs.GetString(GetLocalMailDataKey(), "");
        if (string.IsNullOrEmpty(text)) return new List<MailData>();
        try
        {
            var list = JsonSerializer.Deserialize<List<MailData?>>(text, StorageJson.ElementOptions);
            return list?.Where(m => m != null).Select(m => m!).ToList() ?? new List<MailData>();
        }
        catch (JsonException e)
        {
            DebugUtil.LogError("the mail archive cannot be read, it starts empty: " + e.Message);
            return new List<MailData>();
        }
    }

    /// <summary>Stamps a mail with the receiving time and a new unique id and appends it to the archive.</summary>
    public static void AddLocalMailData(MailData mailData)
    {
        mailData.ReceiveTime = DeviceClock.LocalNow;
        mailData.LocalUniqueId = Guid.NewGuid().ToString("D");
        var list = GetLocalMailData();
        list.Add(mailData);
        PlayerPrefs.SetString(GetLocalMailDataKey(), JsonSerializer.Serialize(list, StorageJson.ElementOptions));
    }
}
