/*
 * Turns script lines into frames, input, hook calls and checks on a running game. Run is a lazy
 * iterator: the host carries out each yielded request before asking for the next, so code after a
 * yield sees its effect, and a failure is thrown into the host's loop. RunLine handles one command
 * and may yield several requests; Expect and Evaluate yield none and read the state as the last
 * request left it. The runtime, the pointer position and the sound cursor carry over from line to
 * line, so the order of commands matters.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quartzveil.Engine;

/// <summary>
/// Runs a scenario script: one command a line, '#' starts a comment. It does not own the frame loop: it asks
/// its host for frames, restarts and screenshots (<see cref="HostAction"/>), so the same script runs headless
/// or in a real window. The first failing line ends it with a <see cref="ScenarioException"/>.
/// </summary>
public sealed class ScenarioRunner(IReadOnlyList<string> lines, IAutomationHooks hooks, TextWriter output)
{
    /// <summary>
    /// Simulated seconds per frame. The headless stage steps the runtime by this amount and "wait"
    /// divides by it, so both must use the same value for a wait to last as long as the script
    /// says.
    /// </summary>
    public const float FrameLength = 1f / 60f;

    /// <summary>
    /// Fetched again before each command and after a restart, because the host replaces the runtime
    /// then; a reference kept across a restart would point at one that has shut down.
    /// </summary>
    private Runtime runtime = null!;
    private Func<int>? firstLogEntry;
    /// <summary>
    /// How many entries of SoundsStarted earlier sound expectations have already consumed.
    /// </summary>
    private int soundCursor;
    /// <summary>
    /// Where the last tap, press or click landed. "release" and "key" send it again, so a release
    /// comes at the point of its press even with other frames in between.
    /// </summary>
    private Vector2 pointer;

    /// <summary>
    /// Blank lines are kept, so an index plus one is still the line number in the script; trimming
    /// '\r' lets files with Windows line ends work.
    /// </summary>
    public static ScenarioRunner FromText(string text, IAutomationHooks hooks, TextWriter output) =>
        new(text.Split('\n').Select(l => l.TrimEnd('\r')).ToList(), hooks, output);

    /// <summary>The requests to the host, in order; <paramref name="current"/> gives the runtime of the moment.</summary>
    /// <param name="firstLogEntry">
    /// Where the lines of the run under way begin in its log, as the host knows who starts the runs: lines are written
    /// before a runtime exists (while the save is opened, say). Without it, the runtime's own first line.
    /// </param>
    public IEnumerable<HostAction> Run(Func<Runtime> current, Func<int>? firstLogEntry = null)
    {
        this.firstLogEntry = firstLogEntry;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Trim();
            // A '#' counts only as the first character of the trimmed line; further on it belongs
            // to the command's argument.
            if (text.Length == 0 || text.StartsWith('#')) continue;
            runtime = current();
            foreach (var action in RunLine(i + 1, text, current)) yield return action;
        }
    }

    private IEnumerable<HostAction> RunLine(int line, string text, Func<Runtime> current)
    {
        var (command, rest) = Split(text);
        // Builds the exception without throwing it, and marks it as a broken script (exit code 2)
        // rather than an expectation that did not hold (exit code 1).
        ScenarioException Fail(string message) => new(line, text, message, expectation: false);

        switch (command)
        {
            case "wait":
                // Rounds to the nearest whole frame: 0.5 seconds gives 30 frames, 0.01 gives 0.6
                // and so 1, and 0.005 gives 0.3 and so none.
                var frames = (int)Math.Round(Duration(rest, line, text) / FrameLength);
                for (var f = 0; f < frames; f++) yield return Still();
                break;
            case "frames":
                // A fraction is cut off here, not rounded: "frames 2.9" runs 2.
                for (var f = 0; f < (int)Duration(rest, line, text); f++) yield return Still();
                break;
            case "tap":
            case "press":
                var target = Find(rest, line, text);
                // The point is worked out once, before the press, so the release goes to the same
                // place even if the object moves or disappears during the pressed frame.
                var at = TapPoint(target, line, text);
                pointer = at;
                yield return new HostAction.Frame(new InputSnapshot { Pointer = at, Pressed = true });
                if (command == "tap")
                {
                    yield return new HostAction.Frame(new InputSnapshot { Pointer = at, Released = true });
                }

                break;
            case "release":
                yield return new HostAction.Frame(new InputSnapshot { Pointer = pointer, Released = true });
                break;
            case "click":
                var xy = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2) throw Fail("click takes X Y in design pixels");
                pointer = new Vector2(Number(xy[0], line, text), Number(xy[1], line, text));
                // Unlike "tap", nothing checks what lies under the point, so a click may reach any
                // object or none.
                yield return new HostAction.Frame(new InputSnapshot { Pointer = pointer, Pressed = true });
                yield return new HostAction.Frame(new InputSnapshot { Pointer = pointer, Released = true });
                break;
            case "key":
                if (rest != "back") throw Fail("the only key is 'back'");
                yield return new HostAction.Frame(new InputSnapshot { Pointer = pointer, BackReleased = true });
                break;
            case "pause":
                runtime.SetPaused(true);
                yield return Still();
                break;
            case "resume":
                runtime.SetPaused(false);
                yield return Still();
                break;
            case "restart":
                yield return new HostAction.Restart();
                // The yield must come first: only when the host has answered it does current()
                // return the new runtime. The cursor then goes back to 0 so that the new runtime's
                // sounds are read from their beginning.
                runtime = current();
                soundCursor = 0;
                break;
            case "screenshot":
                if (rest.Length == 0) throw Fail("screenshot takes a file name");
                yield return new HostAction.Screenshot(rest);
                break;
            case "dump":
                Dump();
                break;
            case "goto":
                // Like "set" and "give", this asks for no frame; a script that needs the game to
                // react over time has to follow it with "wait" or "frames".
                Guard(line, text, () => hooks.Goto(runtime, rest));
                break;
            case "set":
                var (key, value) = Assignment(rest, line, text);
                Guard(line, text, () => hooks.SetKey(key, (int)Number(value, line, text)));
                break;
            case "give":
                Guard(line, text, () => hooks.Give(rest));
                break;
            case "expect":
                Expect(line, text, rest);
                break;
            default:
                throw Fail($"unknown command '{command}'");
        }
    }

    private static HostAction Still() => new HostAction.Frame(InputSnapshot.None);

    private void Expect(int line, string text, string what)
    {
        // "expect not ..." turns any expectation around; "expect no log" reads better for the log.
        var negated = false;
        if (what.StartsWith("not ", StringComparison.Ordinal))
        {
            negated = true;
            what = what[4..].TrimStart();
        }
        else if (what.StartsWith("no log ", StringComparison.Ordinal))
        {
            negated = true;
            // Drops only "no ", so "no log disk full" becomes "log disk full" and is evaluated as
            // usual.
            what = what[3..];
        }

        var (kind, rest) = Split(what);
        var (holds, found) = Evaluate(line, text, kind, rest);
        // Fails when the result equals the negation: found but unwanted, or wanted but not found.
        // A missing object or a malformed line throws inside Evaluate instead, so "expect not
        // active Door" is an error, not a pass, when there is no Door.
        if (holds == negated) throw new ScenarioException(line, text, "found " + found, expectation: true);
    }

    /// <returns>Whether the expectation holds, and what was found (told when it was not wanted).</returns>
    private (bool Holds, string Found) Evaluate(int line, string text, string kind, string rest)
    {
        switch (kind)
        {
            case "log":
            {
                var entries = RunLog();
                // The log holds its lines made printable; a tab in the script is looked for as the log wrote it.
                var wanted = Printable.Escape(rest);
                var hit = entries.FirstOrDefault(e => e.Text.Contains(wanted, StringComparison.Ordinal));
                if (hit is not null) return (true, "\"" + hit.Text + "\"");
                return (false, entries.Count == 0 ? "no log lines in this run" : "no such line; the last was \"" + entries[^1].Text + "\"");
            }

            case "active":
            case "inactive":
                var obj = Find(rest, line, text);
                return (obj.ActiveInHierarchy == (kind == "active"), obj.ActiveInHierarchy ? "active" : "inactive");
            case "key":
            {
                var (key, value) = Assignment(rest, line, text);
                var actual = Guarded(line, text, () => hooks.GetKey(key));
                // Compared as text: a stored 2 matches "2" but not "2.0". A key the store lacks
                // matches no value, so "expect not key" holds for it.
                return (actual?.ToString(CultureInfo.InvariantCulture) == value, actual?.ToString(CultureInfo.InvariantCulture) ?? "no such key");
            }

            case "pref":
            {
                var (key, value) = Assignment(rest, line, text);
                var prefs = runtime.Preferences;
                // Strings are looked up first, so a name present in both tables is judged by its
                // string entry.
                string? actual = prefs.Strings.TryGetValue(key, out var s) ? s
                    : prefs.Ints.TryGetValue(key, out var n) ? n.ToString(CultureInfo.InvariantCulture) : null;
                return (actual == value, actual is null ? "no such entry" : "\"" + actual + "\"");
            }

            case "scene":
                return (runtime.SceneName == rest, runtime.SceneName ?? "no scene");
            case "slot":
            {
                var (index, value) = Assignment(rest, line, text);
                var actual = Guarded(line, text, () => hooks.GetSlot((int)Number(index, line, text)));
                // A free slot reads as empty text, so "expect slot 2 =" with nothing after the
                // sign checks that it is free.
                return (actual == value, actual.Length == 0 ? "a free slot" : actual);
            }

            case "text":
            {
                var (path, value) = Assignment(rest, line, text);
                var label = Find(path, line, text).Text;
                return (label?.Value == value, label is null ? "no text" : "\"" + label.Value + "\"");
            }

            case "rotation":
            {
                // A wheel turned by -180 shows the same as one turned by 180: only what the screen shows is compared.
                var (path, value) = Assignment(rest, line, text);
                var wanted = Number(value, line, text);
                var actual = Find(path, line, text).WorldPlacement.Rotation;
                // The difference brought into [-180, 180). Adding 540 keeps the second remainder's
                // operand positive, as % keeps the sign of its left side. For 359.8 against 0:
                // 899.8 % 360 is 179.8, less 180 is -0.2, which is within the half degree allowed.
                var apart = ((actual - wanted) % 360f + 540f) % 360f - 180f;
                return (MathF.Abs(apart) < 0.5f, actual.ToString("0.#", CultureInfo.InvariantCulture) + "°");
            }

            case "opened":
                var urls = (runtime.Urls as RecordingUrlOpener)?.Opened ?? [];
                return (urls.Any(u => u.StartsWith(rest, StringComparison.Ordinal)), urls.Count == 0 ? "nothing opened" : string.Join(", ", urls));
            case "sound":
                var started = runtime.SoundsStarted.Skip(soundCursor).ToList();
                // Moves on whatever the outcome, so each sound expectation sees only what started
                // since the one before; a second one directly after it finds silence.
                soundCursor = runtime.SoundsStarted.Count;
                if (rest == "none") return (started.Count == 0, string.Join(", ", started));
                return (started.Contains(rest), started.Count == 0 ? "silence" : string.Join(", ", started));
            case "items":
            {
                if (rest != "conserved") throw new ScenarioException(line, text, "the items expectation is 'expect items conserved'", expectation: false);
                var problems = Guarded(line, text, () => hooks.ItemProblems());
                return (problems.Count == 0, problems.Count == 0 ? "every item in exactly one place" : string.Join("; ", problems));
            }

            default:
                throw new ScenarioException(line, text, $"unknown expectation '{kind}'", expectation: false);
        }
    }

    /// <summary>The log lines of the run under way: a restart starts a new run.</summary>
    private List<LogEntry> RunLog() => runtime.Log.Entries.Skip(firstLogEntry?.Invoke() ?? runtime.FirstLogEntry).ToList();

    /// <summary>A path from a scene root, or an object name that only one loaded object bears.</summary>
    private SceneObject Find(string path, int line, string text)
    {
        if (path.Contains('/'))
        {
            return runtime.FindPath(path.StartsWith('/') ? path : "/" + path)
                ?? throw new ScenarioException(line, text, $"no object at {path}", expectation: false);
        }

        // A bare name must be unique, since picking one of several would make the script depend on
        // tree order; the error lists up to ten paths to choose from.
        var matches = runtime.AllObjects().Where(o => o.Name == path).ToList();
        return matches.Count switch
        {
            1 => matches[0],
            0 => throw new ScenarioException(line, text, $"no object is named {path}", expectation: false),
            _ => throw new ScenarioException(line, text, $"{matches.Count} objects are named {path}: {string.Join(", ", matches.Take(10).Select(m => m.Path))}", expectation: false),
        };
    }

    /// <summary>The centre of the object's tap area on screen, as long as nothing in front takes the tap.</summary>
    private Vector2 TapPoint(SceneObject target, int line, string text)
    {
        if (!target.ActiveInHierarchy) throw new ScenarioException(line, text, $"{target.Path} is not shown", expectation: false);
        if (target.Tap is not { Enabled: true } tap) throw new ScenarioException(line, text, $"{target.Path} takes no taps", expectation: false);
        var at = target.WorldPlacement.TransformPoint(tap.Local.Center);
        // The hit must be the target itself, so a tap never silently lands on something covering
        // it.
        var hit = runtime.HitTest(at);
        if (hit != target)
            throw new ScenarioException(line, text, $"the tap at ({at.X:0},{at.Y:0}) would reach {hit?.Path ?? "nothing"}, which lies in front", expectation: false);
        return at;
    }

    private void Dump()
    {
        var sb = new StringBuilder();
        foreach (var root in runtime.Roots) Write(root, 0);
        // Log lines written so far go out before the tree, keeping the output in the order things
        // happened.
        runtime.Log.Flush();
        output.Write(sb.ToString());

        void Write(SceneObject o, int depth)
        {
            // An inactive object is left out with everything below it.
            if (!o.ActiveInHierarchy) return;
            // Names and texts come from the content: printable, one object a line.
            sb.Append(' ', depth * 2).Append(Printable.Escape(o.Name));
            if (o.Components.Count > 0) sb.Append(" [").AppendJoin(", ", o.Components.Select(c => c.GetType().Name)).Append(']');
            if (o.Text is { } t) sb.Append(" \"").Append(Printable.Escape(t.Value)).Append('"');
            sb.AppendLine();
            foreach (var c in o.Children) Write(c, depth + 1);
        }
    }

    private static void Guard(int line, string text, Action act) => Guarded(line, text, () =>
    {
        act();
        return 0;
    });

    /// <summary>
    /// Only InvalidOperationException, the failure the hooks promise, gains the script line here; a
    /// ScenarioException from parsing a number inside the call passes through unchanged.
    /// </summary>
    private static T Guarded<T>(int line, string text, Func<T> act)
    {
        try
        {
            return act();
        }
        catch (InvalidOperationException e)
        {
            throw new ScenarioException(line, text, e.Message, expectation: false);
        }
    }

    private static (string, string) Split(string text)
    {
        // Only a space ends the first word; a tab would stay part of it.
        var space = text.IndexOf(' ');
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    private static (string, string) Assignment(string text, int line, string whole)
    {
        // Splits at the first '=', so the value may contain more of them: "a = b=c" gives "a" and
        // "b=c". The value may be empty, the name may not.
        var eq = text.IndexOf('=');
        if (eq < 0 || text[..eq].Trim().Length == 0) throw new ScenarioException(line, whole, "expected NAME = VALUE", expectation: false);
        return (text[..eq].Trim(), text[(eq + 1)..].Trim());
    }

    /// <summary>
    /// Reads a point as the decimal sign whatever the machine's culture, and rejects NaN and
    /// infinities, which would otherwise spread into positions and frame counts.
    /// </summary>
    private static float Number(string text, int line, string whole) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScenarioException(line, whole, $"'{text}' is not a number", expectation: false);

    // A wait that cannot be waited (less than nothing) is a mistake in the script, not a wait of no time.
    private static float Duration(string text, int line, string whole) =>
        Number(text, line, whole) is var v && v >= 0
            ? v
            : throw new ScenarioException(line, whole, $"'{text}' is less than nothing", expectation: false);
}
