/*
 * Draws tiny SVG documents and looks at single pixels of the result, so that a shape in the wrong
 * place, colour or opacity fails by name. The drawing tests go through Draw, which wraps a
 * fragment in the Open tag, parses it with SvgRasterizer and turns the picture into RGBA bytes.
 * The refusal tests call SvgPainter.Paint directly instead, because they expect no picture and
 * read the list of problems it fills. Both paths rely on Open being exactly one line long and on a
 * drawing of 20 × 20.
 */
using System.Text;
using Quartzveil.Desktop;

namespace Quartzveil.Tests;

/// <summary>
/// The game's own SVG drawing: each element and attribute the art uses lands where SVG puts it, and anything
/// beyond them is refused at its line rather than drawn wrong.
/// </summary>
public sealed class SvgPainterTests
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\">\n";

    /// <summary>A tiny drawing, a pixel of it and what it holds: "#rrggbb", "#rrggbb@alpha", or "none" (transparent).</summary>
    public static TheoryData<string, string, int, int, string> Drawn => new()
    {
        { "rect", "<rect x=\"2\" y=\"2\" width=\"6\" height=\"6\" fill=\"#C8553D\"/>", 5, 5, "#C8553D" },
        { "rect outside", "<rect x=\"2\" y=\"2\" width=\"6\" height=\"6\" fill=\"#C8553D\"/>", 12, 12, "none" },
        { "fill is black by default", "<circle cx=\"10\" cy=\"10\" r=\"5\"/>", 10, 10, "#000000" },
        { "short hex", "<circle cx=\"10\" cy=\"10\" r=\"5\" fill=\"#f00\"/>", 10, 10, "#FF0000" },
        { "stroke only: its edge", "<rect x=\"4\" y=\"4\" width=\"12\" height=\"12\" fill=\"none\" stroke=\"#3D7EA6\" stroke-width=\"2\"/>", 4, 10, "#3D7EA6" },
        { "stroke only: no inside", "<rect x=\"4\" y=\"4\" width=\"12\" height=\"12\" fill=\"none\" stroke=\"#3D7EA6\" stroke-width=\"2\"/>", 10, 10, "none" },
        { "a group's fill is inherited", "<g fill=\"#7FA66A\"><ellipse cx=\"10\" cy=\"10\" rx=\"8\" ry=\"3\"/></g>", 10, 10, "#7FA66A" },
        { "ellipse's own height", "<g fill=\"#7FA66A\"><ellipse cx=\"10\" cy=\"10\" rx=\"8\" ry=\"3\"/></g>", 10, 3, "none" },
        { "translate", "<g transform=\"translate(10,0)\"><rect width=\"5\" height=\"5\" fill=\"#E9B44C\"/></g>", 12, 2, "#E9B44C" },
        { "translate leaves the origin", "<g transform=\"translate(10,0)\"><rect width=\"5\" height=\"5\" fill=\"#E9B44C\"/></g>", 2, 2, "none" },
        { "rotate about a centre", "<rect x=\"8\" y=\"0\" width=\"4\" height=\"20\" transform=\"rotate(90 10 10)\"/>", 2, 10, "#000000" },
        { "rotated away", "<rect x=\"8\" y=\"0\" width=\"4\" height=\"20\" transform=\"rotate(90 10 10)\"/>", 10, 2, "none" },
        { "scale then translate, in order", "<rect width=\"2\" height=\"2\" transform=\"translate(10,10) scale(4)\"/>", 16, 16, "#000000" },
        { "matrix", "<rect width=\"2\" height=\"2\" transform=\"matrix(2 0 0 2 10 0)\"/>", 13, 3, "#000000" },
        { "clipped in", "<defs><clipPath id=\"c\"><rect width=\"10\" height=\"20\"/></clipPath></defs><g clip-path=\"url(#c)\"><rect width=\"20\" height=\"20\"/></g>", 5, 5, "#000000" },
        { "clipped out", "<defs><clipPath id=\"c\"><rect width=\"10\" height=\"20\"/></clipPath></defs><g clip-path=\"url(#c)\"><rect width=\"20\" height=\"20\"/></g>", 15, 5, "none" },
        { "a group's opacity composites it whole", "<g opacity=\"0.5\"><rect width=\"20\" height=\"20\"/><rect width=\"20\" height=\"20\"/></g>", 10, 10, "#000000@128" },
        { "fill and stroke under one opacity", "<rect x=\"5\" y=\"5\" width=\"10\" height=\"10\" stroke=\"#000\" stroke-width=\"4\" opacity=\"0.5\"/>", 5, 10, "#000000@128" },
        { "fill-opacity", "<rect width=\"20\" height=\"20\" fill=\"#FFFFFF\" fill-opacity=\"0.5\"/>", 10, 10, "#FFFFFF@128" },
        { "stroke-opacity inherited", "<g stroke-opacity=\"0.5\"><line x1=\"0\" y1=\"10\" x2=\"20\" y2=\"10\" stroke=\"#000\" stroke-width=\"4\"/></g>", 10, 10, "#000000@128" },
        { "evenodd leaves the hole", "<path d=\"M0 0H20V20H0Z M5 5H15V15H5Z\" fill-rule=\"evenodd\"/>", 10, 10, "none" },
        { "nonzero fills it", "<path d=\"M0 0H20V20H0Z M5 5H15V15H5Z\"/>", 10, 10, "#000000" },
        { "polygon", "<polygon points=\"0,0 20,0 0,20\" fill=\"#7D5BA6\"/>", 4, 4, "#7D5BA6" },
        { "polygon's other side", "<polygon points=\"0,0 20,0 0,20\" fill=\"#7D5BA6\"/>", 16, 16, "none" },
        { "polyline stroke", "<polyline points=\"0,10 20,10\" fill=\"none\" stroke=\"#000\" stroke-width=\"4\"/>", 10, 10, "#000000" },
        { "dash", "<line x1=\"0\" y1=\"10\" x2=\"20\" y2=\"10\" stroke=\"#000\" stroke-width=\"4\" stroke-dasharray=\"5 5\"/>", 2, 10, "#000000" },
        { "dash gap", "<line x1=\"0\" y1=\"10\" x2=\"20\" y2=\"10\" stroke=\"#000\" stroke-width=\"4\" stroke-dasharray=\"5 5\"/>", 7, 10, "none" },
        { "butt cap by default", "<line x1=\"5\" y1=\"10\" x2=\"15\" y2=\"10\" stroke=\"#000\" stroke-width=\"6\"/>", 3, 10, "none" },
        { "round cap", "<line x1=\"5\" y1=\"10\" x2=\"15\" y2=\"10\" stroke=\"#000\" stroke-width=\"6\" stroke-linecap=\"round\"/>", 3, 10, "#000000" },
        { "rounded corner", "<rect width=\"20\" height=\"20\" rx=\"8\"/>", 0, 0, "none" },
        { "viewBox scales", "whole:<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>", 8, 8, "#000000" },
        { "viewBox beyond", "whole:<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\" viewBox=\"0 0 10 10\"><rect width=\"5\" height=\"5\"/></svg>", 12, 12, "none" },
    };

    /// <summary>
    /// Many drawings appear twice, sampled once where there is paint and once where there is none,
    /// so both a missing shape and one too large fail. Points are chosen to tell near misses apart:
    /// translate(10,10) scale(4) puts a 2 × 2 rect at 10 to 18, so (16, 16) is painted, while the
    /// other order would put it at 40 to 48, off the image. Two black rects under a group opacity
    /// of 0.5 give alpha 128; fading each by itself would give about 191.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drawn))]
    public void Each_element_and_attribute_draws_where_it_should(string what, string svg, int x, int y, string expected)
    {
        var image = Draw(svg);

        // Rows follow one another from the top, four bytes a pixel: (5, 5) in an image 20 wide
        // starts at (5 × 20 + 5) × 4 = 420.
        var at = (y * image.Width + x) * 4;
        var (r, g, b, a) = (image.Pixels[at], image.Pixels[at + 1], image.Pixels[at + 2], image.Pixels[at + 3]);
        // Only alpha counts for a transparent pixel. Returning here also keeps "none" away from
        // the hex parsing below, which it is too short for.
        if (expected == "none")
        {
            Assert.True(a == 0, $"{what}: ({x}, {y}) has alpha {a}");
            return;
        }

        // Without an "@" the pixel must be opaque. Half opacity is 127.5 of 255, written as 128 in
        // the cases.
        var alpha = expected.Contains('@') ? int.Parse(expected[(expected.IndexOf('@') + 1)..]) : 255;
        // Skips the "#" and stops before any "@": "#C8553D" becomes 200, 85, 61.
        var rgb = Convert.FromHexString(expected[1..7]);
        Assert.True(Math.Abs(a - alpha) <= 2, $"{what}: ({x}, {y}) has alpha {a}, not {alpha}");
        // Colour is compared unmultiplied by alpha: white at half opacity must read about 255, not
        // 128. The margin of 2 leaves room for rounding.
        Assert.True(Math.Abs(r - rgb[0]) <= 2 && Math.Abs(g - rgb[1]) <= 2 && Math.Abs(b - rgb[2]) <= 2, $"{what}: ({x}, {y}) is {r},{g},{b}, not {expected}");
    }

    /// <summary>A text sits on its baseline at y; its anchor puts x at its start, middle or end.</summary>
    [Theory]
    [InlineData("start", false, true)]
    [InlineData("middle", true, true)]
    [InlineData("end", true, false)]
    public void A_text_is_anchored_at_x(string anchor, bool inkLeft, bool inkRight)
    {
        // Needs its own, wider drawing: x = 40 is the middle of 80 columns, leaving room for the
        // words on either side.
        var image = Draw($"whole:<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"80\" height=\"30\"><text x=\"40\" y=\"24\" font-family=\"Nunito, sans-serif\" font-weight=\"bold\" font-size=\"20\" text-anchor=\"{anchor}\">HH</text></svg>");

        // Looks for ink in columns from up to but not including to, from row below down to the
        // last. Normally a pixel must be more than half opaque, so a faint smoothed edge is no
        // ink; under the baseline even the faintest trace counts. The 80 and 30 must match the
        // size in the SVG above.
        bool Ink(int from, int to, int below = 0) =>
            Enumerable.Range(below, 30 - below).Any(y => Enumerable.Range(from, to - from).Any(x => image.Pixels[(y * 80 + x) * 4 + 3] > (below > 0 ? 0 : 128)));
        // Columns 38 to 41 are left out, so a letter edge lying right at the anchor decides
        // nothing.
        Assert.Equal(inkLeft, Ink(0, 38));
        Assert.Equal(inkRight, Ink(42, 80));
        // Nothing under the baseline: H has no descender.
        Assert.False(Ink(0, 80, below: 27));
    }

    /// <summary>What the art does not use is refused at its line, with what it is, so that nothing draws silently wrong.</summary>
    [Theory]
    [InlineData("<foo width=\"5\"/>", 2, "<foo> is not an element drawn here")]
    [InlineData("<defs><linearGradient id=\"g\"/></defs>", 2, "<linearGradient> inside <defs> is not drawn here")]
    [InlineData("<rect width=\"5\" height=\"5\" fill=\"url(#g)\"/>", 2, "gradient or a pattern")]
    [InlineData("<rect width=\"5\" height=\"5\"\n filter=\"url(#f)\"/>", 2, "<rect> filter is not an attribute drawn here")]
    [InlineData("<g>\n<circle r=\"5\" fill=\"red\"/></g>", 3, "\"red\" is not a colour drawn here")]
    [InlineData("<g clip-path=\"url(#nowhere)\"/>", 2, "which is no <clipPath> of this file")]
    [InlineData("<rect width=\"5\" height=\"5\" transform=\"perspective(3)\"/>", 2, "not a transform drawn here")]
    [InlineData("<text x=\"1\" y=\"9\">a<tspan dy=\"2\">b</tspan></text>", 2, "a text is one run of words")]
    [InlineData("<rect width=\"5px\" height=\"5\"/>", 2, "\"5px\" is not a number")]
    public void What_is_not_drawn_is_refused_at_its_line(string svg, int line, string message)
    {
        var problems = new List<SvgProblem>();

        var picture = SvgPainter.Paint(Open + svg + "\n</svg>", problems);

        Assert.Null(picture);
        // One mistake must give one problem, with no follow-up errors after it.
        var problem = Assert.Single(problems);
        Assert.Equal(line, problem.Line);
        Assert.Contains(message, problem.Message);
    }

    /// <summary>
    /// The entity names a local file and the text uses it, so reading the document type could pull
    /// that file in. The expected words are those of the .NET XML reader when document types are
    /// prohibited: it stops at the DOCTYPE, before the entity is used.
    /// </summary>
    [Fact]
    public void A_document_type_is_refused_and_never_read()
    {
        var problems = new List<SvgProblem>();

        var picture = SvgPainter.Paint("<?xml version=\"1.0\"?>\n<!DOCTYPE svg [<!ENTITY far SYSTEM \"file:///etc/hostname\">]>\n" + Open + "<text>&far;</text></svg>", problems);

        Assert.Null(picture);
        Assert.Contains(problems, p => p.Message.Contains("DTD is prohibited", StringComparison.Ordinal));
    }

    private static RgbaImage Draw(string svg)
    {
        // The "whole:" mark is for cases that need their own size or viewBox; it is cut off before
        // parsing.
        var text = svg.StartsWith("whole:", StringComparison.Ordinal) ? svg["whole:".Length..] : Open + svg + "\n</svg>";
        var problems = new List<SvgProblem>();
        using var picture = SvgRasterizer.Parse(Encoding.UTF8.GetBytes(text), problems, out _);
        // Fails with the problems listed, which a plain null check would not show.
        Assert.True(picture is not null, string.Join("; ", problems));
        // The image takes the picture's own size, not the viewBox's: the viewBox cases sample (12,
        // 12), which a 10 × 10 image would not have.
        var bounds = picture.CullRect;
        return SvgRasterizer.Rasterize(picture, (int)bounds.Width, (int)bounds.Height);
    }
}
