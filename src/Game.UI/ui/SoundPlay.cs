using System.Numerics;
using Engine.Audio;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// The game's one entry point for sound effects and music: it finds each clip by name in its asset folder, loads it
/// through the resource cache and hands it to the engine's audio. It keeps the player's music and sound switches in the
/// preference store, and stays inert until <see cref="Init"/> has run.
/// </summary>
public static class SoundPlay
{
    public const string MusicOpenKey = "MusicOpen";
    public const string SoundOpenKey = "SoundOpen";

    public const string BaseFolder = "Audios/Base/";
    public const string MusicFolder = "Audios/Music/";
    public const string SoundFolder = "Audios/Sound/";

    /// <summary>Clips whose name contains one of these live in the base folder.</summary>
    public static readonly IReadOnlyList<string> basicNames = new[] { "entergame", "se_kaishi" };

    private static bool _inited;

    static SoundPlay()
    {
        ResetRegistry.Register("SoundPlay", () => _inited = false, 0);
    }

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public static bool Inited => _inited;

    /// <summary>Once per run: applies both stored switches, so the channels start muted or not as stored.</summary>
    public static void Init()
    {
        if (_inited) return;
        _inited = true;
        isMusicOpen = isMusicOpen;
        isSoundOpen = isSoundOpen;
    }

    /// <summary>The music switch (preference "MusicOpen", on when absent); off mutes the music channel, stopping nothing.</summary>
    public static bool isMusicOpen
    {
        get => PlayerPrefs.GetInt(MusicOpenKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(MusicOpenKey, value ? 1 : 0);
            AudioMusic.mute = !value;
        }
    }

    /// <summary>The sound switch (preference "SoundOpen", on when absent); off mutes the effects, stopping nothing.</summary>
    public static bool isSoundOpen
    {
        get => PlayerPrefs.GetInt(SoundOpenKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(SoundOpenKey, value ? 1 : 0);
            AudioEffects.mute = !value;
        }
    }

    /// <summary>
    /// Plays a sound effect once or looping after <paramref name="delay"/> seconds, always at the default volume and pitch
    /// and without a position (the last three arguments are kept for the callers and not used); returns the source that
    /// plays it, or none before <see cref="Init"/> and for a missing clip (logged "Sound [...] is not exist ").
    /// </summary>
    public static AudioSource? PlaySFX(string clipName, bool looping = false, float delay = 0f, float volume = 1f,
        float pitch = 1f, Vector3? location = null)
    {
        if (!_inited) return null;
        var path = (isInBase(clipName) ? BaseFolder : SoundFolder) + clipName;
        var clip = string.IsNullOrEmpty(clipName) ? null : GameAssets.LoadAudioClip(path);
        if (clip == null)
        {
            DebugUtil.LogError("Sound [{0}] is not exist ", path);
            return null;
        }
        return AudioEffects.Play(clip, looping, delay);
    }

    /// <summary>
    /// Plays background music (cross-fading over the set duration); nothing before <see cref="Init"/>. A muted music
    /// channel still starts the track, silently. A missing clip is logged "Music [...] is not exist ".
    /// </summary>
    public static void PlayMusic(string clipName, bool looping = true)
    {
        if (!_inited) return;
        var path = (isInBase(clipName) ? BaseFolder : MusicFolder) + clipName;
        var clip = string.IsNullOrEmpty(clipName) ? null : GameAssets.LoadAudioClip(path);
        if (clip == null)
        {
            DebugUtil.LogError("Music [{0}] is not exist ", path);
            return;
        }
        AudioMusic.Play(clip, looping);
    }

    /// <summary>Stops the music (also before <see cref="Init"/>).</summary>
    public static void StopMusic() => AudioMusic.Stop();

    /// <summary>Stops music and effects; nothing before <see cref="Init"/>.</summary>
    public static void Stop()
    {
        if (!_inited) return;
        AudioMusic.Stop();
        AudioEffects.StopAll();
    }

    /// <summary>Stops every effect; nothing before <see cref="Init"/>.</summary>
    public static void StopSFX()
    {
        if (!_inited) return;
        AudioEffects.StopAll();
    }

    /// <summary>Stops the one effect that <see cref="PlaySFX"/> returned; a missing source is ignored.</summary>
    public static void StopSFX(AudioSource? audioSource)
    {
        if (!_inited || audioSource == null || audioSource.IsDestroyed) return;
        AudioEffects.Stop(audioSource);
    }

    /// <summary>Kept for old callers: stops nothing and says so.</summary>
    [Obsolete("use StopSFX(AudioSource)")]
    public static void StopSFX(string clipName)
    {
        DebugUtil.LogError("StopSFX(clipName) is obsolete,use StopSFX(AudioSource) to instead of");
    }

    /// <summary>The master volume of all audio.</summary>
    public static void SetVolume(float volume) => AudioListener.volume = volume;

    /// <summary>How long a new music track takes to cross-fade with the old one.</summary>
    public static void SetBGMusicCrossDuration(float duration) => AudioMusic.crossFadeDuration = duration;

    /// <summary>Whether a clip lives in the base folder: its name contains an entry of <see cref="basicNames"/>.</summary>
    public static bool isInBase(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var b in basicNames)
            if (name.Contains(b, StringComparison.Ordinal)) return true;
        return false;
    }
}
