using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// Reads the "rank_list" of a rank-list reply: a JSON array of byte values holding a gzip stream of UTF-8 JSON, an
/// array of <see cref="RankData"/>. The stream is inflated in blocks of 1024 bytes; an inflated text longer than
/// <see cref="MaxTextBytes"/> or a list longer than <see cref="MaxEntries"/> makes the reply malformed.
/// </summary>
public static class RankListReply
{
    /// <summary>The most bytes an inflated rank list may hold.</summary>
    public const int MaxTextBytes = 1024 * 1024;

    /// <summary>The most entries a rank list may hold.</summary>
    public const int MaxEntries = 1000;

    /// <summary>The inflating block size.</summary>
    public const int BlockSize = 1024;

    /// <summary>
    /// The entries of a reply; false with the reason for a reply that is not a JSON object with a byte list holding
    /// a gzip stream of a JSON list within the caps. <paramref name="wasEmpty"/> tells that the inflated text was empty
    /// (an empty list).
    /// </summary>
    public static bool TryDecode(string? reply, out List<RankData> list, out bool wasEmpty, out string error)
    {
        list = new List<RankData>();
        wasEmpty = false;
        error = "";
        try
        {
            if (string.IsNullOrEmpty(reply) || JsonNode.Parse(reply) is not JsonObject root || root["rank_list"] is not { } node)
            {
                error = "no rank_list";
                return false;
            }
            var bytes = GetBytes(node.ToJsonString().Trim('[', ']'));
            if (bytes == null)
            {
                error = "rank_list is not a list of bytes";
                return false;
            }
            if (!TryInflate(bytes, out var text, out error)) return false;
            if (text.Length == 0)
            {
                wasEmpty = true;
                return true;
            }
            var parsed = JsonSerializer.Deserialize<List<RankData?>>(text);
            if (parsed == null)
            {
                wasEmpty = true;
                return true;
            }
            if (parsed.Count > MaxEntries)
            {
                error = "the list holds " + parsed.Count.ToString(CultureInfo.InvariantCulture) + " entries, more than " + MaxEntries.ToString(CultureInfo.InvariantCulture);
                return false;
            }
            foreach (var e in parsed)
                if (e != null) list.Add(e);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException)
        {
            error = e.Message;
            list = new List<RankData>();
            return false;
        }
    }

    // the UTF-8 text of a gzip stream, read in blocks up to the cap
    private static bool TryInflate(byte[] bytes, out string text, out string error)
    {
        text = "";
        error = "";
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var buffer = new MemoryStream();
        var block = new byte[BlockSize];
        int read;
        while ((read = gzip.Read(block, 0, block.Length)) > 0)
        {
            if (buffer.Length + read > MaxTextBytes)
            {
                error = "the list inflates to more than " + MaxTextBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return false;
            }
            buffer.Write(block, 0, read);
        }
        text = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        return true;
    }

    /// <summary>The bytes of a comma-separated list of unsigned decimal bytes; none when a piece is no byte.</summary>
    public static byte[]? GetBytes(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return Array.Empty<byte>();
        var parts = s.Split(',');
        var bytes = new byte[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!byte.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out bytes[i])) return null;
        return bytes;
    }
}
