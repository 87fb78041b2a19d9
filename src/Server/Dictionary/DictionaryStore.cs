using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>One meaning of a word: its text and its part of speech ("noun", "verb", "adjective", "adverb").</summary>
public readonly record struct WordMeaning(string Text, string PartOfSpeech);

/// <summary>
/// The dictionary the word search answers from: the meanings of the words the game ships, kept in an SQLite memory
/// database that is filled on first use from the definitions file built into the server (one word a line: the word,
/// then its meanings as "pos:text", tab-separated). Words are looked up lower-cased, through parameters only. A line
/// that cannot be read is logged and skipped; the rest of the file is still served.
/// </summary>
public sealed class DictionaryStore : IDisposable
{
    public const string ResourceName = "Server.Dictionary.definitions.tsv.gz";

    private readonly Func<Stream?> _open;
    private readonly ILogger? _log;
    private readonly string _connectionString;
    private readonly object _gate = new();
    private SqliteConnection? _keepAlive;
    private int _count = -1;

    /// <summary>A store over the built-in definitions file.</summary>
    public DictionaryStore(ILogger? log = null) : this(OpenBuiltIn, log) { }

    /// <summary>A store over the definitions text that <paramref name="open"/> gives (null: no dictionary).</summary>
    public DictionaryStore(Func<Stream?> open, ILogger? log = null)
    {
        _open = open;
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = "dictionary-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
        }.ToString();
    }

    /// <summary>The built-in definitions file, unpacked as it is read.</summary>
    public static Stream? OpenBuiltIn() => Unpack(typeof(DictionaryStore).Assembly.GetManifestResourceStream(ResourceName));

    /// <summary>The text of a gzip-packed definitions file; none for none.</summary>
    public static Stream? Unpack(Stream? packed) => packed == null ? null : new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionMode.Decompress);

    /// <summary>The number of words the dictionary holds (it is filled first when it has not been).</summary>
    public int Count
    {
        get
        {
            EnsureLoaded();
            return _count;
        }
    }

    /// <summary>The meanings of a word in their order; empty for a word the dictionary does not hold.</summary>
    public IReadOnlyList<WordMeaning> Find(string word)
    {
        EnsureLoaded();
        var list = new List<WordMeaning>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT pos, txt FROM meanings WHERE word = $word ORDER BY seq;";
        cmd.Parameters.AddWithValue("$word", word.ToLowerInvariant());
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new WordMeaning(r.GetString(1), PartName(r.GetString(0))));
        return list;
    }

    private static string PartName(string code) => code switch
    {
        "n" => "noun",
        "v" => "verb",
        "a" => "adjective",
        "r" => "adverb",
        _ => code,
    };

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private void EnsureLoaded()
    {
        if (Volatile.Read(ref _count) >= 0) return;
        lock (_gate)
        {
            if (_count >= 0) return;
            _keepAlive = Open();
            using (var create = _keepAlive.CreateCommand())
            {
                create.CommandText = """
                    CREATE TABLE meanings (
                        word TEXT NOT NULL,
                        seq INTEGER NOT NULL,
                        pos TEXT NOT NULL,
                        txt TEXT NOT NULL,
                        PRIMARY KEY (word, seq)
                    ) WITHOUT ROWID;
                    """;
                create.ExecuteNonQuery();
            }
            var words = 0;
            try
            {
                using var stream = _open();
                if (stream == null) _log?.LogError("the server has no dictionary file; every word search finds nothing");
                else words = Fill(stream);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or SqliteException)
            {
                _log?.LogError("the dictionary file cannot be read ({Message}); the words read before it stay", e.Message);
            }
            Volatile.Write(ref _count, words);
        }
    }

    private int Fill(Stream stream)
    {
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var tx = _keepAlive!.BeginTransaction();
        using var insert = _keepAlive.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT OR IGNORE INTO meanings (word, seq, pos, txt) VALUES ($word, $seq, $pos, $txt);";
        var pWord = insert.Parameters.Add("$word", SqliteType.Text);
        var pSeq = insert.Parameters.Add("$seq", SqliteType.Integer);
        var pPos = insert.Parameters.Add("$pos", SqliteType.Text);
        var pTxt = insert.Parameters.Add("$txt", SqliteType.Text);
        var words = 0;
        var lineNo = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split('\t');
            var word = fields[0].Trim().ToLowerInvariant();
            if (word.Length == 0 || fields.Length < 2)
            {
                _log?.LogWarning("dictionary line {Line} has no word or no meaning; it is skipped", lineNo);
                continue;
            }
            var seq = 0;
            for (var i = 1; i < fields.Length; i++)
            {
                var colon = fields[i].IndexOf(':');
                if (colon <= 0 || colon == fields[i].Length - 1)
                {
                    _log?.LogWarning("dictionary line {Line}: meaning {Index} is not \"pos:text\"; it is skipped", lineNo, i);
                    continue;
                }
                pWord.Value = word;
                pSeq.Value = seq++;
                pPos.Value = fields[i][..colon];
                pTxt.Value = fields[i][(colon + 1)..];
                insert.ExecuteNonQuery();
            }
            if (seq > 0) words++;
        }
        tx.Commit();
        return words;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _keepAlive?.Dispose();
            _keepAlive = null;
        }
    }
}
