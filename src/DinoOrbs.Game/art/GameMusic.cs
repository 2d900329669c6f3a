namespace DinoOrbs.Game.Art;

/// <summary>
/// The game's two themes, written here note by note: a calm one for the title and the collection,
/// and a livelier one for matches. Each is composed once, on a worker at start-up (a score of a few hundred notes,
/// no samples) and then streamed.
/// </summary>
public static class GameMusic
{
    private static readonly Lazy<MusicTheme> TitleTheme = new(ComposeTitle);
    private static readonly Lazy<MusicTheme> MatchTheme = new(ComposeMatch);

    public static MusicTheme Title => TitleTheme.Value;
    public static MusicTheme Match => MatchTheme.Value;

    public static IReadOnlyList<MusicTheme> All => new[] { Title, Match };

    /// <summary>The theme once composed, else null (the screens ask each frame rather than wait for it).</summary>
    public static MusicTheme? TitleIfComposed => TitleTheme.IsValueCreated ? TitleTheme.Value : null;
    public static MusicTheme? MatchIfComposed => MatchTheme.IsValueCreated ? MatchTheme.Value : null;

    private static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    // A chord as MIDI notes: root, third, fifth (the root in the octave of the given note).
    private static int[] Triad(int root, bool minor) => new[] { root, root + (minor ? 3 : 4), root + 7 };

    /// <summary>72 beats a minute in A minor: pads, a marimba arpeggio with its echo, a bell tune in the middle.</summary>
    private static MusicTheme ComposeTitle()
    {
        const double beat = 60.0 / 72, bar = 4 * beat;
        // A3 = 57, F3 = 53, C3 = 48 (+12 below for the pad's octave), G3 = 55, E3 = 52, D3 = 50.
        (int Root, bool Minor)[] chords =
        {
            (57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (48, false), (52, false),
            (53, false), (55, false), (52, true), (57, true), (50, true), (55, false), (48, false), (48, false),
            (57, true), (53, false), (55, false), (57, true),
        };
        var notes = new List<MusicNote>();
        var tune = new System.Random(72);
        int[] pentatonic = { 69, 72, 74, 76, 79, 81, 84 }; // A minor pentatonic around A4
        for (int b = 0; b < chords.Length; b++)
        {
            double at = b * bar;
            var (root, minor) = chords[b];
            var triad = Triad(root, minor);
            foreach (int n in triad) notes.Add(new(Instrument.Pad, at, (float)(bar + 0.5), Hz(n), 0.07f));
            notes.Add(new(Instrument.Bass, at, (float)(bar * 0.95), Hz(root - 12), 0.16f));

            // Arpeggio in eighths, up and back down the chord, an octave up; each note echoes softly three eighths on.
            int[] shape = { 0, 1, 2, 3, 2, 1, 2, 1 };
            for (int e = 0; e < 8; e++)
            {
                int step = shape[e];
                int midi = (step == 3 ? root + 12 : triad[step]) + 12;
                double t = at + e * beat / 2;
                float v = e % 2 == 0 ? 0.11f : 0.08f;
                notes.Add(new(Instrument.Pluck, t, 0.9f, Hz(midi), v));
                notes.Add(new(Instrument.Pluck, t + 1.5 * beat, 0.9f, Hz(midi), v * 0.3f));
            }

            // The tune: bars 5 to 16, half and quarter notes from the scale, leaning on the chord.
            if (b >= 4 && b < 16)
            {
                double t = at;
                while (t < at + bar - 1e-6)
                {
                    double len = tune.Next(3) == 0 ? beat : 2 * beat;
                    if (t + len > at + bar) len = at + bar - t;
                    int pick = pentatonic[tune.Next(pentatonic.Length)];
                    // On the first beat, the nearest chord tone instead.
                    if (Math.Abs(t - at) < 1e-6) pick = triad.Select(n => n + 24).OrderBy(n => Math.Abs(n - pick)).First();
                    if (tune.Next(6) != 0) notes.Add(new(Instrument.Bell, t, (float)(len * 0.95), Hz(pick), 0.1f));
                    t += len;
                }
            }
        }
        return new MusicTheme("title_music", chords.Length * bar, notes, TitleGain);
    }

    /// <summary>108 beats a minute in D minor: drums, a walking bass, an arpeggio and a bell lead over four sections.</summary>
    private static MusicTheme ComposeMatch()
    {
        const double beat = 60.0 / 108, bar = 4 * beat;
        // D3 = 50, Bb2 = 46, F3 = 53, C3 = 48, A2 = 45, G2 = 43.
        (int Root, bool Minor)[] cycle = { (50, true), (46, false), (53, false), (48, false), (50, true), (46, false), (48, false), (45, false) };
        (int Root, bool Minor)[] bridge = { (43, true), (46, false), (50, true), (45, false) };
        const int bars = 28;
        var notes = new List<MusicNote>();
        var tune = new System.Random(108);
        int[] scale = { 62, 64, 65, 67, 69, 70, 72, 74, 76, 77 }; // D natural minor, D4 to F5
        int last = 69;
        for (int b = 0; b < bars; b++)
        {
            double at = b * bar;
            var (root, minor) = b is >= 16 and < 24 ? bridge[b % 4] : cycle[b % 8];
            var triad = Triad(root, minor);
            bool intro = b < 4, breakdown = b >= 24;

            foreach (int n in triad) notes.Add(new(Instrument.Pad, at, (float)(bar + 0.4), Hz(n + 12), breakdown ? 0.06f : 0.045f));

            // Drums: kick on 1 and 3 (and a push before 3 now and then), snare on 2 and 4, hats on the eighths.
            for (int e = 0; e < 8; e++)
            {
                double t = at + e * beat / 2;
                if (!breakdown)
                {
                    if (e is 0 or 4 || (e == 3 && b % 2 == 1)) notes.Add(new(Instrument.Kick, t, 0, 0, e == 3 ? 0.35f : 0.5f));
                    if (!intro && e is 2 or 6) notes.Add(new(Instrument.Snare, t, 0, 0, 0.22f));
                }
                if (!breakdown || b == bars - 1)
                    notes.Add(new(Instrument.Hat, t, 0, 0, e % 2 == 1 ? 0.09f : 0.05f));
            }

            // Bass in eighths: root, root, octave, root, fifth, root, octave, fifth.
            if (!breakdown)
            {
                int[] line = { 0, 0, 12, 0, 7, 0, 12, 7 };
                for (int e = 0; e < 8; e++)
                    notes.Add(new(Instrument.Bass, at + e * beat / 2, (float)(beat / 2 * 0.85), Hz(root - 12 + line[e]), e % 2 == 0 ? 0.2f : 0.15f));
            }

            // Arpeggio in eighths from bar 5, with an echo a dotted eighth later.
            if (!intro)
            {
                int[] shape = { 0, 2, 1, 2, 0, 2, 1, 3 };
                for (int e = 0; e < 8; e++)
                {
                    int midi = (shape[e] == 3 ? root + 12 : triad[shape[e]]) + 24;
                    double t = at + e * beat / 2;
                    notes.Add(new(Instrument.Pluck, t, 0.5f, Hz(midi), 0.07f));
                    notes.Add(new(Instrument.Pluck, t + 0.75 * beat, 0.5f, Hz(midi), 0.025f));
                }
            }

            // The lead from bar 9 to 24: a stepwise line that lands on a chord tone at each bar.
            if (b >= 8 && b < 24)
            {
                double t = at;
                while (t < at + bar - 1e-6)
                {
                    double len = tune.Next(4) == 0 ? 2 * beat : tune.Next(2) == 0 ? beat : beat / 2;
                    if (t + len > at + bar) len = at + bar - t;
                    int i = Array.IndexOf(scale, last);
                    if (i < 0) i = 4;
                    i = Math.Clamp(i + tune.Next(-2, 3), 0, scale.Length - 1);
                    int pick = scale[i];
                    if (Math.Abs(t - at) < 1e-6) pick = triad.Select(n => n + 24).OrderBy(n => Math.Abs(n - last)).First();
                    last = pick;
                    notes.Add(new(Instrument.Bell, t, (float)(len * 0.9), Hz(pick), 0.085f));
                    t += len;
                }
            }
        }
        return new MusicTheme("match_music", bars * bar, notes, MatchGain);
    }

    // Set by measuring each loop's integrated loudness (BS.1770) to sit near −23 LUFS.
    private const float TitleGain = 0.66f, MatchGain = 0.69f;
}
