namespace Quartzveil.SoundGen;

/// <summary>Combining buffers and setting final levels.</summary>
internal static class Mix
{
    public static double Peak(double[] buf) => buf.Length == 0 ? 0 : buf.Max(Math.Abs);

    public static double ToDb(double gain) => 20 * Math.Log10(gain);

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS, leaving that much headroom.</summary>
    public static double[] Normalise(double[] buf, double peakDb)
    {
        double peak = Peak(buf);
        if (peak > 0)
        {
            double gain = Math.Pow(10, peakDb / 20) / peak;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= gain;
            }
        }
        return buf;
    }

    /// <summary>Sums layers (padded to the longest).</summary>
    public static double[] Sum(params double[][] layers)
    {
        var result = new double[layers.Max(l => l.Length)];
        foreach (var layer in layers)
        {
            for (int i = 0; i < layer.Length; i++)
            {
                result[i] += layer[i];
            }
        }
        return result;
    }

    /// <summary>Raised-cosine fades at both ends: a last guard so a one-shot never starts or stops on a step.</summary>
    public static double[] FadeEdges(double[] buf, double fadeIn, double fadeOut)
    {
        int n = Synth.Samples(fadeIn);
        for (int i = 0; i < n && i < buf.Length; i++)
        {
            buf[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
        }
        int m = Synth.Samples(fadeOut);
        for (int i = 0; i < m && i < buf.Length; i++)
        {
            buf[buf.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / m);
        }
        return buf;
    }

    /// <summary>
    /// Cuts a rendering down to <paramref name="loopSamples"/> by adding everything that rang on past
    /// the loop end back onto the start, so the file repeats as if the music had never stopped.
    /// </summary>
    public static double[] FoldLoop(double[] buf, int loopSamples)
    {
        var loop = new double[loopSamples];
        for (int i = 0; i < buf.Length; i++)
        {
            loop[i % loopSamples] += buf[i];
        }
        return loop;
    }
}
