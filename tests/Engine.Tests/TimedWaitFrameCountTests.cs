using System.Collections;
using Engine.Runtime;

namespace Engine.Tests;

/// <summary>
/// A wait of whole frames' worth of seconds takes the same number of frames of the fixed step however long the game
/// has run before it starts, on the game clock and on the real clock alike.
/// </summary>
public class TimedWaitFrameCountTests : EngineTest
{
    private sealed class Host_ : MonoBehaviour { }

    [Theory]
    // the spans after 16 s, 32 s and 256 s are where a float clock's steps grow past the wait's tolerance
    [InlineData(false, 0.5f, 15, 0, 60)]
    [InlineData(true, 0.5f, 15, 0, 60)]
    [InlineData(false, 0.5f, 15, 470, 560)]
    [InlineData(true, 0.5f, 15, 470, 560)]
    [InlineData(true, 0.5f, 15, 950, 1040)]
    [InlineData(false, 1f, 30, 950, 1040)]
    [InlineData(true, 1f, 30, 7680, 7740)]
    [InlineData(false, 0.2f, 6, 7680, 7740)]
    public void A_wait_takes_the_same_frames_whenever_it_starts(bool realTime, float seconds, int frames, int fromFrame, int toFrame)
    {
        var host = new GameObject("h").AddComponent<Host_>();
        var taken = new List<(int start, int frames)>();
        IEnumerator Wait()
        {
            var start = Time.frameCount;
            if (realTime) yield return new WaitForSecondsRealtime(seconds);
            else yield return new WaitForSeconds(seconds);
            taken.Add((start, Time.frameCount - start));
        }
        // the clock reaches the span in steps of the fixed step, as a long run does; then a wait starts in every frame
        Host.Frame(fromFrame);
        for (var f = fromFrame; f < toFrame; f++)
        {
            host.StartCoroutine(Wait());
            Host.Frame();
        }
        Host.Frame(frames + 1);
        Assert.Equal(toFrame - fromFrame, taken.Count);
        Assert.All(taken, t => Assert.True(t.frames == frames, $"the wait begun in frame {t.start} took {t.frames} frames"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(108000)]
    public void Steps_of_the_manual_clock_add_up_to_whole_steps(int count)
    {
        var clock = new ManualClock();
        for (var i = 0; i < count; i++) clock.Advance(1f / 30f);
        // a step of 1/30 s is not cut to the whole tick below it
        Assert.InRange(clock.Elapsed.TotalSeconds, count / 30.0 - 1e-7, count / 30.0 * (1 + 1e-7));
        Assert.InRange(clock.Seconds, count / 30.0, count / 30.0 * (1 + 1e-7));
    }
}
