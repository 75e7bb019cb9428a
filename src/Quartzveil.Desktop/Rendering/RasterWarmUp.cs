using System.Text;
using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// Gets Skia's slow first steps out of the way on a thread of its own while the game loads its scenes: the first
/// SVG compiles the painter and the XML reader, and the first text reads the game's font files and lays out
/// its first glyphs. Done once, they cost the first view nothing.
/// </summary>
public static class RasterWarmUp
{
    // Shapes only: what the painter needs for any picture (its code compiled, Skia's first surface made).
    private const string Shapes =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"16\" viewBox=\"0 0 64 16\">" +
        "<rect width=\"64\" height=\"16\" fill=\"#F4EBD9\"/></svg>";

    // Latin and Japanese, bold as the room's art has them, so the same font files are read.
    private const string WithText =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"16\" viewBox=\"0 0 64 16\">" +
        "<rect width=\"64\" height=\"16\" fill=\"#F4EBD9\"/>" +
        "<text x=\"2\" y=\"12\" font-family=\"sans-serif\" font-size=\"10\" font-weight=\"bold\">Aa あ 1</text></svg>";

    private static readonly object Gate = new();
    private static Lazy<TextRasterizer>? text;
    private static Task? warming;
    private static Task<string?>? shapesWarming;
    private static Task? textWarming;
    private static Log? warmedFor;

    /// <summary>
    /// Starts the first SVG's parse at once, before the log exists: its code compiling is the longest step
    /// before the first picture, and needs nothing of the start. What goes wrong is told by
    /// <see cref="Begin"/>, once there is a log. Later calls do nothing.
    /// </summary>
    public static void BeginSvg()
    {
        lock (Gate) shapesWarming ??= Task.Run(() => WarmSvg(Shapes));
    }

    /// <summary>
    /// Waits, at most <paramref name="atMost"/>, for the warm-ups under way. A start refused within milliseconds
    /// would otherwise end the process while Skia still parses on the side, and a process torn down under
    /// running native code may crash on its way out instead of giving its exit code.
    /// </summary>
    public static void Settle(TimeSpan atMost)
    {
        Task[] running;
        lock (Gate) running = new[] { shapesWarming, warming, textWarming }.OfType<Task>().ToArray();
        try
        {
            Task.WaitAll(running, atMost);
        }
        catch (AggregateException)
        {
            // A warm-up that failed has told its log already; the refusal is what this start has to say.
        }
    }

    /// <summary>Starts warming; later calls do nothing.</summary>
    public static void Begin(Log log)
    {
        lock (Gate)
        {
            if (warming is not null) return;
            warmedFor = log;
            var made = new Lazy<TextRasterizer>(() => new TextRasterizer(log), LazyThreadSafetyMode.ExecutionAndPublication);
            text = made;
            var shapes = shapesWarming ??= Task.Run(() => WarmSvg(Shapes));
            warming = Task.Run(() =>
            {
                try
                {
                    made.Value.Render("Aa あ", 16f, 0f, Color4.White, isBold: false, TextAlign.Left);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Failed(log, e.Message);
                }

                if (shapes.Result is { } problem) Failed(log, problem);
            });
        }
    }

    /// <summary>
    /// Warms an SVG's text once the first view is on screen: the first text lays out the font's glyphs,
    /// which would otherwise take a raster thread from the first view's pictures (the room's first view has no
    /// text at all). Later calls, and calls before <see cref="Begin"/>, do nothing.
    /// </summary>
    public static void FirstViewShown()
    {
        lock (Gate)
        {
            if (textWarming is not null || warming is not { } begun || warmedFor is not { } log) return;
            textWarming = begun.ContinueWith(_ =>
            {
                if (WarmSvg(WithText) is { } problem) Failed(log, problem);
            }, TaskScheduler.Default);
        }
    }

    // Only time is lost: the same work is done again, and reported, when a real sprite needs it.
    private static void Failed(Log log, string message) => log.Info("Warming the rasteriser failed: " + message);

    /// <returns>Null, or what went wrong.</returns>
    private static string? WarmSvg(string sample)
    {
        try
        {
            // The sprites' own way in, the screening included, so that its code is ready too.
            var problems = new List<SvgProblem>();
            using var picture = SvgRasterizer.Parse(Encoding.UTF8.GetBytes(sample), problems, out _);
            if (picture is not null) SvgRasterizer.Rasterize(picture, 64, 16);
            return problems.Count == 0 ? null : string.Join("; ", problems.Select(p => p.Message));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The warmed text rasteriser for the window's renderer, which then owns it; a later renderer (the window of
    /// another test, say) makes its own.
    /// </summary>
    public static Lazy<TextRasterizer> TakeText(Log log)
    {
        lock (Gate)
        {
            if (text is { } warmed)
            {
                text = null;
                return warmed;
            }
        }

        return new Lazy<TextRasterizer>(() => new TextRasterizer(log), LazyThreadSafetyMode.ExecutionAndPublication);
    }
}
