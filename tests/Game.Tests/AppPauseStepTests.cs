using Engine.Runtime;

namespace Game.Tests;

/// <summary>The script step that leaves the game and comes back: the pause, the device's time moved on, the resume.</summary>
public class AppPauseStepTests : GameTest
{
    private sealed class PauseRecorder : MonoBehaviour
    {
        public readonly List<(bool paused, DateTime at)> Calls = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add((paused, DeviceClock.UtcNow));
    }

    [Fact]
    public void The_game_goes_to_the_background_and_comes_back_that_much_device_time_later()
    {
        var start = new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Utc);
        DeviceClock.Current = new FixedDeviceClock(start);
        var recorder = new GameObject("Recorder").AddComponent<PauseRecorder>();
        var step = NotificationScriptVerbs.Pause(6);
        while (step.MoveNext()) Host.Frame();
        Assert.Equal(new[] { (true, start), (false, start.AddSeconds(6)) }, recorder.Calls);
    }
}
