/*
 * Holds a colour as four bytes, converts its alpha to and from a fraction, and parses the hex text
 * that Camera uses for its background.
 */
using System.Globalization;

namespace Quartzveil.Engine;

/// <summary>An RGBA colour, 0-255 per channel. Tints sprites and colours text.</summary>
public readonly record struct Color4(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color4 White = new(255, 255, 255);
    public static readonly Color4 Ink = new(0x2B, 0x2D, 0x42);

    public float Opacity => A / 255f;

    /// <summary>
    /// Rounded and clamped: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    public Color4 WithOpacity(float opacity) =>
        this with { A = (byte)Math.Clamp(MathF.Round(opacity * 255f), 0, 255) };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParse(string text, out Color4 color)
    {
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: 2B2D42 becomes 2B2D42FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color4((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
