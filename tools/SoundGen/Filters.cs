namespace Quartzveil.SoundGen;

/// <summary>One-pole (6 dB/octave) smoothing. Use one instance per signal path and per mode.</summary>
internal sealed class OnePole
{
    private double _z;

    public double LowPass(double x, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Synth.Rate);
        _z += a * (x - _z);
        return _z;
    }

    public double HighPass(double x, double cutoff) => x - LowPass(x, cutoff);
}

/// <summary>
/// State-variable filter (the trapezoidal form, which stays stable while the cutoff sweeps).
/// Used for the band-passes of whooshes, scrapes and resonant bodies. One instance per path and mode.
/// </summary>
internal sealed class StateVariable
{
    private double _ic1;
    private double _ic2;

    public double LowPass(double x, double cutoff, double q = 0.7071) => Step(x, cutoff, q).Low;

    public double HighPass(double x, double cutoff, double q = 0.7071) => Step(x, cutoff, q).High;

    /// <summary>Unity gain at the centre frequency whatever the Q, so sweeps don't pump in level.</summary>
    public double BandPass(double x, double centre, double q) => Step(x, centre, q).Band / q;

    private (double Low, double Band, double High) Step(double x, double cutoff, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoff, 0.45 * Synth.Rate) / Synth.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}

/// <summary>
/// A small-room reverb: four damped feedback delays in parallel, then one all-pass to
/// smear the echoes. Enough to put the music box in a wooden attic, not a cathedral.
/// </summary>
internal static class Reverb
{
    private static readonly double[] CombMs = [29.7, 37.1, 41.1, 43.7];
    private const double AllPassMs = 5.0;
    private const double AllPassGain = 0.5;
    private const double DampingHz = 3500;

    /// <summary>
    /// In place. With <paramref name="loop"/> the buffer is run through twice and the second pass
    /// kept, so the echoes of the last bar ring on into the first one exactly as they would when
    /// the game plays the file round and round.
    /// </summary>
    public static void Apply(double[] buf, double wet, double feedback, bool loop = false)
    {
        var lines = CombMs.Select(ms => new double[Synth.Samples(ms / 1000)]).ToArray();
        var damping = CombMs.Select(_ => new OnePole()).ToArray();
        var positions = new int[lines.Length];
        var allPass = new double[Synth.Samples(AllPassMs / 1000)];
        int allPassPos = 0;
        var output = new double[buf.Length];

        for (int pass = 0; pass < (loop ? 2 : 1); pass++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                double x = buf[i];
                double sum = 0;
                for (int c = 0; c < lines.Length; c++)
                {
                    double delayed = lines[c][positions[c]];
                    lines[c][positions[c]] = x + feedback * damping[c].LowPass(delayed, DampingHz);
                    positions[c] = (positions[c] + 1) % lines[c].Length;
                    sum += delayed;
                }
                sum /= lines.Length;

                double stored = allPass[allPassPos];
                double fed = sum + AllPassGain * stored;
                allPass[allPassPos] = fed;
                allPassPos = (allPassPos + 1) % allPass.Length;

                output[i] = x + wet * (stored - AllPassGain * fed);
            }
        }
        Array.Copy(output, buf, buf.Length);
    }
}
