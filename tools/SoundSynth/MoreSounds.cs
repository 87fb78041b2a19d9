/*
 * Adds most of the game's clips as named recipes, plus the gliding voice that the cheers use.
 * MoreScores pairs each clip name with a delegate, and no audio is made until the caller of
 * Sounds.All invokes it. A recipe fills a new Track with notes, sweeps or noise and, except for
 * Shift and Loop, passes it through Finish for level and end fades. Layer and Shift combine
 * finished tracks into richer clips. Noise seeds and tune seeds are constants, so that a rebuild
 * can be compared byte for byte with the files on disk.
 */
namespace SoundSynth;

/// <summary>A sung vowel: harmonics of a gliding pitch shaped by two formant peaks ("ah" to "ey"), for the cheering voices.</summary>
public sealed class Voice(double toRatio = 1.25, double f1 = 750, double f2 = 1250) : Instrument
{
    /// <summary>
    /// Gives one sample at time t by summing 14 harmonics of the gliding pitch. The highest cheer
    /// tops out near 572 Hz in standard tuning, so its 14th harmonic is about 8008 Hz, under half
    /// of Rate (11025 Hz). More harmonics or higher notes could pass that limit and alias.
    /// </summary>
    public override double Sample(double t, double f, double dur)
    {
        // The exponent stops at 1, so the pitch holds at f * toRatio during the release. The 0.01
        // floor keeps a zero dur from dividing by zero.
        var glide = Math.Pow(toRatio, Math.Min(1, t / Math.Max(0.01, dur)));
        var f0 = f * glide;
        // phase of a gliding tone: the integral of the frequency
        var k = Math.Log(toRatio) / Math.Max(0.01, dur);
        // Multiplying the current frequency by t would bend the pitch wrongly during the glide,
        // hence the integral. After dur the second branch adds the finished glide to a steady
        // tone, and both branches agree at t = dur, so there is no click. Dividing by k requires a
        // toRatio other than 1.
        var phase = t < dur ? f * (Math.Exp(k * t) - 1) / k : f * (toRatio - 1) / k + f * toRatio * (t - dur);
        double sum = 0;
        for (var h = 1; h <= 14; h++)
        {
            var hf = h * f0;
            // Weighs a harmonic by its distance from the two peaks, plus a small floor that falls
            // with h. With f0 = 220 and the default peaks, h = 3 (660 Hz) gets about 0.96 while h
            // = 1 gets about 0.17, so the vowel stays put as the pitch moves.
            var w = Math.Exp(-Math.Pow((hf - f1) / 260, 2)) + 0.7 * Math.Exp(-Math.Pow((hf - f2) / 320, 2)) + 0.15 / h;
            sum += w * Math.Sin(2 * Math.PI * h * phase);
        }
        // This wobble scales loudness by 3 % either way, 5.5 times a second; the pitch is not
        // touched.
        var vibrato = 1 + 0.03 * Math.Sin(2 * Math.PI * 5.5 * t);
        return Attack(t, 0.02) * Release(t, dur, 0.08) * sum * vibrato * 0.35;
    }

    /// <summary>
    /// The 0.08 s is the release time given to Release in Sample; change both together.
    /// </summary>
    public override double Length(double dur) => dur + 0.08;
}

public static partial class Sounds
{
    /// <summary>
    /// Extends the note constants of the other part of the class. The bare 91 and 95 in the scores
    /// are G5 + 12 and B5 + 12.
    /// </summary>
    private const int C7 = 96;

    /// <summary>The clips of the sound table beyond the first few: chimes, pops, swooshes, knocks, voices and music loops.</summary>
    private static IEnumerable<(string name, Func<Track> make)> MoreScores()
    {
        // The names become WAV file names, and Folder picks the directory from them, so renaming a
        // clip can also move it.
        yield return ("sfx_btn_normal", () => Pop(760, 400, 0.07, 0.6));
        yield return ("sfx_common_panel_show", () => Swoosh(0.34, 450, 4200, Bell(0.18, (0.16, G5, 0.2, 0.5))));
        yield return ("sfx_special_panel_show", () => Swoosh(0.4, 500, 5000, Bell(0.25, (0.16, C6, 0.2, 0.5), (0.22, E6, 0.2, 0.45), (0.28, 91, 0.3, 0.4))));
        yield return ("sfx_common_panel_close", () => Swoosh(0.3, 4000, 420, null));
        yield return ("sfx_common_gift_show", () => Chime(0.9, new Bell(0.3), 0.07, G5, C6, E6, 91));
        yield return ("sfx_common_gift_wait", GiftWait);
        yield return ("sfx_common_gift_open", () => Burst(C6, E6, 91, C7));
        yield return ("sfx_common_starfly", () => Swoosh(0.5, 600, 6000, Bell(0.2, (0.2, E6, 0.1, 0.35), (0.3, 91, 0.1, 0.3), (0.4, C7, 0.1, 0.25))));
        yield return ("sfx_common_starbeused", () => Chime(0.8, new Bell(0.25), 0.08, E6, C6, G5, E5));
        yield return ("sfx_common_taskover", () => Fanfare(G4, C5, E5, G5));
        yield return ("sfx_common_taskappear", () => Layer(Pop(500, 900, 0.08, 0.5), Chime(0.6, new Bell(0.25), 0.09, E5, A5)));
        yield return ("sfx_newtask_open", () => Chime(0.5, new Marimba(0.12), 0.1, C5, G5));
        yield return ("sfx_newtask_close", () => Chime(0.5, new Marimba(0.12), 0.1, G5, C5));
        yield return ("sfx_word_show", () => Tick(0.05, 2600));
        yield return ("sfx_bubble", () => Pop(320, 980, 0.12, 0.7));
        yield return ("sfx_room_repair", Knocks);
        yield return ("sfx_newday", NewDay);
        yield return ("sfx_photo", Shutter);
        yield return ("sfx_turntable01", Ticking);
        yield return ("sfx_turntable02", () => Layer(Chime(1.2, new Bell(0.5), 0.06, C6, E6, 91), Pad(1.2, C4, G4, E5)));
        yield return ("sfx_logo", () => Layer(Chime(1.6, new Bell(0.8), 0.0, C5, G5, C6, E6), Pad(1.6, C4, G4)));
        yield return ("sfx_letter", () => Chime(0.35, new Pluck(0.08, 0.4), 0, A5));
        yield return ("sfx_longpress", () => Sweeps(0.8, (0, 280, 840, 0.8, 0.5, 0.5)));
        // The falling swoosh starts at 0.3 s, while the 0.4 s rising one is still sounding, so the
        // two cross over instead of leaving a gap.
        yield return ("sfx_transition", () => Layer(Swoosh(0.4, 500, 4500, null), Shift(Swoosh(0.4, 4500, 500, null), 0.3)));
        yield return ("sfx_progressincrease", () => Sweeps(0.4, (0, 500, 700, 0.08, 0.05, 0.5), (0.1, 650, 900, 0.08, 0.05, 0.5), (0.2, 850, 1200, 0.1, 0.06, 0.5)));
        yield return ("sfx_entergame", () => Layer(Swoosh(0.5, 400, 5000, null), Shift(Chime(1.4, new Bell(0.5), 0.07, C5, E5, G5, C6, E6), 0.3)));
        yield return ("sfx_pageturn", () => Swoosh(0.22, 1200, 3200, null, 0.5));
        // Row i belongs to names[i], so both arrays must keep the same order, with a chord for
        // each name.
        int[][] combos = { new[] { C5, E5 }, new[] { C5, E5, G5 }, new[] { D5, F5, A5, D6 }, new[] { E5, G5, B5, E6 }, new[] { F5, A5, C6, F5 + 12 }, new[] { G5, B5, D6, G5 + 12, B5 + 12 } };
        string[] names = { "good", "great", "excellent", "amazing", "outstanding", "unbelivable" };
        for (var i = 0; i < names.Length; i++)
        {
            // Copies made per pass, because the delegates run later: one capturing i itself would
            // see its final value if the sequence were collected first.
            var notes = combos[i];
            var level = i;
            yield return ($"sfx_combo_{names[i]}", () => Chime(0.5 + 0.1 * notes.Length, new Bell(0.25 + 0.03 * level), 0.06, notes));
            // Each step up the praise ladder is a semitone higher and 0.04 s longer: "good" sings
            // from 57 for 0.28 s, the last from 62 for 0.48 s.
            yield return ($"sfx_combo_{names[i]}_voice", () => Cheer(A3 + level, 0.28 + 0.04 * level));
        }
        yield return ("sfx_score", () => Chime(0.25, new Bell(0.08), 0, E6));
        yield return ("sfx_shuffle", () => Layer(Swoosh(0.35, 900, 2400, null, 0.5), Chime(0.5, new Pluck(0.06, 0.5), 0.06, G5, D5, B5)));
        yield return ("sfx_coinword", () => Chime(0.55, new SoftSquare(0.2), 0.07, E6, 95));
        yield return ("sfx_repeat", () => Chime(0.4, new SoftSquare(0.08), 0.14, D4, D4));
        yield return ("sfx_bouns_win", () => Chime(0.9, new Bell(0.2), 0.045, C6, D6, E6, 91, C7));
        yield return ("sfx_bouns_repeat", () => Chime(0.35, new Pluck(0.05, 0.2), 0, E4));
        yield return ("sfx_addScore", () => Sweeps(0.2, (0, 600, 1250, 0.12, 0.08, 0.6)));
        yield return ("sfx_lastword", () => Layer(Chime(1.2, new Bell(0.5), 0.05, C5, E5, G5, C6), Pad(1.2, C4, G4)));
        yield return ("sfx_subworld_open", () => Layer(Swoosh(0.45, 500, 4000, null), Shift(Chime(0.9, new Bell(0.35), 0.08, G4, C5, E5, G5), 0.2)));
        yield return ("sfx_usehint", () => Layer(Chime(0.9, new Bell(0.15), 0.04, C7, 91, E6, C6, G5), Swoosh(0.5, 3000, 7000, null, 0.3)));
        yield return ("sfx_specific_hint_click", () => Layer(Tick(0.04, 3000), Chime(0.3, new Pluck(0.06, 0.4), 0.02, B5)));
        yield return ("sfx_specific_hint", () => Echoed(Chime(0.7, new Bell(0.3), 0, A5), 0.12, 0.3));
        yield return ("sfx_mult_hint", () => Chime(0.7, new Bell(0.2), 0.07, A5, C6, E6));
        yield return ("sfx_extra_collect", () => Chime(0.45, new Pluck(0.1, 0.6), 0.06, E6, A5 + 12));
        yield return ("sfx_level_wait", () => Pad(2.0, A3, E4, C5));
        yield return ("sfx_level_getstar", () => Layer(Chime(0.9, new Bell(0.35), 0, E6), Chime(0.9, new Bell(0.15), 0.05, 91, C7)));
        yield return ("sfx_win_effect", Sparkles);
        yield return ("sfx_win_stop", () => Sweeps(0.3, (0, 160, 70, 0.25, 0.1, 0.9)));
        yield return ("sfx_starfall1", () => Chime(1.0, new Bell(0.18), 0.08, C7, 91, E6, C6, G5, E5));
        yield return ("sfx_dailyreward_flower", () => Chime(0.9, new Marimba(0.18), 0.07, C5, E5, G5, C6, E6));
        yield return ("sfx_dailyreward_gift", () => Burst(G5, B5, D6, G5 + 12));
        yield return ("sfx_daily_star_unlock", () => Layer(Swoosh(0.4, 700, 5000, null, 0.5), Shift(Chime(1.0, new Bell(0.4), 0.05, G5, D6, G5 + 12), 0.2)));
        yield return ("sfx_dailyreward_open", () => Burst(C6, G5 + 12, C7));
        yield return ("sfx_complete_change", () => Chime(1.0, new Pluck(0.3, 0.4), 0.09, F5, A5, C6, F5 + 12));
        yield return ("sfx_common_star", () => Chime(0.6, new Bell(0.25), 0, E6));

        // music loops: the map and title in C and G major, levels and the daily puzzle in other keys and moods
        yield return ("BGM_home2", () => Loop(108, 7, new[] { 0, 5, 3, 4 }, 11, calm: true));
        yield return ("BGM_play2", () => Loop(132, 2, new[] { 0, 4, 5, 3 }, 21, calm: false));
        yield return ("BGM_play3", () => Loop(126, 5, new[] { 5, 3, 0, 4 }, 31, calm: false));
        yield return ("BGM_play4", () => Loop(138, -3, new[] { 0, 3, 4, 4 }, 41, calm: false));
        yield return ("BGM_play_daily", () => Loop(116, 4, new[] { 0, 5, 1, 4 }, 51, calm: true));
        yield return ("BGM_entergame", () => Loop(100, 0, new[] { 0, 3, 5, 4 }, 61, calm: true));
        yield return ("BGM_entergame2", () => Loop(104, 9, new[] { 0, 4, 5, 3 }, 71, calm: true));
    }

    // ------------------------------------------------------------------ building blocks

    private static Track Finish(Track t, double peak = 0.75, double fadeOut = 0.04)
    {
        // Changes the given track and returns the same object. Fading comes after levelling, so
        // the ends are shaped at the final volume.
        t.Normalize(peak);
        t.FadeEnds(0.001, fadeOut);
        return t;
    }

    /// <summary>Notes one after another with a fixed gap.</summary>
    private static Track Chime(double seconds, Instrument ins, double gap, params int[] notes)
    {
        // The last note is the loudest, and a gap of 0 turns the run into a chord. The clip does
        // not grow with the notes, so seconds must cover the last start plus its ring.
        var t = new Track(seconds, Rate);
        for (var i = 0; i < notes.Length; i++) t.Midi(ins, i * gap, notes[i], 0.2, i == notes.Length - 1 ? 1 : 0.8);
        // The fade is at most a quarter of the clip: 0.0625 s for a 0.25 s clip, and the full 0.15
        // s from 0.6 s upwards.
        return Finish(t, 0.75, Math.Min(0.15, seconds / 4));
    }

    /// <summary>Bell notes given as (start, note, length, gain), for layering.</summary>
    private static Track Bell(double seconds, params (double at, int note, double len, double gain)[] notes)
    {
        // The track is 0.8 s longer than asked, to let the bells ring. This also sets the length
        // of a layered clip: Bell(0.18, ...) makes a 0.34 s swoosh last 0.98 s.
        var t = new Track(seconds + 0.8, Rate);
        var bell = new Bell(0.2);
        foreach (var (at, note, len, gain) in notes) t.Midi(bell, at, note, len, gain);
        return Finish(t, 0.6, 0.2);
    }

    /// <summary>
    /// A single glide whose decay is a third of its length. The spare 0.01 s after it equals the
    /// fade-out.
    /// </summary>
    private static Track Pop(double from, double to, double seconds, double peak)
    {
        var t = new Track(seconds + 0.01, Rate);
        t.Sweep(0, from, to, seconds, seconds / 3);
        t.LowPass(6000);
        return Finish(t, peak, 0.01);
    }

    /// <summary>Pitch glides given as (start, from, to, length, decay, gain).</summary>
    private static Track Sweeps(double seconds, params (double at, double from, double to, double len, double decay, double gain)[] sweeps)
    {
        var t = new Track(seconds + 0.05, Rate);
        foreach (var (at, from, to, len, decay, gain) in sweeps) t.Sweep(at, from, to, len, decay, gain);
        t.LowPass(5000);
        return Finish(t, 0.6, 0.03);
    }

    /// <summary>
    /// Filtered noise moving between two frequencies, rising or falling by argument order. With an
    /// overlay, peak only sets the noise's share of the mix, since Layer levels the result again.
    /// </summary>
    private static Track Swoosh(double seconds, double from, double to, Track? over, double peak = 0.55)
    {
        var t = new Track(seconds + 0.02, Rate);
        t.NoiseSweep(0, seconds, from, to);
        var s = Finish(t, peak, 0.02);
        return over == null ? s : Layer(s, over);
    }

    /// <summary>
    /// A noise click over a short tone that drops by a fifth of its frequency, such as 2600 to 2080
    /// Hz.
    /// </summary>
    private static Track Tick(double seconds, double hz)
    {
        var t = new Track(seconds, Rate);
        t.Note(new NoiseHit(0.006, 17), 0, 0, 0.01, 0.5);
        t.Sweep(0, hz, hz * 0.8, seconds * 0.8, seconds / 5, 0.6);
        return Finish(t, 0.5, 0.005);
    }

    /// <summary>
    /// A held chord as a bed for other layers: notes last 55 % of the clip and the final third
    /// fades, so a 1.2 s pad holds for 0.66 s and starts fading at 0.8 s.
    /// </summary>
    private static Track Pad(double seconds, params int[] notes)
    {
        var t = new Track(seconds, Rate);
        var pad = new Pad(0.15, seconds * 0.4);
        foreach (var n in notes) t.Midi(pad, 0, n, seconds * 0.55, 0.5);
        t.LowPass(3500);
        return Finish(t, 0.5, seconds / 3);
    }

    /// <summary>
    /// Works on the given track itself, and levels it a second time because the echoes alter its
    /// peak.
    /// </summary>
    private static Track Echoed(Track t, double delay, double feedback)
    {
        t.Echo(delay, feedback, 3);
        return Finish(t, 0.75, 0.1);
    }

    /// <summary>A track moved later by some seconds (longer by as much).</summary>
    private static Track Shift(Track t, double seconds)
    {
        var shifted = new Track(t.Seconds + seconds, Rate);
        var offset = (int)Math.Round(seconds * Rate);
        // Array.Copy throws if the samples do not fit, so the offset must round in step with
        // Track's own length, and seconds must not be negative. At 0.3 s the offset is 6615
        // samples. The level stays as it was.
        Array.Copy(t.Samples, 0, shifted.Samples, offset, t.Samples.Length);
        return shifted;
    }

    /// <summary>Tracks mixed together (as long as the longest), then levelled.</summary>
    private static Track Layer(params Track[] tracks)
    {
        // Needs at least one track, as Max throws on an empty list. The inputs are only read.
        var t = new Track(tracks.Max(x => x.Seconds), Rate);
        foreach (var x in tracks)
            for (var i = 0; i < x.Samples.Length; i++) t.Samples[i] += x.Samples[i] * 0.7f;
        return Finish(t, 0.75, 0.05);
    }

    /// <summary>
    /// Plucks the run 0.09 s apart, then rings the same notes together an octave higher over a bass
    /// on the first note. Four notes put that chord at 0.36 s.
    /// </summary>
    private static Track Fanfare(params int[] run)
    {
        var t = new Track(1.4, Rate);
        var pluck = new Pluck(0.2, 0.5);
        for (var i = 0; i < run.Length; i++) t.Midi(pluck, i * 0.09, run[i], 0.1, 0.8);
        var at = run.Length * 0.09;
        var bell = new Bell(0.5);
        foreach (var n in run) t.Midi(bell, at, n + 12, 0.8, 0.35);
        t.Midi(new Bass(0.6), at, run[0] - 12, 0.7, 0.5);
        t.Echo(0.1, 0.2, 2);
        return Finish(t, 0.8, 0.2);
    }

    /// <summary>
    /// A rush of noise with the chord spread inside it: four notes enter at 0.05, 0.08, 0.11 and
    /// 0.14 s, before the noise ends at 0.25 s.
    /// </summary>
    private static Track Burst(params int[] chord)
    {
        var t = new Track(1.3, Rate);
        t.NoiseSweep(0, 0.25, 2000, 8000, 0.6);
        var bell = new Bell(0.4);
        for (var i = 0; i < chord.Length; i++) t.Midi(bell, 0.05 + i * 0.03, chord[i], 0.6, 0.6);
        t.Echo(0.09, 0.2, 2);
        return Finish(t, 0.8, 0.2);
    }

    private static Track GiftWait()
    {
        var t = new Track(1.3, Rate);
        var m = new Marimba(0.08);
        // Alternates two notes while the gain climbs from 0.4 to about 0.96, building suspense.
        for (var i = 0; i < 16; i++) t.Midi(m, i * 0.075, i % 2 == 0 ? C5 : G5, 0.07, 0.4 + 0.6 * i / 16.0);
        return Finish(t, 0.65, 0.1);
    }

    private static Track Knocks()
    {
        var t = new Track(0.85, Rate);
        for (var i = 0; i < 3; i++)
        {
            t.Sweep(i * 0.25, 190, 85, 0.12, 0.04, 0.9);
            // A different seed per knock keeps the three noise bursts from being identical.
            t.Note(new NoiseHit(0.01, 31 + (uint)i), i * 0.25, 0, 0.01, 0.4);
        }
        t.LowPass(2500);
        return Finish(t, 0.8, 0.05);
    }

    private static Track NewDay()
    {
        var t = new Track(2.0, Rate);
        var pad = new Pad(0.3, 0.8);
        foreach (var n in new[] { C4, E4, G4 }) t.Midi(pad, 0, n, 1.0, 0.2);
        var bell = new Bell(0.4);
        int[] tune = { C5, E5, G5, C6 };
        for (var i = 0; i < tune.Length; i++) t.Midi(bell, 0.1 + i * 0.18, tune[i], 0.3, 0.7);
        t.Echo(0.2, 0.2, 2);
        return Finish(t, 0.75, 0.3);
    }

    private static Track Shutter()
    {
        var t = new Track(0.2, Rate);
        t.Note(new NoiseHit(0.012, 5), 0, 0, 0.02, 0.9);
        t.Note(new NoiseHit(0.02, 9), 0.07, 0, 0.02, 0.7);
        t.LowPass(7000);
        return Finish(t, 0.7, 0.02);
    }

    private static Track Ticking()
    {
        var t = new Track(1.7, Rate);
        double at = 0;
        for (var i = 0; i < 14; i++)
        {
            t.Note(new NoiseHit(0.004, 40 + (uint)i), at, 0, 0.01, 0.6);
            t.Sweep(at, 2200, 1800, 0.02, 0.006, 0.4);
            // Each gap is 0.012 s longer than the one before, so the wheel seems to slow down. The
            // 14th tick lands at 1.586 s, inside the 1.7 s track; more ticks need a longer one.
            at += 0.05 + 0.012 * i;
        }
        return Finish(t, 0.6, 0.02);
    }

    private static Track Sparkles()
    {
        var t = new Track(1.4, Rate);
        var bell = new Bell(0.12);
        uint s = 2024;
        int[] scale = { C6, D6, E6, 91, A5 + 12, C7 };
        for (var i = 0; i < 18; i++)
        {
            // A fixed pseudo-random sequence that relies on uint arithmetic wrapping at 32 bits.
            // The high bits are used because the low bits of such a generator repeat quickly. The
            // first step gives 87935527, whose top byte 5 picks C7 at gain 0.5.
            s = s * 1664525u + 1013904223u;
            t.Midi(bell, i * 0.05, scale[(int)(s >> 24) % scale.Length], 0.1, 0.5 + (s >> 28) / 32.0);
        }
        t.Echo(0.08, 0.25, 2);
        return Finish(t, 0.75, 0.2);
    }

    /// <summary>A short cheer on a rising vowel, with a bell on its top.</summary>
    private static Track Cheer(int midi, double seconds)
    {
        var t = new Track(seconds + 0.35, Rate);
        t.Midi(new Voice(1.3), 0, midi, seconds, 1);
        // A second singer a fifth higher at half gain, with shifted peaks so it sounds like
        // another person. The bell two octaves above this voice comes in at 80 % of the cheer.
        t.Midi(new Voice(1.3, 820, 1400), 0, midi + 7, seconds, 0.5);
        t.Midi(new Bell(0.2), seconds * 0.8, midi + 31, 0.2, 0.3);
        t.LowPass(5000);
        return Finish(t, 0.75, 0.08);
    }

    /// <summary>
    /// A seamless 32-beat loop: a chord progression (scale degrees of a major key transposed by <paramref name="key"/>)
    /// with pad, bass and an arpeggio, and a tune drawn from the chord tones with a fixed seed. Calm loops ring with
    /// bells over a plucked arpeggio; lively ones bounce on marimba with a shaker.
    /// </summary>
    private static Track Loop(int bpm, int key, int[] degrees, uint seed, bool calm)
    {
        var beat = 60.0 / bpm;
        var t = new Track(32 * beat, Rate, loop: true);
        int[] major = { 0, 2, 4, 5, 7, 9, 11 };
        // Steps past the seventh degree carry into the next octave: in key 0, d = 5 with step 4 is
        // index 2 plus 12, giving 76. The sum d + step must not be negative.
        int Degree(int d, int step) => 60 + key + major[(d + step) % 7] + 12 * ((d + step) / 7);
        var pad = new Pad(0.35, 0.7);
        var bass = new Bass(calm ? 0.8 : 0.35);
        Instrument arp = calm ? new Pluck(0.3, 0.35) : new Marimba(0.2);
        var shaker = new NoiseHit(0.025, seed);
        var bell = new Bell(calm ? 0.5 : 0.35);
        var state = seed;
        // Four chords of eight beats fill the 32-beat track, so degrees needs four entries.
        for (var c = 0; c < 4; c++)
        {
            var bar = c * 8 * beat;
            var d = degrees[c];
            int[] chord = { Degree(d, 0), Degree(d, 2), Degree(d, 4) };
            foreach (var n in chord) t.Midi(pad, bar, n - 12, 8 * beat - 0.2, calm ? 0.15 : 0.08);
            var root = chord[0] - 24;
            for (var b = 0; b < 8; b += calm ? 2 : 1)
                t.Midi(bass, bar + b * beat, calm || b % 2 == 0 ? root : root + 7, (calm ? 1.6 : 0.8) * beat, 0.45);
            int[] pattern = { chord[0], chord[2], chord[0] + 12, chord[1] + 12, chord[2], chord[0] + 12, chord[1] + 12, chord[2] + 12 };
            for (var e = 0; e < 16; e++)
                if (calm || e % 8 != 1 && e % 8 != 4) t.Midi(arp, bar + e * beat / 2, pattern[e % 8], beat / 2, calm ? 0.13 : 0.2);
            if (!calm)
                for (var b = 0; b < 8; b++) t.Note(shaker, bar + (b + 0.5) * beat, 0, 0.02, 0.05);
            // the tune: two-beat steps over the chord tones, sometimes split in two
            for (var b = 0; b < 8; b += 2)
            {
                state = state * 1664525u + 1013904223u;
                var tone = chord[(int)(state >> 24) % 3] + 12;
                // Two other bits of the same state decide the split, so one value in four gives
                // two single-beat notes. The generator advances once per step either way.
                if ((state >> 20 & 3) == 0)
                {
                    t.Midi(bell, bar + b * beat, tone, beat, 0.28);
                    t.Midi(bell, bar + (b + 1) * beat, chord[(int)(state >> 16) % 3] + 12, beat, 0.24);
                }
                else t.Midi(bell, bar + b * beat, tone, 2 * beat, 0.28);
            }
        }
        t.Echo(beat * 0.75, 0.2, 3);
        t.LowPass(calm ? 5000 : 6000);
        // Levelling comes last because echo and filter change the peak. Finish is not used, since
        // its end fades would make the loop dip at the seam.
        t.Normalize(0.6);
        return t;
    }
}
