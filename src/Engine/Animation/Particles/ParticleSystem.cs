using System.Numerics;
using System.Reflection;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
public enum ParticleSystemStopAction { None, Disable, Destroy, Callback }
public enum ParticleSystemShapeType { Cone, Circle, Sphere, Box, Edge }

/// <summary>
/// A simple particle emitter and renderer. While playing it emits by rate and bursts over its cycle
/// (<see cref="MainModule.duration"/>, looping or not); particles start with a lifetime, speed, size, rotation and
/// colour, move under gravity, change colour and size over their life and die at its end. They live in the system's
/// local space (moving with it) or in world space (left behind). They are drawn as camera-facing squares of the
/// renderer's sprite (a soft dot without one), sorted with everything else by the shared key (sorting layer, order in
/// layer, hierarchy). The system advances once per frame after the tweens.
///
/// Sizes and speeds are in the simulation space's units: under a canvas, local space means canvas units. Gravity pulls
/// toward world down; its strength is 9.81 of those units per second squared times <see cref="MainModule.gravityModifier"/>.
/// </summary>
public sealed class ParticleSystem : Renderer, IFrameAnimated, IActiveStateListener
{
    // ------------------------------------------------------------------ modules

    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public bool playOnAwake = true;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Degrees about the view axis.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public int maxParticles = 1000;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
    }

    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        /// <summary>How many times it fires per cycle (0: every interval until the cycle ends).</summary>
        public int cycleCount;
        public float repeatInterval;
        public float probability;

        public Burst(float time, short count) : this(time, (MinMaxCurve)count) { }

        public Burst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            this.count = count;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            probability = 1f;
        }

        public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount)) { }
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second (a curve over the cycle's normalised time).</summary>
        public MinMaxCurve rateOverTime = 10f;
        private List<Burst> _bursts = new();
        public int burstCount => _bursts.Count;
        public void SetBursts(Burst[] bursts) => _bursts = (bursts ?? Array.Empty<Burst>()).ToList();
        public void SetBursts(Burst[] bursts, int size) => _bursts = (bursts ?? Array.Empty<Burst>()).Take(size).ToList();
        public int GetBursts(Burst[] bursts)
        {
            var n = Math.Min(bursts.Length, _bursts.Count);
            for (var i = 0; i < n; i++) bursts[i] = _bursts[i];
            return n;
        }
        public void SetBurst(int index, Burst burst) => _bursts[index] = burst;
        public Burst GetBurst(int index) => _bursts[index];
        internal List<Burst> Bursts => _bursts;
    }

    /// <summary>Where particles start and which way they fly, in the system's local XY plane (up is +Y).</summary>
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half the opening of the cone in degrees, around +Y.</summary>
        public float angle = 25f;
        public float radius = 1f;
        /// <summary>The part of the circle used, in degrees (from +X counter-clockwise).</summary>
        public float arc = 360f;
        /// <summary>The box's size (Box) or the edge's length on X (Edge).</summary>
        public Vector3 scale = Vector3.One;
        /// <summary>0 flies along the shape's direction, 1 in a random direction.</summary>
        public float randomDirectionAmount;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        /// <summary>A factor on the start size over the normalised life.</summary>
        public MinMaxCurve size = 1f;
    }

    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Degrees per second about the view axis.</summary>
        public MinMaxCurve z = 0f;
    }

    /// <summary>A particle as seen by <see cref="GetParticles"/>.</summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float startLifetime;
        public float remainingLifetime;
        public float startSize;
        public Color32 startColor;
        /// <summary>Degrees.</summary>
        public float rotation;
        /// <summary>Degrees per second.</summary>
        public float angularVelocity;
        public uint randomSeed;

        public readonly float age => startLifetime - remainingLifetime;
        public readonly float normalizedAge => startLifetime <= 0 ? 1f : Math.Clamp(age / startLifetime, 0f, 1f);

        public readonly Color32 GetCurrentColor(ParticleSystem system) => system.ColorOf(this);
        public readonly float GetCurrentSize(ParticleSystem system) => system.SizeOf(this);
    }

    public MainModule main { get; } = new();
    public EmissionModule emission { get; } = new();
    public ShapeModule shape { get; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();
    public RotationOverLifetimeModule rotationOverLifetime { get; } = new();

    /// <summary>The picture each particle shows (a soft dot when none).</summary>
    public Sprite? sprite { get; set; }

    // ------------------------------------------------------------------ state

    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _emitting;
    [NotCopied] private bool _paused;
    [NotCopied] private bool _controlled;
    [NotCopied] private bool _freshCycle;
    [NotCopied] private double _time;
    [NotCopied] private double _delayLeft;
    [NotCopied] private double _rateCarry;
    [NotCopied] private bool _warnedCap;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time { get => (float)_time; set => _time = Math.Clamp(value, 0f, Math.Max(0f, main.duration)); }
    public float totalTime { get; private set; }

    /// <summary>Whether it is emitting or has particles left (with its children when asked).</summary>
    public bool IsAlive(bool withChildren = true) => All(withChildren).Any(p => p.isEmitting || p._count > 0);

    private IEnumerable<ParticleSystem> All(bool withChildren)
    {
        if (!withChildren) return new[] { this };
        return gameObject.GetComponentsInChildren<ParticleSystem>(true);
    }

    // ------------------------------------------------------------------ control

    /// <summary>Starts (or resumes) emitting; a stopped system starts its cycle from the beginning.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var p in All(withChildren)) p.PlayOne();
    }

    private void PlayOne()
    {
        _controlled = true;
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateCarry = 0;
        _freshCycle = true;
        _delayLeft = Math.Max(0f, main.startDelay.Evaluate(0f, Engine.Runtime.Random.value));
        totalTime = 0;
    }

    /// <summary>Stops emitting; the particles in the air live on (or are cleared with StopEmittingAndClear).</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var p in All(withChildren))
        {
            p._controlled = true;
            p._paused = false;
            p._emitting = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) p._count = 0;
            if (p._count == 0) p.Finish();
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var p in All(withChildren))
        {
            p._controlled = true;
            if (p._playing) p._paused = true;
        }
    }

    /// <summary>Removes every particle now.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var p in All(withChildren)) p._count = 0;
    }

    /// <summary>Emits particles now, also when the system is not playing.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn(0f, 0f);
    }

    /// <summary>Runs the system forward by the given seconds at once (from the start when restart is set).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var p in All(withChildren))
        {
            if (restart) { p._count = 0; p._playing = false; p._emitting = false; p._paused = false; p.PlayOne(); }
            var left = Math.Max(0f, t);
            while (left > 0f)
            {
                var step = Math.Min(left, 1f / 30f);
                p.Step(step);
                left -= step;
            }
            p._paused = true;
        }
    }

    private void Finish()
    {
        var wasPlaying = _playing;
        _playing = false;
        _emitting = false;
        if (!wasPlaying) return;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: Destroy(gameObject); break;
            case ParticleSystemStopAction.Callback: NotifyStopped(); break;
        }
    }

    private static readonly Dictionary<Type, MethodInfo?> StoppedMethods = new();

    private void NotifyStopped()
    {
        foreach (var c in gameObject.Components.ToArray())
        {
            if (c is not MonoBehaviour mb || c.IsDestroyed || !mb.isActiveAndEnabled) continue;
            var t = mb.GetType();
            if (!StoppedMethods.TryGetValue(t, out var m))
                StoppedMethods[t] = m = t.GetMethod("OnParticleSystemStopped", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) continue;
            try { m.Invoke(mb, null); }
            catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"{t.Name}.OnParticleSystemStopped on '{name}'"); }
        }
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnAttached()
    {
        base.OnAttached();
        AnimationSystem.Add(AnimationSystem.Slot.Particles, this);
    }

    protected internal override void OnDetached()
    {
        base.OnDetached();
        AnimationSystem.Remove(AnimationSystem.Slot.Particles, this);
    }

    void IActiveStateListener.OnActiveStateChanged(bool active)
    {
        if (active)
        {
            _controlled = false; // plays on its first frame again when set to
            return;
        }
        _count = 0;
        _playing = _emitting = _paused = false;
    }

    bool IFrameAnimated.WantsTick => isActiveAndEnabled;

    void IFrameAnimated.FrameTick()
    {
        // play on awake waits for the first frame, so settings made right after adding the component count
        if (!_controlled)
        {
            _controlled = true;
            if (main.playOnAwake) PlayOne();
        }
        if (_paused || !_playing && _count == 0) return;
        var dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Math.Max(0f, main.simulationSpeed);
        Step(dt);
    }

    // ------------------------------------------------------------------ simulation

    private void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        Age(dt);
        if (_playing && _emitting) EmitFor(dt);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void Age(float dt)
    {
        var gravity = Gravity();
        var rot = rotationOverLifetime;
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= AnimatorMath.TimeEpsilon) continue;
            Move(ref p, dt, gravity, rot);
            _particles[w++] = p;
        }
        _count = w;
    }

    private void Move(ref Particle p, float dt, Vector3 gravity, RotationOverLifetimeModule rot)
    {
        var g = gravity * main.gravityModifier.Evaluate(p.normalizedAge, Lerp(p.randomSeed, 3));
        p.velocity += g * dt;
        p.position += p.velocity * dt;
        var spin = p.angularVelocity;
        if (rot.enabled) spin += rot.z.Evaluate(p.normalizedAge, Lerp(p.randomSeed, 4));
        p.rotation += spin * dt;
    }

    private Vector3 Gravity()
    {
        var down = new Vector3(0f, -9.81f, 0f);
        return main.simulationSpace == ParticleSystemSimulationSpace.World ? down : Vector3.Transform(down, Quaternion.Inverse(transform.rotation));
    }

    private void EmitFor(float dt)
    {
        var left = (double)dt;
        if (_delayLeft > 0)
        {
            var d = Math.Min(_delayLeft, left);
            _delayLeft -= d;
            left -= d;
            if (_delayLeft > AnimatorMath.TimeEpsilon) return;
            _delayLeft = 0;
            if (left < 0) left = 0;
        }
        var duration = Math.Max(1e-3f, main.duration);
        var guard = 0;
        // a fresh cycle runs once even with no time left, so its bursts at 0 come at the moment it starts
        while ((left > 0 || _freshCycle) && guard++ < 1000)
        {
            var t0 = _time;
            var room = duration - t0;
            var step = Math.Min(left, room);
            var t1 = t0 + step;
            var frameEnd = left; // seconds from each emission moment to the end of this frame's step
            if (emission.enabled)
            {
                // bursts due in (t0, t1], plus those at the very start of a fresh cycle
                foreach (var b in emission.Bursts)
                {
                    var cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
                    var interval = Math.Max(1e-3f, b.repeatInterval);
                    for (var k = 0; k < cycles; k++)
                    {
                        var at = b.time + k * (double)interval;
                        if (at > duration + AnimatorMath.TimeEpsilon || at > t1 + AnimatorMath.TimeEpsilon) break;
                        var due = _freshCycle ? at >= t0 - AnimatorMath.TimeEpsilon : at > t0 + AnimatorMath.TimeEpsilon;
                        if (!due) continue;
                        if (b.probability < 1f && Engine.Runtime.Random.value > b.probability) continue;
                        var n = (int)MathF.Round(b.count.Evaluate((float)(at / duration), Engine.Runtime.Random.value));
                        var age = (float)(frameEnd - (at - t0));
                        for (var i = 0; i < n; i++) Spawn((float)(at / duration), age);
                        if (b.cycleCount <= 0 && interval <= 1e-3f) break;
                    }
                }
                var rate = Math.Max(0f, emission.rateOverTime.Evaluate((float)(t0 / duration), Engine.Runtime.Random.value));
                _rateCarry += rate * step;
                var whole = (int)Math.Floor(_rateCarry + 1e-9);
                if (whole > 0)
                {
                    _rateCarry -= whole;
                    for (var i = 0; i < whole; i++)
                    {
                        // spread over the step: the k-th of n leaves at t0 + (k + 1) / n of it
                        var at = step * (i + 1) / whole;
                        Spawn((float)((t0 + at) / duration), (float)(frameEnd - at));
                    }
                }
            }
            _freshCycle = false;
            _time = t1;
            totalTime += (float)step;
            left -= step;
            if (_time >= duration - AnimatorMath.TimeEpsilon)
            {
                if (main.loop)
                {
                    _time = 0;
                    _freshCycle = true;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                    break;
                }
            }
        }
    }

    private static float Lerp(uint seed, int channel)
    {
        // a stable per-particle random number for each setting
        var h = seed * 2654435761u + (uint)channel * 40503u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Emits one particle at the cycle time, already aged by the given seconds.</summary>
    private void Spawn(float cycleTime, float age)
    {
        if (_count >= Math.Max(0, main.maxParticles))
        {
            if (!_warnedCap) { _warnedCap = true; EngineLog.Info($"particle system '{name}' reached its {main.maxParticles} particles; more are not emitted"); }
            return;
        }
        var seed = (uint)Engine.Runtime.Random.Range(1, int.MaxValue);
        var life = main.startLifetime.Evaluate(cycleTime, Lerp(seed, 0));
        if (life <= 0f) return;
        var (pos, dir) = ShapeSample();
        var speed = main.startSpeed.Evaluate(cycleTime, Lerp(seed, 1));
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startLifetime = life,
            remainingLifetime = life,
            startSize = main.startSize.Evaluate(cycleTime, Lerp(seed, 2)),
            startColor = main.startColor.Evaluate(cycleTime, Lerp(seed, 5)),
            rotation = main.startRotation.Evaluate(cycleTime, Lerp(seed, 6)),
            randomSeed = seed,
        };
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformVector(p.velocity);
        }
        if (age > 0f)
        {
            p.remainingLifetime -= age;
            if (p.remainingLifetime <= AnimatorMath.TimeEpsilon) return;
            Move(ref p, age, Gravity(), rotationOverLifetime);
        }
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Max(16, _particles.Length * 2));
        _particles[_count++] = p;
    }

    private (Vector3 pos, Vector3 dir) ShapeSample()
    {
        var s = shape;
        if (!s.enabled) return (Vector3.Zero, Vector3.UnitY);
        var rnd = Engine.Runtime.Random.Source;
        Vector3 pos, dir;
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Circle:
            {
                var a = (float)(rnd.NextDouble() * Math.Clamp(s.arc, 0f, 360f)) * MathUtil.Deg2Rad;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * s.radius * MathF.Sqrt((float)rnd.NextDouble());
                break;
            }
            case ParticleSystemShapeType.Sphere:
            {
                var z = (float)(rnd.NextDouble() * 2 - 1);
                var a = (float)(rnd.NextDouble() * Math.PI * 2);
                var r = MathF.Sqrt(1 - z * z);
                dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                pos = dir * s.radius * MathF.Cbrt((float)rnd.NextDouble());
                break;
            }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((float)(rnd.NextDouble() - 0.5) * s.scale.X, (float)(rnd.NextDouble() - 0.5) * s.scale.Y, (float)(rnd.NextDouble() - 0.5) * s.scale.Z);
                dir = Vector3.UnitY;
                break;
            case ParticleSystemShapeType.Edge:
                pos = new Vector3((float)(rnd.NextDouble() - 0.5) * 2f * s.radius, 0f, 0f);
                dir = Vector3.UnitY;
                break;
            default:
            {
                // the cone opens around +Y; particles start on its base disc
                var a = (float)((rnd.NextDouble() * 2 - 1) * Math.Clamp(s.angle, 0f, 90f)) * MathUtil.Deg2Rad;
                var x = (float)(rnd.NextDouble() * 2 - 1) * s.radius;
                pos = new Vector3(x, 0f, 0f);
                dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
                break;
            }
        }
        if (s.randomDirectionAmount > 0f)
        {
            var ra = (float)(rnd.NextDouble() * Math.PI * 2);
            var random = new Vector3(MathF.Cos(ra), MathF.Sin(ra), 0f);
            dir = Vector3.Normalize(Vector3.Lerp(dir, random, Math.Clamp(s.randomDirectionAmount, 0f, 1f)) + new Vector3(1e-6f, 0, 0));
        }
        return (pos, dir);
    }

    // ------------------------------------------------------------------ particles

    /// <summary>Copies the live particles into the array; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first size entries of the array.</summary>
    public void SetParticles(Particle[] particles, int size)
    {
        ArgumentNullException.ThrowIfNull(particles);
        size = Math.Clamp(size, 0, particles.Length);
        if (_particles.Length < size) _particles = new Particle[size];
        Array.Copy(particles, _particles, size);
        _count = size;
    }

    internal Color32 ColorOf(in Particle p)
    {
        Color c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(p.normalizedAge, Lerp(p.randomSeed, 7));
        return c;
    }

    internal float SizeOf(in Particle p)
    {
        var s = p.startSize;
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(p.normalizedAge, Lerp(p.randomSeed, 8));
        return Math.Max(0f, s);
    }

    // ------------------------------------------------------------------ drawing

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (var i = 0; i < _count; i++) b.Encapsulate(WorldPosition(_particles[i]));
            return b;
        }
    }

    private Vector3 WorldPosition(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    protected internal override void Render(RenderContext ctx)
    {
        if (_count == 0) return;
        var (tex, uv0, uv1) = Picture();
        var cam = ctx.camera;
        var right = cam != null ? cam.transform.right : Vector3.UnitX;
        var up = cam != null ? cam.transform.up : Vector3.UnitY;
        var scale = MathF.Abs(transform.lossyScale.X);
        var tint = material?.color ?? Color.white;
        var grey = material is { IsGrey: true };
        if (grey && tex != null) tex = TexturePixels.GreyVariant(tex) ?? tex;
        var verts = ctx.Reserve(tex, _count * 6, null);
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            var half = SizeOf(p) * scale * 0.5f;
            Color c = ColorOf(p);
            c *= tint;
            if (grey) c = Greyscale.Of(c);
            Color32 k = c;
            var centre = WorldPosition(p);
            var a = p.rotation * MathUtil.Deg2Rad;
            var (sin, cos) = MathF.SinCos(a);
            var rx = (right * cos + up * sin) * half;
            var ry = (up * cos - right * sin) * half;
            var s0 = ctx.WorldToScreen(centre - rx - ry);
            var s1 = ctx.WorldToScreen(centre + rx - ry);
            var s2 = ctx.WorldToScreen(centre + rx + ry);
            var s3 = ctx.WorldToScreen(centre - rx + ry);
            verts[w++] = new Vertex(s0, new Vector2(uv0.X, uv0.Y), k);
            verts[w++] = new Vertex(s1, new Vector2(uv1.X, uv0.Y), k);
            verts[w++] = new Vertex(s2, new Vector2(uv1.X, uv1.Y), k);
            verts[w++] = new Vertex(s0, new Vector2(uv0.X, uv0.Y), k);
            verts[w++] = new Vertex(s2, new Vector2(uv1.X, uv1.Y), k);
            verts[w++] = new Vertex(s3, new Vector2(uv0.X, uv1.Y), k);
        }
        ctx.Tint(verts);
    }

    private (Texture2D? tex, Vector2 uvMin, Vector2 uvMax) Picture()
    {
        if (sprite != null)
        {
            var r = sprite.rect;
            return (sprite.texture, sprite.PixelToUV(r.xMin, r.yMin), sprite.PixelToUV(r.xMax, r.yMax));
        }
        var dot = DefaultDot();
        return (dot, new Vector2(0, 1), new Vector2(1, 0));
    }

    private static Texture2D? _dot;
    private static IRenderBackend? _dotBackend;

    static ParticleSystem()
    {
        ResetRegistry.Register("ParticleSystem", () => { _dot = null; _dotBackend = null; }, -45);
    }

    /// <summary>A white dot with a soft edge, made once per backend.</summary>
    private static Texture2D DefaultDot()
    {
        var backend = Graphics.Backend;
        if (_dot != null && ReferenceEquals(_dotBackend, backend) && !_dot.IsReleased) return _dot;
        const int n = 32;
        var rgba = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var dx = (x + 0.5f) / n * 2 - 1;
            var dy = (y + 0.5f) / n * 2 - 1;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
            var i = (y * n + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)MathF.Round(a * 255f);
        }
        _dot = backend.CreateTexture(n, n, rgba, TextureFilter.Bilinear);
        _dot.name = "particle dot";
        TexturePixels.Remember(_dot, rgba);
        _dotBackend = backend;
        return _dot;
    }
}
