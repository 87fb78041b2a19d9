/*
 * Works out what an encoded sound is from its header alone and builds WAV bytes from raw samples.
 * TryRead looks at the leading signature and hands the bytes to the WAV or the Ogg reader, which
 * fills an AudioFileInfo or gives a reason for refusal. AudioClip.Load logs that reason, and uses
 * the resulting length to choose between streaming and decoding at once. AudioClip.Create goes the
 * other way: EncodeWav makes a file in memory, which TryRead then reads back. Nothing is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>The encodings a clip can be read from.</summary>
public enum AudioFileFormat
{
    Wav,
    Ogg,
}

/// <summary>What the header of a sound file says: encoding, channels, rate and length in sample frames.</summary>
public readonly record struct AudioFileInfo(AudioFileFormat Format, int Channels, int Frequency, long Frames, int BitsPerSample)
{
    /// <summary>
    /// The rate check makes a default value read as 0 seconds. Dividing as double keeps frame
    /// counts above 2^24 exact until the final rounding to float.
    /// </summary>
    public float Length => Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;
}

/// <summary>
/// Reads the headers of WAV (RIFF) and Ogg Vorbis files without decoding them, so a clip knows its
/// length, channels and rate with or without an audio device; and writes 16-bit PCM WAV.
/// </summary>
public static class AudioFormats
{
    /// <summary>
    /// These limits are shared by both readers and EncodeWav, so channels and rates the writer
    /// accepts also pass when read back. AudioClip.Create depends on this, as it ignores TryRead's
    /// result.
    /// </summary>
    private const int MaxChannels = 8;
    private const int MinRate = 1000;
    private const int MaxRate = 384000;

    /// <summary>Reads the header of a WAV or Ogg Vorbis file. On failure, <paramref name="error"/> says why.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        // The length test must come first, because slicing a shorter span would throw instead of
        // giving an error.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return TryReadWav(data, out info, out error);
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return TryReadOgg(data, out info, out error);
        error = data.Length == 0 ? "the data is empty" : "the data is neither WAV nor Ogg Vorbis";
        return false;
    }

    private static bool TryReadWav(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        int formatTag = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        // -1 means "not seen", which keeps a missing chunk apart from a real count of 0.
        long dataBytes = -1;
        long factFrames = -1;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) { error = "the WAV format chunk is too short"; return false; }
                var f = data.Slice(body, 16);
                formatTag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // A rate above int.MaxValue would turn negative in the cast; capped, it is refused
                // by the range check below.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The tag sits in bytes 24 and 25 of the chunk body, so 26 bytes must be present.
                if (formatTag == 0xFFFE && size >= 40 && available >= 26)
                    formatTag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2)); // the sub-format's tag
                haveFormat = true;
            }
            else if (id.SequenceEqual("fact"u8) && size >= 4 && available >= 4)
            {
                factFrames = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // a writer that never came back to fill in the size leaves 0 or 0xFFFFFFFF: take what is there
                dataBytes = size == 0 || size > available ? available : size;
                // The walk ends here, so the format and fact chunks count only when they come
                // before the data.
                break;
            }
            // Chunks are padded to an even length: a body of 5 bytes at 20 puts the next chunk at
            // 26. The sum is a long because size can reach 4 GB; the check below makes the cast to
            // int fit.
            var next = (long)body + size + (size & 1);
            if (next > data.Length) break;
            pos = (int)next;
        }
        if (!haveFormat) { error = "the WAV file has no format chunk"; return false; }
        if (dataBytes < 0) { error = "the WAV file has no data chunk"; return false; }
        if (channels < 1 || channels > MaxChannels) { error = $"the WAV file has {channels} channels"; return false; }
        if (rate < MinRate || rate > MaxRate) { error = $"the WAV sample rate {rate} is out of range"; return false; }
        long frames;
        switch (formatTag)
        {
            case 1: // integer PCM
            case 3: // float
            case 6: // A-law
            case 7: // mu-law
                // The fallback for a block size of 0 uses at least one byte per sample, so the
                // division cannot be by zero. For 16-bit stereo a block is 4 bytes, and 176400
                // data bytes give 44100 frames.
                if (blockAlign <= 0) blockAlign = channels * Math.Max(1, bits / 8);
                frames = dataBytes / blockAlign;
                break;
            default:
                // In other encodings bytes do not map directly to frames, so the count must come
                // from the fact chunk.
                if (factFrames < 0) { error = $"the WAV encoding {formatTag} is not supported"; return false; }
                frames = factFrames;
                break;
        }
        info = new AudioFileInfo(AudioFileFormat.Wav, channels, rate, frames, bits);
        error = "";
        return true;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out AudioFileInfo info, out string error)
    {
        info = default;
        if (data.Length < 27) { error = "the Ogg page is truncated"; return false; }
        var segments = data[26];
        // The page header is 27 bytes, followed by a table with one byte per segment; the first
        // packet starts after it.
        var packet = 27 + segments;
        if (data.Length < packet + 30) { error = "the Ogg page is truncated"; return false; }
        var head = data.Slice(packet, 30);
        if (head[0] != 1 || !head.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            error = head.Slice(0, 8).SequenceEqual("OpusHead"u8) ? "Ogg Opus is not supported" : "the Ogg stream is not Vorbis";
            return false;
        }
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(14, 4));
        int channels = head[11];
        var rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(12, 4)));
        if (channels < 1 || channels > MaxChannels) { error = $"the Ogg stream has {channels} channels"; return false; }
        if (rate < MinRate || rate > MaxRate) { error = $"the Ogg sample rate {rate} is out of range"; return false; }

        // the length is the granule position (sample frames so far) of the last page of this stream
        long frames = 0;
        // Searching from the end finds the last page without walking them all. It starts 27 bytes
        // back so that a whole page header fits.
        for (var i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            // Pages of other streams in the same file have their own serial and position, so they
            // are passed over.
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(i + 14, 4)) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            // A page on which no packet ends carries -1, and header pages carry 0. If no page
            // qualifies, the read still succeeds with a length of 0.
            if (granule <= 0) continue;
            frames = granule;
            break;
        }
        // The 16 is a fixed value, not one read from the stream.
        info = new AudioFileInfo(AudioFileFormat.Ogg, channels, rate, frames, 16);
        error = "";
        return true;
    }

    /// <summary>Writes interleaved 16-bit samples as a PCM WAV file.</summary>
    public static byte[] EncodeWav(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        if (channels < 1 || channels > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < MinRate || frequency > MaxRate) throw new ArgumentOutOfRangeException(nameof(frequency));
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes. Four samples take 8 bytes, so the file
        // has 52 and this field says 44.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
