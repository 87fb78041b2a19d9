/*
 * Opens the sound device and gives each `AudioVoice` a native voice that it can start, pause, seek
 * and tune. `CreateVoice` looks up the clip's shared entry, then makes either an alias of the
 * decoded sound or a stream of its own, and records it in that entry. A voice leaves through
 * `Free`, at once, or through `Retire`, which lets a sounding voice finish while `Update` watches
 * it. Shared sounds and pinned bytes must outlive the voices that use them, so teardown runs
 * voices first, then clip data, then the device.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio;

/// <summary>Opens the default sound device through Raylib.</summary>
internal sealed class RaylibAudioDevices : IAudioDeviceFactory
{
    public IAudioBackend? TryOpen(out string reason) => RaylibAudioBackend.TryOpen(out reason);
}

/// <summary>
/// The sound device through Raylib: the only place that talks to Raylib for audio. Short clips are decoded once into a
/// sound that every voice shares through an alias; streamed clips get a music stream per voice, read from the clip's
/// bytes, which stay pinned for as long as any stream of that clip exists.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer half: large enough that a 30 fps frame loop (and a hitch) never starves a stream.</summary>
    private const int StreamBufferFrames = 8192;

    /// <summary>
    /// What the voices of one clip share. The entry lasts until `ReleaseClip`, even when no voice
    /// is left, so a decoded sound is reused by later plays.
    /// </summary>
    private sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        /// <summary>
        /// Set when decoding or opening fails. `CreateVoice` then returns null without trying or
        /// logging again, until `ReleaseClip` drops the entry.
        /// </summary>
        public bool Failed;
        public GCHandle Pin;
        public readonly List<Voice> Voices = new();
    }

    /// <summary>
    /// Keyed by object identity, so two clip objects with the same content get separate entries.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Voices whose owner let go while they still sounded. They also stay in their clip's `Voices`,
    /// so `ReleaseClip` still finds them.
    /// </summary>
    private readonly List<Voice> _retired = new();
    private bool _closed;

    private RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool HasDevice => !_closed;

    /// <summary>Opens the default device; null (with the reason) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(out string reason)
    {
        reason = "";
        try
        {
            // a missing device is reported in one line by the caller, not by Raylib's and ALSA's own lines
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            // The inner finally restores the log level even when the native library fails to load;
            // the exception then goes on to the outer catch.
            try { AlsaErrors.Quiet(RL.InitAudioDevice); }
            finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!RL.IsAudioDeviceReady())
            {
                reason = "the audio device is not ready";
                return null;
            }
            // The size applies to streams loaded afterwards, so it is set before a backend exists
            // to create any. At 48,000 Hz, 8192 frames last about 0.17 s, roughly five frames at
            // 30 fps.
            RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            RL.SetMasterVolume(1f);
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or SEHException)
        {
            // Only failures to load or call the native library count as "no device"; other
            // exceptions reach the caller.
            reason = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    public INativeVoice? CreateVoice(AudioClip clip)
    {
        if (_closed) return null;
        // The entry is stored before anything is opened, so that a failure is remembered for the
        // next call.
        if (!_clips.TryGetValue(clip, out var data)) _clips[clip] = data = new ClipData();
        if (data.Failed) return null;
        Voice? voice = clip.loadType == AudioClipLoadType.Streaming ? OpenStream(clip, data) : OpenSound(clip, data);
        if (voice == null) return null;
        data.Voices.Add(voice);
        return voice;
    }

    private Voice? OpenSound(AudioClip clip, ClipData data)
    {
        if (!data.HasSound)
        {
            var type = FileType(clip);
            Wave wave;
            // Pinned only for this call: the wave holds its own decoded samples, unlike a stream,
            // which goes on reading the clip's bytes.
            fixed (byte* t = type)
            fixed (byte* p = clip.Data)
                wave = RL.LoadWaveFromMemory((sbyte*)t, p, clip.Data.Length);
            if (!RL.IsWaveValid(wave))
            {
                data.Failed = true;
                EngineLog.Error($"Audio clip '{clip.name}' could not be decoded");
                return null;
            }
            var sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            if (!RL.IsSoundValid(sound))
            {
                data.Failed = true;
                EngineLog.Error($"Audio clip '{clip.name}' could not be loaded as a sound");
                return null;
            }
            data.Sound = sound;
            data.HasSound = true;
        }
        // An alias has its own play state, volume and pitch but borrows the samples of
        // `data.Sound`. A failed alias does not mark the clip as failed, so the next play tries
        // again.
        var alias = RL.LoadSoundAlias(data.Sound);
        if (!RL.IsSoundValid(alias)) return null;
        return new SoundVoice(this, clip, alias);
    }

    private Voice? OpenStream(AudioClip clip, ClipData data)
    {
        // The first stream pins the bytes and later streams of the clip reuse the same handle.
        if (!data.Pin.IsAllocated) data.Pin = GCHandle.Alloc(clip.Data, GCHandleType.Pinned);
        var type = FileType(clip);
        Music music;
        fixed (byte* t = type)
            music = RL.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data.Pin.AddrOfPinnedObject(), clip.Data.Length);
        if (!RL.IsMusicValid(music))
        {
            data.Failed = true;
            // Earlier streams of this clip may still be reading the bytes, so the pin goes only
            // when there are none.
            if (!data.Voices.Any(x => x is StreamVoice)) data.Pin.Free();
            EngineLog.Error($"Audio clip '{clip.name}' could not be opened as a stream");
            return null;
        }
        // Raylib loads music with looping on; the owner turns it on through `SetLooping` when
        // wanted.
        music.Looping = false;
        return new StreamVoice(this, clip, music);
    }

    /// <summary>
    /// Raylib reads the type as a C string, hence the closing zero byte.
    /// </summary>
    private static byte[] FileType(AudioClip clip) => Encoding.ASCII.GetBytes(clip.FileExtension + "\0");

    /// <summary>
    /// A voice released in mid-play was already stopped by `AudioVoice.Release`, so it is freed
    /// here at once. One that ran to its end was not stopped, and is queued if its last samples are
    /// still sounding.
    /// </summary>
    public void Retire(INativeVoice voice)
    {
        if (voice is not Voice v || v.Freed) return;
        if (!v.IsPlaying) Free(v);
        else if (!_retired.Contains(v)) _retired.Add(v);
    }

    public void Free(INativeVoice voice)
    {
        if (voice is not Voice v || v.Freed) return;
        _retired.Remove(v);
        // Unloading comes before the unpinning below, so the stream is closed before its bytes may
        // move. A second `Free` of the same voice returns early.
        v.Unload();
        if (_clips.TryGetValue(v.Clip, out var data))
        {
            data.Voices.Remove(v);
            // the bytes a stream reads from are unpinned only when no stream of the clip is left
            if (data.Pin.IsAllocated && !data.Voices.Any(x => x is StreamVoice)) data.Pin.Free();
        }
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var data)) return;
        // Walks a copy because `Free` removes from `Voices`. The aliases must be gone before the
        // sound they borrow from is unloaded.
        foreach (var v in data.Voices.ToArray()) Free(v);
        if (data.HasSound) RL.UnloadSound(data.Sound);
        if (data.Pin.IsAllocated) data.Pin.Free();
        _clips.Remove(clip);
    }

    public void Update()
    {
        // Runs backwards because `Free` removes the entry at `i`. Only retired voices are updated
        // here, since `AudioVoice` feeds the ones it still holds.
        for (var i = _retired.Count - 1; i >= 0; i--)
        {
            var v = _retired[i];
            v.Update();
            if (!v.IsPlaying) Free(v);
        }
    }

    public void Shutdown()
    {
        if (_closed) return;
        foreach (var clip in _clips.Keys.ToArray()) ReleaseClip(clip);
        _retired.Clear();
        // From here on `Live` is false, so a voice reference kept elsewhere no longer reaches
        // Raylib.
        _closed = true;
        RL.CloseAudioDevice();
    }

    private abstract class Voice : INativeVoice
    {
        protected Voice(RaylibAudioBackend owner, AudioClip clip) { Owner = owner; Clip = clip; }
        protected RaylibAudioBackend Owner { get; }
        public AudioClip Clip { get; }
        public bool Freed { get; private set; }
        public abstract void Play();
        public abstract void Stop();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Seek(float seconds);
        public abstract void SetVolume(float volume);
        public abstract void SetPitch(float pitch);
        public abstract void SetLooping(bool loop);
        public abstract void Update();
        public abstract bool IsPlaying { get; }
        public abstract bool LoopsNatively { get; }
        public void Unload()
        {
            if (Freed) return;
            // Set before the native unload, so that an exception there cannot lead to a second
            // unload.
            Freed = true;
            UnloadNative();
        }
        protected abstract void UnloadNative();
        protected bool Live => !Freed && !Owner._closed;
    }

    private sealed class SoundVoice : Voice
    {
        private readonly Sound _sound;
        public SoundVoice(RaylibAudioBackend owner, AudioClip clip, Sound sound) : base(owner, clip) => _sound = sound;
        public override void Play() { if (Live) RL.PlaySound(_sound); }
        public override void Stop() { if (Live) RL.StopSound(_sound); }
        public override void Pause() { if (Live) RL.PauseSound(_sound); }
        public override void Resume() { if (Live) RL.ResumeSound(_sound); }
        public override void Seek(float seconds) { } // a decoded sound always plays from its start
        public override void SetVolume(float volume) { if (Live) RL.SetSoundVolume(_sound, volume); }
        public override void SetPitch(float pitch) { if (Live) RL.SetSoundPitch(_sound, pitch); }
        /// <summary>
        /// Nothing to set: `LoopsNatively` is false, so `AudioVoice.Tick` calls `Play` again each
        /// time its clock wraps.
        /// </summary>
        public override void SetLooping(bool loop) { }
        public override void Update() { }
        public override bool IsPlaying => Live && RL.IsSoundPlaying(_sound);
        public override bool LoopsNatively => false;
        protected override void UnloadNative()
        {
            // Calls Raylib directly because `Freed` is already set, which would turn `Stop()` into
            // a no-op.
            RL.StopSound(_sound);
            RL.UnloadSoundAlias(_sound);
        }
    }

    private sealed class StreamVoice : Voice
    {
        /// <summary>
        /// Not readonly, since `SetLooping` changes this copy of the struct, which is passed by
        /// value to each Raylib call.
        /// </summary>
        private Music _music;
        public StreamVoice(RaylibAudioBackend owner, AudioClip clip, Music music) : base(owner, clip) => _music = music;
        public override void Play()
        {
            if (!Live) return;
            // Stopping rewinds the stream, so `Play` starts from the beginning even when it was
            // already running.
            RL.StopMusicStream(_music);
            RL.PlayMusicStream(_music);
        }
        public override void Stop() { if (Live) RL.StopMusicStream(_music); }
        public override void Pause() { if (Live) RL.PauseMusicStream(_music); }
        public override void Resume() { if (Live) RL.ResumeMusicStream(_music); }
        public override void Seek(float seconds) { if (Live) RL.SeekMusicStream(_music, seconds); }
        public override void SetVolume(float volume) { if (Live) RL.SetMusicVolume(_music, volume); }
        public override void SetPitch(float pitch) { if (Live) RL.SetMusicPitch(_music, pitch); }
        public override void SetLooping(bool loop) => _music.Looping = loop;
        /// <summary>
        /// Refills the stream's buffers; without regular calls the music runs dry.
        /// </summary>
        public override void Update() { if (Live) RL.UpdateMusicStream(_music); }
        public override bool IsPlaying => Live && RL.IsMusicStreamPlaying(_music);
        public override bool LoopsNatively => _music.Looping;
        protected override void UnloadNative()
        {
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
        }
    }
}
