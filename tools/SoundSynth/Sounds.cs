namespace SoundSynth;

/// <summary>The game's sounds, each a small score for the synthesiser. Names are the clip names the sound table uses.</summary>
public static partial class Sounds
{
    public const int Rate = 22050;

    // MIDI numbers of the notes used below
    private const int C3 = 48, D3 = 50, E3 = 52, F3 = 53, G3 = 55, A3 = 57;
    private const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    private const int C6 = 84, D6 = 86, E6 = 88;

    /// <summary>The folder of a clip, as the sound facade looks it up: the base folder for the start-up sounds, then music or effects.</summary>
    public static string Folder(string name) =>
        name.Contains("entergame") || name.Contains("se_kaishi") ? "Audios/Base"
        : name.StartsWith("BGM_", StringComparison.Ordinal) ? "Audios/Music" : "Audios/Sound";

    /// <summary>Every sound: folder, clip name, generator. There is one for every clip name of the sound table.</summary>
    public static IEnumerable<(string folder, string name, Func<Track> make)> All() =>
        Scores().Select(x => (Folder(x.name), x.name, x.make));

    private static IEnumerable<(string name, Func<Track> make)> Scores()
    {
        foreach (var more in MoreScores()) yield return more;
        yield return ("sfx_common_btn", ButtonClick);
        // the letters joined on the wheel climb a pentatonic scale, one clip per position
        int[] letters = { C5, D5, E5, G5, A5, C6, D6 };
        for (var i = 0; i < letters.Length; i++)
        {
            var note = letters[i];
            yield return ($"sfx_click_letter_{i + 1}", () => LetterSelect(note));
        }
        yield return ("sfx_match", WordFound);
        yield return ("sfx_wrong", WrongWord);
        yield return ("sfx_common_getcoins", Coin);
        yield return ("sfx_level_win", LevelWin);
        yield return ("BGM_home", MapLoop);
        yield return ("BGM_play1", LevelLoop);
    }

    /// <summary>A soft pop: a falling sine blip over a tiny click of noise.</summary>
    private static Track ButtonClick()
    {
        var t = new Track(0.09, Rate);
        t.Sweep(0, 950, 480, 0.085, 0.03);
        t.Note(new NoiseHit(0.004, 99), 0, 0, 0.01, 0.25);
        t.LowPass(6000);
        t.Normalize(0.7);
        t.FadeEnds(0.001, 0.01);
        return t;
    }

    private static Track LetterSelect(int midi)
    {
        var t = new Track(0.24, Rate);
        t.Midi(new Marimba(0.09), 0, midi, 0.2);
        t.Midi(new Pluck(0.06, 0.3), 0, midi + 12, 0.1, 0.25);
        t.Normalize(0.7);
        t.FadeEnds(0.001, 0.03);
        return t;
    }

    /// <summary>A bright rising arpeggio of bells.</summary>
    private static Track WordFound()
    {
        var t = new Track(0.75, Rate);
        var bell = new Bell(0.18);
        int[] notes = { C5, E5, G5, C6 };
        for (var i = 0; i < notes.Length; i++) t.Midi(bell, i * 0.065, notes[i], 0.3, i == notes.Length - 1 ? 1.0 : 0.8);
        t.Echo(0.09, 0.25, 2);
        t.Normalize(0.8);
        t.FadeEnds(0.001, 0.06);
        return t;
    }

    /// <summary>Two low, muffled buzzes going down.</summary>
    private static Track WrongWord()
    {
        var t = new Track(0.42, Rate);
        var buzz = new SoftSquare(0.25);
        t.Midi(buzz, 0, A3, 0.12);
        t.Midi(buzz, 0.15, F3, 0.22);
        t.LowPass(1400);
        t.Normalize(0.7);
        t.FadeEnds(0.002, 0.04);
        return t;
    }

    /// <summary>The classic two-note coin: a short B then a ringing E.</summary>
    private static Track Coin()
    {
        var t = new Track(0.5, Rate);
        t.Midi(new SoftSquare(0.5), 0, B5, 0.07, 0.7);
        t.Midi(new SoftSquare(0.14), 0.07, E6, 0.4, 0.7);
        t.Midi(new Bell(0.2), 0.07, E6, 0.3, 0.4);
        t.LowPass(7000);
        t.Normalize(0.75);
        t.FadeEnds(0.001, 0.05);
        return t;
    }

    /// <summary>A short fanfare: a quick arpeggio up to a full, ringing chord.</summary>
    private static Track LevelWin()
    {
        var t = new Track(1.9, Rate);
        var pluck = new Pluck(0.25, 0.5);
        int[] run = { C5, E5, G5 };
        for (var i = 0; i < run.Length; i++) t.Midi(pluck, i * 0.11, run[i], 0.1, 0.8);
        const double chord = 0.33;
        var bell = new Bell(0.6);
        foreach (var n in new[] { C5, E5, G5, C6 }) t.Midi(bell, chord, n, 1.2, 0.5);
        var pad = new Pad(0.05, 0.6);
        foreach (var n in new[] { C4, G4, E5 }) t.Midi(pad, chord, n, 0.8, 0.25);
        t.Midi(new Bass(0.8), chord, C3, 1.0, 0.6);
        t.Midi(new Bell(0.3), chord + 0.25, E6, 0.4, 0.3);
        t.Echo(0.12, 0.2, 2);
        t.Normalize(0.85);
        t.FadeEnds(0.001, 0.2);
        return t;
    }

    /// <summary>The map: a calm loop over C, Am, F, G (two bars each) at 120 beats a minute; 16 s.</summary>
    private static Track MapLoop()
    {
        const double beat = 0.5;
        var t = new Track(32 * beat, Rate, loop: true);
        int[][] chords = { new[] { C4, E4, G4 }, new[] { A3, C4, E4 }, new[] { F3, A3, C4 }, new[] { G3, B4 - 12, D4 } };
        int[] roots = { C3, A3 - 12, F3 - 12, G3 - 12 };
        var pad = new Pad(0.4, 0.8);
        var bass = new Bass(0.9);
        var arp = new Pluck(0.3, 0.35);
        for (var c = 0; c < 4; c++)
        {
            var bar = c * 8 * beat;
            foreach (var n in chords[c]) t.Midi(pad, bar, n, 8 * beat - 0.2, 0.16);
            for (var b = 0; b < 8; b += 2) t.Midi(bass, bar + b * beat, roots[c], 1.6 * beat, 0.5);
            var ch = chords[c];
            int[] pattern = { ch[0], ch[2], ch[0] + 12, ch[1] + 12, ch[2], ch[0] + 12, ch[1] + 12, ch[2] + 12 };
            for (var e = 0; e < 16; e++) t.Midi(arp, bar + e * beat / 2, pattern[e % 8], beat / 2, 0.14);
        }
        // the tune, as (beat, note, length in beats)
        (double at, int note, double len)[] tune =
        {
            (0, E5, 1), (1, G5, 1), (2, C6, 1.5), (3.5, B5, 0.5), (4, G5, 2), (6, E5, 2),
            (8, A5, 1), (9, C6, 1), (10, E6, 1.5), (11.5, D6, 0.5), (12, C6, 2), (14, A5, 2),
            (16, F5, 1), (17, A5, 1), (18, C6, 1), (19, A5, 1), (20, G5, 3),
            (24, D5, 1), (25, G5, 1), (26, B5, 1), (27, D6, 1), (28, B5, 2), (30, G5, 2),
        };
        var bell = new Bell(0.5);
        foreach (var (at, note, len) in tune) t.Midi(bell, at * beat, note, len * beat, 0.3);
        t.Echo(0.375, 0.22, 3);
        t.LowPass(5000);
        t.Normalize(0.6); // music sits under the effects
        return t;
    }

    /// <summary>A level: a lighter, bouncier loop over F, G, Em, Am (two bars each) at 140 beats a minute; about 13.7 s.</summary>
    private static Track LevelLoop()
    {
        const double beat = 60.0 / 140;
        var t = new Track(32 * beat, Rate, loop: true);
        int[][] chords = { new[] { F4, A4, C5 }, new[] { G4, B4, D5 }, new[] { E4, G4, B4 }, new[] { A4, C5, E5 } };
        int[] roots = { F3, G3, E3, A3 };
        var marimba = new Marimba(0.22);
        var bass = new Bass(0.35);
        var shaker = new NoiseHit(0.025, 7);
        var pad = new Pad(0.3, 0.6);
        for (var c = 0; c < 4; c++)
        {
            var bar = c * 8 * beat;
            foreach (var n in chords[c]) t.Midi(pad, bar, n - 12, 8 * beat - 0.2, 0.08);
            var ch = chords[c];
            // marimba in a skipping pattern of eighths
            int[] pattern = { ch[0], ch[1], ch[2], ch[1], ch[0] + 12, ch[2], ch[1], ch[2] };
            bool[] hit = { true, false, true, true, false, true, true, false };
            for (var e = 0; e < 16; e++)
                if (hit[e % 8]) t.Midi(marimba, bar + e * beat / 2, pattern[e % 8], beat / 2, 0.22);
            for (var b = 0; b < 8; b++)
                t.Midi(bass, bar + b * beat, b % 2 == 0 ? roots[c] : roots[c] + 7, 0.8 * beat, 0.45);
            for (var b = 0; b < 8; b++) t.Note(shaker, bar + (b + 0.5) * beat, 0, 0.02, 0.05);
        }
        (double at, int note, double len)[] tune =
        {
            (0, C6, 0.5), (0.5, A5, 0.5), (1, C6, 1), (2, F5, 1), (3, A5, 1), (4, G5, 2), (6, A5, 1), (7, F5, 1),
            (8, B5, 0.5), (8.5, G5, 0.5), (9, B5, 1), (10, D6, 1), (11, B5, 1), (12, A5, 2), (14, G5, 2),
            (16, E5, 0.5), (16.5, G5, 0.5), (17, B5, 1), (18, E6, 1.5), (19.5, D6, 0.5), (20, B5, 2), (22, G5, 2),
            (24, A5, 1), (25, C6, 1), (26, E6, 1), (27, D6, 1), (28, C6, 2), (30, E5, 2),
        };
        var bell = new Bell(0.35);
        foreach (var (at, note, len) in tune) t.Midi(bell, at * beat, note, len * beat, 0.22);
        t.Echo(beat * 0.75, 0.18, 2);
        t.LowPass(6000);
        t.Normalize(0.6);
        return t;
    }
}
