namespace Quartzveil.Desktop;

/// <summary>The frames of a walk: each one's main-thread CPU, its wall time (pacing left out), and whether a view arrived in it.</summary>
internal sealed class BenchFrameLog(int capacity)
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

    /// <summary>The longest wall time of a frame in which a view was shown for the first time, in seconds.</summary>
    public double WorstArrival()
    {
        var worst = 0.0;
        for (var i = 0; i < Count; i++)
        {
            if (arrival[i]) worst = Math.Max(worst, wall[i]);
        }

        return worst;
    }
}
