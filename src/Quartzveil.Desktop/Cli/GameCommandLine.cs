/*
 * Turns the program's arguments into one exit code. Run builds the root command and its
 * subcommands, parses, and hands over to the chosen command's action; with no subcommand that is
 * Play. Play checks the options against each other, finds the content folder, reads the scenario
 * and builds a GameLaunch, then passes it to WindowStart for a person's window or to a GameSession
 * for a scenario. Refusals made here go through Fail, which prints one line to standard error and
 * yields 2. The actions run only inside the final Invoke, after the parse errors have been dealt
 * with.
 */
using System.CommandLine;
using System.Globalization;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Desktop;

/// <summary>
/// The command line: play (in a window, or a scenario with or without one), <c>check</c>, <c>solve</c> and <c>fold-opacity</c>.
/// Exit codes follow the scenarios': 0 fine, 1 an expectation or a content check failed, 2 something is broken.
/// </summary>
public static class GameCommandLine
{
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run a scenario without a window, in simulated time, as fast as the machine allows." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the save, the log and desktop.json together in DIR (default: the user's folders).", HelpName = "DIR" };
        var content = ContentOption();
        var lang = new Option<string?>("--lang") { Description = "The language instead of the system's.", HelpName = "en|ja" };
        // Any other value becomes a parse error, so it ends in exit code 2 before Play is reached.
        // Without the option the value stays null, which leaves the choice of language to the
        // launch.
        lang.AcceptOnlyFromAmong("en", "ja");
        var platform = new Option<string>("--platform") { Description = "The platform to behave as.", HelpName = "desktop|android", DefaultValueFactory = _ => "desktop" };
        platform.AcceptOnlyFromAmong("desktop", "android");
        var scene = new Option<string>("--scene") { Description = "The scene to start in.", HelpName = "NAME", DefaultValueFactory = _ => GameLaunch.FirstScene };
        var script = new Option<string?>("--script") { Description = "Run a scenario file ('-' reads it from standard input).", HelpName = "FILE|-" };
        var verbose = new Option<bool>("--verbose") { Description = "In a played window, every log line on the console, not only warnings and errors." };
        var shots = new Option<string?>("--shots") { Description = "With --script in the window: save a screenshot of every screen and view the scenario passes into DIR.", HelpName = "DIR" };
        // For window tests: a known window size, so the letterbox can be checked. Not for players.
        var windowSize = new Option<string?>("--window-size") { Hidden = true, HelpName = "WxH" };

        var root = new RootCommand("QUARTZVEIL2 - The Toymaker's Attic, a room-escape game.")
        {
            headless, dataDir, content, lang, platform, scene, script, verbose, shots, windowSize,
        };
        // The platform test needs only one comparison because the parser has already refused
        // everything but the two names, and the default is "desktop".
        root.SetAction(r => Play(
            r.GetValue(headless),
            r.GetValue(dataDir),
            r.GetValue(content),
            r.GetValue(lang),
            r.GetValue(platform) == "android" ? RuntimePlatform.Android : RuntimePlatform.Desktop,
            r.GetValue(scene) ?? GameLaunch.FirstScene,
            r.GetValue(script),
            r.GetValue(verbose),
            r.GetValue(shots),
            r.GetValue(windowSize)));

        // An option object of its own: the action reads the value given to this command, not the
        // one the root's --content received.
        var checkContent = ContentOption();
        var check = new Command("check", "Check every scene, sprite and sound without opening a window.") { checkContent };
        check.SetAction(r =>
        {
            var dir = ContentFolder.Resolve(r.GetValue(checkContent), out var error);
            if (dir is null) return Fail(error!);
            // The checker's result is the exit code unchanged; only a 0 leaves a stamp, so a
            // failed check never spares the next start its own.
            var code = ContentChecker.Run(dir, Console.Out);
            // What passed the full check passes the start's: the next start on this content need not check it.
            if (code == 0) ContentStamp.For(new GameLaunch { ContentDir = dir, DataDir = "" }, UserCache.Folder()).RecordPassed();
            return code;
        });
        root.Subcommands.Add(check);
        var solveContent = ContentOption();
        var solve = new Command("solve", "Play every state of the room headless and tell whether it is fair: no dead end, no item lost, the shortest solution.") { solveContent };
        solve.SetAction(r =>
        {
            var dir = ContentFolder.Resolve(r.GetValue(solveContent), out var error);
            if (dir is null) return Fail(error!);
            // A result from ServerCollectorProcess, even 0, is the exit code; only null makes the
            // search run in this process. The folder is passed on already resolved, so both ways
            // solve the same content.
            return ServerCollectorProcess.Run(["solve", "--content", dir]) ?? SolveCommand.Run(dir, Console.Out);
        });
        root.Subcommands.Add(solve);
        root.Subcommands.Add(BenchCommand.Create());

        var foldTarget = new Argument<string>("DIR") { Description = "A folder of SVG files (searched below), or one file." };
        var fold = new Command("fold-opacity", "Rewrite opacity on single shapes as fill-opacity or stroke-opacity, which draws the same pixels without a layer.") { foldTarget };
        fold.SetAction(r => OpacityFoldCommand.Run(r.GetValue(foldTarget)!, Console.Out, Console.Error));
        root.Subcommands.Add(fold);

        var parsed = root.Parse(args);
        // Handled before Invoke, because the library's own answer to a parse error exits with 1,
        // which here means a failed check. A call for --help has no errors and goes on to Invoke.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("See quartzveil --help.");
            return 2;
        }

        // With the default handler off, an exception from an action leaves Run and reaches its
        // caller, instead of being printed by the library and turned into an exit code.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    private static Option<string?> ContentOption() =>
        new("--content") { Description = "The content folder (scenes/, sprites/, sounds/, settings.json).", HelpName = "DIR" };

    private static int Play(bool headless, string? dataDir, string? content, string? lang, RuntimePlatform platform, string scene, string? script, bool verbose, string? shots, string? windowSize)
    {
        // These tests touch no file, so a wrong combination is refused before the content is
        // looked for or a data folder is locked. They also guarantee that a headless run has a
        // script.
        if (headless && script is null) return Fail("--headless needs --script");
        if (shots is not null && (script is null || headless)) return Fail("--shots needs --script, in the window (not --headless)");
        if (shots is { Length: 0 }) return Fail("--shots needs a folder");
        if (dataDir is { Length: 0 }) return Fail("--data-dir needs a folder");
        (int, int)? size = null;
        if (windowSize is not null)
        {
            if (ParseSize(windowSize) is not { } parsed) return Fail($"--window-size takes WIDTHxHEIGHT, not '{windowSize}'");
            size = parsed;
        }

        var contentDir = ContentFolder.Resolve(content, out var error);
        if (contentDir is null) return Fail(error!);
        if (!Directory.Exists(Path.Combine(contentDir, "scenes"))) return Fail($"The content folder {contentDir} has no scenes/ folder.");

        // Null means no scenario was asked for, and decides below whether a person plays. An empty
        // script file gives "" instead, which still runs as a scenario.
        string? text = null;
        if (script is not null)
        {
            if (script == "-") text = Console.In.ReadToEnd();
            else if (!File.Exists(script) && !SafeFile.IsLink(script)) return Fail($"The script {script} does not exist.");
            else
            {
                try
                {
                    // A link gets here even when its target is missing, since the test above lets
                    // links through; SafeFile then decides, and its refusal becomes the message.
                    text = SafeFile.ReadAllText(script, FileLimits.Scenario);
                }
                catch (FileRefusedException e)
                {
                    return Fail($"The script cannot be read: {e.Message}.");
                }
            }
        }

        var folders = UserFolders.For(dataDir);
        var launch = new GameLaunch
        {
            ContentDir = contentDir,
            DataDir = folders.Data,
            StateDir = folders.State,
            ConfigDir = folders.Config,
            Language = lang,
            Platform = platform,
            Scene = scene,
            EchoFrom = EchoFrom(headless, script is not null, verbose),
        };

        // A played window checks the content while it opens (see WindowStart).
        if (!headless && text is null) return WindowStart.Play(launch, size);

        // The same structural check as `quartzveil check`, so a broken scene stops here with its list, never later with a trace.
        if (ContentValidator.RefusesToStart(launch.Library(), Console.Out)) return 2;

        string? shotsDir = null;
        if (shots is not null)
        {
            shotsDir = Path.GetFullPath(shots);
            try
            {
                // Made before the session exists, so a folder that cannot be made stops the run
                // without taking the lock or opening the log. A folder already there is accepted.
                Directory.CreateDirectory(shotsDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"--shots: the folder {shotsDir} cannot be made: {e.Message}");
            }
        }

        // The constructor takes the data folder's lock and opens the log, and may throw
        // StartRefusedException, which is not caught here. Disposal releases both once the
        // scenario has ended.
        using var session = new GameSession(launch);
        return headless ? session.RunHeadless(text!) : session.RunWindow(text!, size, shotsDir);
    }

    /// <summary>
    /// The lowest level of log line the console shows. A scenario's run, with or without a window, prints every
    /// line: that is where the automation reads them. A player's window prints only what went wrong, unless asked.
    /// </summary>
    internal static LogLevel EchoFrom(bool headless, bool script, bool verbose) =>
        headless || script || verbose ? LogLevel.Log : LogLevel.Warning;

    /// <summary>
    /// Accepts digits, one x or X, digits: "1280x720" gives (1280, 720). NumberStyles.None refuses
    /// signs and spaces, so "+5x5" and "5 x 5" give null, as do "1280x" (an empty part), "1x2x3"
    /// (three parts), "0x720" (not above zero) and a number too large for an int.
    /// </summary>
    internal static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w > 0 && h > 0)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>
    /// Returns the code so that a caller can print and leave in one statement. The message may
    /// quote arguments or paths, so it is escaped before it reaches the console.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("quartzveil: " + Printable.Escape(message));
        return 2;
    }
}
