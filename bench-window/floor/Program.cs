/*
 * Picks one of two measuring runs by the first argument and returns that run's exit code. Main
 * parses the options of both modes into one set of variables and lowers Raylib's logging before a
 * window opens, then calls TapFloor.Run or PngFloor.Run. A missing or unknown mode, or png without
 * a file, ends in the usage text and code 2.
 */
using System.Globalization;
using Quartzveil.Measure;
using Raylib_cs;

namespace Quartzveil.Floor;

/// <summary>
/// <c>quartzveil-floor taps [--window-size WxH] [--taps N] [--tap-pace S]</c>: the tap floor (<see cref="TapFloor"/>).
/// <c>quartzveil-floor png FILE</c>: the start floor (<see cref="PngFloor"/>). Each prints one BENCH line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        int width = 540, height = 960, taps = 40;
        double pace = 1.0;
        string? file = null;
        // Starts at 1 because args[0] is the mode, read after the loop.
        for (var i = 1; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--window-size":
                    // 540x960 splits into 540 and 960; the x must be lower case.
                    var parts = Next().Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--taps": taps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--tap-pace": pace = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                default: file = args[i]; break;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return args[0] switch
        {
            "taps" => TapFloor.Run(width, height, taps, pace),
            "png" when file is not null => PngFloor.Run(file),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: quartzveil-floor taps [--window-size WxH] [--taps N] [--tap-pace S] | quartzveil-floor png FILE");
        return 2;
    }
}
