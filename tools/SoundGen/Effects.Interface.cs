/*
 * Synthesises the short sounds that answer a tap, each as a fresh buffer of samples. A method
 * either draws straight into one silent buffer or renders separate layers and adds them with
 * Mix.Sum; Catalogue pairs the public methods with file names and peak levels. The functions given
 * to Render take the time in seconds since that sound's own start, not since the start of the
 * buffer. Oscillators and filters carry state from sample to sample, so sounds that should not
 * affect each other need their own.
 */
namespace Quartzveil.SoundGen;

// Feedback for the player's own taps: buttons, dials, answers, pickups.
internal static partial class Effects
{
    public static double[] Button()
    {
        var buf = Synth.Silence(0.040);
        Render.Tone(buf, 0, 0.040, 1200, Wave.Sine, 1.0, new Envelope(0.003, 0.009, 0.004));
        return buf;
    }

    /// <summary>
    /// The notes start at 0, 65 and 130 ms, and each may last to the end of the buffer. The reverb
    /// runs once, after all three are in, so they share one room; its tail has to fit in the same
    /// 260 ms, since the buffer cannot grow.
    /// </summary>
    public static double[] Get()
    {
        const double length = 0.26;
        var buf = Synth.Silence(length);
        string[] notes = ["C6", "E6", "G6"];
        for (int k = 0; k < notes.Length; k++)
        {
            double start = k * 0.065;
            // The top note is allowed to ring; the first two are stepping stones.
            double decay = k == notes.Length - 1 ? 0.09 : 0.05;
            Render.Tone(buf, start, length - start, Synth.Hz(notes[k]), Wave.Triangle, 0.6,
                new Envelope(0.004, decay, 0.02));
        }
        Reverb.Apply(buf, wet: 0.35, feedback: 0.4);
        return buf;
    }

    public static double[] ItemSelect()
    {
        var rng = new Noise(3);
        var tick = Layer(0.030, 1.0, b =>
            Render.Tone(b, 0, 0.030, 2400, Wave.Sine, 1, new Envelope(0.0015, 0.006, 0.004)));
        var click = Layer(0.030, 0.5, b =>
            Render.BandNoise(b, 0, 0.006, 1, new Envelope(0.001, 0.0015, 0.002), 5000, 0.8, rng));
        return Mix.Sum(tick, click);
    }

    /// <summary>
    /// The release comes 34 ms after the press, at about half the level and a little higher in
    /// pitch. Its strike lasts 26 ms and so ends exactly with the 60 ms layer.
    /// </summary>
    public static double[] Switch()
    {
        // A push-button clicks twice: going down, and (softer) coming back up.
        var rng = new Noise(9);
        var clicks = Layer(0.060, 0.7, b =>
        {
            Render.BandNoise(b, 0.000, 0.008, 1.0, new Envelope(0.001, 0.002, 0.003), 3500, 1.5, rng);
            Render.BandNoise(b, 0.034, 0.008, 0.5, new Envelope(0.001, 0.002, 0.003), 4200, 1.5, rng);
        });
        var plastic = Layer(0.060, 1.0, b =>
        {
            Render.Strike(b, 0.000, 0.030, 700, 1.0, new Partial(1, 1, 0.008), new Partial(3.7, 0.6, 0.004));
            Render.Strike(b, 0.034, 0.026, 760, 0.45, new Partial(1, 1, 0.006), new Partial(3.7, 0.6, 0.003));
        });
        return Mix.Sum(clicks, plastic);
    }

    public static double[] Dial()
    {
        var rng = new Noise(12);
        var knock = Layer(0.045, 1.0, b =>
            Render.Strike(b, 0, 0.045, 950, 1.0,
                new Partial(0.44, 0.7, 0.012), // the hollow of the wood
                new Partial(1, 1, 0.008),
                new Partial(2.4, 0.5, 0.004)));
        var tap = Layer(0.045, 0.6, b =>
            Render.BandNoise(b, 0, 0.006, 1, new Envelope(0.001, 0.0015, 0.002), 2000, 2, rng));
        return Mix.Sum(knock, tap);
    }

    public static double[] Move()
    {
        const double length = 0.18;
        var rng = new Noise(21);
        var buf = Synth.Silence(length);
        // Two band-pass stages in a row, so the band is narrow enough to be heard rising.
        var first = new StateVariable();
        var second = new StateVariable();
        // Both stages follow this one sweep at the same t; with different centres they would cut
        // into each other's band. The infinite decay leaves only the 70 ms rise and the 90 ms fall
        // to shape the loudness.
        var centre = Sweep(400, 1200, length);
        Render.Add(buf, 0, length, 1, new Envelope(0.07, double.PositiveInfinity, 0.09),
            t => second.BandPass(first.BandPass(rng.Next(), centre(t), 2), centre(t), 2));
        return buf;
    }

    public static double[] OK()
    {
        const double length = 0.45;
        var buf = Synth.Silence(length);
        Partial[] chime = [new(1, 1, 0.30), new(2.0, 0.35, 0.14), new(4.07, 0.12, 0.05)];
        Render.Strike(buf, 0.00, length, Synth.Hz("E6"), 0.8, chime);
        // The second strike is shortened by its own 120 ms delay, so both end with the buffer.
        Render.Strike(buf, 0.12, length - 0.12, Synth.Hz("A6"), 1.0, chime);
        return buf;
    }

    /// <summary>
    /// Two 100 ms buzzes with 50 ms between them, and 50 ms of silence at the end. Oscillator and
    /// filter are shared, so the second buzz carries on from the state in which the first left
    /// them.
    /// </summary>
    public static double[] NG()
    {
        var buf = Synth.Silence(0.30);
        var soften = new StateVariable();
        var square = new Oscillator(Wave.Square);
        foreach (double start in new[] { 0.0, 0.15 })
        {
            Render.Add(buf, start, 0.100, 1, Envelope.Hold(0.004, 0.008),
                _ => soften.LowPass(square.Next(110), 2500));
        }
        return buf;
    }

    public static double[] Defuse()
    {
        const double length = 1.2;
        var buf = Synth.Silence(length);
        // Three beeps walk down G-E-C and land on the C major chord: the timer gives up.
        string[] beeps = ["G6", "E6", "C6"];
        for (int k = 0; k < beeps.Length; k++)
        {
            // Filter, oscillator and frequency are made anew for each beep, so no beep starts with
            // the remains of the one before. The beeps start at 0, 140 and 280 ms; the last ends
            // at 370 ms, 80 ms before the chord.
            var tone = new StateVariable();
            var square = new Oscillator(Wave.Square);
            double f = Synth.Hz(beeps[k]);
            Render.Add(buf, k * 0.14, 0.09, 0.22, Envelope.Hold(0.003, 0.01), _ => tone.LowPass(square.Next(f), 3000));
        }
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            double f = Synth.Hz(note);
            var env = new Envelope(0.03, 0.5, 0.15);
            Render.Tone(buf, 0.45, length - 0.45, f, Wave.Sine, 0.30, env);
            Render.Tone(buf, 0.45, length - 0.45, 2 * f, Wave.Sine, 0.06, env);
        }
        Reverb.Apply(buf, wet: 0.25, feedback: 0.4);
        return buf;
    }

    public static double[] Fanfare()
    {
        const double length = 1.5;
        var buf = Synth.Silence(length);
        string[] run = ["C5", "E5", "G5"];
        // Notes come every 130 ms but last 140 ms, so neighbours overlap by 10 ms and leave no
        // hole. The held chord keeps the beat: 3 × 0.13 = 0.39.
        for (int k = 0; k < run.Length; k++)
        {
            Brass(buf, k * 0.13, 0.14, Synth.Hz(run[k]), 0.8, new Envelope(0.012, double.PositiveInfinity, 0.03));
        }
        // The last note is held as a chord, with the top C on top and a little vibrato once it settles.
        const double held = 0.39;
        var last = new Envelope(0.015, 1.2, 0.35);
        Brass(buf, held, length - held, Synth.Hz("C6"), 0.8, last);
        Brass(buf, held, length - held, Synth.Hz("G5"), 0.45, last);
        Brass(buf, held, length - held, Synth.Hz("E5"), 0.45, last);
        Reverb.Apply(buf, wet: 0.25, feedback: 0.45);
        return buf;
    }

    /// <summary>
    /// Two slightly detuned saws through a low-pass that opens on the attack and settles back:
    /// the "blat" that makes a saw sound like a horn.
    /// </summary>
    private static void Brass(double[] buf, double start, double length, double freq, double amp, Envelope env)
    {
        // One saw is tuned up and the other down by the same ratio, so the pitch heard stays
        // centred on freq. For a 1000 Hz note they lie about 4.6 Hz apart, which is heard as a
        // slow beating.
        var a = new Oscillator(Wave.Saw);
        var b = new Oscillator(Wave.Saw);
        var tone = new StateVariable();
        Render.Add(buf, start, length, amp, env, t =>
        {
            // The run's 140 ms notes end before 0.3 s, so only the held chord gets the vibrato.
            double vibrato = t > 0.3 ? 1 + 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) : 1;
            // The cutoff starts at 3500 Hz, peaks near 3825 Hz after 20 ms, when the last term is
            // full, and settles at 1800 Hz as the exponential dies away.
            double cutoff = 900 + 2600 * Math.Exp(-t / 0.08) + 900 * Math.Min(t / 0.02, 1);
            double saw = 0.5 * (a.Next(freq * vibrato * 1.0023) + b.Next(freq * vibrato / 1.0023));
            return tone.LowPass(saw, cutoff, 1.1);
        });
    }
}
