/*
 * Checks delayed calls and step functions that run on the coroutine manager, which stays alive
 * across scene changes. The constructor registers two scenes and loads the first, so a test can
 * switch to the other and see what ends with its scene. Callbacks note Time.frameCount or raise a
 * counter, and Host.Frame advances frames by a given step in seconds.
 */
using System.Collections;
using Engine.Runtime;

namespace Game.Tests;

public class CoreStepHostTests : CoreTest
{
    public CoreStepHostTests()
    {
        SceneManager.Register("One", _ => new GameObject("a"));
        SceneManager.Register("Two", _ => new GameObject("b"));
        SceneManager.LoadScene("One");
    }

    [Fact]
    public void A_delayed_call_runs_later_and_survives_a_scene_change()
    {
        var ran = new List<int>();
        CommonUtil.DelayCall(1f, () => ran.Add(Time.frameCount));
        // At 0.4 s a frame, 0.8 s have passed before the scene change and 1.2 s after the next
        // frame, so the call is due in frame 3.
        Host.Frame(2, 0.4f);
        SceneManager.LoadScene("Two");
        Host.Frame(1, 0.4f);
        Assert.Equal(new[] { 3 }, ran);
        Host.Frame(3);
        Assert.Single(ran);
    }

    [Fact]
    public void A_delayed_call_of_0_never_runs_inside_the_call_nor_in_the_frame_that_made_it()
    {
        var ran = new List<int>();
        CommonUtil.DelayCall(0f, () => ran.Add(Time.frameCount));
        Assert.Empty(ran);
        Host.Frame();
        Assert.Equal(new[] { 1 }, ran);

        var caller = new GameObject("caller").AddComponent<CallsDuringUpdate>();
        caller.OnUpdate = () => CommonUtil.DelayCall(0f, () => ran.Add(Time.frameCount));
        Host.Frame(); // frame 2 schedules it
        // Cleared so that frame 3 runs the scheduled call without scheduling another.
        caller.OnUpdate = null;
        Host.Frame();
        Assert.Equal(new[] { 1, 3 }, ran);

        CommonUtil.DelayCall(0f, null!); // a missing callback is simply not called
        Host.Frame();
    }

    [Fact]
    public void Time_scale_0_holds_a_delayed_call_back()
    {
        var ran = false;
        CommonUtil.DelayCall(0.5f, () => ran = true);
        Time.timeScale = 0;
        Host.Frame(30);
        Assert.False(ran);
        Time.timeScale = 1;
        Host.Frame(16);
        Assert.True(ran);
    }

    [Fact]
    public void Step_functions_on_the_manager_survive_scene_changes()
    {
        var steps = 0;
        IEnumerator Routine() { while (true) { steps++; yield return null; } }
        var handle = CoroutineManager.Instance.StartCoroutine(Routine());
        Host.Frame(2);
        SceneManager.LoadScene("Two");
        Host.Frame(2);
        SceneManager.LoadScene("One");
        Host.Frame(2);
        // One step runs inside StartCoroutine itself and one in each of the six frames: 1 + 6 = 7.
        Assert.Equal(7, steps);
        Assert.True(handle.IsRunning);
        Assert.Equal("MonoSingleton:CoroutineManager", CoroutineManager.Instance.gameObject.name);
    }

    [Fact]
    public void A_step_function_started_for_another_host_ends_with_it()
    {
        var host = new GameObject("host").AddComponent<CallsDuringUpdate>();
        var steps = 0;
        IEnumerator Routine() { while (true) { steps++; yield return null; } }
        CoroutineManager.Instance.StartCoroutine(Routine(), host);
        Host.Frame(2);
        SceneManager.LoadScene("Two");
        Host.Frame(2);
        // One step at the start and two frames make 3; the host goes with scene One, so the two
        // frames after the load add none.
        Assert.Equal(3, steps);
    }

    [Fact]
    public void The_step_function_cannot_be_restarted()
    {
        var routine = CommonUtil.DelayCallIEnumerator(1f, () => { });
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }
}

/// <summary>
/// Lets a test run code from inside a frame's Update; a null callback does nothing.
/// </summary>
public sealed class CallsDuringUpdate : MonoBehaviour
{
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}
