namespace Quartzveil.Desktop;

/// <summary>
/// Pixel buffers for pictures on their way from Skia to the GPU, used again picture after picture. A new array a
/// picture lands on the large object heap, and a walk through the views fills that heap until a full collection
/// stops the game to empty it; buffers kept here are made once, and after the first views a picture of a size
/// seen before costs no new memory at all.
/// </summary>
/// <remarks>
/// <para>
/// A buffer is made a little larger than asked, up to the next of four sizes an octave, so that pictures of
/// nearly the same size share buffers; a picture takes the smallest free buffer that holds it, unless that is
/// more than twice what it needs. What is given back is kept up to <see cref="KeepBytes"/>; beyond that the buffer
/// given back longest ago goes to the collector.
/// </para>
/// <para>
/// The raster threads take buffers and the frame thread gives them back (<see cref="RgbaImage.Release"/>), each
/// under the one lock for a moment: no one waits on it for longer than a list insertion.
/// </para>
/// </remarks>
public sealed class PixelPool(long keepBytes)
{
    /// <summary>Smaller pictures get an array of their own: the youngest generation takes them and their end for nearly nothing.</summary>
    public const int SmallestKept = 16 << 10;

    private readonly object gate = new();

    // Free buffers, shortest first, each with when it came back.
    private readonly List<(byte[] Buffer, long Returned)> free = [];
    private long returns;

    public long KeepBytes { get; } = keepBytes;

    /// <summary>Pictures handed out and not given back yet.</summary>
    public int Outstanding { get; private set; }

    /// <summary>Bytes of those pictures' buffers, and the most there ever were at once.</summary>
    public long OutstandingBytes { get; private set; }

    public long PeakOutstandingBytes { get; private set; }

    /// <summary>Buffers of <see cref="SmallestKept"/> or more made so far: once the pool is warm, it stops growing.</summary>
    public int Made { get; private set; }

    /// <summary>The bytes of the free buffers kept.</summary>
    public long KeptBytes { get; private set; }

    /// <summary>An image of <paramref name="width"/> × <paramref name="height"/> whose pixels are whatever the buffer held before.</summary>
    public RgbaImage Rent(int width, int height)
    {
        var need = checked(width * height * 4);
        byte[]? buffer;
        lock (gate)
        {
            buffer = need >= SmallestKept ? TakeFree(need) : null;
            if (buffer is null && need >= SmallestKept) Made++;
            Outstanding++;
            OutstandingBytes += buffer?.Length ?? SizeFor(need);
            PeakOutstandingBytes = Math.Max(PeakOutstandingBytes, OutstandingBytes);
        }

        // Made outside the lock: the frame thread may be giving a buffer back meanwhile. Pinned, as Skia and
        // OpenGL read and write it through a pointer, and never cleared: every pixel is drawn over.
        buffer ??= need >= SmallestKept ? GC.AllocateUninitializedArray<byte>(SizeFor(need), pinned: true) : new byte[need];
        return new RgbaImage(buffer, width, height, this);
    }

    /// <summary>The size a buffer for <paramref name="need"/> bytes is made at: the next of four steps an octave.</summary>
    internal static int SizeFor(int need)
    {
        if (need < SmallestKept) return need;
        var step = (1 << (31 - int.LeadingZeroCount(need))) >> 2;
        return (int)Math.Min(Array.MaxLength, ((long)need + step - 1) / step * step);
    }

    internal void Return(byte[] buffer)
    {
        lock (gate)
        {
            Outstanding--;
            OutstandingBytes -= buffer.Length;
            if (buffer.Length < SmallestKept || buffer.Length > KeepBytes) return;
            free.Insert(FirstHolding(buffer.Length), (buffer, ++returns));
            KeptBytes += buffer.Length;
            while (KeptBytes > KeepBytes) DropStalest();
        }
    }

    private byte[]? TakeFree(int need)
    {
        var at = FirstHolding(need);
        if (at == free.Count || free[at].Buffer.Length / 2 > need) return null;
        var buffer = free[at].Buffer;
        free.RemoveAt(at);
        KeptBytes -= buffer.Length;
        return buffer;
    }

    // The first free buffer of at least this many bytes; the count when there is none.
    private int FirstHolding(int bytes)
    {
        var at = 0;
        while (at < free.Count && free[at].Buffer.Length < bytes) at++;
        return at;
    }

    private void DropStalest()
    {
        var stalest = 0;
        for (var i = 1; i < free.Count; i++)
        {
            if (free[i].Returned < free[stalest].Returned) stalest = i;
        }

        KeptBytes -= free[stalest].Buffer.Length;
        free.RemoveAt(stalest);
    }
}
