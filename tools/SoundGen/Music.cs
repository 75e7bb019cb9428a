namespace Quartzveil.SoundGen;

/// <summary>
/// "Attic Waltz": one 16-bar tune in 3/4, arranged three ways. Each piece is rendered as an
/// exact loop: notes that ring past the last bar line are folded back onto the first bars,
/// so when the game repeats the file the last chord decays under the new downbeat, no seam.
/// </summary>
internal static class Music
{
    // Four phrases of four bars: A asks, A' answers with a half close on G7, B is a sequence
    // stepping down (its G7 bar puts the seventh, F, on top so it falls to E), A'' comes home.
    // Notes are name:beats; every bar must add up to three beats.
    private const string Tune =
        "E5:2 G5:1 | C6:2 B5:1 | A5:2 F5:1 | G5:3 | " +
        "E5:2 G5:1 | C6:1 E6:1 D6:1 | C6:2 A5:1 | B5:2 G5:1 | " +
        "A5:1 C6:1 A5:1 | G5:2 E5:1 | F5:1 A5:1 F5:1 | F5:2 D5:1 | " +
        "E5:2 G5:1 | C6:2 E6:1 | D6:1 C6:1 B5:1 | C6:3";

    private const string Harmony = "C Am F G | C Am F G7 | F C Dm G7 | C Am G7 C";

    // Long enough for the slowest celesta note to die out completely before it is folded back.
    private const double RingOut = 3.0;

    private static readonly IReadOnlyList<Bar> Theme = Parse(Tune, Harmony);

    private readonly record struct Note(int Midi, double Beat, double Beats);

    private sealed record Chord(int Root, int Third, int Fifth, int? Seventh)
    {
        /// <summary>The two tones the accompaniment plays above the bass: the 3rd, and the 7th if there is one.</summary>
        public int[] Upper => Seventh is int seventh ? [Third, seventh] : [Third, Fifth];

        public Chord Transpose(int semitones) => new(
            Shift(Root, semitones), Shift(Third, semitones), Shift(Fifth, semitones),
            Seventh is int s ? Shift(s, semitones) : null);

        private static int Shift(int pitchClass, int semitones) => ((pitchClass + semitones) % 12 + 12) % 12;
    }

    private sealed record Bar(Note[] Melody, Chord Chord)
    {
        public Bar Transpose(int semitones) => new(
            Melody.Select(n => n with { Midi = n.Midi + semitones }).ToArray(), Chord.Transpose(semitones));
    }

    /// <summary>Main scene: the whole tune at 96 bpm (exactly 30 s), music box over pizzicato triangle bass.</summary>
    public static double[] MainScene() => Loop(Theme, bpm: 96, reverbWet: 0.2, (buf, bar, at, beat) =>
    {
        foreach (var n in bar.Melody)
        {
            MusicBox(buf, at + n.Beat * beat, n.Midi, n.Beat == 0 ? 1.0 : 0.8);
        }
        // Oom-pah-pah: the root low on the downbeat, two light chord tones on beats two and three.
        PizzicatoBass(buf, at, Voice(bar.Chord.Root, 43), 1.0);
        for (int b = 1; b <= 2; b++)
        {
            foreach (int pc in bar.Chord.Upper)
            {
                PizzicatoBass(buf, at + b * beat, Voice(pc, 55), 0.4);
            }
        }
    });

    /// <summary>
    /// Title: A and A'' (bars 1-4, 13-16) on celesta alone, plus one breathing bar that falls
    /// G-E-C back into the opening E. Nine bars at 81 bpm are exactly 20 s; 80 bpm would give
    /// 20.25 s, and a loop has to end on a bar line.
    /// </summary>
    public static double[] TitleScene()
    {
        var bars = Theme.Take(4).Concat(Theme.Skip(12)).Concat(Parse("G5:1 E5:1 C5:1", "C")).ToList();
        return Loop(bars, bpm: 81, reverbWet: 0.3, (buf, bar, at, beat) =>
        {
            foreach (var n in bar.Melody)
            {
                Celesta(buf, at + n.Beat * beat, n.Midi, n.Beat == 0 ? 0.9 : 0.75);
            }
            // A quiet left hand so the tune still has its harmony without the bass.
            Celesta(buf, at, Voice(bar.Chord.Root, 48), 0.35);
            foreach (int pc in bar.Chord.Upper)
            {
                Celesta(buf, at + beat, Voice(pc, 55), 0.2);
            }
        });
    }

    /// <summary>
    /// Ending: A, B and A'' (bars 1-4, 9-16) up a fourth in F major, glockenspiel with hand claps on
    /// beats two and three. Twelve bars at 108 bpm are exactly 20 s (110 bpm would give 19.6 s).
    /// </summary>
    public static double[] EdScene()
    {
        var rng = new Noise(777);
        var bars = Theme.Take(4).Concat(Theme.Skip(8)).Select(b => b.Transpose(5)).ToList();
        return Loop(bars, bpm: 108, reverbWet: 0.15, (buf, bar, at, beat) =>
        {
            foreach (var n in bar.Melody)
            {
                Glockenspiel(buf, at + n.Beat * beat, n.Midi, n.Beat == 0 ? 1.0 : 0.8);
            }
            Glockenspiel(buf, at, Voice(bar.Chord.Root, 53), 0.35);
            foreach (int pc in bar.Chord.Upper)
            {
                Glockenspiel(buf, at, Voice(pc, 60), 0.25);
            }
            Clap(buf, at + beat, 0.9, rng);
            Clap(buf, at + 2 * beat, 0.7, rng);
        });
    }

    private static double[] Loop(IReadOnlyList<Bar> bars, double bpm, double reverbWet, Action<double[], Bar, double, double> play)
    {
        double beat = 60 / bpm;
        int loopSamples = Synth.Samples(bars.Count * 3 * beat);
        var buf = new double[loopSamples + Synth.Samples(RingOut)];
        for (int i = 0; i < bars.Count; i++)
        {
            play(buf, bars[i], i * 3 * beat, beat);
        }
        var loop = Mix.FoldLoop(buf, loopSamples);
        Reverb.Apply(loop, reverbWet, feedback: 0.55, loop: true);
        return loop;
    }

    // Instruments. Every one has a few ms of attack and ends in a release, never a cut.

    /// <summary>A plucked steel tine: sine plus a soft second harmonic that fades first.</summary>
    private static void MusicBox(double[] buf, double at, int midi, double vel)
    {
        double f = Synth.MidiToHz(midi);
        Render.Tone(buf, at, 1.6, f, Wave.Sine, vel, new Envelope(0.003, 0.5, 0.1));
        Render.Tone(buf, at, 0.8, 2 * f, Wave.Sine, 0.3 * vel, new Envelope(0.003, 0.15, 0.1));
    }

    private static void PizzicatoBass(double[] buf, double at, int midi, double vel)
        => Render.Tone(buf, at, 0.5, Synth.MidiToHz(midi), Wave.Triangle, vel, new Envelope(0.004, 0.16, 0.05));

    /// <summary>Celesta: nearly pure and long, with a brief octave shimmer on the strike.</summary>
    private static void Celesta(double[] buf, double at, int midi, double vel)
        => Render.Strike(buf, at, 2.4, Synth.MidiToHz(midi), vel, 0.003,
            new Partial(1, 1, 0.9), new Partial(2, 0.2, 0.25), new Partial(4, 0.05, 0.08));

    /// <summary>Glockenspiel: a steel bar's inharmonic partials (1 : 2.76 : 5.40), the upper ones quick to fade.</summary>
    private static void Glockenspiel(double[] buf, double at, int midi, double vel)
        => Render.Strike(buf, at, 1.8, Synth.MidiToHz(midi), vel, 0.002,
            new Partial(1, 1, 0.55), new Partial(2.76, 0.3, 0.12), new Partial(5.40, 0.12, 0.04));

    /// <summary>Several palms never land together: three quick flams, then the body of the clap.</summary>
    private static void Clap(double[] buf, double at, double vel, Noise rng)
    {
        foreach (double flam in new[] { 0.0, 0.010, 0.021 })
        {
            Render.BandNoise(buf, at + flam, 0.010, vel, new Envelope(0.001, 0.003, 0.003), 1200, 0.9, rng);
        }
        Render.BandNoise(buf, at + 0.021, 0.12, vel, new Envelope(0.001, 0.035, 0.02), 1200, 0.9, rng);
    }

    /// <summary>The MIDI note of <paramref name="pitchClass"/> in the octave starting at <paramref name="lowest"/>.</summary>
    private static int Voice(int pitchClass, int lowest) => lowest + ((pitchClass - lowest) % 12 + 12) % 12;

    private static List<Bar> Parse(string tune, string harmony)
    {
        var melodyBars = tune.Split('|', StringSplitOptions.TrimEntries);
        var chords = harmony.Split(['|', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (melodyBars.Length != chords.Length)
        {
            throw new InvalidOperationException($"{melodyBars.Length} bars of tune but {chords.Length} chords");
        }

        var bars = new List<Bar>();
        for (int i = 0; i < melodyBars.Length; i++)
        {
            var notes = new List<Note>();
            double beat = 0;
            foreach (string token in melodyBars[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                notes.Add(new Note(Synth.Midi(parts[0]), beat, beats));
                beat += beats;
            }
            if (beat != 3)
            {
                throw new InvalidOperationException($"Bar {i + 1} \"{melodyBars[i]}\" has {beat} beats, not 3");
            }
            bars.Add(new Bar(notes.ToArray(), ParseChord(chords[i])));
        }
        return bars;
    }

    /// <summary>"C", "Am", "G7", "Dm": root letter, optional m for minor, optional 7 for a dominant seventh.</summary>
    private static Chord ParseChord(string name)
    {
        int root = Synth.Midi(name[..1] + "4") % 12;
        bool minor = name.Contains('m');
        bool seventh = name.EndsWith('7');
        return new Chord(root, (root + (minor ? 3 : 4)) % 12, (root + 7) % 12, seventh ? (root + 10) % 12 : null);
    }
}
