/*
 * Checks particle emission, motion, appearance, lifecycle and drawing by stepping a simulated host
 * and counting or reading the live particles. Each test builds a system through a factory that
 * silences steady emission, lets a callback change the settings, and then advances time with
 * Host.Frame. A frame is 1/30 s, so expected values come from turning frame numbers into seconds.
 * Settings must be in place before the first frame, because that is when a new system starts to
 * play.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public class AnimParticleTests : EngineTest
{
    /// <summary>
    /// The baseline is a one-second, non-looping cycle with a rate of zero, so nothing is emitted
    /// unless setup asks for it. Setup runs last and can therefore override any of these defaults.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setup = null, string name = "Sparks")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = false;
        main.startLifetime = 1f;
        main.startSpeed = 2f;
        main.startSize = 0.2f;
        ps.emission.rateOverTime = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// Emits the whole count at time 0, on the first frame played. The count is narrowed to a
    /// short, so it must not exceed 32767.
    /// </summary>
    private static ParticleSystem BurstOf(int count, float lifetime = 1f) => Make(ps =>
    {
        ps.main.startLifetime = lifetime;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)count) });
    });

    /// <summary>
    /// One second is 30 frames. The rows at 29 and 30 pin the boundary: 20 particles remain at
    /// 29/30 s, none at 1 s. The system stops on that same frame because its one-second cycle has
    /// also ended.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(15, 20)]
    [InlineData(29, 20)]
    [InlineData(30, 0)]
    [InlineData(45, 0)]
    public void A_burst_lives_exactly_its_lifetime(int frames, int expected)
    {
        var ps = BurstOf(20);
        Host.Frame(frames);
        Assert.Equal(expected, ps.particleCount);
        Assert.Equal(frames < 30, ps.isPlaying);
        Assert.Equal(frames >= 30, ps.isStopped);
    }

    [Fact]
    public void Repeated_bursts_and_a_steady_rate_emit_what_they_promise()
    {
        // The burst arguments are start time, count, number of cycles and interval: 5 particles,
        // three times, 0.2 s apart.
        var ps = Make(p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0.1f, new MinMaxCurve(5f), 3, 0.2f) });
        });
        // counts[i] is read after frame i + 1, so counts[2] belongs to frame 3. The last burst,
        // born on frame 15, is gone at frame 30, which is counts[29].
        var counts = new List<int>();
        for (var i = 0; i < 30; i++) { Host.Frame(); counts.Add(ps.particleCount); }
        // bursts at 0.1, 0.3 and 0.5 s (frames 3, 9, 15), each living 0.5 s (15 frames)
        Assert.Equal(0, counts[1]);
        Assert.Equal(5, counts[2]);
        Assert.Equal(10, counts[8]);
        Assert.Equal(15, counts[14]);
        Assert.Equal(10, counts[17]); // the first burst died at frame 18
        Assert.Equal(0, counts[29]);

        // Looping is needed here: the 60 frames played last two seconds, twice the cycle's
        // duration.
        var steady = Make(p =>
        {
            p.main.loop = true;
            p.main.startLifetime = 0.5f;
            p.emission.rateOverTime = 30f;
        }, "Steady");
        Host.Frame(10);
        Assert.Equal(10, steady.particleCount); // one per frame
        Host.Frame(50);
        Assert.Equal(15, steady.particleCount); // 30 per second living half a second
    }

    [Fact]
    public void The_particle_cap_stop_pause_clear_and_emit_behave()
    {
        // Two particles per frame would make 40 in 20 frames, and none is old enough to die by
        // then, so only the cap can hold the count at 12.
        var ps = Make(p =>
        {
            p.main.loop = true;
            p.main.maxParticles = 12;
            p.emission.rateOverTime = 60f;
        });
        Host.Frame(20);
        Assert.Equal(12, ps.particleCount);

        ps.Stop(); // stops emitting; those in the air live on
        Assert.False(ps.isEmitting);
        Host.Frame(10);
        Assert.Equal(12, ps.particleCount);
        // Now 40 frames have passed since Stop, more than the 30-frame lifetime, so even the
        // youngest particle has expired and the system counts as stopped.
        Host.Frame(30);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        Host.Frame(5);
        ps.Pause();
        var before = new ParticleSystem.Particle[12];
        ps.GetParticles(before);
        Host.Frame(5);
        var after = new ParticleSystem.Particle[12];
        // GetParticles fills the array and returns how many it wrote. The count is checked at the
        // end of the test, since two empty arrays would also compare equal.
        var n = ps.GetParticles(after);
        Assert.True(ps.isPaused);
        Assert.Equal(before[0].remainingLifetime, after[0].remainingLifetime);
        ps.Play();
        Host.Frame();
        Assert.True(ps.isEmitting);

        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        // Emit adds particles at once, without a frame and although the system has been stopped.
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(n > 0);
    }

    [Fact]
    public void Local_particles_follow_their_system_and_world_ones_stay_behind()
    {
        // With the shape off, particles leave from the origin straight up. Both bursts are emitted
        // on frame 1, before the systems move to x = 5, so the move shows which space each
        // particle belongs to.
        var local = BurstOf(1);
        local.shape.enabled = false;
        var world = BurstOf(1);
        world.shape.enabled = false;
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        Host.Frame();
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        Host.Frame(14); // 0.5 s after emission: 1 unit up at 2 units per second
        var p = new ParticleSystem.Particle[1];
        local.GetParticles(p);
        // Local particles are stored relative to their system and must be transformed before
        // comparison; world particles are read as they are.
        var at = local.transform.TransformPoint(p[0].position);
        Assert.Equal(5f, at.X, 4);
        Assert.Equal(1f, at.Y, 4);
        world.GetParticles(p);
        Assert.Equal(0f, p[0].position.X, 4);
        Assert.Equal(1f, p[0].position.Y, 4);
    }

    [Fact]
    public void Gravity_colour_and_size_over_life_shape_each_particle()
    {
        // Zero start speed leaves gravity as the only source of velocity, and the white start
        // colour leaves the gradient's colour unchanged.
        var ps = Make(p =>
        {
            p.shape.enabled = false;
            p.main.startSpeed = 0f;
            p.main.gravityModifier = 2f;
            p.main.startColor = new Color(1, 1, 1, 1);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.Between(Palette.Gold, Palette.Coral.WithAlpha(0f));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)1) });
        });
        Host.Frame(15); // half its life
        var arr = new ParticleSystem.Particle[1];
        ps.GetParticles(arr);
        var particle = arr[0];
        Assert.Equal(0.5f, particle.normalizedAge, 3);
        // Half a second at twice 9.81 gives -9.81 units per second.
        Assert.Equal(-9.81f * 2f * 0.5f, particle.velocity.Y, 2);
        var c = (Color)particle.GetCurrentColor(ps);
        var expected = Color.Lerp(Palette.Gold, Palette.Coral.WithAlpha(0f), 0.5f);
        Assert.True(MathF.Abs(c.r - expected.r) < 0.01f && MathF.Abs(c.a - 0.5f) < 0.01f, c.ToString());
        // The start size of 0.2 is scaled by the curve's midpoint of 0.5.
        Assert.Equal(0.1f, particle.GetCurrentSize(ps), 3);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_and_reactivation_replays()
    {
        var ps = BurstOf(8);
        var quiet = BurstOf(8);
        quiet.main.playOnAwake = false;
        Assert.False(ps.isPlaying); // settings made after adding still count
        Host.Frame();
        Assert.Equal(8, ps.particleCount);
        Assert.Equal(0, quiet.particleCount);

        // Deactivation drops the live particles at once; the new burst comes with the next frame
        // after reactivation.
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Host.Frame();
        Assert.Equal(8, ps.particleCount);

        // A copy takes over the settings in its own main module but not the live particles, and
        // plays its own burst from the start.
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.Equal(1f, copy.main.duration);
        Assert.NotSame(ps.main, copy.main);
        Host.Frame();
        Assert.Equal(8, copy.particleCount);
    }

    /// <summary>
    /// The engine finds the private callback by its name, so renaming the method would leave the
    /// count at zero.
    /// </summary>
    private sealed class StopProbe : MonoBehaviour
    {
        public int Stopped;
        private void OnParticleSystemStopped() => Stopped++;
    }

    [Fact]
    public void Stop_actions_run_when_the_last_particle_is_gone()
    {
        // The particles die after 6 frames, but a system is finished only once its one-second
        // cycle is over too.
        var destroyed = BurstOf(2, 0.2f);
        destroyed.main.stopAction = ParticleSystemStopAction.Destroy;
        var called = BurstOf(2, 0.2f);
        called.main.stopAction = ParticleSystemStopAction.Callback;
        var probe = called.gameObject.AddComponent<StopProbe>();
        var delayed = BurstOf(4);
        delayed.main.startDelay = 0.5f;
        Host.Frame(14);
        Assert.Equal(0, delayed.particleCount);
        Host.Frame(); // 0.5 s: the delayed cycle starts with its burst
        Assert.Equal(4, delayed.particleCount);
        Host.Frame(15); // the others' 1 s cycle ends at frame 30
        Assert.True(destroyed.gameObject.IsDestroyed);
        Assert.Equal(1, probe.Stopped);
    }

    [Fact]
    public void Particles_draw_as_camera_facing_squares_in_the_shared_sort_order()
    {
        var rec = new RecordingBackend();
        Graphics.Backend = rec;
        var (cam, canvas) = UIFixture.CameraCanvas("Top", 0);
        UIFixture.Box(canvas.transform, "Blue", Vector2.Zero, new Vector2(50, 50), Color.blue);
        canvas.sortingLayerName = "UI";
        var ps = BurstOf(3);
        ps.gameObject.layer = LayerMask.NameToLayer("UI");
        // No shape and no speed keep the three particles on one spot, so the bounds of all the
        // vertices measure a single square.
        ps.shape.enabled = false;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 1f;
        ps.main.startColor = Color.green;
        ps.sortingLayerName = "UI";
        ps.sortingOrder = 5;
        Host.Frame();
        Assert.Equal(new Color32[] { Color.blue, Color.green }, rec.ColourSequence());
        var call = rec.Calls.Last();
        // Three squares of two triangles each, without shared vertices: 3 x 6 = 18.
        Assert.Equal(18, call.Vertices.Length);
        Assert.Equal("particle dot", call.Texture!.name);
        // one world unit of a 10-unit-high view on 960 pixels: 96 pixels square around the screen centre
        var xs = call.Vertices.Select(v => v.Position.X).ToArray();
        var ys = call.Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(96f, xs.Max() - xs.Min(), 2);
        Assert.Equal(96f, ys.Max() - ys.Min(), 2);
        Assert.Equal(480f, (ys.Max() + ys.Min()) / 2, 2);

        // Order 5 drew the particles after the canvas on the same sorting layer; -1 puts them
        // before it.
        ps.sortingOrder = -1;
        Host.Frame();
        Assert.Equal(new Color32[] { Color.green, Color.blue }, rec.ColourSequence());
        Assert.NotNull(cam);
    }
}
