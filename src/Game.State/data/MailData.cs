using System.Globalization;

/// <summary>
/// One mail of the mailbox. A local mail has <see cref="ServerId"/> -1; any other value makes it a server mail.
/// </summary>
public class MailData
{
    /// <summary>The mail-table row id of a local mail; 0 for a server mail.</summary>
    public int Id;

    /// <summary>-1 for a local mail, else the server's mail id.</summary>
    public int ServerId;

    public string? Photo;
    public string? Title;
    public string? Content;

    /// <summary>Attached rewards: goods id, count, item id.</summary>
    public List<Triangle<int, int, int>>? Reward;

    public string? Sender;
    public string? Yours;

    /// <summary>Local clock time at which the mail entered the mailbox.</summary>
    public DateTime ReceiveTime;

    /// <summary>A GUID text given when the mail enters the mailbox.</summary>
    public string? LocalUniqueId;

    public MailData() { }

    /// <summary>
    /// The local mail of a mail-table row: <see cref="ServerId"/> -1 and the row's picture, texts and rewards. An id
    /// without a row is logged; the mail then keeps only its id (and counts as a server mail of id 0).
    /// </summary>
    public MailData(int id)
    {
        Id = id;
        var row = Framework.Tables.Table.Mail.Get(id);
        if (row == null)
        {
            DebugUtil.LogError("not in table mail id: " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        ServerId = -1;
        Photo = row.Photo;
        Title = row.Title;
        Content = row.Content;
        Reward = row.Reward == null ? null : new List<Triangle<int, int, int>>(row.Reward.Select(t => new Triangle<int, int, int>(t.V1, t.V2, t.V3)));
        Sender = row.Sender;
        Yours = row.Yours;
    }

    /// <summary>A server mail; the reward text lists "goods:count[:item]" items separated by ";".</summary>
    public MailData(int serverId, string? title, string? content, string? reward, string? sender)
    {
        ServerId = serverId;
        Title = title;
        Content = content;
        Sender = sender;
        Reward = ParseReward(reward);
    }

    /// <summary>
    /// The server's reward text as goods triples: items separated by ";", numbers by ":"; two numbers give
    /// (goods, count, 0), three (goods, count, item); empty parts are ignored, other items skipped.
    /// </summary>
    public static List<Triangle<int, int, int>> ParseReward(string? text)
    {
        var list = new List<Triangle<int, int, int>>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var item in text.Split(';'))
        {
            if (item.Length == 0) continue;
            var parts = item.Split(':').Where(p => p.Length > 0).ToArray();
            if (parts.Length is not (2 or 3)) continue;
            var numbers = new int[3];
            var ok = true;
            for (var i = 0; i < parts.Length; i++)
            {
                if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                {
                    DebugUtil.LogError("mail reward item is not a number list: " + item);
                    ok = false;
                    break;
                }
            }
            if (ok) list.Add(new Triangle<int, int, int>(numbers[0], numbers[1], numbers[2]));
        }
        return list;
    }
}
