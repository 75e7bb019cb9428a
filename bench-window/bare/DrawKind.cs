namespace Quartzveil.Bare;

/// <summary>What one line of a view's drawing does.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle (a camera's background).</summary>
    Rect,

    /// <summary>Clip what follows to a rectangle (a camera's viewport).</summary>
    Scissor,

    /// <summary>Stop clipping.</summary>
    Unscissor,

    /// <summary>An SVG rasterised at a pixel size and drawn as a textured quad.</summary>
    Sprite,
}
