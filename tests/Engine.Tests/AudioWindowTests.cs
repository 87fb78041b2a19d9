/*
 * Takes sound from start-up to shutdown on the real desktop platform: a hidden window becomes the
 * graphics backend before AudioSystem.Init, then music and a looping effect play across frames.
 * The playback checks are the same whether or not Init finds a device.
 */
using Engine.Audio;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>Opens the sound device beside a real window (run under xvfb-run; with no sound card it must fall back to silence).</summary>
[Trait("Category", "Window")]
public sealed class AudioWindowTests : EngineTest
{
    [Fact]
    public void Init_beside_a_window_opens_the_device_or_falls_back_and_playback_never_fails()
    {
        using var window = DesktopPlatform.Windows.Open(360, 640, "audio", hidden: true);
        Graphics.Backend = window;
        var hasDevice = AudioSystem.Init(DesktopPlatform.AudioDevices);
        Console.WriteLine($"audio backend: {AudioSystem.BackendName}");
        Assert.Equal(hasDevice, AudioSystem.HasDevice);

        var folder = FindAudio();
        var click = AudioClip.Load("sfx_common_btn", File.ReadAllBytes(Path.Combine(folder, "Audios", "Sound", "sfx_common_btn.wav")))!;
        var music = AudioClip.Load("BGM_home", File.ReadAllBytes(Path.Combine(folder, "Audios", "Music", "BGM_home.wav")))!;
        AudioMusic.Play(music);
        var effect = AudioEffects.Play(click, loop: true)!;
        Host.Frame(20);
        AudioMusic.mute = true;
        AudioEffects.Stop(effect);
        Host.Frame(10);
        Assert.True(AudioMusic.isPlaying);
        // The 20 and 10 given to Host.Frame must bring the music clock to 1.0, to one decimal, so
        // muting in between may neither stop nor rewind it.
        Assert.Equal(1f, AudioMusic.time, 1);
        AudioSystem.Shutdown();
        Assert.False(AudioSystem.HasDevice);
        Assert.DoesNotContain(Logs, l => l.type is Runtime.LogType.Error or Runtime.LogType.Exception);
    }

    private static string FindAudio()
    {
        // Climbs from the test binaries towards the root and takes the nearest content/audio;
        // Parent is null at the root, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content", "audio");
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("content/audio");
    }
}
