/*
 * Runs a controller's state machine on one object and writes the resulting pose. Parameter
 * setters, Play and CrossFade do not pose anything themselves: they change the run-time state in
 * _run, which EnsureRun builds from the controller on first need. Evaluate, reached from the frame
 * tick or from Update, then takes each layer through its pending request, the time step and the
 * transition check, and afterwards writes the pose, applies root motion and fires the collected
 * clip events, in that order. Animated properties live in slots that remember the value from
 * before the first pose, and these outlast _run, so dropping _run resets states and parameters
 * without losing the values to restore.
 */
using System.Numerics;
using System.Reflection;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: one current state per layer (and the next one during a
/// cross-fade), parameters (floats with optional damping, ints, bools, triggers), transitions on conditions and exit
/// times, play-by-name and cross-fade requests, and the pose the states' clips give (layers override the ones below by
/// their weight; properties no state animates go back to their values from before the first pose).
///
/// It advances once per frame after the step functions and before LateUpdate. Play and CrossFade take effect at the
/// next evaluation (that frame's, or an explicit <see cref="Update(float)"/>, also with 0 s). Clip events call the
/// method of that name on the object's behaviours; with <see cref="applyRootMotion"/> the root's position curves move
/// the object instead of posing it, through a behaviour's OnAnimatorMove when one has it.
/// </summary>
public sealed class Animator : Behaviour, IFrameAnimated, IActiveStateListener
{
    private AnimatorController? _controller;

    /// <summary>Playback speed of every layer.</summary>
    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>The root's position curves move the object (see <see cref="deltaPosition"/>) instead of setting its position.</summary>
    public bool applyRootMotion { get; set; }
    /// <summary>When off (the default), deactivating the object resets states and parameters.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>
    /// Null until EnsureRun builds it. Setting it to null is how the controller setter, Rebind and
    /// deactivation reset states, parameters, layer weights and pending requests in one go.
    /// </summary>
    [NotCopied] private Run? _run;
    /// <summary>
    /// Keyed by the binding's SlotKey and filled when a curve is first sampled. Clearing it without
    /// first writing the defaults back would make the next pose take an animated value for the
    /// default, so RestoreDefaults does both.
    /// </summary>
    [NotCopied] private readonly Dictionary<string, FloatSlot> _floats = new(StringComparer.Ordinal);
    [NotCopied] private readonly Dictionary<string, ObjectSlot> _objects = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys of the warnings already logged, so a bad name used in every frame is reported once per
    /// component.
    /// </summary>
    [NotCopied] private HashSet<string>? _warned;
    [NotCopied] private Vector3 _deltaPosition;
    [NotCopied] private Quaternion _deltaRotation = Quaternion.Identity;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the same controller again leaves the running states alone; use Rebind to
            // restart them.
            if (ReferenceEquals(_controller, value)) return;
            // Must come before the slots are needed for the new controller: it puts back what the
            // old controller's clips changed, so the new slots read unanimated values as their
            // defaults.
            RestoreDefaults();
            _controller = value;
            _run = null;
        }
    }

    /// <summary>The controller's states are set up (after the first evaluation or query).</summary>
    public bool isInitialized => _run != null;
    public int layerCount => _controller?.layers.Count ?? 0;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    /// <summary>
    /// Builds a new array on each read, so take it once when looping over it.
    /// </summary>
    public AnimatorControllerParameter[] parameters => _controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// Scans the curves of the controller's clips on each read and stops at the first root position
    /// curve.
    /// </summary>
    public bool hasRootMotion => _controller?.animationClips.Any(c => c.curves.Any(IsRootCurve)) ?? false;

    /// <summary>How far the root curves moved the object in the last evaluation (world space).</summary>
    public Vector3 deltaPosition => _deltaPosition;
    public Quaternion deltaRotation => _deltaRotation;
    /// <summary>
    /// Zero when the last evaluation moved time by nothing or backwards, which also avoids dividing
    /// by zero.
    /// </summary>
    public Vector3 velocity => _lastDelta > 0 ? _deltaPosition / _lastDelta : Vector3.Zero;
    /// <summary>
    /// Time step of the last evaluation in seconds, after multiplying by speed: a frame of 0.02 s
    /// at speed 2 stores 0.04.
    /// </summary>
    [NotCopied] private float _lastDelta;

    // ------------------------------------------------------------------ hashing

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Builds the lookup table of the common reflected CRC-32, so that hashing handles a whole byte
    /// per step instead of eight bits.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Shifts out one bit per round and mixes in the polynomial when that bit was 1. For n
            // = 128 seven shifts give 1, and the eighth round gives 0xEDB88320 itself.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Shared by all animators; each access locks the dictionary itself, because StringToHash is
    /// static and may be called from several threads.
    /// </summary>
    private static readonly Dictionary<string, int> HashCache = new(StringComparer.Ordinal);

    static Animator()
    {
        // Registers the cache to be emptied by the registry's reset; the hashes depend on the
        // names alone, so they come out the same when computed again.
        ResetRegistry.Register("Animator", () => { lock (HashCache) HashCache.Clear(); }, -45);
    }

    /// <summary>The hash of a state or parameter name (CRC-32 of its UTF-8 bytes); 0 for an empty name.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (HashCache)
        {
            if (HashCache.TryGetValue(name, out var cached)) return cached;
        }
        // Computed outside the lock. Two threads may do the same name at once, but both arrive at
        // the same value, so the second store changes nothing.
        var crc = 0xFFFFFFFFu;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(name)) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // The unchecked cast keeps the 32 bits as they are, so about half of the hashes are
        // negative: "123456789" gives 0xCBF43926, which is returned as -873187034. Do not treat a
        // negative id as invalid.
        var h = unchecked((int)(crc ^ 0xFFFFFFFFu));
        lock (HashCache)
        {
            // names are states and parameters, a bounded set; the cache only saves work
            if (HashCache.Count > 4096) HashCache.Clear();
            HashCache[name] = h;
        }
        return h;
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnAttached() => AnimationSystem.Add(AnimationSystem.Slot.Animators, this);
    protected internal override void OnDetached() => AnimationSystem.Remove(AnimationSystem.Slot.Animators, this);

    /// <summary>
    /// Without a controller the frame loop skips this component, so an empty animator costs no
    /// evaluation and logs no warning.
    /// </summary>
    bool IFrameAnimated.WantsTick => isActiveAndEnabled && _controller != null;

    void IFrameAnimated.FrameTick() =>
        Evaluate(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    void IActiveStateListener.OnActiveStateChanged(bool active)
    {
        // Drops the states but keeps the slots and leaves the object in its last pose. The next
        // evaluation starts from the default states and still knows the values from before the
        // first pose.
        if (!active && !keepAnimatorStateOnDisable) _run = null;
    }

    /// <summary>Resets states and parameters and puts the animated properties back to their values from before the first pose.</summary>
    public void Rebind()
    {
        // Written back right away, while the states themselves are set up again at the next
        // evaluation or query.
        RestoreDefaults();
        _run = null;
    }

    /// <summary>
    /// Writes the remembered values back and forgets the slots, so the next pose reads the
    /// properties afresh. Targets destroyed in the meantime are skipped, as there is nothing left
    /// to set.
    /// </summary>
    private void RestoreDefaults()
    {
        foreach (var s in _floats.Values)
            if (s.Bound != null && !s.Bound.owner.IsDestroyed) s.Bound.Set(s.Default);
        foreach (var s in _objects.Values)
            if (s.Bound != null && !s.Bound.owner.IsDestroyed) s.Bound.Set(s.Default);
        _floats.Clear();
        _objects.Clear();
    }

    // ------------------------------------------------------------------ run-time state

    private sealed class Param
    {
        public AnimatorControllerParameterType Type;
        public float F;
        public int I;
        public bool B;
        /// <summary>
        /// Speed of the damping spring, carried from one damped SetFloat call to the next; a
        /// SetFloat without damping puts it back to 0.
        /// </summary>
        public float Velocity;
    }

    /// <summary>
    /// One run through a state. Each start makes a new object, so restarting a state also restarts
    /// its time and its event tracking.
    /// </summary>
    private sealed class Playing
    {
        public Playing(AnimatorState state, double time) { State = state; Time = time; }
        public readonly AnimatorState State;
        /// <summary>
        /// Seconds in the state's own time, not wrapped at the end of a loop: 5 s in a looping
        /// state of 2 s means the third pass is half done, and Normalized gives 2.5. Sampling wraps
        /// it through ClipTime.
        /// </summary>
        public double Time;
        /// <summary>
        /// Time before the last step. Events, exit times and root motion look at the stretch from
        /// here to Time.
        /// </summary>
        public double PrevTime;
        /// <summary>
        /// True until the first Step is done, which lets the event search tell a state's first step
        /// from the later ones.
        /// </summary>
        public bool Fresh = true;
        public float Normalized => (float)(Time / State.length);
    }

    /// <summary>
    /// A Play or CrossFade call waiting for the next evaluation. A layer holds one at most, so the
    /// last call before the evaluation wins.
    /// </summary>
    private sealed class Request
    {
        public required AnimatorState State;
        public bool Fade;
        public bool FixedTime;
        /// <summary>Start time: normalised, or seconds with FixedTime; NaN for "from the start unless it plays already".</summary>
        public float Offset;
        /// <summary>Fade length: a fraction of the current state's length, or seconds with FixedTime.</summary>
        public float Duration;
        /// <summary>
        /// How far into the fade it starts, from 0 to 1: 0.25 with a fade of 2 s starts at 0.5 s,
        /// with the new state already at a quarter of the weight.
        /// </summary>
        public float TransitionTime;
    }

    /// <summary>
    /// Run-time side of one controller layer. A non-null Next means a fade is running, and then
    /// Current is set too; Current is null only while a layer without a default state has not been
    /// given one.
    /// </summary>
    private sealed class LayerRun
    {
        public LayerRun(AnimatorControllerLayer layer, float weight) { Layer = layer; Weight = weight; }
        public readonly AnimatorControllerLayer Layer;
        public float Weight;
        public Playing? Current;
        public Playing? Next;
        /// <summary>
        /// Both fade times are in seconds, whatever unit the request or transition used.
        /// </summary>
        public double FadeTime;
        public double FadeDuration;
        /// <summary>
        /// Tells whether the fade came from an any-state transition; fades asked for through
        /// CrossFade set it to false.
        /// </summary>
        public bool FadeFromAny;
        public Request? Pending;
        /// <summary>
        /// Share of the pose that Next has, while Current has the rest: 0.1 s into a fade of 0.4 s
        /// gives 0.25. The clamp matters when a negative speed takes FadeTime below 0.
        /// </summary>
        public float Fade => Next == null || FadeDuration <= 0 ? 0f : (float)Math.Clamp(FadeTime / FadeDuration, 0, 1);
    }

    private sealed class Run
    {
        public readonly Dictionary<int, Param> Params = new();
        public readonly List<LayerRun> Layers = new();
    }

    /// <summary>
    /// One animated number. Default is what the property held before the first pose, Value is the
    /// pose being built. Bound is null when the target was not found or has been destroyed; the
    /// slot is kept even so, to remember that.
    /// </summary>
    private sealed class FloatSlot
    {
        public BoundFloat? Bound;
        public float Default;
        public float Value;
    }

    /// <summary>
    /// The counterpart for properties that take whole values such as object references, which are
    /// replaced rather than blended.
    /// </summary>
    private sealed class ObjectSlot
    {
        public BoundObject? Bound;
        public object? Default;
        public object? Value;
    }

    private Run? EnsureRun()
    {
        // Built on demand, so parameters can be set and states queried before the first frame.
        // Parameters and layers added to the controller after this point are not seen until _run
        // is dropped and built again.
        if (_run != null) return _run;
        var c = _controller;
        if (c == null) return null;
        var run = new Run();
        // Stored by hash, so name and id lookups meet in one table. When two parameters share a
        // name, the later one replaces the earlier.
        foreach (var p in c.parameters)
            run.Params[StringToHash(p.name)] = new Param { Type = p.type, F = p.defaultFloat, I = p.defaultInt, B = p.defaultBool };
        for (var i = 0; i < c.layers.Count; i++)
        {
            var l = c.layers[i];
            // The bottom layer runs at weight 1 whatever its default weight says, because there is
            // nothing below it but the unanimated values.
            var lr = new LayerRun(l, i == 0 ? 1f : l.defaultWeight);
            // The cycle offset is a fraction of the state's length: 0.25 in a state of 2 s starts
            // it at 0.5 s. A layer without a default state stays empty until something is played
            // on it.
            if (l.defaultState != null) lr.Current = new Playing(l.defaultState, l.defaultState.cycleOffset * l.defaultState.length);
            run.Layers.Add(lr);
        }
        _run = run;
        return run;
    }

    /// <summary>
    /// Logs once per key, and the key is the cause rather than the text, so the same mistake made
    /// through different methods is reported once.
    /// </summary>
    private void Warn(string key, string message)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(key)) EngineLog.Warning(message);
    }

    private LayerRun? LayerAt(int layer, string what)
    {
        // Even a plain query sets up the run, which is why isInitialized can become true before
        // any evaluation.
        var run = EnsureRun();
        if (run == null)
        {
            Warn("no controller", $"Animator on '{name}' has no controller ({what})");
            return null;
        }
        // A bad index gives a warning and null, which callers turn into a default result instead
        // of an exception.
        if (layer < 0 || layer >= run.Layers.Count)
        {
            Warn("layer " + layer, $"Animator on '{name}': layer {layer} does not exist ({what})");
            return null;
        }
        return run.Layers[layer];
    }

    // ------------------------------------------------------------------ parameters

    private Param? FindParam(int hash, AnimatorControllerParameterType type, string label)
    {
        var run = EnsureRun();
        if (run == null) return null;
        // Ints and floats stand in for each other; bools and triggers must match exactly. GetFloat
        // on an int parameter works, while SetBool on a trigger warns and does nothing.
        if (run.Params.TryGetValue(hash, out var p) && (p.Type == type || IsNumber(p.Type) && IsNumber(type))) return p;
        Warn("param " + label, $"Animator on '{name}': parameter '{label}' does not exist or is not a {type}");
        return null;

        static bool IsNumber(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, id.ToString());
    /// <summary>
    /// The trigger stays set until a transition with a condition on it begins, or until
    /// ResetTrigger, so it can be set well before the state that waits for it is reached.
    /// </summary>
    private void SetTrigger(int id, string label) { var p = FindParam(id, AnimatorControllerParameterType.Trigger, label); if (p != null) p.B = true; }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, id.ToString());
    private void ResetTrigger(int id, string label) { var p = FindParam(id, AnimatorControllerParameterType.Trigger, label); if (p != null) p.B = false; }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, id.ToString());
    private void SetBool(int id, bool value, string label) { var p = FindParam(id, AnimatorControllerParameterType.Bool, label); if (p != null) p.B = value; }

    public bool GetBool(string name) => FindParam(StringToHash(name), AnimatorControllerParameterType.Bool, name)?.B ?? false;
    public bool GetBool(int id) => FindParam(id, AnimatorControllerParameterType.Bool, id.ToString())?.B ?? false;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, id.ToString());
    /// <summary>
    /// Writes both number fields, so that GetFloat, a float parameter set this way and a state's
    /// speed parameter see the new value as well.
    /// </summary>
    private void SetInteger(int id, int value, string label)
    {
        var p = FindParam(id, AnimatorControllerParameterType.Int, label);
        if (p == null) return;
        p.I = value;
        p.F = value;
    }

    public int GetInteger(string name) => GetIntegerCore(StringToHash(name), name);
    public int GetInteger(int id) => GetIntegerCore(id, id.ToString());
    private int GetIntegerCore(int id, string label)
    {
        var p = FindParam(id, AnimatorControllerParameterType.Int, label);
        // A float parameter is cut toward zero: 2.9 gives 2 and -2.9 gives -2.
        return p == null ? 0 : p.Type == AnimatorControllerParameterType.Int ? p.I : (int)p.F;
    }

    public void SetFloat(string name, float value) => SetFloatCore(StringToHash(name), value, 0f, 0f, name);
    public void SetFloat(int id, float value) => SetFloatCore(id, value, 0f, 0f, id.ToString());

    /// <summary>
    /// Moves a float toward a value as a critically damped spring: dampTime is roughly the time to get most of the way
    /// there, deltaTime the step (usually the frame's). The value never overshoots and snaps to the target once it is
    /// within 1e-5 of it. A dampTime of 0 sets the value at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloatCore(StringToHash(name), value, dampTime, deltaTime, name);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloatCore(id, value, dampTime, deltaTime, id.ToString());

    private void SetFloatCore(int id, float value, float dampTime, float deltaTime, string label)
    {
        var p = FindParam(id, AnimatorControllerParameterType.Float, label);
        if (p == null) return;
        // NaN and infinities are dropped without a message and the parameter keeps its value; once
        // stored, they would spread through the spring and the state speeds.
        if (!float.IsFinite(value)) return;
        float next;
        // Without damping the value jumps and the spring comes to rest, so a later damped call
        // does not start with old momentum. With damping, a step of 0 s or less leaves everything
        // as it was.
        if (dampTime <= 0f)
        {
            next = value;
            p.Velocity = 0f;
        }
        else if (deltaTime <= 0f) return;
        else next = Damp(p.F, value, ref p.Velocity, dampTime, deltaTime);
        p.F = next;
        // The int gets the value cut toward zero while F keeps the fraction, so repeated damped
        // steps still add up instead of sticking at a whole number.
        if (p.Type == AnimatorControllerParameterType.Int) p.I = (int)next;
    }

    /// <summary>One step of the critically damped spring used by the damped <see cref="SetFloat(string, float, float, float)"/>.</summary>
    public static float Damp(float current, float target, ref float velocity, float dampTime, float deltaTime)
    {
        // Needs a dampTime above 0, which SetFloatCore has checked for its own call. Going from 0
        // to 1 at rest with dampTime 0.2 and a step of 0.02: omega is 10, x is 0.2, decay about
        // 0.819, temp -0.2, so the result is about 0.017 and the velocity about 1.64.
        var omega = 2f / dampTime;
        var x = omega * deltaTime;
        // Approximates exp(-x) with a polynomial that stays between 0 and 1 for any x from 0 up,
        // so a long frame cannot make the spring blow up.
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        // never past the target
        if (target - current > 0f == result > target)
        {
            // Reached when the step started below the target and ended above it, or started above
            // and ended at or below it. Dropping the velocity keeps the next step from swinging
            // away again.
            result = target;
            velocity = 0f;
        }
        // The spring only creeps closer on its own; this ends the motion so the parameter can
        // equal its target exactly.
        if (MathF.Abs(result - target) < 1e-5f)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    public float GetFloat(string name) => GetFloatCore(StringToHash(name), name);
    public float GetFloat(int id) => GetFloatCore(id, id.ToString());
    private float GetFloatCore(int id, string label) => FindParam(id, AnimatorControllerParameterType.Float, label)?.F ?? 0f;

    /// <summary>
    /// Gives the controller's description, not the current value. It needs a controller and an
    /// index from 0 to parameterCount - 1, and throws otherwise.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index) => _controller!.parameters[index];

    // ------------------------------------------------------------------ layers

    public string GetLayerName(int layer) => _controller != null && layer >= 0 && layer < _controller.layers.Count ? _controller.layers[layer].name : "";
    /// <summary>
    /// Gives -1 when there is no controller or no layer of that name; with duplicate names the
    /// lowest layer wins.
    /// </summary>
    public int GetLayerIndex(string layerName) => _controller?.layers.FindIndex(l => l.name == layerName) ?? -1;
    public float GetLayerWeight(int layer) => LayerAt(layer, "GetLayerWeight")?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = LayerAt(layer, "SetLayerWeight");
        // Layer 0 keeps its weight of 1; setting it is ignored without a warning.
        if (l != null && layer > 0) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Asks the controller directly and so does not set up the run. Unlike in Play, layer -1 does
    /// not mean "any" here and gives false.
    /// </summary>
    public bool HasState(int layer, int stateID) => _controller != null && layer >= 0 && layer < _controller.layers.Count && _controller.layers[layer].FindState(stateID) != null;

    // ------------------------------------------------------------------ play and cross-fade

    /// <summary>
    /// Plays a state by name from a normalised time. Without a time (or with negative infinity) the state starts from
    /// its beginning unless it is already playing. Layer -1 takes the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Queue(FindTarget(stateName, layer, "Play"), false, false, normalizedTime, 0f, 0f);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Queue(FindTarget(stateNameHash, layer, "Play"), false, false, normalizedTime, 0f, 0f);

    /// <summary>
    /// The time is in seconds here. As in Play, negative infinity stands for "no time given" and is
    /// turned into NaN by Queue.
    /// </summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) =>
        Queue(FindTarget(stateName, layer, "PlayInFixedTime"), false, true, fixedTime, 0f, 0f);

    /// <summary>
    /// Fades from the current state to another over a fraction of the current state's length; the new state starts at the
    /// normalised offset (0 without one). During the fade the layer's current state is the old one and its next state the new one.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        Queue(FindTarget(stateName, layer, "CrossFade"), true, false, OffsetOrZero(normalizedTimeOffset), normalizedTransitionDuration, normalizedTransitionTime);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        Queue(FindTarget(stateHashName, layer, "CrossFade"), true, false, OffsetOrZero(normalizedTimeOffset), normalizedTransitionDuration, normalizedTransitionTime);

    /// <summary>A cross-fade whose length and offset are in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f) =>
        Queue(FindTarget(stateName, layer, "CrossFadeInFixedTime"), true, true, OffsetOrZero(fixedTimeOffset), fixedTransitionDuration, normalizedTransitionTime);

    /// <summary>
    /// Keeps the "unless it plays already" rule away from fades: negative infinity becomes 0 before
    /// Queue could turn it into NaN. A cross-fade to the state that is playing therefore starts a
    /// second run of it.
    /// </summary>
    private static float OffsetOrZero(float v) => float.IsFinite(v) ? v : 0f;

    private (LayerRun layer, AnimatorState state)? FindTarget(string stateName, int layer, string what)
    {
        var run = EnsureRun();
        if (run == null)
        {
            Warn("no controller", $"Animator on '{name}' has no controller ({what} '{stateName}')");
            return null;
        }
        // A negative layer searches upward from layer 0 and takes the first match; otherwise just
        // the given layer is tried, and an index out of range ends in the same warning as an
        // unknown state.
        for (var i = 0; i < run.Layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = run.Layers[i].Layer.FindState(stateName);
            if (s != null) return (run.Layers[i], s);
        }
        Warn("state " + layer + stateName, $"Animator on '{name}': {what} could not find the state '{stateName}' on layer {layer}");
        return null;
    }

    private (LayerRun layer, AnimatorState state)? FindTarget(int hash, int layer, string what)
    {
        var run = EnsureRun();
        if (run == null) return null;
        for (var i = 0; i < run.Layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = run.Layers[i].Layer.FindState(hash);
            if (s != null) return (run.Layers[i], s);
        }
        // The # keeps this key apart from the one used by the search by name.
        Warn("state " + layer + "#" + hash, $"Animator on '{name}': {what} could not find the state {hash} on layer {layer}");
        return null;
    }

    /// <summary>
    /// Stores the request and changes nothing else, so GetCurrentAnimatorStateInfo still reports
    /// the old state until the next evaluation. A null target, already warned about, is ignored.
    /// </summary>
    private static void Queue((LayerRun layer, AnimatorState state)? target, bool fade, bool fixedTime, float offset, float duration, float transitionTime)
    {
        if (target is not { } t) return;
        // Replaces a request that has not been applied yet. Negative infinity is stored as NaN,
        // the mark ApplyPending looks for, and a negative duration becomes 0, which means
        // switching at once.
        t.layer.Pending = new Request
        {
            State = t.state,
            Fade = fade,
            FixedTime = fixedTime,
            Offset = float.IsNegativeInfinity(offset) ? float.NaN : offset,
            Duration = Math.Max(0f, duration),
            TransitionTime = Math.Clamp(transitionTime, 0f, 1f),
        };
    }

    // ------------------------------------------------------------------ queries

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex, "GetCurrentAnimatorStateInfo");
        // A layer that does not exist or has no state yet gives the default value.
        return l?.Current == null ? default : Info(l, l.Current);
    }

    /// <summary>The state a running transition goes to; the default value (hashes 0) when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex, "GetNextAnimatorStateInfo");
        return l?.Next == null ? default : Info(l, l.Next);
    }

    public bool IsInTransition(int layerIndex) => LayerAt(layerIndex, "IsInTransition")?.Next != null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex, "GetAnimatorTransitionInfo");
        if (l?.Next == null || l.Current == null) return default;
        var n = l.Layer.name;
        // The hash is taken from a text built of layer name and state paths, for example
        // "Base.Idle -> Base.Run"; changing this format changes the hashes that scripts compare
        // with.
        return new AnimatorTransitionInfo(StringToHash($"{n}.{l.Current.State.pathName} -> {n}.{l.Next.State.pathName}"),
            l.Fade, (float)l.FadeDuration, l.FadeFromAny);
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex, "GetCurrentAnimatorClipInfo");
        var clip = l?.Current?.State.motion;
        // The weight is the clip's share within its layer and leaves out the layer's own weight: a
        // quarter into a fade the current clip reports 0.75 and the next one 0.25.
        return clip == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo(clip, 1f - l!.Fade) };
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        var l = LayerAt(layerIndex, "GetNextAnimatorClipInfo");
        var clip = l?.Next?.State.motion;
        return clip == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo(clip, l!.Fade) };
    }

    private AnimatorStateInfo Info(LayerRun l, Playing p) => new(l.Layer, p.State, p.Normalized, SpeedParam(p.State));

    /// <summary>
    /// Extra factor on a state's speed, read from F. It is 1 when the state uses no speed parameter
    /// or names one that does not exist, so such a state still plays at its own speed.
    /// </summary>
    private float SpeedParam(AnimatorState s)
    {
        if (!s.speedParameterActive || string.IsNullOrEmpty(s.speedParameter)) return 1f;
        return _run != null && _run.Params.TryGetValue(StringToHash(s.speedParameter), out var p) ? p.F : 1f;
    }

    // ------------------------------------------------------------------ evaluation

    private readonly struct PendingEvent
    {
        /// <summary>
        /// Info is taken while the state is being stepped, so the handler is told about the state
        /// that crossed the event even if a transition has begun since.
        /// </summary>
        public PendingEvent(AnimationEvent e, AnimatorStateInfo info) { Event = e; Info = info; }
        public readonly AnimationEvent Event;
        public readonly AnimatorStateInfo Info;
    }

    /// <summary>
    /// Collected while the layers advance and delivered after the pose is written.
    /// </summary>
    [NotCopied] private readonly List<PendingEvent> _events = new();

    /// <summary>Evaluates the animator now by the given time (0 applies pending play requests and poses without moving on).</summary>
    public void Update(float deltaTime)
    {
        // Does not ask whether the component is enabled, so a disabled animator can still be posed
        // by hand.
        if (_controller == null) return;
        Evaluate(deltaTime);
    }

    private void Evaluate(float deltaTime)
    {
        var run = EnsureRun();
        if (run == null) return;
        // A negative time counts as 0, but a negative speed passes through and runs the states
        // backwards.
        var dt = Math.Max(0f, deltaTime) * speed;
        _events.Clear();
        foreach (var l in run.Layers)
        {
            // Requests go first, so a state played since the last frame already moves by this
            // frame's time. Transitions are checked last and only while no fade runs, so a
            // transition cannot interrupt a fade; a new request can.
            ApplyPending(l);
            Advance(l, dt);
            if (l.Next == null) CheckTransitions(run, l);
        }
        // Handlers of root motion and clip events run after this and so see the new pose.
        WritePose(run);
        RootMotion(run, dt);
        _lastDelta = dt;
        // Last of all, since handlers may call back into the animator. A Play made from one waits
        // for the next evaluation.
        if (_events.Count > 0) FireEvents();
    }

    private void ApplyPending(LayerRun l)
    {
        var r = l.Pending;
        if (r == null) return;
        // Cleared before anything else, as the method returns from several places and a request
        // must be applied once.
        l.Pending = null;
        var s = r.State;
        double StartTime()
        {
            // NaN starts from the beginning. Otherwise an offset of 0.5 means 0.5 s with
            // FixedTime, and 1.5 s into a state of 3 s without it.
            if (float.IsNaN(r.Offset)) return 0;
            return r.FixedTime ? r.Offset : r.Offset * s.length;
        }
        if (!r.Fade)
        {
            // Calling Play in every frame without a time thus leaves the running state alone.
            // While a fade runs this does not hold: the fade is dropped and the state starts over.
            if (float.IsNaN(r.Offset) && l.Current != null && ReferenceEquals(l.Current.State, s) && l.Next == null) return;
            l.Current = new Playing(s, StartTime());
            l.Next = null;
            return;
        }
        var from = l.Current;
        // A fraction counts against the state being left: 0.25 of a state of 2 s is a fade of 0.5
        // s.
        var duration = r.FixedTime ? r.Duration : r.Duration * (from?.State.length ?? 1f);
        // With nothing to fade from, or no time to do it in, the state switches at once; this also
        // keeps FadeDuration above 0 for a running fade.
        if (from == null || duration <= AnimatorMath.TimeEpsilon)
        {
            l.Current = new Playing(s, StartTime());
            l.Next = null;
            return;
        }
        // a fade that interrupts another continues from the state that shows most
        if (l.Next != null && l.Fade >= 0.5f) l.Current = l.Next;
        // An earlier Next that had less than half of the weight is dropped here, and its part of
        // the pose goes with it.
        l.Next = new Playing(s, StartTime());
        l.FadeDuration = duration;
        l.FadeTime = r.TransitionTime * duration;
        l.FadeFromAny = false;
    }

    private void Advance(LayerRun l, float dt)
    {
        if (l.Current == null) return;
        // Both states of a fade keep running, each at its own speed, while the fade itself
        // advances by the animator's time alone.
        Step(l, l.Current, dt);
        if (l.Next == null) return;
        Step(l, l.Next, dt);
        l.FadeTime += dt;
        // The tolerance keeps rounding from stretching a fade by one more frame. The new state
        // becomes the current one with its time kept, so it carries on without a jump.
        if (l.FadeTime >= l.FadeDuration - AnimatorMath.TimeEpsilon)
        {
            l.Current = l.Next;
            l.Next = null;
            l.FadeTime = l.FadeDuration = 0;
        }
    }

    private void Step(LayerRun l, Playing p, float dt)
    {
        p.PrevTime = p.Time;
        // With a step of 0.02 s, a state speed of 2 and a speed parameter of 1.5 the state moves
        // by 0.06 s. The time is not stopped at the end, so exit times of 1 and more can be
        // reached.
        p.Time += dt * p.State.speed * SpeedParam(p.State);
        // Must run after both times are set and before Fresh is cleared, as it reads all three.
        CollectEvents(l, p);
        p.Fresh = false;
    }

    private void CollectEvents(LayerRun l, Playing p)
    {
        var clip = p.State.motion;
        if (clip == null || clip.EventList.Count == 0) return;
        // Queues the events between the two times. Layer weight plays no part, so a layer at
        // weight 0 and a state fading out fire theirs too. The callbacks are static and get their
        // data through the tuple, which avoids a closure per call.
        AnimatorMath.ForEachCrossed(clip.EventList, static e => e.time, p.PrevTime, p.Time, p.State.length, p.State.loop, p.Fresh,
            (animator: this, l, p), static (e, s) => s.animator._events.Add(new PendingEvent(e, s.animator.Info(s.l, s.p))));
    }

    private void CheckTransitions(Run run, LayerRun l)
    {
        var cur = l.Current;
        if (cur == null) return;
        // Any-state transitions go before the state's own, and in each list the first that fits
        // wins, so their order in the controller is their priority.
        foreach (var t in l.Layer.anyStateTransitions)
        {
            if (t.destinationState == null) continue;
            // Without this, a condition that stays true would restart the state again and again.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destinationState, cur.State)) continue;
            if (!ExitReached(t, cur) || !ConditionsHold(run, t)) continue;
            Begin(run, l, t, fromAny: true);
            return;
        }
        foreach (var t in cur.State.transitions)
        {
            if (!ExitReached(t, cur) || !ConditionsHold(run, t)) continue;
            Begin(run, l, t, fromAny: false);
            return;
        }
    }

    private static bool ExitReached(AnimatorStateTransition t, Playing p)
    {
        // Without an exit time the conditions alone decide.
        if (!t.hasExitTime) return true;
        const double eps = 1e-5;
        var len = p.State.length;
        double prev = p.PrevTime / len, now = p.Time / len;
        var e = t.exitTime;
        if (p.State.loop && e < 1f)
        {
            // Catches an exit time passed between two frames. With exit time 0.75, going from 1.70
            // to 1.80 takes the floor from 0 to 1, so it counts; the small tolerance absorbs
            // rounding right at the mark.
            if (Math.Floor(now - e + eps) > Math.Floor(prev - e + eps)) return true; // passed it in this frame
            // After that it stays reached until the pass ends, so a condition that turns true late
            // still works: with 0.75, a time of 1.9 passes and 2.1 does not.
            return now >= e - eps && now - Math.Floor(now + eps) >= e - eps;
        }
        // For a state that does not loop, or an exit time of 1 and more, the total time counts:
        // 2.5 is reached after two and a half passes and then stays reached.
        return now >= e - eps;
    }

    private static bool ConditionsHold(Run run, AnimatorStateTransition t)
    {
        // All conditions must hold, so an empty list passes at once and one unknown parameter or
        // mode blocks the transition.
        foreach (var c in t.conditions)
        {
            if (!run.Params.TryGetValue(StringToHash(c.parameter), out var p)) return false;
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => p.B,
                AnimatorConditionMode.IfNot => !p.B,
                AnimatorConditionMode.Greater => Number(p) > c.threshold,
                AnimatorConditionMode.Less => Number(p) < c.threshold,
                AnimatorConditionMode.Equals => Number(p) == c.threshold,
                AnimatorConditionMode.NotEqual => Number(p) != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;

        static float Number(Param p) => p.Type == AnimatorControllerParameterType.Int ? p.I : p.F;
    }

    private static void Begin(Run run, LayerRun l, AnimatorStateTransition t, bool fromAny)
    {
        // Uses up the triggers this transition names. It is done here rather than in
        // ConditionsHold, so that a transition which is checked but not taken leaves its triggers
        // set.
        foreach (var c in t.conditions)
            if (run.Params.TryGetValue(StringToHash(c.parameter), out var p) && p.Type == AnimatorControllerParameterType.Trigger)
                p.B = false;
        // An exit transition leads to the layer's default state.
        var dest = t.isExit ? l.Layer.defaultState : t.destinationState;
        if (dest == null) return;
        var from = l.Current!;
        // A transition offset of 0 counts as "not set" and falls back to the destination's cycle
        // offset. Both are fractions: 0.25 in a state of 4 s starts it at 1 s.
        var offset = t.offset != 0f ? t.offset : dest.cycleOffset;
        var duration = t.hasFixedDuration ? t.duration : t.duration * from.State.length;
        var next = new Playing(dest, offset * dest.length);
        // An immediate switch shows in this same evaluation, because the pose is written
        // afterwards.
        if (duration <= AnimatorMath.TimeEpsilon)
        {
            l.Current = next;
            l.Next = null;
            return;
        }
        l.Next = next;
        // Starts at 0, so this evaluation still shows the old state alone; the new one starts to
        // move and to show at the next.
        l.FadeTime = 0;
        l.FadeDuration = duration;
        l.FadeFromAny = fromAny;
    }

    // ------------------------------------------------------------------ pose

    private static bool IsRootCurve(FloatCurveBinding c) => c.path.Length == 0 && c.property.StartsWith("position.", StringComparison.Ordinal);

    /// <summary>
    /// Turns the unwrapped state time into a place in the clip before reading the curve.
    /// </summary>
    private static float Sample(Playing p, FloatCurveBinding c) =>
        c.curve.Evaluate(AnimatorMath.ClipTime(p.Time, p.State.length, p.State.loop));

    private static object? Sample(Playing p, ObjectCurveBinding c) =>
        c.Evaluate(AnimatorMath.ClipTime(p.Time, p.State.length, p.State.loop));

    private FloatSlot? Slot(FloatCurveBinding c)
    {
        var key = c.SlotKey;
        // The target is searched for once. A failed search is kept as well, with Bound null, so it
        // is neither repeated nor warned about in each frame.
        if (!_floats.TryGetValue(key, out var s))
        {
            // A slot can be made in the middle of a pose, after WritePose has reset the others, so
            // Value has to start out equal to Default here.
            s = new FloatSlot();
            var target = AnimationBindings.FindTarget(transform, c.path);
            s.Bound = target == null ? null : AnimationBindings.ResolveFloat(target, c.property);
            if (s.Bound == null) Warn("bind " + key, $"Animator on '{name}': nothing to animate for '{c.property}' at '{c.path}'");
            else s.Value = s.Default = s.Bound.Get();
            _floats[key] = s;
        }
        // Once the owner is destroyed the binding is dropped, and later curves for it are skipped
        // until the slots are cleared.
        if (s.Bound != null && s.Bound.owner.IsDestroyed) s.Bound = null;
        return s.Bound == null ? null : s;
    }

    private ObjectSlot? Slot(ObjectCurveBinding c)
    {
        var key = c.SlotKey;
        if (!_objects.TryGetValue(key, out var s))
        {
            s = new ObjectSlot();
            var target = AnimationBindings.FindTarget(transform, c.path);
            s.Bound = target == null ? null : AnimationBindings.ResolveObject(target, c.property);
            if (s.Bound == null) Warn("bind " + key, $"Animator on '{name}': nothing to animate for '{c.property}' at '{c.path}'");
            else s.Value = s.Default = s.Bound.Get();
            _objects[key] = s;
        }
        if (s.Bound != null && s.Bound.owner.IsDestroyed) s.Bound = null;
        return s.Bound == null ? null : s;
    }

    private void WritePose(Run run)
    {
        // Each pose is built from the defaults up. Slots of states no longer playing stay in the
        // table, which returns their properties to the default, but also overwrites what a script
        // sets on them between evaluations.
        foreach (var s in _floats.Values) s.Value = s.Default;
        foreach (var s in _objects.Values) s.Value = s.Default;
        foreach (var l in run.Layers)
        {
            var w = l.Weight;
            // A layer at weight 0 has still advanced and may have changed state; it just leaves no
            // mark on the pose.
            if (w <= 0f || l.Current == null) continue;
            var f = l.Fade;
            BlendLayer(l.Current, l.Next, f, w);
        }
        foreach (var s in _floats.Values)
            if (s.Bound != null && !s.Bound.owner.IsDestroyed) s.Bound.Set(s.Value);
        // Written only when the value differs, unlike the floats, so setters of object properties
        // are not run for nothing.
        foreach (var s in _objects.Values)
            if (s.Bound != null && !s.Bound.owner.IsDestroyed && !Equals(s.Bound.Get(), s.Value)) s.Bound.Set(s.Value);
    }

    /// <summary>
    /// Scratch table for one layer at a time, kept as a field to reuse its memory. It holds the
    /// weighted sum per slot and how much weight went into it.
    /// </summary>
    [NotCopied] private readonly Dictionary<FloatSlot, (float sum, float weight)> _layerFloats = new();

    private void BlendLayer(Playing a, Playing? b, float fade, float layerWeight)
    {
        _layerFloats.Clear();
        AddFloats(a, 1f - fade);
        if (b != null) AddFloats(b, fade);
        foreach (var (slot, (sum, weight)) in _layerFloats)
        {
            // the part of the layer no state animates keeps what the layers below gave
            var layerValue = sum + (1f - weight) * slot.Value;
            // Say the layers below gave 10 and, a quarter into a fade, only the next state
            // animates the property, at 20. The sum is 5 with weight 0.25, so the layer's value is
            // 5 + 0.75 * 10 = 12.5, and a layer weight of 0.5 moves the slot to 11.25.
            slot.Value += (layerValue - slot.Value) * layerWeight;
        }
        // object properties do not blend: the state that shows most sets them, over what the other one set
        var (minor, major) = b != null && fade >= 0.5f ? (a, b) : (b, a);
        // The weaker state goes first so that the stronger one overwrites it where both set the
        // same property; what the weaker one alone sets remains.
        if (minor != null) SetObjects(minor);
        // Layer weight is not used for objects: any weight above 0 replaces the value from below
        // entirely.
        SetObjects(major);

        void AddFloats(Playing p, float w)
        {
            var clip = p.State.motion;
            if (clip == null || w <= 0f) return;
            foreach (var c in clip.CurveList)
            {
                // With root motion these curves move the object through RootMotion; posing them as
                // well would pull it back to the clip's own positions.
                if (applyRootMotion && IsRootCurve(c)) continue;
                var slot = Slot(c);
                if (slot == null) continue;
                // A missing entry reads as sum 0 and weight 0. When both states of a fade animate
                // the slot, their weights add up to 1 and nothing from the layers below shows
                // through.
                _layerFloats.TryGetValue(slot, out var acc);
                _layerFloats[slot] = (acc.sum + Sample(p, c) * w, acc.weight + w);
            }
        }

        void SetObjects(Playing p)
        {
            var clip = p.State.motion;
            if (clip == null) return;
            foreach (var c in clip.ObjectCurveList)
            {
                var slot = Slot(c);
                if (slot != null) slot.Value = Sample(p, c);
            }
        }
    }

    // ------------------------------------------------------------------ root motion

    private void RootMotion(Run run, float dt)
    {
        // Reset before the early return, so the deltas do not keep an old movement after root
        // motion is turned off.
        _deltaPosition = Vector3.Zero;
        _deltaRotation = Quaternion.Identity;
        if (!applyRootMotion) return;
        var local = Vector3.Zero;
        foreach (var l in run.Layers)
        {
            if (l.Current == null || l.Weight <= 0f) continue;
            var f = l.Fade;
            // Movements of the layers are added up by weight, whereas in the pose a higher layer
            // overrides the lower ones.
            local += Delta(l.Current) * (1f - f) * l.Weight;
            if (l.Next != null) local += Delta(l.Next) * f * l.Weight;
        }
        // The curves are in the root's own space; scale and then rotation turn the step into world
        // space.
        _deltaPosition = Vector3.Transform(local * transform.lossyScale, transform.rotation);
        var handlers = MoveHandlers();
        // One active behaviour with OnAnimatorMove is enough to stop the automatic move; the
        // handler then reads deltaPosition and moves the object as it sees fit.
        if (handlers.Count == 0)
        {
            transform.position += _deltaPosition;
            return;
        }
        foreach (var (behaviour, method) in handlers)
        {
            // Invoke wraps what the handler throws, so the inner exception is logged. One failing
            // handler does not stop the others.
            try { method.Invoke(behaviour, null); }
            catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"{behaviour.GetType().Name}.OnAnimatorMove on '{name}'"); }
        }
    }

    private static Vector3 Delta(Playing p)
    {
        var clip = p.State.motion;
        if (clip == null) return Vector3.Zero;
        var d = Vector3.Zero;
        foreach (var c in clip.CurveList)
        {
            if (!IsRootCurve(c)) continue;
            var v = CurveDelta(c, p);
            switch (c.property)
            {
                case "position.x": d.X += v; break;
                case "position.y": d.Y += v; break;
                case "position.z": d.Z += v; break;
            }
        }
        return d;
    }

    /// <summary>
    /// How far the curve moved between the last two times, which differs from the plain difference
    /// of its values once a loop has wrapped.
    /// </summary>
    private static float CurveDelta(FloatCurveBinding c, Playing p)
    {
        var len = p.State.length;
        if (!p.State.loop)
            return c.curve.Evaluate(AnimatorMath.ClipTime(p.Time, len, false)) - c.curve.Evaluate(AnimatorMath.ClipTime(p.PrevTime, len, false));
        var k0 = Math.Floor(p.PrevTime / len);
        var k1 = Math.Floor(p.Time / len);
        var a = c.curve.Evaluate((float)(p.PrevTime - k0 * len));
        var b = c.curve.Evaluate((float)(p.Time - k1 * len));
        if (k0 == k1) return b - a;
        var start = c.curve.Evaluate(0f);
        var end = c.curve.Evaluate(len);
        // Adds the rest of the first pass, the full passes between and the start of the last one.
        // With length 2 and a curve from 0 to 4, going from 1.5 s to 2.5 s gives a = 3 and b = 1,
        // so 1 + 0 + 1 = 2, where b - a would jump back by 2. Run backwards, the same sum gives
        // -2.
        return end - a + (float)(k1 - k0 - 1) * (end - start) + (b - start);
    }

    /// <summary>
    /// Looked up once per behaviour type; a null entry records that the type has no such method.
    /// </summary>
    private static readonly Dictionary<Type, MethodInfo?> MoveMethods = new();

    private List<(MonoBehaviour, MethodInfo)> MoveHandlers()
    {
        // Collected before any handler runs, so a handler may add or remove components without
        // disturbing the loop over them.
        var list = new List<(MonoBehaviour, MethodInfo)>();
        foreach (var c in gameObject.Components)
        {
            if (c is not MonoBehaviour mb || c.IsDestroyed || !mb.isActiveAndEnabled) continue;
            var t = mb.GetType();
            if (!MoveMethods.TryGetValue(t, out var m))
            {
                m = t.GetMethod("OnAnimatorMove", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                MoveMethods[t] = m;
            }
            if (m != null) list.Add((mb, m));
        }
        return list;
    }

    // ------------------------------------------------------------------ events

    private static readonly Dictionary<(Type, string), MethodInfo?> EventMethods = new();

    private void FireEvents()
    {
        // Copied and cleared before any handler runs: one that calls Update starts a nested
        // evaluation, which clears and refills the same list.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var pe in events)
        {
            var e = pe.Event;
            // Set just before the calls, so a method that takes the whole event can read which
            // state fired it.
            e.animatorStateInfo = pe.Info;
            var received = false;
            // Looped over a copy, because a handler may add or remove components. The check inside
            // the loop then skips those an earlier handler has destroyed or disabled.
            foreach (var c in gameObject.Components.ToArray())
            {
                if (c is not MonoBehaviour mb || c.IsDestroyed || !mb.isActiveAndEnabled) continue;
                var m = EventMethod(mb.GetType(), e.functionName);
                if (m == null) continue;
                // Set before the call, so a handler that throws is logged as failing and not also
                // reported as missing.
                received = true;
                var ps = m.GetParameters();
                // EventMethod lets through no parameter or one of four types, so the last branch
                // is the whole event. Its cast makes the choice an object, which keeps an int an
                // int instead of widening it to float, as the method expects.
                object?[]? args = ps.Length == 0 ? null : new[]
                {
                    ps[0].ParameterType == typeof(string) ? e.stringParameter :
                    ps[0].ParameterType == typeof(float) ? e.floatParameter :
                    ps[0].ParameterType == typeof(int) ? e.intParameter : (object)e,
                };
                try { m.Invoke(mb, args); }
                catch (TargetInvocationException x) { EngineLog.Exception(x.InnerException ?? x, $"animation event '{e.functionName}' on '{name}'"); }
            }
            if (!received) Warn("event " + e.functionName, $"AnimationEvent '{e.functionName}' on '{name}' has no receiver");
        }
    }

    private static MethodInfo? EventMethod(Type t, string functionName)
    {
        // Misses are stored too, as null, so a type without the method is searched once per
        // function name.
        if (EventMethods.TryGetValue((t, functionName), out var m)) return m;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        m = null;
        foreach (var candidate in t.GetMethods(flags))
        {
            // A generic method cannot be invoked without type arguments, so it is no candidate.
            if (candidate.Name != functionName || candidate.IsGenericMethodDefinition) continue;
            var ps = candidate.GetParameters();
            if (ps.Length == 0 || ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) ||
                                                    ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent)))
            {
                // Holds the best match so far. With Step() and Step(int) on one type, Step(int) is
                // chosen in either order, since a plain method does not end the search. Among
                // several methods with one fitting parameter, the first that reflection lists is
                // taken.
                m = candidate;
                if (ps.Length == 1) break; // a method taking the event's value wins over a plain one
            }
        }
        EventMethods[(t, functionName)] = m;
        return m;
    }
}
