namespace Quartzveil.Measure;

/// <summary>The frames of a walk: each one's main-thread CPU, its length (its wait for the next frame included), and whether a view arrived in it.</summary>
public sealed class BenchFrameLog(int capacity)
{
    private readonly double[] cpu = new double[capacity];
    private readonly double[] wall = new double[capacity];
    private readonly bool[] arrival = new bool[capacity];

    public int Count { get; private set; }

    public void Add(double cpuSeconds, double wallSeconds, bool arrived)
    {
        if (Count == cpu.Length) return;
        cpu[Count] = cpuSeconds;
        wall[Count] = wallSeconds;
        arrival[Count] = arrived;
        Count++;
    }

    /// <summary>The main-thread CPU at or below which <paramref name="percent"/> % of the frames lie (nearest rank), in seconds.</summary>
    public double CpuPercentile(double percent)
    {
        if (Count == 0) return 0;
        var sorted = cpu[..Count];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    /// <summary>The longest frame in which a view was shown for the first time, in seconds: its length, or with <paramref name="cpu"/> its main-thread CPU.</summary>
    public double WorstArrival(bool cpu = false)
    {
        var worst = 0.0;
        for (var i = 0; i < Count; i++)
        {
            if (arrival[i]) worst = Math.Max(worst, cpu ? this.cpu[i] : wall[i]);
        }

        return worst;
    }
}
