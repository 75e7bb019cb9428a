using Quartzveil.Desktop;
using Quartzveil.Engine;
using SkiaSharp;

namespace Quartzveil.Tests;

/// <summary>The texts are drawn in the font the content ships, whatever the system has; without it, in the system's.</summary>
public sealed class GameFontTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("qv-font-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static GameFont Shipped() => GameFont.Read(Path.Combine(Repo.Content, GameFont.Folder));

    [Fact]
    public void The_shipped_font_reads_with_a_bold_face_of_its_own()
    {
        using var font = Shipped();

        Assert.Empty(font.Problems);
        Assert.Equal("Zen Maru Gothic", font.Regular!.FamilyName);
        Assert.True(font.Bold!.FontWeight >= (int)SKFontStyleWeight.Bold, $"weight {font.Bold.FontWeight}");
    }

    /// <summary>Both the captions and the sprites' words pick the shipped face first, whatever family an SVG names.</summary>
    [Theory]
    [InlineData("How to Play", false)]
    [InlineData("遊び方：鍵とダイヤル", true)]
    public void Captions_and_sprite_texts_are_drawn_in_the_shipped_face(string text, bool bold)
    {
        GameFont.Use(Repo.Content);
        var font = GameFont.Current;
        using var rasterizer = new TextRasterizer(new Log(echoToStdout: false), font);
        var face = bold ? font.Bold : font.Regular;

        Assert.Same(face, rasterizer.TypefaceFor(text, bold));
        Assert.Same(face, SvgTypefaces.For("IPAGothic, IPAPGothic, Noto Sans CJK JP, sans-serif", bold, text));
    }

    /// <summary>
    /// An empty box is the same picture for every character it stands in for; real glyphs differ. Drawn in the
    /// shipped font alone, so it holds on a machine without any Japanese font (CI's container).
    /// </summary>
    [Fact]
    public void Japanese_drawn_in_the_shipped_font_is_glyphs_not_boxes()
    {
        using var font = Shipped();
        using var rasterizer = new TextRasterizer(new Log(echoToStdout: false), font);

        var pictures = new[] { "あ", "鍵", "ゃ" }.Select(t => rasterizer.Render(t, 48f, 0f, Color4.White, isBold: false, TextAlign.Left).Image).ToList();

        Assert.All(pictures, p => Assert.False(p.IsFullyTransparent));
        Assert.Equal(3, pictures.Select(p => Convert.ToHexString(p.Pixels.AsSpan(0, p.Length))).Distinct().Count());
    }

    [Fact]
    public void A_missing_font_file_falls_back_to_the_system_fonts_with_one_warning()
    {
        var log = new Log(echoToStdout: false);
        using var font = GameFont.Read(Path.Combine(dir, GameFont.Folder));
        using var rasterizer = new TextRasterizer(log, font);

        // What the system's fonts draw is the machine's to say (CI's container has none): only that the text is drawn.
        rasterizer.Render("Start あ", 32f, 0f, Color4.White, isBold: true, TextAlign.Left);
        rasterizer.Render("Start あ", 32f, 0f, Color4.White, isBold: false, TextAlign.Left);

        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(Path.Combine(dir, GameFont.Folder, GameFont.RegularFile) + ": the game's font cannot be read", warning.Text);
        Assert.Contains(Path.Combine(dir, GameFont.Folder, GameFont.BoldFile) + ": the game's font cannot be read", warning.Text);
        Assert.EndsWith("the system's fonts draw the texts instead.", warning.Text);
        Assert.NotEqual("Zen Maru Gothic", rasterizer.TypefaceFor("Start", isBold: false).FamilyName);
    }
}
