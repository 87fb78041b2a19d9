using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Runtime;
using WordHome.Shared;

/// <summary>
/// The file in which a desktop stand-in of a phone SDK writes every call it receives, one JSON object a line:
/// <c>{"time":"…","seq":N,"method":"…","args":[…]}</c> with the time (UTC), the call's number in this run, the
/// method's name and its arguments in call order (texts as JSON strings, numbers and flags as JSON numbers and
/// booleans, an absent argument as null). Every text argument passes the log's redaction point first, so no session,
/// token, key or receipt reaches the file. The caller only queues the call; one writer thread of the log formats and
/// writes the lines and flushes after each batch, so no frame waits for the disk and a kill cuts at most the last
/// line. The first write of a run moves the previous run's file to "NAME.1.jsonl"; a file that would grow past its
/// size limit is moved there the same way and the log goes on in a fresh one.
/// </summary>
public sealed class SdkCallLog : IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    /// <summary>Calls queued beyond this many while the writer is behind are dropped (logged once).</summary>
    public const int MaxQueued = 100_000;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly Queue<Call> _queue = new();
    private readonly long _maxBytes;
    private Thread? _writer;
    private bool _writing;
    private bool _closed;
    private bool _failed;
    private bool _dropped;
    private long _seq;
    private FileStream? _file;
    private long _bytes;

    private sealed record Call(DateTime Time, long Seq, string Method, object?[] Args);

    /// <param name="folder">The folder of the file (made owner-only when missing).</param>
    /// <param name="name">The file's name without ".jsonl".</param>
    public SdkCallLog(string folder, string name, long maxBytes = DefaultMaxBytes)
    {
        Folder = folder;
        Name = name;
        _maxBytes = Math.Max(1024, maxBytes);
    }

    public string Folder { get; }
    public string Name { get; }

    /// <summary>The file of this run ("NAME.jsonl").</summary>
    public string CurrentPath => Path.Combine(Folder, Name + ".jsonl");

    /// <summary>The file before it ("NAME.1.jsonl"): the previous run's, or this run's earlier lines once it grew past the limit.</summary>
    public string EarlierPath => Path.Combine(Folder, Name + ".1.jsonl");

    /// <summary>The number of the last call queued in this run (0 before the first).</summary>
    public long LastSeq { get { lock (_gate) return _seq; } }

    /// <summary>Whether this run's lines have reached the file (so <see cref="CurrentPath"/> is this run's).</summary>
    public bool Opened { get; private set; }

    /// <summary>Whether this run's earlier lines were moved to <see cref="EarlierPath"/> because the file reached its limit.</summary>
    public bool RolledOver { get; private set; }

    /// <summary>Queues one call; returns its number, or 0 when the log is closed. Does no disk work.</summary>
    public long Append(string method, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var time = DateTime.UtcNow;
        lock (_gate)
        {
            if (_closed) return 0;
            if (_queue.Count >= MaxQueued)
            {
                if (!_dropped) EngineLog.Error($"SdkCallLog: {Name}: the writer is {MaxQueued} calls behind; calls are dropped until it catches up");
                _dropped = true;
                return 0;
            }
            _dropped = false;
            var call = new Call(time, ++_seq, method, args ?? Array.Empty<object?>());
            _queue.Enqueue(call);
            if (_writer == null)
            {
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "sdk-call-log " + Name };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
            return call.Seq;
        }
    }

    /// <summary>Waits until every call queued so far is in the file; false when the time ran out first.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var limit = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(5));
        lock (_gate)
        {
            while (_queue.Count > 0 || _writing)
            {
                if (_writer == null) return _queue.Count == 0;
                var left = limit - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting at most a few seconds), stops the writer and closes the file.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        Thread? writer;
        lock (_gate)
        {
            _closed = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join(TimeSpan.FromSeconds(5));
        lock (_gate) CloseFile();
    }

    // ------------------------------------------------------------------ the writer thread

    private void WriteLoop()
    {
        var batch = new List<Call>();
        while (true)
        {
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                batch.Clear();
                while (_queue.Count > 0) batch.Add(_queue.Dequeue());
                _writing = true;
            }
            try { Write(batch); }
            catch (Exception e) { Fail(e); }
            lock (_gate)
            {
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Write(List<Call> batch)
    {
        if (_failed) return;
        if (_file == null) Open(rotate: true);
        foreach (var call in batch)
        {
            var line = Line(call);
            if (_bytes > 0 && _bytes + line.Length > _maxBytes)
            {
                CloseFile();
                Open(rotate: true);
                RolledOver = true;
            }
            _file!.Write(line);
            _bytes += line.Length;
        }
        _file!.Flush();
    }

    private void Open(bool rotate)
    {
        OwnerOnly.CreateFolder(Folder);
        if (rotate && File.Exists(CurrentPath)) File.Move(CurrentPath, EarlierPath, overwrite: true);
        _file = new FileStream(CurrentPath, OwnerOnly.Options(FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        OwnerOnly.Narrow(CurrentPath, OwnerOnly.FileMode);
        _bytes = 0;
        Opened = true;
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    private void Fail(Exception e)
    {
        _failed = true;
        CloseFile();
        EngineLog.Error($"SdkCallLog: {CurrentPath} cannot be written ({e.Message}); the calls of this run are not logged");
    }

    /// <summary>One call as its line of UTF-8 (with the line end).</summary>
    private static byte[] Line(Call call)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", call.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteNumber("seq", call.Seq);
            w.WriteString("method", call.Method);
            w.WriteStartArray("args");
            foreach (var a in call.Args) WriteValue(w, a);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(EngineLog.Redact(s)); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case IEnumerable<string?> list:
                w.WriteStartArray();
                foreach (var s in list) WriteValue(w, s);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(EngineLog.Redact(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "")); break;
        }
    }

    // ------------------------------------------------------------------ reading

    /// <summary>The calls this run wrote, read back from the file(s) after a flush; none before the first reached the file.</summary>
    public List<SdkCallRecord> ReadThisRun()
    {
        var calls = new List<SdkCallRecord>();
        Flush();
        if (!Opened) return calls;
        if (RolledOver) calls.AddRange(Read(EarlierPath));
        calls.AddRange(Read(CurrentPath));
        return calls;
    }

    /// <summary>
    /// The calls of a log file in their order. A line that is not a whole call (the last one, cut by a kill) is skipped
    /// with one log line naming it; every other line still reads. A missing file gives none.
    /// </summary>
    public static List<SdkCallRecord> Read(string path)
    {
        var calls = new List<SdkCallRecord>();
        string[] lines;
        try
        {
            if (!File.Exists(path)) return calls;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            lines = reader.ReadToEnd().Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"SdkCallLog: {path} cannot be read ({e.Message})");
            return calls;
        }
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            var call = SdkCallRecord.Parse(line);
            if (call == null) EngineLog.Error($"SdkCallLog: {path}: line {n + 1} is not a whole call (cut off?); it is skipped");
            else calls.Add(call);
        }
        return calls;
    }
}

/// <summary>One call read back from an <see cref="SdkCallLog"/> file: its number, time, method and argument texts.</summary>
public sealed class SdkCallRecord
{
    private SdkCallRecord(long seq, string time, string method, IReadOnlyList<string?> args)
    {
        Seq = seq;
        Time = time;
        Method = method;
        Args = args;
    }

    public long Seq { get; }
    public string Time { get; }
    public string Method { get; }

    /// <summary>The arguments: a text as itself, a number or flag as its JSON text, an absent one as none, a list as its JSON text.</summary>
    public IReadOnlyList<string?> Args { get; }

    /// <summary>The argument at an index, or none past the end.</summary>
    public string? Arg(int index) => index < Args.Count ? Args[index] : null;

    /// <summary>A line read as a call; none when it is not one.</summary>
    public static SdkCallRecord? Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out var n)
                || !root.TryGetProperty("method", out var method) || method.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("args", out var args) || args.ValueKind != JsonValueKind.Array)
                return null;
            var time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
            var list = new List<string?>();
            foreach (var a in args.EnumerateArray())
                list.Add(a.ValueKind switch
                {
                    JsonValueKind.String => a.GetString(),
                    JsonValueKind.Null => null,
                    _ => a.GetRawText(),
                });
            return new SdkCallRecord(n, time, method.GetString()!, list);
        }
        catch (JsonException) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
