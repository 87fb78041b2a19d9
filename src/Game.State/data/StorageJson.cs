using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Runtime;

/// <summary>A saved container: written into the save document and filled from it without notifying anyone.</summary>
internal interface IStorageContainer
{
    /// <summary>Writes the container in its document form.</summary>
    void WriteJson(Utf8JsonWriter writer);

    /// <summary>
    /// Fills the container from its document form through the plain storage: no event, no counter move. An entry that
    /// cannot be read is left out and counted; a form of the wrong kind (an array for a map) throws before anything is read.
    /// </summary>
    /// <returns>The number of entries left out.</returns>
    int ReadJson(JsonElement element);

    /// <summary>Sets whom the container tells of each change it counts (null: nobody).</summary>
    void AttachChanges(Action? onChanged);
}

/// <summary>A saved container that a record reset empties with its own notifying clear.</summary>
internal interface IStorageClearable
{
    void Clear();
}

/// <summary>A saved value that was not read from a save document: a member of a record, or a whole record (no member).</summary>
public readonly record struct LostValue(string Record, string? Member, string Reason)
{
    /// <summary>"Record.Member", or the record's name for a whole record.</summary>
    public string Name => Member == null ? Record : Record + "." + Member;
}

/// <summary>The shared settings of the save document's writer and reader.</summary>
internal static class StorageJson
{
    /// <summary>
    /// Texts keep their characters (accents, CJK) instead of \u escapes; the document is never embedded in HTML,
    /// so the relaxed escaping is safe here.
    /// </summary>
    public static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder, Indented = false, SkipValidation = true };

    public static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>Element objects (Int3, mails, daily-challenge items, activity data) in their field form.</summary>
    public static readonly JsonSerializerOptions ElementOptions = new()
    {
        IncludeFields = true,
        Encoder = Encoder,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new LimitActivityDataConverter() },
    };

    /// <summary>Runs a reader of a saved value or key; false, with the default, when what it reads does not fit.</summary>
    public static bool TryRead<TIn, TOut>(Func<TIn, TOut> read, TIn input, out TOut value)
    {
        try
        {
            value = read(input);
            return true;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            value = default!;
            return false;
        }
    }

    /// <summary>Whether an exception of a read says the value does not fit its saved type (rather than a fault of the game).</summary>
    public static bool IsUnreadable(Exception e) =>
        e is InvalidOperationException or FormatException or JsonException or OverflowException or ArgumentException or NotSupportedException;

    public static string KindText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

/// <summary>How one value type of a saved container is written and read.</summary>
internal static class StorageValue<T>
{
    public static readonly Action<Utf8JsonWriter, T> Write;
    public static readonly Func<JsonElement, T> Read;

    static StorageValue()
    {
        (Write, Read) = Choose();
    }

    private static (Action<Utf8JsonWriter, T>, Func<JsonElement, T>) Choose()
    {
        var t = typeof(T);
        if (t == typeof(int)) return Pair<int>((w, v) => w.WriteNumberValue(v), e => e.GetInt32());
        if (t == typeof(long)) return Pair<long>((w, v) => w.WriteNumberValue(v), e => e.GetInt64());
        if (t == typeof(bool)) return Pair<bool>((w, v) => w.WriteBooleanValue(v), e => e.GetBoolean());
        if (t == typeof(float)) return Pair<float>((w, v) => w.WriteNumberValue(v), e => e.GetSingle());
        if (t == typeof(double)) return Pair<double>((w, v) => w.WriteNumberValue(v), e => e.GetDouble());
        if (t == typeof(string))
            return Pair<string?>((w, v) => { if (v == null) w.WriteNullValue(); else w.WriteStringValue(v); },
                e => e.ValueKind == JsonValueKind.Null ? null : e.GetString());
        Func<JsonElement, T> readObject = e => JsonSerializer.Deserialize<T>(e, StorageJson.ElementOptions)!;
        // the element objects of the records are written by hand: the save is rebuilt on every write
        if (t == typeof(Int3)) return ((Action<Utf8JsonWriter, T>)(object)(Action<Utf8JsonWriter, Int3?>)StorageElementWriters.Write, readObject);
        if (t == typeof(Acty_DailyChallengeItemInfo)) return ((Action<Utf8JsonWriter, T>)(object)(Action<Utf8JsonWriter, Acty_DailyChallengeItemInfo?>)StorageElementWriters.Write, readObject);
        if (t == typeof(MailData)) return ((Action<Utf8JsonWriter, T>)(object)(Action<Utf8JsonWriter, MailData?>)StorageElementWriters.Write, readObject);
        if (t == typeof(LimitActivityData)) return ((Action<Utf8JsonWriter, T>)(object)(Action<Utf8JsonWriter, LimitActivityData?>)StorageElementWriters.Write, readObject);
        return ((w, v) => JsonSerializer.Serialize(w, v, StorageJson.ElementOptions), readObject);
    }

    /// <summary>Reads one value; false when it is of another kind or does not fit the type.</summary>
    public static bool TryRead(Func<JsonElement, T> read, JsonElement e, out T value) => StorageJson.TryRead(read, e, out value);

    private static (Action<Utf8JsonWriter, T>, Func<JsonElement, T>) Pair<TV>(Action<Utf8JsonWriter, TV> write, Func<JsonElement, TV> read)
        => ((Action<Utf8JsonWriter, T>)(object)write, (Func<JsonElement, T>)(object)read);
}

/// <summary>The document forms of the element objects, member for member as the JSON serializer writes them.</summary>
internal static class StorageElementWriters
{
    private static readonly JsonEncodedText F1 = JsonEncodedText.Encode("field1");
    private static readonly JsonEncodedText F2 = JsonEncodedText.Encode("field2");
    private static readonly JsonEncodedText F3 = JsonEncodedText.Encode("field3");
    private static readonly JsonEncodedText Pay = JsonEncodedText.Encode("pay");
    private static readonly JsonEncodedText Gain = JsonEncodedText.Encode("gain");
    private static readonly JsonEncodedText Progress = JsonEncodedText.Encode("progress");
    private static readonly JsonEncodedText Total = JsonEncodedText.Encode("total");
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("Id");
    private static readonly JsonEncodedText ServerId = JsonEncodedText.Encode("ServerId");
    private static readonly JsonEncodedText Photo = JsonEncodedText.Encode("Photo");
    private static readonly JsonEncodedText Title = JsonEncodedText.Encode("Title");
    private static readonly JsonEncodedText Content = JsonEncodedText.Encode("Content");
    private static readonly JsonEncodedText Reward = JsonEncodedText.Encode("Reward");
    private static readonly JsonEncodedText Sender = JsonEncodedText.Encode("Sender");
    private static readonly JsonEncodedText Yours = JsonEncodedText.Encode("Yours");
    private static readonly JsonEncodedText ReceiveTime = JsonEncodedText.Encode("ReceiveTime");
    private static readonly JsonEncodedText LocalUniqueId = JsonEncodedText.Encode("LocalUniqueId");
    private static readonly JsonEncodedText V1 = JsonEncodedText.Encode("V1");
    private static readonly JsonEncodedText V2 = JsonEncodedText.Encode("V2");
    private static readonly JsonEncodedText V3 = JsonEncodedText.Encode("V3");

    public static void Write(Utf8JsonWriter w, Int3? v)
    {
        if (v == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(F1, v.field1);
        w.WriteNumber(F2, v.field2);
        w.WriteNumber(F3, v.field3);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, Acty_DailyChallengeItemInfo? v)
    {
        if (v == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteBoolean(Pay, v.pay);
        w.WriteBoolean(Gain, v.gain);
        w.WriteNumber(Progress, v.progress);
        w.WriteNumber(Total, v.total);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, MailData? v)
    {
        if (v == null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber(Id, v.Id);
        w.WriteNumber(ServerId, v.ServerId);
        Text(w, Photo, v.Photo);
        Text(w, Title, v.Title);
        Text(w, Content, v.Content);
        if (v.Reward == null) w.WriteNull(Reward);
        else
        {
            w.WriteStartArray(Reward);
            foreach (var r in v.Reward)
            {
                if (r == null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                w.WriteNumber(V1, r.V1);
                w.WriteNumber(V2, r.V2);
                w.WriteNumber(V3, r.V3);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Text(w, Sender, v.Sender);
        Text(w, Yours, v.Yours);
        w.WriteString(ReceiveTime, v.ReceiveTime);
        Text(w, LocalUniqueId, v.LocalUniqueId);
        w.WriteEndObject();
    }

    public static void Write(Utf8JsonWriter w, LimitActivityData? v)
    {
        if (v == null) { w.WriteNullValue(); return; }
        LimitActivityDataConverter.WriteRecord(w, v);
    }

    private static void Text(Utf8JsonWriter w, JsonEncodedText name, string? value)
    {
        if (value == null) w.WriteNull(name);
        else w.WriteString(name, value);
    }
}

/// <summary>How the key type of a saved dictionary becomes a member name and back.</summary>
internal static class StorageKey<K> where K : notnull
{
    public static readonly Func<K, string> ToText;
    public static readonly Func<string, K> Parse;

    /// <summary>Writes the key as a member name (integers in decimal, without an intermediate text).</summary>
    public static readonly Action<Utf8JsonWriter, K> WriteName;

    /// <summary>Parses a member name as a key; false when it is not one.</summary>
    public static bool TryParse(Func<string, K> parse, string name, out K key) => StorageJson.TryRead(parse, name, out key);

    private static void WriteIntName(Utf8JsonWriter w, int k)
    {
        Span<char> text = stackalloc char[12];
        k.TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        w.WritePropertyName(text[..n]);
    }

    static StorageKey()
    {
        var t = typeof(K);
        if (t == typeof(int))
        {
            ToText = (Func<K, string>)(object)(Func<int, string>)(k => k.ToString(CultureInfo.InvariantCulture));
            Parse = (Func<string, K>)(object)(Func<string, int>)(s => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        }
        else if (t == typeof(long))
        {
            ToText = (Func<K, string>)(object)(Func<long, string>)(k => k.ToString(CultureInfo.InvariantCulture));
            Parse = (Func<string, K>)(object)(Func<string, long>)(s => long.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        }
        else if (t == typeof(string))
        {
            ToText = (Func<K, string>)(object)(Func<string, string>)(k => k);
            Parse = (Func<string, K>)(object)(Func<string, string>)(s => s);
        }
        else
        {
            ToText = _ => throw new NotSupportedException("saved dictionary key type " + t.Name);
            Parse = _ => throw new NotSupportedException("saved dictionary key type " + t.Name);
        }
        var toText = ToText;
        WriteName = t == typeof(int)
            ? (Action<Utf8JsonWriter, K>)(object)(Action<Utf8JsonWriter, int>)WriteIntName
            : (w, k) => w.WritePropertyName(toText(k));
    }
}

/// <summary>Equality of saved values: numbers and bools by value, texts by text, objects by identity.</summary>
internal static class StorageEquality<T>
{
    private static readonly bool ByReference = !typeof(T).IsValueType && typeof(T) != typeof(string);

    public static bool Equal(T a, T b)
    {
        if (ByReference) return ReferenceEquals(a, b);
        return EqualityComparer<T>.Default.Equals(a, b);
    }
}

/// <summary>
/// The saved members of one record type: its private fields whose names start with "_" (the immediate flags
/// excepted), in declaration order, each with its writer and reader.
/// </summary>
internal sealed class StorageSchema
{
    private static readonly ConcurrentDictionary<Type, StorageSchema> Cache = new();

    private readonly Member[] _members;
    private readonly Dictionary<string, Member> _byName;

    public static StorageSchema For(Type recordType) => Cache.GetOrAdd(recordType, t => new StorageSchema(t));

    public IReadOnlyList<string> MemberNames => _members.Select(m => m.Name).ToArray();

    private StorageSchema(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => f.Name.StartsWith('_') && !f.Name.EndsWith("_immediately", StringComparison.Ordinal))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        _members = fields.Select(Member.Create).ToArray();
        _byName = _members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    /// <summary>Has the record and each of its saved containers tell <paramref name="onChanged"/> of their changes.</summary>
    public void AttachChanges(StorageBase record, Action? onChanged)
    {
        record.ChangeListener = onChanged;
        foreach (var m in _members)
            if (m is ContainerMember c) c.Container(record).AttachChanges(onChanged);
    }

    public void Write(Utf8JsonWriter w, StorageBase record)
    {
        w.WriteStartObject();
        foreach (var m in _members) m.Write(w, record);
        w.WriteEndObject();
    }

    /// <summary>
    /// Fills the record from its document part in the part's member order: present non-null scalars replace,
    /// containers take what the part holds, unknown members and null texts are skipped. A value that does not fit its
    /// member (a number with a fraction or a text for an integer, an array for a map, null for anything but a text) is
    /// not read: that member keeps the value it had, and every other member is read; an entry of a container that does
    /// not fit is left out. Each member not read in full, or the whole record when its part is not an object, is added
    /// to <paramref name="lost"/>.
    /// </summary>
    public void Fill(StorageBase record, JsonElement part, List<LostValue> lost)
    {
        var recordName = record.GetType().Name;
        if (part.ValueKind != JsonValueKind.Object)
        {
            lost.Add(new LostValue(recordName, null, $"the record part is {StorageJson.KindText(part)}, not an object"));
            return;
        }
        foreach (var p in part.EnumerateObject())
        {
            if (!_byName.TryGetValue(p.Name, out var m)) continue;
            if (p.Value.ValueKind == JsonValueKind.Null)
            {
                // the game writes null only for a text: anywhere else the value is gone
                if (m is not TextMember) lost.Add(new LostValue(recordName, p.Name, "null, where the game writes a value"));
                continue;
            }
            try
            {
                var skipped = m.Read(record, p.Value);
                if (skipped > 0) lost.Add(new LostValue(recordName, p.Name, $"{skipped} of its entries do not fit and were left out"));
            }
            catch (Exception e) when (StorageJson.IsUnreadable(e))
            {
                lost.Add(new LostValue(recordName, p.Name, $"{StorageJson.KindText(p.Value)} that does not fit: {e.Message}"));
            }
        }
    }

    private abstract class Member
    {
        public readonly string Name;
        protected readonly JsonEncodedText Encoded;
        protected readonly FieldInfo Field;

        protected Member(FieldInfo f)
        {
            Field = f;
            Name = f.Name;
            Encoded = JsonEncodedText.Encode(f.Name, StorageJson.Encoder);
        }

        public abstract void Write(Utf8JsonWriter w, object record);

        /// <summary>Reads the value into the record; the number of container entries left out. Throws when it does not fit.</summary>
        public abstract int Read(object record, JsonElement value);

        public static Member Create(FieldInfo f)
        {
            var t = f.FieldType;
            if (t == typeof(int)) return new IntMember(f);
            if (t == typeof(bool)) return new BoolMember(f);
            if (t == typeof(string)) return new TextMember(f);
            if (typeof(IStorageContainer).IsAssignableFrom(t)) return new ContainerMember(f);
            throw new NotSupportedException($"saved member {f.DeclaringType?.Name}.{f.Name} has the unsupported type {t.Name}");
        }
    }

    private sealed class IntMember(FieldInfo f) : Member(f)
    {
        public override void Write(Utf8JsonWriter w, object record) => w.WriteNumber(Encoded, (int)Field.GetValue(record)!);
        public override int Read(object record, JsonElement value)
        {
            Field.SetValue(record, value.GetInt32());
            return 0;
        }
    }

    private sealed class BoolMember(FieldInfo f) : Member(f)
    {
        public override void Write(Utf8JsonWriter w, object record) => w.WriteBoolean(Encoded, (bool)Field.GetValue(record)!);
        public override int Read(object record, JsonElement value)
        {
            Field.SetValue(record, value.GetBoolean());
            return 0;
        }
    }

    private sealed class TextMember(FieldInfo f) : Member(f)
    {
        public override void Write(Utf8JsonWriter w, object record)
        {
            var s = (string?)Field.GetValue(record);
            if (s == null) w.WriteNull(Encoded);
            else w.WriteString(Encoded, s);
        }

        public override int Read(object record, JsonElement value)
        {
            Field.SetValue(record, value.GetString());
            return 0;
        }
    }

    private sealed class ContainerMember(FieldInfo f) : Member(f)
    {
        public IStorageContainer Container(object record) => (IStorageContainer)Field.GetValue(record)!;

        public override void Write(Utf8JsonWriter w, object record)
        {
            w.WritePropertyName(Encoded);
            ((IStorageContainer)Field.GetValue(record)!).WriteJson(w);
        }

        public override int Read(object record, JsonElement value) => ((IStorageContainer)Field.GetValue(record)!).ReadJson(value);
    }
}

/// <summary>
/// The document form of an activity data record: "ActivityType", "ID" and its values, written under "_dic" and again
/// under "Dic"; reading fills the one map from both.
/// </summary>
internal sealed class LimitActivityDataConverter : JsonConverter<LimitActivityData>
{
    public override LimitActivityData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        using var doc = JsonDocument.ParseValue(ref reader);
        try
        {
            return ReadRecord(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            // one damaged record: its activity starts anew (a record without type and id), the others are read on
            EngineLog.Error(DebugUtil.ErrorPrefix + "an activity data record cannot be read, its activity starts anew: " + e.Message);
            return new LimitActivityData();
        }
    }

    private static LimitActivityData ReadRecord(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new JsonException($"an activity data record is {StorageJson.KindText(e)}, not an object");
        var data = new LimitActivityData();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ActivityType": if (p.Value.ValueKind != JsonValueKind.Null) data.ActivityType = p.Value.GetInt32(); break;
                case "ID": if (p.Value.ValueKind != JsonValueKind.Null) data.ID = p.Value.GetInt32(); break;
                case "_dic":
                case "Dic":
                    if (p.Value.ValueKind == JsonValueKind.Null) break;
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"{p.Name} is {StorageJson.KindText(p.Value)}, not an object");
                    foreach (var kv in p.Value.EnumerateObject())
                        data.SetPlain(int.Parse(kv.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), kv.Value.GetInt32());
                    break;
            }
        }
        return data;
    }

    public override void Write(Utf8JsonWriter writer, LimitActivityData value, JsonSerializerOptions options) => WriteRecord(writer, value);

    public static void WriteRecord(Utf8JsonWriter writer, LimitActivityData value)
    {
        writer.WriteStartObject();
        writer.WriteNumber("ActivityType", value.ActivityType);
        writer.WriteNumber("ID", value.ID);
        writer.WritePropertyName("_dic");
        WriteMap(writer, value.Map);
        writer.WritePropertyName("Dic");
        WriteMap(writer, value.Map);
        writer.WriteEndObject();
    }

    private static void WriteMap(Utf8JsonWriter writer, Dictionary<int, int> map)
    {
        writer.WriteStartObject();
        Span<char> key = stackalloc char[12];
        foreach (var (k, v) in map)
        {
            k.TryFormat(key, out var n, default, CultureInfo.InvariantCulture);
            writer.WriteNumber(key[..n], v);
        }
        writer.WriteEndObject();
    }
}
