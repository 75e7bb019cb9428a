namespace Quartzveil.SoundGen;

/// <summary>Sample rate, time and pitch helpers shared by every sound.</summary>
internal static class Synth
{
    // 22.05 kHz mono keeps the whole sound folder small; nothing in the game needs more.
    public const int Rate = 22050;

    // Partials above this would fold back as aliasing, so struck sounds drop them.
    public const double HighestPartial = 0.45 * Rate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double[] Silence(double seconds) => new double[Samples(seconds)];

    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>"C6", "F#4", "Bb3" to a MIDI note number (C4 = 60).</summary>
    public static int Midi(string name)
    {
        int pitchClass = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        if (pitchClass < 0)
        {
            throw new FormatException($"Not a note name: {name}");
        }
        int i = 1;
        if (name[i] == '#') { pitchClass++; i++; }
        else if (name[i] == 'b') { pitchClass--; i++; }
        return 12 * (int.Parse(name[i..]) + 1) + pitchClass;
    }

    public static double Hz(string name) => MidiToHz(Midi(name));
}

internal enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// A phase-accumulating oscillator; the frequency may change every sample (glides, vibrato).
/// Triangle, square and saw are summed from their harmonics, stopping short of the Nyquist
/// frequency, so they never alias: at 22 kHz a naive square or saw folds its upper harmonics
/// back down as a faint inharmonic whine that slides the wrong way under vibrato.
/// </summary>
internal sealed class Oscillator(Wave wave)
{
    // Harmonics fade out over this band instead of switching off, so a glide never pops one in or out.
    private const double FadeFrom = 0.40 * Synth.Rate;
    private const double FadeTo = 0.45 * Synth.Rate;

    private double _phase;

    public double Next(double freq)
    {
        double t = _phase;
        double y = wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * t),
            // Odd harmonics at 1/k², alternating sign: starts at zero and rises, like the sine.
            Wave.Triangle => 8 / (Math.PI * Math.PI) * Harmonics(t, freq, 2, k => ((k - 1) / 2 % 2 == 0 ? 1.0 : -1.0) / (k * k)),
            Wave.Square => 4 / Math.PI * Harmonics(t, freq, 2, k => 1.0 / k),
            Wave.Saw => -2 / Math.PI * Harmonics(t, freq, 1, k => 1.0 / k),
            _ => throw new InvalidOperationException($"Unknown wave {wave}"),
        };
        _phase += freq / Synth.Rate;
        _phase -= Math.Floor(_phase);
        return y;
    }

    private static double Harmonics(double phase, double freq, int step, Func<int, double> weight)
    {
        double sum = 0;
        for (int k = 1; k * freq < FadeTo; k += step)
        {
            double fade = Math.Clamp((FadeTo - k * freq) / (FadeTo - FadeFrom), 0, 1);
            sum += fade * weight(k) * Math.Sin(2 * Math.PI * k * phase);
        }
        return sum;
    }
}

/// <summary>
/// White noise from a fixed-seed xorshift generator. Our own generator rather than
/// System.Random so the files stay byte-identical whatever the runtime does to Random.
/// </summary>
internal sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in (-1, 1).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 4294967296.0 * 2 - 1;
    }

    public double Uniform(double low, double high) => low + (high - low) * (Next() + 1) / 2;
}

/// <summary>
/// Linear attack, exponential decay (time constant in seconds, infinity to hold),
/// linear release into the end of the note. Every note gets an attack and a release
/// of at least a millisecond, which is what keeps the files free of clicks.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Release)
{
    public static Envelope Hold(double attack, double release) => new(attack, double.PositiveInfinity, release);

    public double Gain(double t, double length)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }
        double attack = t < Attack ? t / Attack : 1;
        double release = length - t < Release ? (length - t) / Release : 1;
        return attack * release * Math.Exp(-t / Decay);
    }
}

/// <summary>One partial of a struck object: frequency ratio, level and decay time constant.</summary>
internal readonly record struct Partial(double Ratio, double Amp, double Decay);

/// <summary>Drawing into a buffer. Times are in seconds.</summary>
internal static class Render
{
    /// <summary>Adds amp × envelope × signal(t) from <paramref name="start"/> for <paramref name="length"/>.
    /// The signal is called once per sample in order, so it may keep filter state.</summary>
    public static void Add(double[] buf, double start, double length, double amp, Envelope env, Func<double, double> signal)
    {
        int first = Synth.Samples(start);
        int count = Synth.Samples(length);
        for (int i = 0; i < count && first + i < buf.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            buf[first + i] += amp * env.Gain(t, length) * signal(t);
        }
    }

    public static void Tone(double[] buf, double start, double length, double freq, Wave wave, double amp, Envelope env)
        => Tone(buf, start, length, _ => freq, wave, amp, env);

    public static void Tone(double[] buf, double start, double length, Func<double, double> freq, Wave wave, double amp, Envelope env)
    {
        var osc = new Oscillator(wave);
        Add(buf, start, length, amp, env, t => osc.Next(freq(t)));
    }

    /// <summary>A struck bar, bell or tine: one decaying sine per partial.</summary>
    public static void Strike(double[] buf, double start, double length, double freq, double amp, params Partial[] partials)
        => Strike(buf, start, length, freq, amp, 0.0015, partials);

    public static void Strike(double[] buf, double start, double length, double freq, double amp, double attack, params Partial[] partials)
    {
        foreach (var p in partials)
        {
            if (freq * p.Ratio < Synth.HighestPartial)
            {
                Tone(buf, start, length, freq * p.Ratio, Wave.Sine, amp * p.Amp,
                    new Envelope(attack, p.Decay, Math.Min(0.02, length / 4)));
            }
        }
    }

    /// <summary>Band-passed noise: scrapes, ticks, grains, cloth.</summary>
    public static void BandNoise(double[] buf, double start, double length, double amp, Envelope env,
        double centre, double q, Noise rng)
    {
        var filter = new StateVariable();
        Add(buf, start, length, amp, env, _ => filter.BandPass(rng.Next(), centre, q));
    }

    /// <summary>Low-passed noise: thumps, rumbles, felt.</summary>
    public static void LowNoise(double[] buf, double start, double length, double amp, Envelope env,
        double cutoff, Noise rng)
    {
        var filter = new StateVariable();
        Add(buf, start, length, amp, env, _ => filter.LowPass(rng.Next(), cutoff));
    }
}
