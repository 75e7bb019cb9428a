using Quartzveil.Desktop;
using Quartzveil.Engine;

namespace Quartzveil.Tests;

public sealed class TextRasterizerTests
{
    /// <summary>Texts that check lets through (size 2000, a rect 100 000 wide) but no surface could hold whole.</summary>
    [Theory]
    [InlineData(50_000, 1150f, 57_554f)] // wraps into hundreds of lines
    [InlineData(2_000, 1150f, 0f)] // one line, never wrapped
    public void A_text_larger_than_any_screen_is_cut_to_the_largest_surface_instead_of_failing(int length, float pixelSize, float wrapWidth)
    {
        using var rasterizer = new TextRasterizer(new Log(echoToStdout: false));

        var rendered = rasterizer.Render(new string('W', length), pixelSize, wrapWidth, Color4.White, isBold: false, TextAlign.Center);

        Assert.Equal(TextRasterizer.MaxSide, Math.Max(rendered.Image.Width, rendered.Image.Height));
        Assert.False(rendered.Image.IsFullyTransparent);
    }
}
