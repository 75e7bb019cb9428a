using System.Numerics;
using Raylib_cs;

namespace Quartzveil.Bare;

/// <summary>
/// One drawing call of a view, with the arguments Raylib takes. For a sprite: the SVG (relative to the sprites
/// folder), the size it is rasterised at, and the destination, origin, rotation, mirroring and tint of the quad.
/// </summary>
public sealed record DrawStep(
    DrawKind Kind,
    string? Sprite,
    int RasterWidth,
    int RasterHeight,
    Rectangle Dest,
    Vector2 Origin,
    float Rotation,
    bool MirrorX,
    bool MirrorY,
    Color Tint);
