using Raylib_cs;

namespace Quartzveil.Desktop;

/// <summary>
/// One picture on the GPU as strips of rows, top to bottom, each its own texture: making a texture costs in
/// proportion to its size (software OpenGL clears its memory first), and strips let a big picture be made a
/// strip a frame. Every strip but the last is <see cref="StripRows"/> high; one whose rows are all clear is no
/// texture (id 0) and is not drawn.
/// </summary>
public readonly struct TexturePicture(Texture2D[] strips, int width, int height, int stripRows)
{
    public Texture2D[] Strips { get; } = strips;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int StripRows { get; } = stripRows;
}
