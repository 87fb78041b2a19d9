using System.Buffers.Binary;

namespace SoundSynth;

/// <summary>An instrument: the sample of a note at time t (seconds since its start), and how long the note sounds.</summary>
public abstract class Instrument
{
    public abstract double Sample(double t, double freq, double dur);
    public abstract double Length(double dur);

    protected static double Sin(double t, double f) => Math.Sin(2 * Math.PI * f * t);

    /// <summary>A short linear rise that keeps notes from clicking.</summary>
    protected static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;

    /// <summary>1 while the note is held, then a linear fall over the release time.</summary>
    protected static double Release(double t, double dur, double release) =>
        t <= dur ? 1 : Math.Max(0, 1 - (t - dur) / release);
}

/// <summary>A plucked string: a few harmonics that die away, the upper ones faster.</summary>
public sealed class Pluck(double decay = 0.35, double brightness = 0.45) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, 0.003) * Math.Exp(-t / decay) *
        (Sin(t, f) + brightness * Math.Exp(-t / (decay * 0.4)) * Sin(t, 2 * f) + 0.5 * brightness * Math.Exp(-t / (decay * 0.25)) * Sin(t, 3 * f));

    public override double Length(double dur) => decay * 6;
}

/// <summary>A wooden bar: the fundamental and a short, bright fourth partial.</summary>
public sealed class Marimba(double decay = 0.3) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, 0.002) * (Math.Exp(-t / decay) * Sin(t, f) + 0.3 * Math.Exp(-t / 0.025) * Sin(t, 4 * f));

    public override double Length(double dur) => decay * 6;
}

/// <summary>A small bell: slightly inharmonic partials with long decays.</summary>
public sealed class Bell(double decay = 0.8) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, 0.002) * (Math.Exp(-t / decay) * Sin(t, f)
            + 0.35 * Math.Exp(-t / (decay * 0.5)) * Sin(t, 2.01 * f)
            + 0.2 * Math.Exp(-t / (decay * 0.25)) * Sin(t, 3.03 * f)
            + 0.1 * Math.Exp(-t / (decay * 0.12)) * Sin(t, 4.2 * f));

    public override double Length(double dur) => decay * 6;
}

/// <summary>A soft pad: two slightly detuned triangle waves with a slow swell and release.</summary>
public sealed class Pad(double attack = 0.25, double release = 0.5) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, attack) * Release(t, dur, release) * 0.5 * (Triangle(t, f * 0.997) + Triangle(t, f * 1.003));

    public override double Length(double dur) => dur + release;

    private static double Triangle(double t, double f)
    {
        var x = t * f - Math.Floor(t * f);
        return 4 * Math.Abs(x - 0.5) - 1;
    }
}

/// <summary>A round bass: sine with a little second harmonic, plucked.</summary>
public sealed class Bass(double decay = 0.6) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, 0.006) * Release(t, dur, 0.06) * Math.Exp(-t / decay) * (Sin(t, f) + 0.3 * Sin(t, 2 * f));

    public override double Length(double dur) => dur + 0.06;
}

/// <summary>A gentle square: the first odd harmonics only, so it buzzes without hiss.</summary>
public sealed class SoftSquare(double decay = 0.2) : Instrument
{
    public override double Sample(double t, double f, double dur) =>
        Attack(t, 0.004) * Release(t, dur, 0.03) * Math.Exp(-t / decay) *
        (Sin(t, f) + Sin(t, 3 * f) / 3 + Sin(t, 5 * f) / 5 + Sin(t, 7 * f) / 7);

    public override double Length(double dur) => dur + 0.03;
}

/// <summary>A short hiss (a shaker or a click), from a fixed-seed noise so the output never changes.</summary>
public sealed class NoiseHit(double decay = 0.03, uint seed = 12345) : Instrument
{
    public override double Sample(double t, double f, double dur)
    {
        // hash the sample time into noise: the same note always sounds the same
        var n = (uint)(t * 22050) * 747796405u + seed;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        n = (n >> 22) ^ n;
        var noise = n / (double)uint.MaxValue * 2 - 1;
        return Attack(t, 0.001) * Math.Exp(-t / decay) * noise;
    }

    public override double Length(double dur) => decay * 6;
}

/// <summary>A mono track of float samples. A looping track folds the tails of late notes back to its start.</summary>
public sealed class Track
{
    public Track(double seconds, int rate = 22050, bool loop = false)
    {
        Rate = rate;
        Loop = loop;
        Samples = new float[(int)Math.Round(seconds * rate)];
    }

    public int Rate { get; }
    public bool Loop { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)Rate;

    public void Note(Instrument ins, double start, double freq, double dur, double gain = 1)
    {
        var n = (int)Math.Ceiling(ins.Length(dur) * Rate);
        var first = (int)Math.Round(start * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            Add(first + i, (float)(gain * ins.Sample(t, freq, dur)));
        }
    }

    /// <summary>A note by MIDI number (69 = A4 = 440 Hz).</summary>
    public void Midi(Instrument ins, double start, int midi, double dur, double gain = 1) =>
        Note(ins, start, Hz(midi), dur, gain);

    /// <summary>A tone whose pitch glides from one frequency to another (linear in pitch).</summary>
    public void Sweep(double start, double from, double to, double dur, double decay, double gain = 1)
    {
        var n = (int)Math.Ceiling(dur * Rate);
        var first = (int)Math.Round(start * Rate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var f = from * Math.Pow(to / from, t / dur);
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Min(1, t / 0.002) * Math.Exp(-t / decay) * Math.Min(1, (dur - t) / 0.005);
            Add(first + i, (float)(gain * env * Math.Sin(phase)));
        }
    }

    /// <summary>
    /// A rush of air: noise through a band that glides from one centre frequency to another (linear in pitch), with a
    /// smooth rise and fall. Fixed-seed noise, so it always sounds the same.
    /// </summary>
    public void NoiseSweep(double start, double dur, double fromHz, double toHz, double gain = 1, uint seed = 4242)
    {
        var n = (int)Math.Ceiling(dur * Rate);
        var first = (int)Math.Round(start * Rate);
        double low = 0, lower = 0;
        var state = seed;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            state = state * 1664525u + 1013904223u;
            var noise = (state >> 8) / (double)(1 << 24) * 2 - 1;
            var f = fromHz * Math.Pow(toHz / fromHz, t / dur);
            var a = 1 - Math.Exp(-2 * Math.PI * f * 1.5 / Rate);
            var b = 1 - Math.Exp(-2 * Math.PI * f / 1.5 / Rate);
            low += a * (noise - low);
            lower += b * (noise - lower);
            var env = Math.Sin(Math.PI * Math.Min(1, t / dur));
            Add(first + i, (float)(gain * env * env * (low - lower) * 3));
        }
    }

    private void Add(int index, float v)
    {
        if (index < 0) return;
        if (index >= Samples.Length)
        {
            if (!Loop) return;
            index %= Samples.Length;
        }
        Samples[index] += v;
    }

    /// <summary>Adds an echo: the track fed back after a delay (wrapping around for a loop).</summary>
    public void Echo(double delaySeconds, double feedback, int repeats = 3)
    {
        var d = (int)Math.Round(delaySeconds * Rate);
        var dry = (float[])Samples.Clone();
        var g = feedback;
        for (var r = 1; r <= repeats; r++, g *= feedback)
            for (var i = 0; i < dry.Length; i++)
                Add(i + d * r, (float)(dry[i] * g));
    }

    /// <summary>A one-pole low-pass filter (runs twice round for a loop, so the start is already settled).</summary>
    public void LowPass(double cutoff)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        var passes = Loop ? 2 : 1;
        for (var p = 0; p < passes; p++)
            for (var i = 0; i < Samples.Length; i++)
            {
                y += a * (Samples[i] - y);
                if (p == passes - 1) Samples[i] = (float)y;
            }
    }

    /// <summary>Scales the track so its loudest sample sits at the given peak.</summary>
    public void Normalize(double peak = 0.85)
    {
        var max = Samples.Max(Math.Abs);
        if (max <= 0) return;
        var k = (float)(peak / max);
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Short fades at both ends of a one-shot sound, so it starts and stops without a click.</summary>
    public void FadeEnds(double inSeconds = 0.002, double outSeconds = 0.02)
    {
        var fi = (int)(inSeconds * Rate);
        var fo = (int)(outSeconds * Rate);
        for (var i = 0; i < fi && i < Samples.Length; i++) Samples[i] *= i / (float)fi;
        for (var i = 0; i < fo && i < Samples.Length; i++) Samples[Samples.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>16-bit PCM mono WAV.</summary>
    public byte[] ToWav()
    {
        var n = Samples.Length;
        var bytes = new byte[44 + n * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + n * 2));
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(Rate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)(n * 2));
        for (var i = 0; i < n; i++)
        {
            var v = (int)Math.Round(Math.Clamp(Samples[i], -1f, 1f) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)v);
        }
        return bytes;
    }

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
