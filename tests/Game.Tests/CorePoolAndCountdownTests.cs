/*
 * Covers an object pool, a countdown timer and an idle marker. The pool works as a stack of
 * released elements and is observed through its counters and callbacks. The timer and the idle
 * marker read the simulated frame time, so frames are stepped first and UpdateTimer or the Idle
 * setter is called after.
 */
using Engine.Runtime;
using EngineCore;

namespace Game.Tests;

public class CorePoolAndCountdownTests : CoreTest
{
    private sealed class Item { }

    [Fact]
    public void The_pool_creates_when_empty_and_hands_out_the_last_released()
    {
        var got = 0; var released = 0;
        var pool = new ObjectPool<Item>(_ => got++, _ => released++);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal((2, 2, 0), (pool.countAll, pool.countActive, pool.countInactive));
        pool.Release(a);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        // Two objects were created, but Get ran three times, as the last call reused b.
        Assert.Equal((2, 3, 2), (pool.countAll, got, released));
    }

    [Fact]
    public void Releasing_an_element_twice_writes_the_error_and_keeps_it_once()
    {
        var pool = new ObjectPool<Item>();
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(a); // on top
        pool.Release(b);
        pool.Release(a); // deeper down
        // Of four releases only two are kept. The repeat is detected at the top of the stack and
        // also beneath another element.
        Assert.Equal(2, pool.countInactive);
        Assert.Equal(2, Lines(LogType.Error).Count(l => l == "Internal error. Trying to destroy object that is already released to pool."));
        // Had a been stored twice, two callers could receive the same object.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void A_pool_of_scene_objects_makes_new_empty_objects()
    {
        var pool = new ObjectPool<GameObject>();
        var go = pool.Get();
        Assert.False(go.IsDestroyed);
        Assert.Single(go.Components); // its transform only
    }

    [Fact]
    public void A_countdown_of_three_1_s_cycles_at_0_35_s_frames()
    {
        var frames = new List<int>();
        var t = new TTimer(1f, 3, () => frames.Add(Time.frameCount));
        for (var i = 0; i < 9; i++) { Host.Frame(1, 0.35f); t.UpdateTimer(); }
        // Three frames add up to 1.05 s, six to 2.10 s and nine to 3.15 s, so each cycle ends on
        // the first frame past a whole second.
        Assert.Equal(new[] { 3, 6, 9 }, frames);
        Assert.Equal(0f, t.RemainingTime);
        Assert.True(t.ShouldClear());
        Host.Frame(1, 0.35f);
        t.UpdateTimer();
        // The extra update after the end changes nothing: elapsed time stays capped at 3 × 1 s,
        // not 3.5 s, and the callback is not called again.
        Assert.Equal((3f, 1f), (t.ElapsedTime, t.CurrentCycleElapsedTime));
        Assert.Equal(3, frames.Count);
        // A loop count of zero is raised to one.
        Assert.Equal(1u, new TTimer(1f, 0, null).LoopsCount);
    }

    [Fact]
    public void Countdown_comparisons_rank_shorter_intervals_higher()
    {
        var fast = new TTimer(0.5f, 1, () => { });
        var slow = new TTimer(2f, 1, () => { });
        Assert.True(fast > slow);
        Assert.False(fast < slow);
        Assert.True(fast >= new TTimer(0.5f, 1, null));
        TTimer? none = null;
        // A comparison with null on either side is true in both directions, so these operators
        // give no consistent order once nulls are involved.
        Assert.True(none > fast && none < fast && fast >= none && fast <= none);
        var endless = new TTimer(1f, 1, () => { }) { m_InfiniteLoops = true };
        endless.UpdateActionFromEvent();
        Assert.Equal(4294967296f, endless.RemainingTime);
    }

    [Fact]
    public void Idle_time_is_taken_each_time_the_flag_goes_on()
    {
        var idle = new IdleClass();
        Time.fixedDeltaTime = 0.5f;
        Host.Frame(1, 1f);
        idle.Idle = true;
        Assert.Equal(1.0, idle.IdleTime, 3);
        Host.Frame(1, 1f);
        // The flag is already on, yet setting it again takes the time anew, moving it from 1.0 to
        // 2.0.
        idle.Idle = true;
        Assert.Equal(2.0, idle.IdleTime, 3);
        Host.Frame(1, 1f);
        idle.CheckIdle();
        Assert.False(idle.Idle);
        // CheckIdle clears the flag but leaves the recorded time at 2.0, although the clock has
        // reached 3.0.
        Assert.Equal(2.0, idle.IdleTime, 3);
    }
}
