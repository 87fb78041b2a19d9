/*
 * Drives the audio system through its public calls and checks what a backend is told in return:
 * play, stop, pause, seek, volume and loop calls on its voices. The constructor installs a new
 * RecordingBackend through AudioSystem.UseBackend, and the voices it creates stay in Voices in
 * creation order. A test makes clips and sources with the helpers, advances time with Host.Frame,
 * then reads the recorded calls and values. One frame is 1/30 second, so the frame counts are
 * really times: 15 frames are half a second.
 */
using Engine.Audio;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>What a device is told: the voices drive a recording backend the way they drive the real one.</summary>
public sealed class AudioBackendTests : EngineTest
{
    /// <summary>
    /// Play, stop, pause, resume and seek go into Calls in order because tests compare sequences.
    /// Volume, pitch and looping keep only the last value, so setting them again does not disturb
    /// such a comparison.
    /// </summary>
    private sealed class RecordingVoice : INativeVoice
    {
        public RecordingVoice(RecordingBackend owner, AudioClip clip) { Owner = owner; Clip = clip; }
        public RecordingBackend Owner { get; }
        public AudioClip Clip { get; }
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts outside the range the tests expect, so a voice that was never given a volume
        /// cannot pass the check for a muted 0.
        /// </summary>
        public float Volume = -1, Pitch = -1;
        public bool Looping, Playing, Freed;
        public bool Streams;
        public int Plays => Calls.Count(c => c == "play");
        /// <summary>
        /// The call is recorded before the throw, so a failed start still shows in Calls.
        /// </summary>
        public void Play() { Calls.Add("play"); Playing = true; if (Owner.ThrowOnPlay) throw new InvalidOperationException("device gone"); }
        public void Stop() { Calls.Add("stop"); Playing = false; }
        public void Pause() => Calls.Add("pause");
        public void Resume() => Calls.Add("resume");
        public void Seek(float seconds) => Calls.Add($"seek {seconds:0.00}");
        public void SetVolume(float volume) => Volume = volume;
        public void SetPitch(float pitch) => Pitch = pitch;
        public void SetLooping(bool loop) => Looping = loop;
        public void Update() { }
        /// <summary>
        /// Changes only in Play and Stop: this voice never reports the end of its clip. When a test
        /// sees a clip end, the audio system has worked that out from the clip's length.
        /// </summary>
        public bool IsPlaying => Playing;
        /// <summary>
        /// True only for a streaming clip with looping set. A decoded loop answers false, which is
        /// why it is played again at each wrap.
        /// </summary>
        public bool LoopsNatively => Streams && Looping;
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<RecordingVoice> Voices = new();
        public readonly List<RecordingVoice> Retired = new();
        public bool ThrowOnPlay;
        public bool ShutDown;
        public string Name => "recording";
        public bool HasDevice => true;
        public INativeVoice? CreateVoice(AudioClip clip)
        {
            var v = new RecordingVoice(this, clip) { Streams = clip.loadType == AudioClipLoadType.Streaming };
            Voices.Add(v);
            return v;
        }
        /// <summary>
        /// Only notes the voice, without stopping or freeing it, so a test can tell a voice that
        /// was handed back from one that was cut off.
        /// </summary>
        public void Retire(INativeVoice voice) => Retired.Add((RecordingVoice)voice);
        public void Free(INativeVoice voice) => ((RecordingVoice)voice).Freed = true;
        public void ReleaseClip(AudioClip clip) { }
        public void Update() { }
        public void Shutdown() => ShutDown = true;
    }

    private readonly RecordingBackend _device = new();

    public AudioBackendTests()
    {
        AudioSystem.UseBackend(_device);
    }

    private static AudioSource Source(AudioClip clip)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    private static AudioClip Clip(float seconds, AudioClipLoadType type = AudioClipLoadType.DecompressOnLoad) =>
        AudioClip.CreateSilent("c", seconds, loadType: type);

    /// <summary>
    /// At Play the product is 0.5 * 0.8 * 0.5 = 0.2, and no frame runs before the check, so Play
    /// itself must send the volume. With the source at 1 it is 0.5 * 0.8 = 0.4, read after a frame.
    /// </summary>
    [Fact]
    public void Volume_reaching_the_device_multiplies_listener_channel_and_source()
    {
        AudioListener.volume = 0.5f;
        AudioEffects.volume = 0.8f;
        var s = Source(Clip(2));
        s.volume = 0.5f;
        s.Play();
        var v = Assert.Single(_device.Voices);
        Assert.Equal(0.2f, v.Volume, 4);
        s.volume = 1f;
        Host.Frame();
        Assert.Equal(0.4f, v.Volume, 4);
    }

    /// <summary>
    /// One play and no stop after 30 muted frames show that the track ran on at volume 0 and was
    /// not restarted by unmuting.
    /// </summary>
    [Fact]
    public void Muting_silences_the_device_without_stopping_it_and_unmuting_restores_the_volume()
    {
        AudioMusic.Play(Clip(12, AudioClipLoadType.Streaming));
        Host.Frame(3);
        var v = Assert.Single(_device.Voices);
        AudioMusic.mute = true;
        Host.Frame(30);
        Assert.Equal(0f, v.Volume);
        Assert.DoesNotContain("stop", v.Calls);
        AudioMusic.mute = false;
        Host.Frame();
        Assert.Equal(1f, v.Volume);
        Assert.Equal(1, v.Plays);
    }

    /// <summary>
    /// The first fade takes no time, so its track is at full level when the second begins. A 2 s
    /// fade is 60 frames: after 15 the levels are 0.75 and 0.25, and after 61 the old voice has
    /// been stopped.
    /// </summary>
    [Fact]
    public void Cross_fade_volumes_reach_the_device()
    {
        AudioMusic.CrossFade(Clip(12, AudioClipLoadType.Streaming), 0);
        AudioMusic.CrossFade(Clip(12, AudioClipLoadType.Streaming), 2f);
        Host.Frame(15);
        Assert.Equal(2, _device.Voices.Count);
        Assert.Equal(0.75f, _device.Voices[0].Volume, 3);
        Assert.Equal(0.25f, _device.Voices[1].Volume, 3);
        Host.Frame(46);
        Assert.Contains("stop", _device.Voices[0].Calls);
        Assert.Equal(1f, _device.Voices[1].Volume, 3);
    }

    /// <summary>
    /// The whole call list is compared, so three paused frames must give one pause, not one per
    /// frame.
    /// </summary>
    [Fact]
    public void Listener_pause_pauses_and_resumes_the_device()
    {
        var s = Source(Clip(2));
        s.Play();
        Host.Frame();
        AudioListener.pause = true;
        Host.Frame(3);
        AudioListener.pause = false;
        Host.Frame();
        Assert.Equal(new[] { "play", "pause", "resume" }, _device.Voices[0].Calls);
    }

    /// <summary>
    /// A delay of 0.5 s is 15 frames. No voice even exists after 14, and the next frame both
    /// creates and plays it.
    /// </summary>
    [Fact]
    public void A_delayed_start_reaches_the_device_only_when_the_delay_runs_out()
    {
        var s = Source(Clip(1));
        s.PlayDelayed(0.5f);
        Host.Frame(14);
        Assert.Empty(_device.Voices);
        Host.Frame();
        Assert.Equal(1, Assert.Single(_device.Voices).Plays);
    }

    /// <summary>
    /// 70 frames are 2.33 s of a 1 s clip, which wraps at 1 s and 2 s. The decoded clip gets its
    /// first play plus two restarts, 3 in all, and the stream only the first.
    /// </summary>
    [Theory]
    [InlineData(AudioClipLoadType.DecompressOnLoad, 3)]
    [InlineData(AudioClipLoadType.Streaming, 1)]
    public void A_decoded_loop_is_restarted_at_each_wrap_and_a_stream_loops_by_itself(AudioClipLoadType type, int plays)
    {
        var s = Source(Clip(1, type));
        s.loop = true;
        s.Play();
        Host.Frame(70);
        var v = Assert.Single(_device.Voices);
        Assert.True(v.Looping);
        Assert.Equal(plays, v.Plays);
    }

    /// <summary>
    /// The clip lasts 6 frames, so 10 frames are well past its end.
    /// </summary>
    [Fact]
    public void An_ended_effect_hands_its_voice_back_to_be_freed_when_quiet()
    {
        AudioEffects.Play(Clip(0.2f));
        Host.Frame(10);
        var v = Assert.Single(_device.Voices);
        Assert.Contains(v, _device.Retired);
        Assert.DoesNotContain("stop", v.Calls); // its last samples are not cut off
    }

    [Fact]
    public void Replaying_a_source_reuses_its_voice_and_restarts_it()
    {
        var s = Source(Clip(1));
        s.Play();
        Host.Frame(5);
        s.Play();
        var v = Assert.Single(_device.Voices);
        Assert.Equal(new[] { "play", "stop", "play" }, v.Calls);
    }

    /// <summary>
    /// No frame runs between setting the time and the checks, so the setter itself must pass the
    /// seek on and the new position must read back at once.
    /// </summary>
    [Fact]
    public void Seeking_a_playing_stream_moves_the_device()
    {
        var s = Source(Clip(12, AudioClipLoadType.Streaming));
        s.Play();
        s.time = 4f;
        Assert.Contains("seek 4.00", _device.Voices[0].Calls);
        Assert.Equal(4f, s.time);
    }

    /// <summary>
    /// The source still counts as playing after the throw, because its state is kept apart from the
    /// device's. The exception ends up in the log with its message.
    /// </summary>
    [Fact]
    public void A_failing_device_call_is_logged_and_the_game_goes_on()
    {
        _device.ThrowOnPlay = true;
        var s = Source(Clip(1));
        s.Play();
        Host.Frame(5);
        Assert.True(s.isPlaying);
        Assert.Contains(Logs, l => l.type == LogType.Exception && l.text.Contains("device gone"));
    }

    /// <summary>
    /// The single voice is the one made before the shutdown: the second Play adds none to the old
    /// backend, yet the source still reports that it plays.
    /// </summary>
    [Fact]
    public void Shutdown_forgets_the_device_and_later_calls_play_silently()
    {
        var s = Source(Clip(1));
        s.Play();
        AudioSystem.Shutdown();
        Assert.True(_device.ShutDown);
        Assert.False(AudioSystem.HasDevice);
        s.Play();
        Host.Frame(3);
        Assert.Single(_device.Voices);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// Unlike a clip that reaches its end, a destroyed source is cut off: the voice gets a stop as
    /// well as being retired, both during DestroyImmediate with no frame run.
    /// </summary>
    [Fact]
    public void Destroying_a_source_stops_its_voice_and_hands_it_back()
    {
        var s = Source(Clip(5));
        s.Play();
        EngineObject.DestroyImmediate(s.gameObject);
        var v = Assert.Single(_device.Voices);
        Assert.Contains("stop", v.Calls);
        Assert.Contains(v, _device.Retired);
    }
}
