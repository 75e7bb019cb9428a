namespace Quartzveil.Desktop;

/// <summary>
/// Pixels as RGBA, 8 bits a channel, not premultiplied, rows top to bottom: what Raylib uploads. The picture is
/// the first <see cref="Length"/> bytes of <see cref="Pixels"/>; a buffer from a <see cref="PixelPool"/> may be longer.
/// </summary>
/// <remarks>
/// An image from a pool is given back with <see cref="Release"/> once its pixels are on the GPU, exactly once, by
/// whoever holds it then (the texture cache, or the worker for a picture nobody took); after that its pixels are
/// another picture's, and reading them throws. An image made from an array of one's own needs no release.
/// </remarks>
public sealed class RgbaImage
{
    private readonly PixelPool? pool;
    private byte[]? pixels;

    /// <param name="pixels">At least <paramref name="width"/> × <paramref name="height"/> × 4 bytes.</param>
    public RgbaImage(byte[] pixels, int width, int height)
        : this(pixels, width, height, pool: null)
    {
    }

    internal RgbaImage(byte[] pixels, int width, int height, PixelPool? pool)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels.Length, (long)width * height * 4, nameof(pixels));
        this.pixels = pixels;
        this.pool = pool;
        Width = width;
        Height = height;
    }

    /// <summary>The buffer the picture starts at.</summary>
    public byte[] Pixels => pixels ?? throw new ObjectDisposedException(nameof(RgbaImage), "its pixels went back to the pool");

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture's bytes: 4 a pixel.</summary>
    public int Length => Width * Height * 4;

    /// <summary>The picture's bytes and no more.</summary>
    public Span<byte> Span => Pixels.AsSpan(0, Length);

    public bool IsFullyTransparent
    {
        get
        {
            var bytes = Span;
            for (var i = 3; i < bytes.Length; i += 4)
            {
                if (bytes[i] != 0) return false;
            }

            return true;
        }
    }

    /// <summary>Gives the pixels back to the pool they came from; a second release of a pooled image is a fault, and throws.</summary>
    public void Release()
    {
        if (pool is null) return;
        var given = Interlocked.Exchange(ref pixels, null)
            ?? throw new InvalidOperationException("A picture's pixels were given back to the pool twice.");
        pool.Return(given);
    }
}
