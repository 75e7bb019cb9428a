using Quartzveil.Measure;
using Raylib_cs;

namespace Quartzveil.Floor;

/// <summary>
/// The start floor: a window of the PNG's size that shows the PNG, one frame, and closes. Its exec → first frame
/// is what a start that had its first picture ready on disk would cost, and nothing less is possible here.
/// </summary>
internal static class PngFloor
{
    public static int Run(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width == 0)
        {
            Console.Error.WriteLine($"quartzveil-floor: {file} is no PNG it can read");
            return 2;
        }

        Raylib.InitWindow(image.Width, image.Height, "QUARTZVEIL2 floor");
        if (!Raylib.IsWindowReady()) return 2;
        try
        {
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.BeginDrawing();
            Raylib.DrawTexture(texture, 0, 0, Color.White);
            Raylib.EndDrawing();
            var firstFrameMs = BenchProbe.MillisecondsSinceStart();
            Raylib.UnloadTexture(texture);
            Console.Out.WriteLine(new BenchReport
            {
                Program = "png",
                Views = 1,
                Frames = 1,
                FirstFrameMs = firstFrameMs,
                MemoryAtStart = BenchProbe.Memory(peak: false),
                MemoryPeak = BenchProbe.Memory(peak: true),
            });
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
