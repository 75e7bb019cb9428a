namespace Quartzveil.Desktop;

/// <summary>Pixels as RGBA, 8 bits a channel, not premultiplied, rows top to bottom: what Raylib uploads.</summary>
public sealed record RgbaImage(byte[] Pixels, int Width, int Height)
{
    public bool IsFullyTransparent
    {
        get
        {
            for (var i = 3; i < Pixels.Length; i += 4)
            {
                if (Pixels[i] != 0) return false;
            }

            return true;
        }
    }
}
