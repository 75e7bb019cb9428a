/*
 * Defines the bench subcommand: its options, their checks, and one measured run of the game
 * window. Create declares the options and hands the parsed values to Run, which refuses bad input
 * before anything is created on disk. Run then builds a GameLaunch and plays it through
 * WindowStart with a BenchWalk watching the frames. The walk leaves its Report behind when it
 * completes, and Run prints that or fails.
 */
using System.CommandLine;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// <c>quartzveil bench</c>: the game in its real window (the room, on a fresh data folder unless one is given)
/// walked and measured by <see cref="BenchWalk"/>; it ends with one BENCH line on standard output. bench-window/compare.sh
/// runs it beside the bare program.
/// </summary>
internal static class BenchCommand
{
    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The save and the log (default: a new temporary folder, removed afterwards).", HelpName = "DIR" };
        var content = new Option<string?>("--content") { Description = "The content folder.", HelpName = "DIR" };
        var lang = new Option<string>("--lang") { Description = "The language.", HelpName = "en|ja", DefaultValueFactory = _ => "en" };
        lang.AcceptOnlyFromAmong("en", "ja");
        var framesPerView = new Option<int>("--frames-per-view") { Description = "Frames the walk stays at each view (0: no walk).", HelpName = "N", DefaultValueFactory = _ => 10 };
        // This is a minimum: the still view is held until both this time and --alloc-frames have
        // passed. At 60 frames a second the default 300 frames take 5 s, so the 20 s decide.
        var idleSeconds = new Option<double>("--idle-seconds") { Description = "How long the still view is measured for its CPU.", HelpName = "S", DefaultValueFactory = _ => 20 };
        var allocFrames = new Option<int>("--alloc-frames") { Description = "Frames of the still view whose allocations are counted.", HelpName = "F", DefaultValueFactory = _ => 300 };
        var viewsOut = new Option<string?>("--views-out") { Description = "Also write what each view draws, for the bare program.", HelpName = "FILE" };
        var windowSize = new Option<string>("--window-size")
        {
            Description = "The window's size; \"fit\" fits it to the monitor as a player's first start does.", HelpName = "WxH|fit",
            DefaultValueFactory = _ => $"{GameWindow.PreferredWidth}x{GameWindow.PreferredHeight}",
        };
        var taps = new Option<int>("--taps") { Description = "Most taps of the route round the walls (real X events; 0 for none).", HelpName = "N", DefaultValueFactory = _ => 200 };
        var tapPace = new Option<double>("--tap-pace") { Description = "Seconds from one tap's release to the next tap.", HelpName = "S", DefaultValueFactory = _ => 1.0 };
        var start = new Option<string>("--start")
        {
            Description = "room: straight into the room, walked and tapped; player: the first scene, as a player starts, timed to its first frame and no further.",
            HelpName = "room|player", DefaultValueFactory = _ => "room",
        };
        // The parser turns away other words, so the comparison with "player" below can take
        // whatever else arrives as the room.
        start.AcceptOnlyFromAmong("room", "player");

        var command = new Command("bench", "Walk every view of the room in the window and print what it cost (see docs/performance.md).")
        {
            dataDir, content, lang, framesPerView, idleSeconds, allocFrames, viewsOut, windowSize, taps, tapPace, start,
        };
        // BenchOptions is filled by position and several neighbours share a type: frames per view
        // and allocation frames, swapped, would still compile.
        command.SetAction(r => Run(
            r.GetValue(dataDir),
            r.GetValue(content),
            r.GetValue(lang)!,
            new BenchOptions(r.GetValue(framesPerView), r.GetValue(idleSeconds), r.GetValue(allocFrames), r.GetValue(taps), r.GetValue(tapPace), r.GetValue(start) == "player"),
            r.GetValue(viewsOut),
            r.GetValue(windowSize)!));
        return command;
    }

    private static int Run(string? dataDir, string? content, string lang, BenchOptions options, string? viewsOut, string windowSize)
    {
        // The measurements are read from the kernel the Linux way (/proc, the thread's CPU clock).
        if (!OperatingSystem.IsLinux()) return Fail("measures through Linux's /proc and runs on Linux only");
        // The negated comparisons also refuse NaN, which a plain "< 0" would let through.
        // Allocation frames start at 1 because the walk compares its count, already raised to 1,
        // with this number and divides by it.
        if (options.FramesPerView < 0 || options.AllocFrames < 1 || !(options.IdleSeconds >= 0) || options.Taps < 0 || !(options.TapPaceSeconds >= 0))
            return Fail("--alloc-frames takes 1 or more, --frames-per-view, --idle-seconds, --taps and --tap-pace 0 or more");
        (int Width, int Height)? size = null;
        // For "fit" the size stays null and nothing is parsed; for other values null means the
        // text was not a size.
        if (windowSize != "fit" && (size = GameCommandLine.ParseSize(windowSize)) is null) return Fail($"--window-size takes WIDTHxHEIGHT or fit, not '{windowSize}'");
        // Resolved ahead of the temporary folder, so that a refusal here leaves nothing to remove.
        var contentDir = ContentFolder.Resolve(content, out var error);
        if (contentDir is null) return Fail(error!);

        // Every run starts as a new player would: no save, at the first view.
        var temporary = dataDir is null ? Directory.CreateTempSubdirectory("quartzveil-bench-").FullName : null;
        try
        {
            // Exactly one of the two folders is set here. The "main" scene must hold a
            // FrameManager, or the walk throws once the first frame is drawn; a player's start
            // finishes before it looks for one.
            var launch = new GameLaunch
            {
                ContentDir = contentDir,
                DataDir = Path.GetFullPath(dataDir ?? temporary!),
                Language = lang,
                Platform = RuntimePlatform.Desktop,
                Scene = options.PlayerStart ? GameLaunch.FirstScene : "main",
            };
            using var views = viewsOut is null ? null : new StreamWriter(viewsOut);
            // Disposed before the views writer, and both before the finally block deletes the
            // temporary folder.
            using var walk = new BenchWalk(options, views);
            // Started as a player's window is: the content checked, the lock taken and the scene booted while it opens.
            var code = WindowStart.Play(launch, size, walk);

            // Only a finished walk sets the report, so closing the window early lands here. An
            // exit code of 0 then becomes 1, so that a calling script does not take the run for
            // complete; other codes pass unchanged.
            if (walk.Report is not { } report)
            {
                Console.Error.WriteLine("quartzveil bench: the run ended before its measurements were complete.");
                return code == 0 ? 1 : code;
            }

            Console.Out.WriteLine(report);
            return code;
        }
        finally
        {
            // A folder given with --data-dir is kept, with whatever the run saved in it.
            if (temporary is not null) Directory.Delete(temporary, recursive: true);
        }
    }

    private static int Fail(string message)
    {
        // Standard error keeps standard output free for the report; the code 2 tells a refused
        // start from the 1 of an incomplete run.
        Console.Error.WriteLine("quartzveil bench: " + message);
        return 2;
    }
}
