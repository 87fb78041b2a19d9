/*
 * Checks that AudioClip.Load reads channels, rate, sample count and length from WAV and Ogg bytes,
 * and that bad data gives null and one logged error. Some tests read the sound files under
 * content/audio; the others build small files in memory. For WAV, Fmt makes a format body, Chunk
 * puts an id and size before a body, and Riff joins chunks behind the file header. For Ogg,
 * OggFile joins pages made by OggPage. The fixtures carry filled-in headers but only zeros as
 * sound, since the tests look at the format and length alone.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Audio;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>Reading sound file headers: our generated sounds, hand-made WAV and Ogg fixtures, and bad data.</summary>
public sealed class AudioFormatTests : EngineTest
{
    /// <summary>
    /// Walks up from the folder of the test binaries and takes the nearest content/audio, so the
    /// depth of the build output does not matter. Above the root Parent is null, which ends the
    /// loop in the exception.
    /// </summary>
    private static string AudioFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "audio");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("content/audio not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The null check is here so that an unreadable file fails as such, not later as a null
    /// reference in the calling test.
    /// </summary>
    private static AudioClip LoadGenerated(string relative)
    {
        var path = Path.Combine(AudioFolder(), relative);
        var clip = AudioClip.Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        Assert.NotNull(clip);
        return clip!;
    }

    /// <summary>
    /// The length is samples / 22050, compared to four decimals: 1984 / 22050 = 0.08998, which
    /// rounds to 0.09.
    /// </summary>
    [Theory]
    [InlineData("Audios/Sound/sfx_common_btn.wav", 1984, 0.09f)]
    [InlineData("Audios/Sound/sfx_click_letter_1.wav", 5292, 0.24f)]
    [InlineData("Audios/Sound/sfx_level_win.wav", 41895, 1.9f)]
    [InlineData("Audios/Music/BGM_home.wav", 352800, 16f)]
    [InlineData("Audios/Music/BGM_play1.wav", 302400, 13.7142857f)]
    public void Generated_sounds_read_as_mono_22kHz_with_their_length(string file, int samples, float seconds)
    {
        var clip = LoadGenerated(file);
        Assert.Equal(AudioFileFormat.Wav, clip.format);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(samples, clip.samples);
        Assert.Equal(seconds, clip.length, 4);
    }

    [Fact]
    public void Every_generated_sound_is_small_and_music_loops_stream()
    {
        var files = Directory.GetFiles(AudioFolder(), "*.wav", SearchOption.AllDirectories);
        // Without a minimum count, an empty folder would let the loop below pass without checking
        // anything.
        Assert.True(files.Length >= 8);
        foreach (var f in files)
        {
            // No load type is given, so the one checked below is what Load picks by itself.
            var clip = AudioClip.Load(Path.GetFileName(f), File.ReadAllBytes(f))!;
            Assert.Equal((1, 22050), (clip.channels, clip.frequency));
            var music = Path.GetFileName(f).StartsWith("BGM_", StringComparison.Ordinal);
            Assert.True(clip.length <= (music ? 20f : 3f), $"{f} is {clip.length} s");
            Assert.Equal(music ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad, clip.loadType);
        }
    }

    /// <summary>
    /// The array counts values for both channels together: 88200 values in 2 channels are 44100
    /// samples per channel, or 1 s at 44100 Hz.
    /// </summary>
    [Fact]
    public void Created_clips_read_back_their_format()
    {
        var clip = AudioClip.Create("stereo", new short[44100 * 2], 2, 44100);
        Assert.Equal((2, 44100, 44100), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(1f, clip.length, 5);
    }

    // ------------------------------------------------------------ WAV variants

    private static byte[] Chunk(string id, byte[] body, uint? size = null)
    {
        // Eight bytes of id and size, the body, and a zero byte if the body is odd, because RIFF
        // chunks start at even offsets. A 5-byte body gives 8 + 5 + 1 = 14 bytes.
        var b = new byte[8 + body.Length + (body.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        // The size field leaves out the padding. Passing size writes a length that does not match
        // the body.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), size ?? (uint)body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    /// <summary>
    /// Builds the body of a "fmt " chunk: 16 fixed bytes, then extra for the extensible form.
    /// </summary>
    private static byte[] Fmt(int tag, int channels, int rate, int bits, byte[]? extra = null)
    {
        var b = new byte[16 + (extra?.Length ?? 0)];
        var s = b.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)rate);
        // Bytes per second, then bytes per sample frame: stereo 16-bit at 8000 Hz gives 32000 and
        // 4.
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], (ushort)bits);
        extra?.CopyTo(b, 16);
        return b;
    }

    private static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var b = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // Counts what follows this field: the 4 bytes of "WAVE" and the chunks, so the file length
        // less 8.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(4 + body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(b, 8);
        body.CopyTo(b, 12);
        return b;
    }

    /// <summary>
    /// The LIST chunk states 5 bytes but takes 6. A reader that skipped only 5 would look for the
    /// data chunk one byte too early. The 16000 data bytes at 4 per frame are 4000 samples, 0.5 s
    /// at 8000 Hz.
    /// </summary>
    [Fact]
    public void Wav_chunks_of_odd_size_before_the_data_are_skipped_with_their_padding()
    {
        var wav = Riff(Chunk("fmt ", Fmt(1, 2, 8000, 16)), Chunk("LIST", new byte[5]), Chunk("data", new byte[8000 * 4 / 2]));
        var clip = AudioClip.Load("odd", wav)!;
        Assert.Equal((2, 8000, 4000), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(0.5f, clip.length, 5);
    }

    /// <summary>
    /// The stated size is far beyond the end of the file, so the length has to come from the bytes
    /// that are there. Those are 11025 plus the pad byte from Chunk, and both 5512 and 5513
    /// two-byte samples round to 0.5 s at four decimals.
    /// </summary>
    [Fact]
    public void A_data_size_left_unwritten_by_a_streaming_writer_takes_the_bytes_present()
    {
        var wav = Riff(Chunk("fmt ", Fmt(1, 1, 11025, 16)), Chunk("data", new byte[11025], size: 0xFFFFFFFF));
        Assert.Equal(0.5f, AudioClip.Load("open", wav)!.length, 4);
    }

    /// <summary>
    /// Tag 0xFFFE says that the real encoding stands in the extra bytes, at offset 8 after the
    /// size, valid bits and channel mask. The mono file has 4 bytes per frame and lasts 1 s; the
    /// stereo one has 8, so 96000 bytes are 12000 frames, 0.25 s.
    /// </summary>
    [Fact]
    public void Extensible_and_float_wavs_are_read()
    {
        var ext = new byte[24];
        BinaryPrimitives.WriteUInt16LittleEndian(ext, 22);
        BinaryPrimitives.WriteUInt16LittleEndian(ext.AsSpan(8), 3); // sub-format: float
        var extensible = Riff(Chunk("fmt ", Fmt(0xFFFE, 1, 48000, 32, ext)), Chunk("data", new byte[48000 * 4]));
        Assert.Equal(1f, AudioClip.Load("ext", extensible)!.length, 5);
        var f32 = Riff(Chunk("fmt ", Fmt(3, 2, 48000, 32)), Chunk("data", new byte[48000 * 8 / 4]));
        Assert.Equal(0.25f, AudioClip.Load("float", f32)!.length, 5);
    }

    /// <summary>
    /// Each row gives a clip name, the bytes and a piece of the reason expected in the log. In the
    /// "cut ogg" row, 40 bytes hold the 28-byte page header and only 12 of the 30 packet bytes, so
    /// the data stops just before the sample rate.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "null", null, "no data" },
        { "empty", Array.Empty<byte>(), "empty" },
        { "text", Encoding.ASCII.GetBytes("hello, world"), "neither WAV nor Ogg" },
        { "no data chunk", Riff(Chunk("fmt ", Fmt(1, 1, 22050, 16))), "no data chunk" },
        { "no format chunk", Riff(Chunk("data", new byte[10])), "no format chunk" },
        { "short format", Riff(Chunk("fmt ", new byte[8]), Chunk("data", new byte[10])), "too short" },
        { "no channels", Riff(Chunk("fmt ", Fmt(1, 0, 22050, 16)), Chunk("data", new byte[10])), "0 channels" },
        { "silly rate", Riff(Chunk("fmt ", Fmt(1, 1, 12, 16)), Chunk("data", new byte[10])), "rate 12" },
        { "adpcm without fact", Riff(Chunk("fmt ", Fmt(2, 1, 22050, 4)), Chunk("data", new byte[10])), "encoding 2" },
        { "opus", OggFile(opus: true), "Opus" },
        { "cut ogg", OggFile().Take(40).ToArray(), "truncated" },
    };

    /// <summary>
    /// Load must return null instead of throwing, and log exactly one error that names the clip and
    /// gives the reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_data_gives_no_clip_and_a_clear_error(string name, byte[]? data, string reason)
    {
        Assert.Null(AudioClip.Load(name, data));
        var error = Assert.Single(Logs, l => l.type == LogType.Error);
        Assert.StartsWith($"Audio clip '{name}' could not be read: ", error.text);
        Assert.Contains(reason, error.text);
    }

    // ------------------------------------------------------------ Ogg Vorbis

    private static byte[] OggPage(uint serial, long granule, byte type, byte[] packet)
    {
        // 27 fixed header bytes, one segment length and the packet. With a single length byte the
        // packet must stay under 255 bytes, since 255 would mean that it goes on in another
        // segment.
        var b = new byte[28 + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(b, 0);
        // Flags of the page: 2 marks the first of a stream and 4 the last. The sequence number and
        // checksum are left at zero.
        b[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(14), serial);
        b[26] = 1;
        b[27] = (byte)packet.Length;
        packet.CopyTo(b, 28);
        return b;
    }

    /// <summary>
    /// With opus set, only the first packet changes, so the codec has to be told from its opening
    /// bytes.
    /// </summary>
    private static byte[] OggFile(bool opus = false)
    {
        var id = new byte[30];
        if (opus) Encoding.ASCII.GetBytes("OpusHead").CopyTo(id, 0);
        else
        {
            // A Vorbis identification header: packet type 1, the codec name, channels at 11, rate
            // at 12 and the framing bit in the last byte.
            id[0] = 1;
            Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
            id[11] = 2;
            BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), 44100);
            id[29] = 1;
        }
        // A page's granule position counts samples from the start of its stream, so the last page
        // of serial 0x1234 sets the length.
        return OggPage(0x1234, 0, 2, id)
            .Concat(OggPage(0x1234, 44100 * 3, 0, new byte[20]))
            .Concat(OggPage(0x1234, 44100 * 3 + 22050, 4, new byte[7]))
            // a page of another stream that happens to follow: not ours, its position is not our length
            .Concat(OggPage(0x9999, 44100 * 60, 4, new byte[3]))
            .ToArray();
    }

    /// <summary>
    /// The position 132300 + 22050 = 154350 at 44100 Hz is 3.5 s, while the foreign page would make
    /// it 60 s. A load type passed to Load wins over the one it would pick.
    /// </summary>
    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_page_of_its_own_stream()
    {
        var clip = AudioClip.Load("song", OggFile())!;
        Assert.Equal(AudioFileFormat.Ogg, clip.format);
        Assert.Equal((2, 44100), (clip.channels, clip.frequency));
        Assert.Equal(3.5f, clip.length, 5);
        Assert.Equal(AudioClipLoadType.DecompressOnLoad, clip.loadType);
        Assert.Equal(AudioClipLoadType.Streaming, AudioClip.Load("song", OggFile(), AudioClipLoadType.Streaming)!.loadType);
    }
}
