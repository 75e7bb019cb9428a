namespace Quartzveil.SoundGen;

/// <summary>
/// The one-shot sound effects, one function per named sound, each returning exactly its
/// length in samples. Levels inside a function are relative; the final level is set when
/// the file is written.
/// </summary>
internal static partial class Effects
{
    /// <summary>
    /// Draws one part of a sound on its own and scales it to <paramref name="peak"/>, so the parts
    /// are balanced by plain numbers rather than by however loud a resonant filter happens to ring.
    /// </summary>
    private static double[] Layer(double seconds, double peak, Action<double[]> draw)
    {
        var buf = Synth.Silence(seconds);
        draw(buf);
        return Mix.Normalise(buf, Mix.ToDb(peak));
    }

    /// <summary>
    /// Wood rubbing on wood is stick-slip: a jittery train of tiny impulses, each one ringing the
    /// door's or lid's resonances. <paramref name="rate"/> is the slip rate in Hz over time.
    /// </summary>
    private static void Creak(double[] buf, double start, double length, double amp, Envelope env,
        Func<double, double> rate, double[] bodyHz, double q, Noise rng)
    {
        var bodies = bodyHz.Select(_ => new StateVariable()).ToArray();
        // Each slip is a few samples wide rather than one, or every slip is also a hard click.
        var soft = new OnePole();
        double phase = 0;
        Render.Add(buf, start, length, amp, env, t =>
        {
            phase += rate(t) * (1 + 0.3 * rng.Next()) / Synth.Rate;
            double kick = 0;
            if (phase >= 1)
            {
                phase -= 1;
                kick = 0.5 + 0.5 * Math.Abs(rng.Next());
            }
            kick = soft.LowPass(kick, 2500);
            double y = 0;
            for (int k = 0; k < bodies.Length; k++)
            {
                y += bodies[k].BandPass(kick, bodyHz[k], q);
            }
            return y;
        });
    }

    /// <summary>Exponential sweep from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/>.</summary>
    private static Func<double, double> Sweep(double from, double to, double length)
        => t => from * Math.Pow(to / from, Math.Clamp(t / length, 0, 1));
}
