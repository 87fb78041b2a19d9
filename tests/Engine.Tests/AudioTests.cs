/*
 * Runs playback with no device and checks the state the audio code keeps by itself: positions,
 * delays, pauses, fades and voice counts. A test starts sound through AudioSource, AudioMusic or
 * AudioEffects, advances with Host.Frame at 1/30 second a frame, and reads the state back. The
 * Operations table also feeds odd input and unusual call orders through one theory that expects no
 * exception and no logged error. The music, effects and listener settings are static and so shared
 * by whatever runs; the last test checks that ResetRegistry.ResetAll clears them.
 */
using Engine.Audio;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>Playback state without a device: the null backend's rules, the music channel and the effects.</summary>
public sealed class AudioTests : EngineTest
{
    /// <summary>
    /// Seconds that one frame adds to the audio clock, so n frames at pitch 1 move a position by n
    /// * Step.
    /// </summary>
    private const float Step = 1f / 30f;

    private static AudioClip Clip(float seconds, string name = "clip", AudioClipLoadType type = AudioClipLoadType.DecompressOnLoad)
        => AudioClip.CreateSilent(name, seconds, loadType: type);

    /// <summary>
    /// The clip may be left out, for sources that only play one-shots and for the case of playing
    /// nothing.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Warnings are let through on purpose: playing a disabled source, for one, logs a warning.
    /// </summary>
    private void AssertNoErrors() =>
        Assert.DoesNotContain(Logs, l => l.type is LogType.Error or LogType.Exception);

    // ------------------------------------------------------------ no device: silent and harmless

    private static readonly Dictionary<string, Action> Operations = new()
    {
        ["init"] = () => AudioSystem.Init(),
        ["shutdown"] = AudioSystem.Shutdown,
        ["source play"] = () => Source(Clip(1)).Play(),
        ["source play without clip"] = () => Source().Play(),
        ["source play delayed"] = () => Source(Clip(1)).PlayDelayed(0.3f),
        ["source one-shot"] = () => Source().PlayOneShot(Clip(0.2f), 0.5f),
        ["source one-shot without clip"] = () => Source().PlayOneShot(null),
        ["source stop"] = () => { var s = Source(Clip(1)); s.Play(); s.Stop(); },
        ["source pause and unpause"] = () => { var s = Source(Clip(1)); s.Play(); s.Pause(); s.UnPause(); },
        ["source set time"] = () => { var s = Source(Clip(1)); s.Play(); s.time = 0.5f; s.time = float.NaN; s.time = 99; },
        ["source settings"] = () => { var s = Source(Clip(1)); s.volume = 2; s.pitch = -1; s.pitch = float.NaN; s.loop = true; s.mute = true; s.Play(); },
        ["source on destroyed object"] = () => { var s = Source(Clip(1)); EngineObject.DestroyImmediate(s.gameObject); s.Play(); s.Stop(); s.Pause(); _ = s.isPlaying; _ = s.time; },
        ["music play"] = () => AudioMusic.Play(Clip(12, "m", AudioClipLoadType.Streaming)),
        ["music play null"] = () => AudioMusic.Play(null),
        ["music cross-fade"] = () => { AudioMusic.CrossFade(Clip(3, "a"), 0); AudioMusic.CrossFade(Clip(3, "b"), 0.5f); },
        ["music cross-fade negative time"] = () => AudioMusic.CrossFade(Clip(3), -4),
        ["music stop"] = AudioMusic.Stop,
        ["music mute"] = () => { AudioMusic.Play(Clip(3)); AudioMusic.mute = true; AudioMusic.mute = false; },
        ["music volume"] = () => AudioMusic.volume = float.NaN,
        ["effect play"] = () => AudioEffects.Play(Clip(0.5f)),
        ["effect play null"] = () => AudioEffects.Play(null),
        ["effect play looping delayed"] = () => AudioEffects.Play(Clip(0.5f), loop: true, delay: 1f, volume: 0.4f, pitch: 1.2f),
        ["effect stop"] = () => AudioEffects.Stop(AudioEffects.Play(Clip(0.5f))),
        ["effect stop null"] = () => AudioEffects.Stop(null),
        ["effects stop all"] = AudioEffects.StopAll,
        ["effects mute"] = () => { AudioEffects.Play(Clip(1)); AudioEffects.mute = true; },
        ["listener pause"] = () => { AudioEffects.Play(Clip(1)); AudioListener.pause = true; },
        ["listener volume"] = () => AudioListener.volume = -3,
        ["clip unload while playing"] = () => { var c = Clip(1); Source(c).Play(); c.UnloadAudioData(); },
    };

    /// <summary>
    /// The theory passes only the key and looks the action up when it runs, so each case has a
    /// readable name in the report and a new entry in Operations becomes a case without further
    /// work.
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    /// <summary>
    /// The frames run inside the recorded delegate, so an exception raised later by an update is
    /// caught too. 40 frames are 1.33 s, enough for the delays of 0.3 s and 1 s to run out and for
    /// the 1 s clips to end.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationNames))]
    public void Without_a_device_every_operation_is_silent_and_raises_nothing(string operation)
    {
        var error = Record.Exception(() =>
        {
            Operations[operation]();
            Host.Frame(40);
        });
        Assert.Null(error);
        Assert.False(AudioSystem.HasDevice);
        AssertNoErrors();
    }

    /// <summary>
    /// Init reports the missing device by returning false, and the backend's name carries the
    /// reason.
    /// </summary>
    [Fact]
    public void Init_without_a_window_keeps_the_null_backend()
    {
        Assert.False(AudioSystem.Init());
        Assert.False(AudioSystem.HasDevice);
        Assert.Contains("no window", AudioSystem.BackendName);
    }

    // ------------------------------------------------------------ the null backend's state rules

    [Theory]
    [InlineData(1f, 1f, 29, 31)]
    [InlineData(1f, 2f, 14, 16)]
    [InlineData(0.5f, 0.5f, 29, 31)]
    public void A_clip_stops_playing_after_its_length_over_the_pitch(float length, float pitch, int stillPlaying, int stopped)
    {
        // The time to the end is length / pitch: 1 s at pitch 2 takes 15 frames, and 0.5 s at
        // pitch 0.5 takes 30. The rows check one frame before and one after that point, so
        // rounding at the exact end does not matter.
        var s = Source(Clip(length));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        Host.Frame(stillPlaying);
        Assert.True(s.isPlaying);
        // The time is a position in the clip, not time elapsed, so it moves faster with pitch: 14
        // frames at pitch 2 reach 0.933 s.
        Assert.Equal(stillPlaying * Step * pitch, s.time, 3);
        Host.Frame(stopped - stillPlaying);
        Assert.False(s.isPlaying);
        // An ended clip reads 0, not its length.
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// 45 frames are 1.5 s, so the 1 s clip has wrapped once and stands at 0.5 s.
    /// </summary>
    [Fact]
    public void A_looping_clip_wraps_its_time_and_keeps_playing()
    {
        var s = Source(Clip(1));
        s.loop = true;
        s.Play();
        Host.Frame(45);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 2);
    }

    /// <summary>
    /// Play is called from Update here, in the middle of a frame. That frame must not count, or the
    /// position would be a step ahead before any of the clip's time had passed.
    /// </summary>
    [Fact]
    public void Play_started_inside_a_frame_counts_from_the_next_frame()
    {
        var s = Source(Clip(1));
        var starter = s.gameObject.AddComponent<Starter>();
        starter.Target = s;
        Host.Frame();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        Host.Frame(3);
        Assert.Equal(3 * Step, s.time, 4);
    }

    /// <summary>
    /// Plays its target in the first Update only. Without _done it would start the clip again in
    /// each frame and the position could not advance.
    /// </summary>
    private sealed class Starter : MonoBehaviour
    {
        public AudioSource? Target;
        private bool _done;
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            Target!.Play();
        }
    }

    /// <summary>
    /// The delay is 15 frames, and the source counts as playing while it waits. The frame that ends
    /// the delay adds nothing to the position, so the clip still gets its full 30 frames: it plays
    /// after 29 and has ended after 31.
    /// </summary>
    [Fact]
    public void PlayDelayed_waits_then_plays_the_whole_clip()
    {
        var s = Source(Clip(1));
        s.PlayDelayed(0.5f);
        Host.Frame(14);
        Assert.True(s.isPlaying);
        Assert.True(s.isDelayed);
        Assert.Equal(0f, s.time);
        Host.Frame(1); // the delay runs out: playback starts at 0
        Assert.False(s.isDelayed);
        Assert.Equal(0f, s.time);
        Host.Frame(15);
        Assert.Equal(0.5f, s.time, 3);
        Host.Frame(14);
        Assert.True(s.isPlaying);
        Host.Frame(2);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The start was due after 15 frames. At frame 35 a start that was not cancelled would be 20
    /// frames into the clip, so it would show.
    /// </summary>
    [Fact]
    public void Stop_cancels_a_delayed_start()
    {
        var s = Source(Clip(1));
        s.PlayDelayed(0.5f);
        Host.Frame(5);
        s.Stop();
        Host.Frame(30);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// With the time scale at 0 the game clock stands still. The 0.2 s delay still takes 6 of the
    /// 12 frames, and the other 6 are played.
    /// </summary>
    [Fact]
    public void Audio_runs_in_real_time_whatever_the_time_scale()
    {
        Time.timeScale = 0;
        var s = Source(Clip(1));
        s.PlayDelayed(0.2f);
        Host.Frame(12);
        Assert.Equal(6 * Step, s.time, 3);
    }

    /// <summary>
    /// The pause lasts 2 s, twice the clip's length, so a clock that kept running would have ended
    /// it. The position goes on from 10 frames to 15.
    /// </summary>
    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        var s = Source(Clip(1));
        s.Play();
        Host.Frame(10);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        Host.Frame(60);
        Assert.Equal(10 * Step, s.time, 3);
        s.UnPause();
        Host.Frame(5);
        Assert.True(s.isPlaying);
        Assert.Equal(15 * Step, s.time, 3);
    }

    /// <summary>
    /// Unlike Pause on a source, these pauses leave isPlaying true. The 90 frozen frames do not
    /// count: 6 before and 9 after make 15, which is the played position and also just enough to
    /// end the 0.5 s delay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Listener_and_application_pause_freeze_time_and_delays(bool listener)
    {
        var played = Source(Clip(2));
        played.Play();
        var waiting = Source(Clip(2));
        waiting.PlayDelayed(0.5f);
        Host.Frame(6);
        if (listener) AudioListener.pause = true; else Host.Pause(true);
        Host.Frame(90);
        Assert.Equal(6 * Step, played.time, 3);
        Assert.True(waiting.isDelayed);
        Assert.True(played.isPlaying);
        if (listener) AudioListener.pause = false; else Host.Pause(false);
        Host.Frame(9);
        Assert.Equal(15 * Step, played.time, 3);
        Assert.False(waiting.isDelayed);
    }

    /// <summary>
    /// Mute must act on loudness alone: the position after 20 frames is the same as for a source
    /// that can be heard.
    /// </summary>
    [Fact]
    public void A_muted_source_keeps_playing_and_its_time_advances()
    {
        var s = Source(Clip(2));
        s.mute = true;
        s.Play();
        Host.Frame(20);
        Assert.True(s.isPlaying);
        Assert.Equal(20 * Step, s.time, 3);
    }

    /// <summary>
    /// The source has no clip, so isPlaying comes from the one-shots alone. Each lasts 15 frames;
    /// at the second check the first is 17 frames old and the second 12.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_Stop_ends_them_too()
    {
        var s = Source();
        var shot = Clip(0.5f);
        s.PlayOneShot(shot);
        Host.Frame(5);
        s.PlayOneShot(shot);
        Assert.True(s.isPlaying);
        Host.Frame(12); // the first has ended, the second plays
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// The object is inactive while the component is added, so the clip is in place before the
    /// source is first enabled. Play on the disabled source only logs a warning, and enabling it
    /// again starts at 0 instead of going on from frame 10.
    /// </summary>
    [Fact]
    public void Disabling_stops_and_play_on_awake_plays_again_on_enable()
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(1);
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        Host.Frame(10);
        go.SetActive(false);
        Assert.False(s.isPlaying);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Contains(Logs, l => l.type == LogType.Warning && l.text.StartsWith("Can not play a disabled audio source"));
        go.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// The stop happens in the setter, with no frame between, and the new clip is not started in
    /// its place.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_playing_one()
    {
        var s = Source(Clip(1, "a"));
        s.Play();
        s.clip = Clip(1, "b");
        Assert.False(s.isPlaying);
    }

    // ------------------------------------------------------------ effects

    [Fact]
    public void Stop_one_effect_leaves_the_others_and_stop_all_ends_every_one()
    {
        // The delayed effect is counted from the moment Play returns, so the count is 3 although c
        // will not start for 60 frames.
        var a = AudioEffects.Play(Clip(1, "a"))!;
        var b = AudioEffects.Play(Clip(1, "b"), loop: true)!;
        var c = AudioEffects.Play(Clip(1, "c"), delay: 2f)!;
        Host.Frame(3);
        Assert.Equal(3, AudioEffects.count);

        // Stop silences the effect at once, but its source is destroyed only by the next frame, so
        // the handle can still be read until then.
        AudioEffects.Stop(b);
        Assert.False(b.isPlaying);
        Assert.True(a.isPlaying);
        Assert.True(c.isPlaying);
        Host.Frame();
        Assert.True(b.IsDestroyed); // its handle now reads as gone
        Assert.Equal(2, AudioEffects.count);

        // The count falls to 0 within this call, without waiting for a frame as the single Stop
        // does.
        AudioEffects.StopAll();
        Assert.False(a.isPlaying);
        Assert.False(c.isPlaying);
        Assert.Equal(0, AudioEffects.count);
        // 90 frames go past the 2 s delay of c, when a start left in the queue would have fired.
        Host.Frame(90);
        Assert.False(c.isPlaying); // the delayed one never starts
        AudioEffects.Stop(b); // a stale handle is harmless
        AssertNoErrors();
    }

    /// <summary>
    /// A 0.2 s clip is over after 6 frames and its source is destroyed. A looping effect holds its
    /// source until it is stopped, so a caller that drops the handle is left with StopAll.
    /// </summary>
    [Fact]
    public void A_finished_effect_gives_up_its_source_and_a_looping_one_does_not()
    {
        var once = AudioEffects.Play(Clip(0.2f))!;
        var looping = AudioEffects.Play(Clip(0.2f), loop: true)!;
        Host.Frame(10);
        Assert.True(once.IsDestroyed);
        Assert.False(looping.IsDestroyed);
        Assert.True(looping.isPlaying);
        Assert.Equal(1, AudioEffects.count);
    }

    /// <summary>
    /// An argument left out takes the current default; one that is given wins over it.
    /// </summary>
    [Fact]
    public void Effects_take_the_given_or_default_volume_and_pitch()
    {
        AudioEffects.defaultVolume = 0.6f;
        AudioEffects.defaultPitch = 1.5f;
        var d = AudioEffects.Play(Clip(1))!;
        var g = AudioEffects.Play(Clip(1), volume: 0.2f, pitch: 0.5f)!;
        Assert.Equal((0.6f, 1.5f), (d.volume, d.pitch));
        Assert.Equal((0.2f, 0.5f), (g.volume, g.pitch));
        Assert.False(d.loop);
    }

    /// <summary>
    /// Objects in the DontDestroyOnLoad scene are not unloaded with the others, so the name of the
    /// scene is what is checked.
    /// </summary>
    [Fact]
    public void Muted_effects_keep_playing_and_effect_sources_survive_a_scene_change()
    {
        AudioEffects.mute = true;
        var s = AudioEffects.Play(Clip(2), loop: true)!;
        Host.Frame(10);
        Assert.True(s.isPlaying);
        Assert.Equal(10 * Step, s.time, 3);
        Assert.Equal("DontDestroyOnLoad", s.gameObject.scene.name);
    }

    // ------------------------------------------------------------ music

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(6, 0.2f)]
    [InlineData(15, 0.5f)]
    [InlineData(27, 0.9f)]
    public void CrossFade_moves_the_volumes_linearly(int frames, float k)
    {
        // The first change takes no time, so a stands at full level when the fade begins. Over 1 s
        // the level of b is frames / 30, as 6 / 30 = 0.2, and a has the rest, 0.8.
        var a = Clip(10, "a");
        var b = Clip(10, "b");
        AudioMusic.CrossFade(a, 0);
        Host.Frame(3);
        AudioMusic.CrossFade(b, 1f);
        Host.Frame(frames);
        Assert.Same(b, AudioMusic.clip);
        Assert.Same(a, AudioMusic.previousClip);
        Assert.True(AudioMusic.isCrossFading);
        Assert.Equal(k, AudioMusic.currentFade, 3);
        Assert.Equal(1 - k, AudioMusic.previousFade, 3);
    }

    /// <summary>
    /// One frame past the 30 of the fade. The old track must be let go as well as silent, so one
    /// voice is left and previousClip is null.
    /// </summary>
    [Fact]
    public void CrossFade_ends_with_the_old_track_stopped()
    {
        AudioMusic.CrossFade(Clip(10, "a"), 0);
        AudioMusic.CrossFade(Clip(10, "b"), 1f);
        Host.Frame(31);
        Assert.False(AudioMusic.isCrossFading);
        Assert.Equal(1f, AudioMusic.currentFade);
        Assert.Null(AudioMusic.previousClip);
        Assert.Equal(1, AudioSystem.ActiveVoiceCount);
    }

    /// <summary>
    /// There is room for one outgoing track, so a is dropped and two voices remain. Track b falls
    /// from the 0.5 it had reached, not from 1: halfway through the new fade it is at 0.5 * 0.5 =
    /// 0.25, while c has risen to 0.5.
    /// </summary>
    [Fact]
    public void A_new_change_during_a_fade_drops_the_oldest_track_and_fades_from_the_current_level()
    {
        var b = Clip(10, "b");
        AudioMusic.CrossFade(Clip(10, "a"), 0);
        AudioMusic.CrossFade(b, 1f);
        Host.Frame(15); // b at 0.5
        AudioMusic.CrossFade(Clip(10, "c"), 1f);
        Assert.Same(b, AudioMusic.previousClip);
        Host.Frame(15);
        Assert.Equal(0.25f, AudioMusic.previousFade, 3);
        Assert.Equal(0.5f, AudioMusic.currentFade, 3);
        Assert.Equal(2, AudioSystem.ActiveVoiceCount);
    }

    /// <summary>
    /// Play takes its fade time from crossFadeDuration. At 0 the switch is complete when the call
    /// returns: no frame runs before the checks and the old voice is already gone.
    /// </summary>
    [Fact]
    public void A_zero_cross_fade_switches_at_once()
    {
        AudioMusic.crossFadeDuration = 0;
        AudioMusic.Play(Clip(10, "a"));
        var b = Clip(10, "b");
        AudioMusic.Play(b);
        Assert.False(AudioMusic.isCrossFading);
        Assert.Same(b, AudioMusic.clip);
        Assert.Equal(1f, AudioMusic.currentFade);
        Assert.Equal(1, AudioSystem.ActiveVoiceCount);
    }

    /// <summary>
    /// The 60 muted frames count, so the position is 90 frames or 3 s. Playing the clip that is
    /// already current does not restart it, and 30 more frames bring it to 4 s.
    /// </summary>
    [Fact]
    public void Music_mute_keeps_the_track_running_so_unmute_resumes_at_the_current_position()
    {
        var track = Clip(10);
        AudioMusic.Play(track);
        Host.Frame(30);
        AudioMusic.mute = true;
        Host.Frame(60);
        Assert.True(AudioMusic.isPlaying);
        Assert.Equal(3f, AudioMusic.time, 2);
        AudioMusic.mute = false;
        AudioMusic.Play(track); // asking again for the same track keeps it where it is
        Host.Frame(30);
        Assert.Equal(4f, AudioMusic.time, 2);
    }

    /// <summary>
    /// After 1.5 s the 1 s loop is still playing. With looping off, 31 frames pass the end, and the
    /// channel then gives up its clip as well as stopping.
    /// </summary>
    [Fact]
    public void Music_loops_by_default_and_plays_once_when_asked()
    {
        AudioMusic.CrossFade(Clip(1, "loop"), 0);
        Host.Frame(45);
        Assert.True(AudioMusic.isPlaying);
        AudioMusic.CrossFade(Clip(1, "once"), 0, looping: false);
        Host.Frame(31);
        Assert.False(AudioMusic.isPlaying);
        Assert.Null(AudioMusic.clip);
    }

    /// <summary>
    /// A null clip is a fade to silence. It takes 15 frames, so after 6 the old track is at 1 - 6 /
    /// 15 = 0.6, and after 16 no voice is left.
    /// </summary>
    [Fact]
    public void Fading_to_no_track_fades_the_music_out()
    {
        AudioMusic.CrossFade(Clip(10), 0);
        AudioMusic.CrossFade(null, 0.5f);
        Host.Frame(6);
        Assert.Equal(0.6f, AudioMusic.previousFade, 3);
        Host.Frame(10);
        Assert.False(AudioMusic.isPlaying);
        Assert.Equal(0, AudioSystem.ActiveVoiceCount);
    }

    /// <summary>
    /// No frame runs after the reset, so the voices, the music clip and the effects must all be
    /// gone by the time the call returns, and the listener volume back at 1.
    /// </summary>
    [Fact]
    public void A_reset_stops_everything()
    {
        AudioMusic.Play(Clip(10));
        AudioEffects.Play(Clip(10), loop: true);
        AudioListener.volume = 0.3f;
        ResetRegistry.ResetAll();
        Assert.Equal(0, AudioSystem.ActiveVoiceCount);
        Assert.Null(AudioMusic.clip);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(0, AudioEffects.count);
    }
}
