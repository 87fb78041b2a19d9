using System.Globalization;
using System.Text.Json;
using Engine.Platform;
using Engine.Runtime;
using EventUtil;
using Framework.Storage;

/// <summary>
/// The player's mailbox: the inbox in the saved user record, the read list of claimed server mails whose deletion the
/// server has not confirmed yet, and the archive of every mail received on this account (a preference per account).
/// A mail whose <see cref="MailData.ServerId"/> is 0 or below is a local mail (a mail-table row, a ranking reward):
/// it is unread until claimed and never goes to the server. A server mail is unread while its id is not on the read list.
/// </summary>
public static class MailLogic
{
    /// <summary>The archive key's suffix after the account's uid.</summary>
    public const string LocalMailDataSuffix = "_LocalMailData";

    /// <summary>The mail-table row of the application-update mail.</summary>
    public const int AppUpdateMailId = 10001;

    private static bool _listening;

    static MailLogic()
    {
        ResetRegistry.Register("MailLogic", () => _listening = false, 10);
    }

    private static StorageUserInfo Record => StorageManager.Instance.GetStorage<StorageUserInfo>();

    /// <summary>Whether a mail is a local one (no server id): unread until claimed, never confirmed by the server.</summary>
    public static bool IsLocal(MailData mail) => mail.ServerId <= 0;

    /// <summary>Listens to the save being replaced (the unread count is announced again) and to a new application version.</summary>
    public static void Init()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.AddEventListener(EventKey.DataRefresh, RefreshMail);
        EventDispatcher.AddEventListener<string?, string?>(StorageAccountInfo.StorageAccountInfo_Change_AppVersion, OnAppVersionChange);
    }

    /// <summary>After the save was reloaded: the mailbox reads the new record (it reads the record on every use).</summary>
    public static void Refresh() { }

    /// <summary>Announces the unread count ("OnUnReadMailNumChange").</summary>
    public static void RefreshMail()
    {
        Refresh();
        AnnounceUnread();
    }

    private static void AnnounceUnread() => EventDispatcher.TriggerEvent(EventKey.OnUnReadMailNumChange, GetUnReadMail());

    /// <summary>The server ids of the server mails in the inbox, in inbox order; empty while the save is not ready.</summary>
    public static List<int> GetAllServerMailId()
    {
        var ids = new List<int>();
        if (!StorageManager.Instance.Inited) return ids;
        foreach (var mail in Record.MailData)
            if (mail != null && !IsLocal(mail)) ids.Add(mail.ServerId);
        return ids;
    }

    /// <summary>The ids of claimed server mails the server has not yet confirmed deleted.</summary>
    public static List<int> GetReadServerMailId() => StorageManager.Instance.Inited ? Record.ReadServerMail.ToList() : new List<int>();

    private static bool IsUnread(MailData? mail, StorageUserInfo record) =>
        mail != null && (IsLocal(mail) || !record.ReadServerMail.Contains(mail.ServerId));

    /// <summary>The number of unread inbox mails.</summary>
    public static int GetUnReadMail()
    {
        if (!StorageManager.Instance.Inited) return 0;
        var record = Record;
        return record.MailData.Count(m => IsUnread(m, record));
    }

    /// <summary>The first unread inbox mail, in inbox order; none when nothing is unread.</summary>
    public static MailData? ReadMail()
    {
        if (!StorageManager.Instance.Inited) return null;
        var record = Record;
        return record.MailData.FirstOrDefault(m => IsUnread(m, record));
    }

    /// <summary>The first unread inbox mail of a mail-table id; none when there is no such unread mail.</summary>
    public static MailData? GetMailById(int mailId)
    {
        if (!StorageManager.Instance.Inited) return null;
        var record = Record;
        return record.MailData.FirstOrDefault(m => IsUnread(m, record) && m.Id == mailId);
    }

    /// <summary>
    /// Adds the local mail of the mail table's row (a task that ends, an activity, a new version); an id without a row
    /// adds nothing (the record logs it).
    /// </summary>
    public static void AddNewMail(int id)
    {
        var mailData = new MailData(id);
        if (Framework.Tables.Table.Mail.Get(id) == null) return;
        Add(mailData);
    }

    /// <summary>Adds a ready-made mail (a server mail, a ranking reward) to the archive and the inbox.</summary>
    public static void AddNewMail(MailData mailData)
    {
        DebugUtil.Log("add server mail " + mailData.ServerId.ToString(CultureInfo.InvariantCulture));
        Add(mailData);
    }

    private static void Add(MailData mailData)
    {
        AddLocalMailData(mailData);
        Record.MailData.Add(mailData);
        AnnounceUnread();
    }

    /// <summary>
    /// The bookkeeping of a claim: the mail leaves the inbox; a server mail's id goes onto the read list and its
    /// deletion is asked of the server. The archive keeps its copy. The caller grants the rewards in the same frame,
    /// so the save holds the claim and its grant together.
    /// </summary>
    public static void RemoveMail(MailData data)
    {
        var record = Record;
        var index = record.MailData.FindIndex(m => ReferenceEquals(m, data));
        if (index >= 0)
        {
            record.MailData.RemoveAt(index);
            DebugUtil.Log("remove mail " + data.ServerId.ToString(CultureInfo.InvariantCulture));
        }
        if (!IsLocal(data))
        {
            record.ReadServerMail.Add(data.ServerId);
            ServerDataManager.Instance.serverMailInfo.DeleteMail(new List<int> { data.ServerId }, DelServerMailCallback);
        }
        AnnounceUnread();
    }

    /// <summary>Takes ids the server confirmed deleted off the read list (one occurrence each).</summary>
    public static void DelServerMailCallback(List<int> deletedServerMails)
    {
        if (!StorageManager.Instance.Inited) return;
        var read = Record.ReadServerMail;
        foreach (var id in deletedServerMails) read.Remove(id);
    }

    /// <summary>A new application version sends the update mail; with no version stored before, none is sent.</summary>
    public static void OnAppVersionChange(string? oldValue, string? newValue)
    {
        if (string.IsNullOrEmpty(oldValue) || string.Equals(oldValue, newValue, StringComparison.Ordinal)) return;
        AddNewMail(AppUpdateMailId);
    }

    /// <summary>The archive's preference key: the account's uid followed by "_LocalMailData".</summary>
    public static string GetLocalMailDataKey()
        => StorageManager.Instance.GetStorage<StorageAccountInfo>().Uid.ToString(CultureInfo.InvariantCulture) + LocalMailDataSuffix;

    /// <summary>The archive, read from the preference store each time (oldest first); a damaged text reads as empty.</summary>
    public static List<MailData> GetLocalMailData()
    {
        var text = PlayerPrefs.GetString(GetLocalMailDataKey(), "");
        if (string.IsNullOrEmpty(text)) return new List<MailData>();
        try
        {
            var list = JsonSerializer.Deserialize<List<MailData?>>(text, StorageJson.ElementOptions);
            return list?.Where(m => m != null).Select(m => m!).ToList() ?? new List<MailData>();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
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
        WriteArchive(list);
    }

    /// <summary>Removes a mail from the archive (every entry of that unique id); the inbox is not touched.</summary>
    public static void DelLocalMailData(string? uniqueLocalId)
    {
        var list = GetLocalMailData();
        if (list.RemoveAll(m => string.Equals(m.LocalUniqueId, uniqueLocalId, StringComparison.Ordinal)) == 0) return;
        WriteArchive(list);
    }

    private static void WriteArchive(List<MailData> list) =>
        PlayerPrefs.SetString(GetLocalMailDataKey(), JsonSerializer.Serialize(list, StorageJson.ElementOptions));
}
