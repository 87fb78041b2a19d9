using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Runtime;
using EventUtil;

namespace Framework.Storage;

/// <summary>
/// The save document: the saved records in document order, their JSON form and the merge of a stored or
/// downloaded document into them. Every change a record or one of its containers counts is handed to the callback
/// given at construction; the document keeps no counter, no clock and no store of its own.
/// </summary>
public sealed class SaveDocument
{
    /// <summary>How much of a merged document reached the records.</summary>
    public enum MergeResult { Applied, PartlyApplied, NotParsed }

    private readonly Type[] _recordTypes;
    private readonly Action _onChanged;
    private readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);

    // record class name to live record, in document order
    private List<KeyValuePair<string, StorageBase>>? _records;
    private Dictionary<Type, StorageBase>? _byType;

    /// <param name="recordTypes">The record types (each a <see cref="StorageBase"/> with a parameterless constructor), in the order the document writes them.</param>
    /// <param name="onChanged">Told of every counted change of a record the document holds.</param>
    public SaveDocument(IEnumerable<Type> recordTypes, Action onChanged)
    {
        _recordTypes = recordTypes.ToArray();
        foreach (var t in _recordTypes)
            if (!typeof(StorageBase).IsAssignableFrom(t) || t.IsAbstract)
                throw new ArgumentException($"{t.Name} is not a saved record type", nameof(recordTypes));
        _onChanged = onChanged;
    }

    /// <summary>The record types, in the order the document writes them.</summary>
    public IReadOnlyList<Type> RecordTypes => _recordTypes;

    /// <summary>Whether <see cref="BuildRecords"/> has run.</summary>
    public bool HasRecords => _byType != null;

    /// <summary>
    /// Replaces every record by a new one with its defaults. The records replaced before are let go: their changes no
    /// longer reach the callback.
    /// </summary>
    public void BuildRecords()
    {
        if (_records != null)
            foreach (var (_, old) in _records) StorageSchema.For(old.GetType()).AttachChanges(old, null);
        var map = new List<KeyValuePair<string, StorageBase>>(_recordTypes.Length);
        var byType = new Dictionary<Type, StorageBase>(_recordTypes.Length);
        foreach (var t in _recordTypes)
        {
            var record = (StorageBase)Activator.CreateInstance(t)!;
            StorageSchema.For(t).AttachChanges(record, _onChanged);
            map.Add(new KeyValuePair<string, StorageBase>(t.Name, record));
            byType[t] = record;
        }
        _records = map;
        _byType = byType;
    }

    /// <summary>The live record of a type; false before <see cref="BuildRecords"/> or for a type that is not a record.</summary>
    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : StorageBase
    {
        if (_byType != null && _byType.TryGetValue(typeof(T), out var found))
        {
            record = (T)found;
            return true;
        }
        record = null;
        return false;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>
    /// The values the last <see cref="Merge"/> could not read (a whole document that did not parse is one entry
    /// without a record name); empty after a merge that read everything.
    /// </summary>
    public IReadOnlyList<LostValue> LastLost { get; private set; } = Array.Empty<LostValue>();

    /// <summary>
    /// Merges a document into the live records (see the reading rules of <see cref="StorageSchema.Fill"/>), then fires
    /// "DataRefresh". With <paramref name="replaceMailbox"/> the mails and the read-mail list are emptied first, so the
    /// document's mailbox replaces the one in play.
    /// </summary>
    public MergeResult Merge(string? jsonData, bool replaceMailbox)
    {
        var records = _records ?? throw new InvalidOperationException("Storage has not been initialised,it is intialised in GameController");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(jsonData ?? "", StorageJson.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new JsonException("the document is " + StorageJson.KindText(doc.RootElement) + ", not an object");
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            DebugUtil.LogError("Storage deserialization error,Can't load data from local");
            DebugUtil.LogError(e.StackTrace ?? e.Message);
            LastLost = new[] { new LostValue("", null, "the document could not be parsed: " + e.Message) };
            return MergeResult.NotParsed;
        }

        var lost = new List<LostValue>();
        using (doc)
        {
            if (replaceMailbox && TryGet<StorageUserInfo>(out var user))
            {
                user.ReadServerMail.Clear();
                user.MailData.Clear();
            }
            var root = doc.RootElement;
            foreach (var (name, record) in records)
            {
                if (!root.TryGetProperty(name, out var part)) continue;
                var before = lost.Count;
                StorageSchema.For(record.GetType()).Fill(record, part, lost);
                if (lost.Count == before) continue;
                DebugUtil.LogError("StorageManager.FromJson,  initialise Storage error , it is a very serious matter");
                // the part holds ids and tokens: only its size goes to the log
                DebugUtil.LogError("StorageManager.FromJson, Initialise Storage:{0}, storage string:{1} ",
                    name, part.GetRawText().Length.ToString(CultureInfo.InvariantCulture) + " characters");
                // one line for each value not read, whatever the debug flag: the rest of the record is read
                for (var i = before; i < lost.Count; i++)
                {
                    var v = lost[i];
                    EngineLog.Error(v.Member == null
                        ? $"StorageManager: the record {v.Record} of the save document could not be read ({v.Reason}); it keeps the values it had"
                        : $"StorageManager: {v.Name} of the save document could not be read ({v.Reason}); it keeps the value it had and the rest of {v.Record} is read");
                }
            }
        }
        LastLost = lost;
        var result = lost.Count == 0 ? MergeResult.Applied : MergeResult.PartlyApplied;
        EventDispatcher.TriggerEvent(EventKey.DataRefresh);
        TryGet<StorageAccountInfo>(out var account);
        DebugUtil.Log("=========local UId:" + (account?.Uid > 0 ? "(set)" : "(none)"));
        return result;
    }

    // ------------------------------------------------------------------ writing

    /// <summary>The document of the live records, or null (logged) before <see cref="BuildRecords"/>.</summary>
    public string? Write()
    {
        var records = _records;
        if (records == null)
        {
            DebugUtil.LogError("StorageManager.ToJson   StorageManager storageMap is null , it is a very serious matter");
            return null;
        }
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, StorageJson.WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (name, record) in records)
            {
                w.WritePropertyName(name);
                StorageSchema.For(record.GetType()).Write(w, record);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    // ------------------------------------------------------------------ repeats and the mailbox

    /// <summary>Drops repeated values from the id lists (keeping the first of each), then cleans the mailbox.</summary>
    public void TrimRepeats()
    {
        if (!TryGet<StorageUserInfo>(out var user) || !TryGet<StorageTaskInfo>(out var task)) return;
        user.ExistingSkins.RemoveRepeatsPlain();
        user.AlreadyGuide.RemoveRepeatsPlain();
        user.DailyAwardProgress.RemoveRepeatsPlain();
        user.Purchased.RemoveRepeatsPlain();
        user.GetRewardActivityIdList.RemoveRepeatsPlain();
        user.MagicContestGetReward.RemoveRepeatsPlain();
        user.JoinActivity.RemoveRepeatsPlain();
        user.hasShowAnn.RemoveRepeatsPlain();
        user.ReadServerMail.RemoveRepeatsPlain();
        user.rateTriggerTime.RemoveRepeatsPlain();
        user.RankActivityShowStartTips.RemoveRepeatsPlain();
        user.RankActivityShowEndTips.RemoveRepeatsPlain();
        user.ExistAvatar.RemoveRepeatsPlain();
        user.ExistPaidCutScene.RemoveRepeatsPlain();
        user.BallShowSelectBallTip.RemoveRepeatsPlain();
        user.BallShowNotifyTip.RemoveRepeatsPlain();
        user.BallPlayEndCutScene.RemoveRepeatsPlain();
        user.BallAddExtraProcessForSpecialRobot.RemoveRepeatsPlain();
        task.FinishedTask.RemoveRepeatsPlain();
        task.FinishedPayTask.RemoveRepeatsPlain();
        if (TryGet<StorageRoomAwardInfo>(out var room)) room.FinishedAward.RemoveRepeatsPlain();
        if (TryGet<StorageChapterAwardInfo>(out var chapter)) chapter.FinishedAward.RemoveRepeatsPlain();
        TrimMail();
    }

    /// <summary>
    /// Keeps local mails (server id 0 or below) and the first copy of each server mail, and drops server mails already
    /// claimed; their ids stay on the read list until the server confirms their deletion.
    /// </summary>
    public void TrimMail()
    {
        if (!TryGet<StorageUserInfo>(out var user)) return;
        var keep = new List<MailData>();
        var keptServerIds = new HashSet<int>();
        foreach (var mail in user.MailData)
        {
            if (mail == null) continue;
            if (mail.ServerId <= 0) { keep.Add(mail); continue; }
            if (keptServerIds.Contains(mail.ServerId) || user.ReadServerMail.Contains(mail.ServerId)) continue;
            keptServerIds.Add(mail.ServerId);
            keep.Add(mail);
        }
        user.MailData.Clear();
        user.MailData.AddRange(keep);
    }
}
