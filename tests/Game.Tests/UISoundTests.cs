/*
 * Plays real clips through SoundPlay and checks the result on the music and effect channels, in
 * the log and in the stored preferences. The constructor points the file paths at the shipped
 * packs and then boots the resource cache and the tables, while each test decides when to call
 * SoundPlay.Init, since behaviour before that call is tested too. Missing clips and obsolete calls
 * are recognised by their exact error lines. The last test goes round the facade and loads every
 * clip named in the sound table from the folder its name leads to.
 */
using System.Text.Json;
using Engine.Audio;
using Engine.Platform;
using Framework.Asset;

namespace Game.Tests;

/// <summary>
/// The sound facade over the game's own content, read from the packs the build made: folders, the player's switches,
/// and a clip for every key of the sound table.
/// </summary>
public class UISoundTests : CoreTest
{
    /// <summary>
    /// A fresh name per instance keeps tests from seeing each other's downloads, as xUnit builds a
    /// new instance for each test.
    /// </summary>
    private readonly string _downloads = Path.Combine(Path.GetTempPath(), "wordhome-sound-dl-" + Guid.NewGuid().ToString("N"));

    public UISoundTests()
    {
        // The roots come first, because the cache and the tables started below read through these
        // paths.
        FilePathTools.SetRoots(_downloads, TestPacks.ShippedStreamingAssets, AppContext.BaseDirectory);
        DebugFlag(true);
        Res.Init();
        Framework.Tables.Table.Init();
    }

    private IEnumerable<string> Errors => Lines(Engine.Runtime.LogType.Error);

    public override void Dispose()
    {
        base.Dispose();
        // Clean-up is best effort: a file still held open raises IOException, which must not fail
        // a test that has passed.
        try { if (Directory.Exists(_downloads)) Directory.Delete(_downloads, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Before_the_start_nothing_plays_even_for_existing_clips()
    {
        Assert.Null(SoundPlay.PlaySFX("sfx_common_btn"));
        SoundPlay.PlayMusic("BGM_home", true);
        Assert.Null(AudioMusic.clip);
        // The same two calls succeed after Init, so the earlier null results come from the missing
        // start and not from missing clips.
        SoundPlay.Init();
        Assert.NotNull(SoundPlay.PlaySFX("sfx_common_btn"));
        SoundPlay.PlayMusic("BGM_home", true);
        Assert.Equal("BGM_home", AudioMusic.clip?.name);
    }

    [Theory]
    [InlineData("BGM_entergame2", true)]
    [InlineData("BGM_home", true)]
    [InlineData("sfx_entergame", false)]
    [InlineData("sfx_logo", false)]
    public void Clips_are_found_in_their_folders(string clip, bool music)
    {
        SoundPlay.Init();
        if (music)
        {
            SoundPlay.PlayMusic(clip, true);
            Assert.Equal(clip, AudioMusic.clip?.name);
        }
        else Assert.NotNull(SoundPlay.PlaySFX(clip));
        // A name containing "entergame" belongs to the base folder, whether it is music or an
        // effect.
        Assert.Equal(clip.Contains("entergame"), SoundPlay.isInBase(clip));
        Assert.DoesNotContain(Errors, l => l.Contains("is not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_clip_is_logged_with_its_folder_and_gives_no_source()
    {
        SoundPlay.Init();
        Assert.Null(SoundPlay.PlaySFX("sfx_nothing"));
        SoundPlay.PlayMusic("BGM_nothing", true);
        Assert.Contains("[E]> Sound [Audios/Sound/sfx_nothing] is not exist ", Errors);
        Assert.Contains("[E]> Music [Audios/Music/BGM_nothing] is not exist ", Errors);
        // The cast selects the AudioSource overload over the string one. Passing on the null that
        // a failed PlaySFX returned must not throw.
        SoundPlay.StopSFX((AudioSource?)null);
    }

    [Fact]
    public void A_stored_music_switch_of_0_starts_the_channel_muted_and_music_still_starts()
    {
        // Stored before Init, which sets the channel's mute from it.
        PlayerPrefs.SetInt("MusicOpen", 0);
        SoundPlay.Init();
        Assert.True(AudioMusic.mute);
        Assert.False(AudioEffects.mute);
        // Muting does not block the start: the clip is still assigned, so the music is there when
        // the switch goes on again.
        SoundPlay.PlayMusic("BGM_home", true);
        Assert.Equal("BGM_home", AudioMusic.clip?.name);
    }

    [Fact]
    public void The_switches_follow_the_player_and_are_kept_as_preferences()
    {
        SoundPlay.Init();
        Assert.True(SoundPlay.isMusicOpen && SoundPlay.isSoundOpen);
        SoundPlay.isSoundOpen = false;
        Assert.True(AudioEffects.mute);
        // The fallback is the opposite of the expected value, so a 0 can come only from a stored
        // preference. The music check at the end does the same with a fallback of 0.
        Assert.Equal(0, PlayerPrefs.GetInt("SoundOpen", 1));
        var source = SoundPlay.PlaySFX("sfx_common_btn");
        Assert.NotNull(source);
        SoundPlay.isMusicOpen = false;
        Assert.True(AudioMusic.mute);
        SoundPlay.isSoundOpen = true;
        SoundPlay.isMusicOpen = true;
        Assert.False(AudioEffects.mute || AudioMusic.mute);
        Assert.Equal(1, PlayerPrefs.GetInt("MusicOpen", 0));
    }

    [Fact]
    public void Stopping_by_clip_name_is_obsolete_and_stops_nothing()
    {
        SoundPlay.Init();
        // Looping keeps the source playing, so the counts below change only through the stop
        // calls.
        var source = SoundPlay.PlaySFX("sfx_bubble", looping: true)!;
#pragma warning disable CS0618
        SoundPlay.StopSFX("sfx_bubble");
#pragma warning restore CS0618
        Assert.Contains("[E]> StopSFX(clipName) is obsolete,use StopSFX(AudioSource) to instead of", Errors);
        Assert.Equal(1, AudioEffects.count);
        SoundPlay.StopSFX(source);
        Assert.Equal(0, AudioEffects.count);
        SoundPlay.PlaySFX("sfx_bubble", looping: true);
        SoundPlay.Stop();
        Assert.Equal(0, AudioEffects.count);
    }

    [Fact]
    public void Every_clip_the_sound_table_names_is_in_the_content_and_readable()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(UITest.RealContent, "Table", "Sound.json")));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Value.GetString()!).ToList();
        // The exact count makes a lost or added table row show up here, so it has to be changed
        // together with the table.
        Assert.Equal(85, names.Count);
        foreach (var name in names)
        {
            // The base folder is tested first because a name such as BGM_entergame2 also carries
            // the music prefix.
            var folder = SoundPlay.isInBase(name) ? SoundPlay.BaseFolder : name.StartsWith("BGM_", StringComparison.Ordinal) ? SoundPlay.MusicFolder : SoundPlay.SoundFolder;
            var clip = GameAssets.LoadAudioClip(folder + name);
            Assert.True(clip != null, $"no clip for {name} in {folder}");
            Assert.InRange(clip!.length, 0.03f, 30f);
        }
        Assert.True(File.Exists(Path.Combine(UITest.RealContent, "audio", "Audios", "LICENSE.txt")));
    }
}
