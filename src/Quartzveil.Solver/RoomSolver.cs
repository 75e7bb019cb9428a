using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// Proves a room fair by playing it: every state a player can reach, breadth of choice and all, in the real
/// components of one headless runtime. A state is restored, one action is played through taps (a panel's answer
/// as one action), the frames run until nothing is under way, and the state that results is read back. Then it
/// tells whether the ending can be reached from every state, whether an item was ever lost or pushed out of its
/// slot, the fewest taps to the ending and the views no play shows.
/// </summary>
public sealed class RoomSolver : IDisposable
{
    public const string Room = "main";

    /// <summary>The group of views that end the room: reaching one is the escape.</summary>
    public const string EndingGroup = "ed";

    private const float FrameLength = ScenarioRunner.FrameLength;

    // One explored state in so many is played again from a real Continue: the cheap restore is held to it.
    private const int AuditEvery = 25_000;

    // Nothing a tap starts in this game lasts longer than the bomb's white-out (six seconds); a minute is a fault.
    private const int MostSettleFrames = 60 * 60;

    private readonly MemoryPreferenceStore preferences = new();
    private readonly TapWatch watch = new();
    private readonly Log log;
    private readonly Runtime runtime;
    private readonly string[] keys;
    private readonly string[] dialKeys;
    private readonly Dictionary<string, List<ItemPlace>> places;
    private readonly List<RoomState> states = [];
    // By progress, then view: the state's number plus one, 0 where none is known yet.
    private readonly List<int[]> index = [];
    private readonly Dictionary<RoomState, RoomState> progresses = new(ProgressComparer.Instance);
    private readonly List<Edge[]> edges = [];
    private readonly List<Edge> outgoing = [];
    private readonly Dictionary<int, string> faulted = [];
    private readonly List<Queue<int>> pending = [];
    private readonly Queue<int> pendingOrder = new();
    private readonly Dictionary<string, bool> takesItems = new(StringComparer.Ordinal);
    private readonly HashSet<RoomAction> actionPool = [];
    private readonly Dictionary<string, int> keyIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, List<(Observation Seen, List<RoomAction> Actions)>> offeredMemo = [];
    // By action number: the views it was played in (one, nearly always) with their outcomes.
    private readonly List<List<(int View, List<OutcomeGroup> Groups)>> outcomeMemo = [];

    // Views and interned actions by number, so that the memo is looked up by small values rather than names.
    private readonly Dictionary<string, int> viewIds = new(StringComparer.Ordinal);
    private readonly List<string> viewNames = [];
    private readonly Dictionary<RoomAction, int> actionIds = new(ReferenceEqualityComparer.Instance);
    private readonly List<RoomAction> actionList = [];
    private readonly Dictionary<(int Tap, int Slot, int Item), RoomAction> useActions = [];
    private readonly Dictionary<string, int> itemIds = new(StringComparer.Ordinal);
    private int[] signature = [];

    // What the runtime shows now, when it was read after the last action or restore; null when unknown.
    private RoomState? live;
    private FrameManager frameManager = null!;
    private Dictionary<string, SceneObject> views = [];
    private List<BombTimer> timers = [];
    private List<WhiteOut> whiteOuts = [];
    private List<ScrewManager> screwGroups = [];
    private List<InputPanelTsumami> knobPanels = [];
    private int reloads;
    private int explored;
    private int auditEvery = AuditEvery;
    private int atMost = int.MaxValue;
    private int hits;
    private int taps;

    private RoomSolver(string contentDir)
    {
        // Kept in memory only: a log file's writer thread woken for every save would cost more than the taps.
        log = new Log(echoToStdout: false);
        var launch = new GameLaunch { ContentDir = contentDir, DataDir = Path.GetTempPath(), Language = "en", Scene = Room };
        runtime = launch.CreateRuntime(log, preferences: preferences, observer: watch);
        runtime.Boot(Room);
        Settle();
        FindViews();
        dialKeys = runtime.AllObjects().SelectMany(o => o.Components).OfType<IDeclaresAnswer>().SelectMany(p => p.DialKeys()).Distinct().ToArray();
        keys = Settings.data.Keys.Except(dialKeys).ToArray();
        for (var i = 0; i < keys.Length; i++) keyIndex[keys[i]] = i;
        places = ItemLedger.Places(runtime.AllObjects());
    }

    /// <summary>Explores the room of <paramref name="contentDir"/> from a new game.</summary>
    /// <exception cref="SceneLoadException">The room does not load.</exception>
    public static SolveReport Solve(string contentDir) => Solve(contentDir, AuditEvery, int.MaxValue);

    /// <summary>For tests: every <paramref name="auditEvery"/>-th state held against a Continue, and no more than <paramref name="atMost"/> states explored.</summary>
    internal static SolveReport Solve(string contentDir, int auditEvery, int atMost)
    {
        var clock = Stopwatch.StartNew();
        using var solver = new RoomSolver(contentDir) { auditEvery = auditEvery, atMost = atMost };
        return solver.Explore(clock);
    }

    public void Dispose()
    {
        runtime.Shutdown();
        log.Dispose();
    }

    private SolveReport Explore(Stopwatch clock)
    {
        var start = Add(Read());
        while (TakeNext() is { } id)
        {
            var state = states[id];
            var actions = Offered(state);
            if (actions is null)
            {
                watch.Start();
                if (!Restore(state, id))
                {
                    watch.Stop();
                    continue;
                }

                actions = Actions(state).Select(Intern).ToList();
                RememberOffered(state, watch.Stop(), actions);
            }

            outgoing.Clear();
            for (var i = 0; i < actions.Count; i++)
            {
                var progressesBefore = progresses.Count;
                int to;
                int spent;
                if (Outcome(state, actions[i]) is { } known)
                {
                    // Most taps only move between views: the progress stays the one already numbered.
                    to = Changes(state, known) ? Add(Apply(state, known)) : Add(known.ViewId, state);
                    spent = known.Taps;
                    hits++;
                }
                else
                {
                    watch.Start();
                    if (!Restore(state, id))
                    {
                        watch.Stop();
                        break;
                    }

                    var before = taps;
                    Perform(actions[i]);
                    Deselect();
                    var next = Read();
                    spent = taps - before;
                    RememberOutcome(state, actions[i], watch.Stop(), next, spent);
                    live = runtime.SceneName == Room ? next : null;
                    to = Add(next);
                }

                outgoing.Add(new Edge(to, actionIds[actions[i]], spent));
                // Where the items are is a matter of the keys and the bar alone: asked once for each new progress.
                if ((progresses.Count > progressesBefore || states[to].View.StartsWith('(')) && ProblemIn(states[to]) is { } problem) Fault(to, problem);
            }

            edges[id] = outgoing.ToArray();
            if (++explored % auditEvery == 0) Audit(state, id, actions);
            if (explored >= atMost) break;
            if (explored % 20000 == 0 && Environment.GetEnvironmentVariable("QUARTZVEIL_SOLVE_PROGRESS") is not null)
                Console.Error.WriteLine($"solve: {clock.Elapsed.TotalSeconds:0}s {explored} explored, {states.Count} states, {progresses.Count} progresses, {reloads} reloads, {hits} hits, {outcomeMemo.Sum(l => l.Sum(v => v.Groups.Sum(g => g.ByValues.Count)))} plays, {offeredMemo.Values.Sum(l => l.Count)} shown, {GC.GetTotalMemory(false) >> 20} MB");
        }

        var faults = new List<SolveFault>();
        if (atMost == int.MaxValue && states.Count(s => !IsEnding(s)) - faulted.Count > explored)
            throw new InvalidOperationException($"the solver left states unexplored ({explored} explored of {states.Count})");
        var (parent, parentAction) = Paths(start);
        foreach (var (id, message) in faulted.OrderBy(f => Depth(parent, f.Key)))
            faults.Add(new SolveFault(message, Describe(states[id]), PathTo(parent, parentAction, id)));

        // Reading the log back after every tap would cost more than the taps: a failed handler is told without its path.
        foreach (var error in log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).Distinct().Take(3))
            faults.Add(new SolveFault("the game logged an error: " + error, "unknown", []));

        var (solution, solutionTaps) = Shortest(start);
        if (solution.Count == 0)
        {
            faults.Add(new SolveFault("the ending cannot be reached from a new game", Describe(states[start]), []));
        }
        else
        {
            if (DeadEnd(parent) is { } dead)
                faults.Add(new SolveFault($"dead end: the ending cannot be reached from here ({(dead.Count == 1 ? "the only such state" : dead.Count + " such states")})", Describe(states[dead.Nearest]), PathTo(parent, parentAction, dead.Nearest)));
            if (Replay(start, solution) is { } replayFault) faults.Add(replayFault);
        }

        var shown = states.Select(s => s.View).ToHashSet(StringComparer.Ordinal);
        var unreachable = frameManager.Views()
            .Where(v => !shown.Contains(ViewName(v)) && !v.Components.Any(c => c is IPassesOn) && !v.Children.Any(c => c.Components.Any(k => k is IPassesOn)))
            .Select(ViewName).ToList();

        return new SolveReport
        {
            States = states.Count,
            Transitions = edges.Sum(e => e.Length),
            Reloads = reloads,
            Elapsed = clock.Elapsed,
            Faults = faults,
            Solution = solution.Select(a => Label(a.From, a.Action)).ToList(),
            SolutionTaps = solutionTaps,
            UnreachableViews = unreachable,
        };
    }

    // ----------------------------------------------------------------------------------------------- states

    private int Add(RoomState state) => Add(state.ViewId, state.ProgressId >= 0 ? state : Canonical(state));

    /// <summary>The state of the progress first met like this one, numbered; this one when it is new.</summary>
    private RoomState Canonical(RoomState state)
    {
        if (progresses.TryGetValue(state, out var known))
        {
            state.ProgressId = known.ProgressId;
            state.SlotIds = known.SlotIds;
            return known;
        }

        state.ProgressId = progresses.Count;
        state.SlotIds = state.Slots.Select(ItemId).ToArray();
        progresses[state] = state;
        pending.Add(new Queue<int>());
        index.Add(new int[viewNames.Count]);
        return state;
    }

    private int Add(int view, RoomState progress)
    {
        var byView = index[progress.ProgressId];
        if (view < byView.Length && byView[view] > 0) return byView[view] - 1;
        if (view >= byView.Length)
        {
            Array.Resize(ref byView, viewNames.Count);
            index[progress.ProgressId] = byView;
        }

        var state = progress.ViewId == view ? progress : progress.At(viewNames[view], view);
        var id = states.Count;
        states.Add(state);
        edges.Add([]);
        byView[view] = id + 1;
        if (!IsEnding(state))
        {
            var queue = pending[state.ProgressId];
            // A progress whose queue ran empty has left the order: it comes back with its next state.
            if (queue.Count == 0) pendingOrder.Enqueue(state.ProgressId);
            queue.Enqueue(id);
        }

        return id;
    }

    // States of the progress the runtime holds now come first: they are restored by moving between views,
    // every other one by loading the room again.
    private int? TakeNext()
    {
        if (live is not null && ProgressOf(live) is { } here && pending[here].Count > 0) return pending[here].Dequeue();
        while (pendingOrder.Count > 0)
        {
            var progress = pendingOrder.Peek();
            if (pending[progress].Count > 0) return pending[progress].Dequeue();
            pendingOrder.Dequeue();
        }

        return null;
    }

    private int? ProgressOf(RoomState state)
    {
        if (state.ProgressId >= 0) return state.ProgressId;
        return progresses.TryGetValue(state, out var known) ? state.ProgressId = known.ProgressId : null;
    }

    private int ViewId(string view)
    {
        if (viewIds.TryGetValue(view, out var id)) return id;
        viewIds[view] = id = viewNames.Count;
        viewNames.Add(view);
        return id;
    }

    private int ItemId(string item)
    {
        if (!itemIds.TryGetValue(item, out var id)) itemIds[item] = id = itemIds.Count;
        return id;
    }

    // -------------------------------------------------------------------------------------------- the memo

    // The game is deterministic in what it reads: a tap that read the same keys with the same values, with the same
    // bar, in the same view, after the same restore, does the same again. So each tap played is remembered with the
    // keys it read (from the moment its view was shown) and the keys it wrote, and a state that agrees on every key
    // read takes the outcome without playing it. The audit and the replay hold these outcomes to real play too.
    private int[] Indices(HashSet<string> names) =>
        names.Select(n => keyIndex.TryGetValue(n, out var i) ? i : -1).Where(i => i >= 0).Order().ToArray();

    // A bar the tap never looked at (no slot asked, nothing given or taken) may hold anything.
    private static bool Agrees(RoomState state, Observation seen)
    {
        foreach (var i in seen.Read)
        {
            if (state.Values[i] != seen.Values[i]) return false;
        }

        if (seen.Slots is null) return true;
        for (var i = 0; i < seen.Slots.Length; i++)
        {
            if (!string.Equals(seen.Slots[i], state.Slots[i], StringComparison.Ordinal)) return false;
        }

        return true;
    }

    /// <summary>The actions of a state whose view showed the same before; the items of the bar are its own.</summary>
    private List<RoomAction>? Offered(RoomState state) =>
        offeredMemo.TryGetValue(state.ViewId, out var seen) && seen.FirstOrDefault(o => Agrees(state, o.Seen)).Actions is { } known
            ? WithItems(known, state)
            : null;

    private void RememberOffered(RoomState state, Watched recorded, List<RoomAction> actions)
    {
        if (!offeredMemo.TryGetValue(state.ViewId, out var seen)) offeredMemo[state.ViewId] = seen = [];
        seen.Add((Observe(state, recorded.Reads, recorded.Bar), actions.Where(a => a.Kind != RoomActionKind.Use).ToList()));
    }

    private Observation Observe(RoomState state, HashSet<string> reads, bool bar) =>
        new(Indices(reads), state.Values.ToArray(), bar ? state.Slots.ToArray() : null);

    // Outcomes of one tap in one view fall into a few groups by the keys they read (a branch reads its own);
    // within a group they are found by the values of those keys, and of the bar when it was looked at.
    private Outcome? Outcome(RoomState state, RoomAction action)
    {
        var groups = Groups(state.ViewId, actionIds[action]);
        if (groups is null) return null;
        foreach (var group in groups)
        {
            if (group.Lookup.TryGetValue(Signature(state, group.Read, group.Bar), out var known)) return known;
        }

        return null;
    }

    private void RememberOutcome(RoomState state, RoomAction action, Watched recorded, RoomState next, int spent)
    {
        var groups = Groups(state.ViewId, actionIds[action]);
        if (groups is null) outcomeMemo[actionIds[action]].Add((state.ViewId, groups = []));
        var read = Indices(recorded.Reads);
        var group = groups.FirstOrDefault(g => g.Bar == recorded.Bar && g.Read.SequenceEqual(read));
        if (group is null) groups.Add(group = new OutcomeGroup(read, recorded.Bar));
        var written = Indices(recorded.Writes).Select(i => (i, next.Values[i])).ToArray();
        group.ByValues[Signature(state, read, recorded.Bar).ToArray()] =
            new Outcome(Observe(state, recorded.Reads, recorded.Bar), written, recorded.Bar ? next.Slots.ToArray() : null, next.View, next.ViewId, spent);
    }

    private List<OutcomeGroup>? Groups(int view, int action)
    {
        foreach (var (v, groups) in outcomeMemo[action])
        {
            if (v == view) return groups;
        }

        return null;
    }

    /// <summary>The values of the keys read, then the bar by item numbers when it was looked at; valid until the next call.</summary>
    private ReadOnlySpan<int> Signature(RoomState state, int[] read, bool bar)
    {
        var length = read.Length + (bar ? ItemManager.SlotCount : 0);
        if (signature.Length < length) signature = new int[Math.Max(length, 2 * signature.Length)];
        for (var i = 0; i < read.Length; i++) signature[i] = state.Values[read[i]];
        if (bar) state.SlotIds.AsSpan().CopyTo(signature.AsSpan(read.Length));
        return signature.AsSpan(0, length);
    }

    private static bool Changes(RoomState state, Outcome outcome)
    {
        foreach (var (i, v) in outcome.Writes)
        {
            if (state.Values[i] != v) return true;
        }

        return outcome.Slots is not null && !outcome.Slots.AsSpan().SequenceEqual(state.Slots);
    }

    private static RoomState Apply(RoomState state, Outcome outcome)
    {
        var values = state.Values.ToArray();
        foreach (var (i, v) in outcome.Writes) values[i] = v;
        return new RoomState(outcome.View, outcome.ViewId, outcome.Slots ?? state.Slots, values);
    }

    // Every state keeps its actions on its edges: the same tap in another state is the same object.
    private RoomAction Intern(RoomAction action)
    {
        if (actionPool.TryGetValue(action, out var known)) return known;
        actionPool.Add(action);
        actionIds[action] = actionIds.Count;
        actionList.Add(action);
        outcomeMemo.Add([]);
        return action;
    }

    private static bool IsEnding(RoomState state) => state.View.StartsWith(EndingGroup + "/", StringComparison.Ordinal);

    private void Fault(int id, string message)
    {
        faulted.TryAdd(id, message);
        // Nothing is explored beyond a fault: what follows from a broken state proves nothing.
        var progress = states[id].ProgressId;
        if (progress >= 0 && pending[progress].Contains(id)) pending[progress] = new Queue<int>(pending[progress].Where(q => q != id));
    }

    /// <summary>The state the runtime shows, as the solver tells states apart.</summary>
    private RoomState Read()
    {
        string view;
        if (runtime.SceneName != Room)
        {
            view = runtime.SceneName == EndingGroup ? EndingGroup + "/(scene ed)" : "(scene " + runtime.SceneName + ")";
        }
        else
        {
            var shown = frameManager.Views().Where(v => v.ActiveSelf).ToList();
            view = shown.Count == 1 ? ViewName(shown[0]) : "(" + shown.Count + " views shown: " + string.Join(", ", shown.Select(v => v.Name)) + ")";
        }

        var slots = ItemManager.slots.Select(s => s.itemName).ToArray();
        var values = keys.Select(k => Settings.data.TryGetValue(k, out var v) ? v : 0).ToArray();
        return new RoomState(view, ViewId(view), slots, values);
    }

    private static string ViewName(SceneObject view) => view.Parent!.Name + "/" + view.Name;

    private string? ProblemIn(RoomState state)
    {
        if (state.View.StartsWith('(')) return "after this the room shows " + state.View.Trim('(', ')');
        if (state.View.Contains("(scene", StringComparison.Ordinal)) return null;
        var data = new Dictionary<string, int>(keys.Length + dialKeys.Length, StringComparer.Ordinal);
        for (var i = 0; i < keys.Length; i++) data[keys[i]] = state.Values[i];
        foreach (var dial in dialKeys) data[dial] = 0;
        var census = ItemLedger.Census(ItemManager.items.Keys, places, data, state.Slots);
        foreach (var (item, (slot, at)) in census)
        {
            var count = at.Count + (slot >= 0 ? 1 : 0);
            if (count == 1) continue;
            if (count > 1) return $"{item} is in {count} places at once";
            var own = ItemManager.items[item].idx;
            var taker = own >= 0 && own < state.Slots.Length ? state.Slots[own] : "";
            return taker.Length > 0
                ? $"slot collision: {taker} came into slot {own} while {item} was in it, and {item} is lost"
                : $"{item} is lost: it is nowhere (not in the bar, not in the room, not placed, not used up)";
        }

        return null;
    }

    // --------------------------------------------------------------------------------------------- restoring

    /// <summary>
    /// Puts the runtime into <paramref name="state"/> without loading the room again, which costs more than a
    /// hundred taps: the shown view goes, the state's keys and bar are written, what the components keep of their
    /// own beyond what they read when shown is put back as a freshly loaded room has it, and the view is shown, so
    /// that its components read the state as they do on a Continue. The state is read back, and one that does not
    /// come back is a fault rather than a guess; <see cref="Audit"/> holds the result against a real Continue.
    /// </summary>
    private bool Restore(RoomState state, int id)
    {
        if (runtime.SceneName != Room)
        {
            Reload(state);
        }
        else
        {
            // What the view that goes reads and writes, and the state written over it, are no part of what the
            // next tap depends on or does: the watch resumes once the state stands.
            watch.Pause();
            HideViews();
            if (live is null || !live.SameProgress(state)) Write(state);
            NormaliseDials();
            watch.Resume();
            AsLoaded();
            views[state.View].SetActive(true);
            Settle();
        }

        return Check(state, id);
    }

    private bool Check(RoomState state, int id)
    {
        Deselect();
        var found = Read();
        live = found;
        if (found.Is(state)) return true;
        Fault(id, "the state does not come back when restored: " + Difference(state, found));
        return false;
    }

    /// <summary>
    /// The state once more, each action after loading the room again over it as a Continue does: the same actions
    /// must be offered and each must lead where it led after the cheap restore. Any difference is a fault of the
    /// solver's restore, and the states it found prove nothing until it is mended.
    /// </summary>
    private void Audit(RoomState state, int id, List<RoomAction> actions)
    {
        for (var i = -1; i < edges[id].Length; i++)
        {
            Reload(state);
            Deselect();
            var found = Read();
            live = found;
            if (!found.Is(state))
            {
                Fault(id, "a Continue does not bring this state back: " + Difference(state, found));
                return;
            }

            if (i < 0)
            {
                var offered = Actions(state).Select(a => a.Label).ToList();
                if (offered.SequenceEqual(actions.Select(a => a.Label))) continue;
                Fault(id, "restored without loading the room, the state offers other taps than after a Continue: "
                    + string.Join(", ", actions.Select(a => a.Label).Except(offered).Select(l => "+" + l).Concat(offered.Except(actions.Select(a => a.Label)).Select(l => "-" + l))));
                return;
            }

            var (to, actionNo, _) = edges[id][i];
            var action = actionList[actionNo];
            Perform(action);
            Deselect();
            var after = Read();
            live = runtime.SceneName == Room ? after : null;
            if (after.Is(states[to])) continue;
            Fault(id, $"after \"{action.Label}\" a Continue leads elsewhere than the solver's restore: " + Difference(states[to], after));
            return;
        }
    }

    private void Write(RoomState state)
    {
        for (var i = 0; i < keys.Length; i++) Settings.data[keys[i]] = state.Values[i];
        foreach (var slot in ItemManager.slots.Where(s => s.itemName.Length > 0).Select(s => s.itemName).ToList()) ItemManager.HideItem(slot);
        foreach (var item in state.Slots.Where(s => s.Length > 0)) ItemManager.ShowItem(item);
    }

    // What a freshly loaded room has that showing a view does not give back. A countdown starts stopped and full
    // (the seconds spent in the bomb's view over thousands of states would otherwise add up to an explosion no
    // player could cause; the wrong code is the solver's way to the blast); screws stand as their keys say, which
    // the screw group reads only before its first frame; a knob panel has its buttons out.
    private void AsLoaded()
    {
        foreach (var timer in timers)
        {
            timer.timer = timer.startTime;
            timer.paused = true;
            timer.objWhiteOut?.SetActive(false);
        }

        foreach (var screws in screwGroups.Where(g => g.key.Length > 0)) screws.SetActiveScrews();
        foreach (var knob in knobPanels) knob.EnableButtons();
    }

    /// <summary>The room loaded again over the state's keys, bar and view: a Continue.</summary>
    private void Reload(RoomState state)
    {
        // Panels save what they hold when their view goes; that must come before the state is written.
        watch.Pause();
        if (runtime.SceneName == Room) HideViews();
        for (var i = 0; i < keys.Length; i++) Settings.data[keys[i]] = state.Values[i];
        NormaliseDials();
        watch.Resume();
        preferences.SetString(ItemManager.PrefKey, string.Join(',', state.Slots));
        preferences.SetString("CurrentFrame", state.View[(state.View.IndexOf('/') + 1)..]);
        runtime.LoadScene(Room);
        Step(InputSnapshot.None);
        Settle();
        FindViews();
        reloads++;
    }

    private void FindViews()
    {
        frameManager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).OfType<FrameManager>().First();
        views = frameManager.Views().ToDictionary(ViewName, StringComparer.Ordinal);
        var all = runtime.AllObjects().SelectMany(o => o.Components).ToList();
        timers = all.OfType<BombTimer>().ToList();
        whiteOuts = all.OfType<WhiteOut>().ToList();
        screwGroups = all.OfType<ScrewManager>().ToList();
        knobPanels = all.OfType<InputPanelTsumami>().ToList();
    }

    private void HideViews()
    {
        ItemManager.CloseDetail();
        foreach (var view in frameManager.Views().Where(v => v.ActiveSelf).ToList()) view.SetActive(false);
    }

    // Where a dial stands is no progress: every state has every dial at its first image.
    private void NormaliseDials()
    {
        foreach (var key in dialKeys) Settings.data[key] = 0;
    }

    // Letting go of the selected item by hand, without the slot's tap and its sound: like the dials, the
    // selection is no progress, and every action that needs an item selects it itself.
    private static void Deselect()
    {
        foreach (var slot in ItemManager.slots) slot.frame?.SetActive(false);
    }

    // ---------------------------------------------------------------------------------------------- actions

    /// <summary>
    /// Every tap the view offers outside its panels' controls; every item of the bar on each object that may take
    /// one; each panel's answer.
    /// </summary>
    private List<RoomAction> Actions(RoomState state)
    {
        var view = views[state.View];
        var actions = new List<RoomAction>();
        foreach (var o in view.SelfAndDescendants())
        {
            if (!o.ActiveInHierarchy || o.Tap is not { Enabled: true } || IsPanelControl(o) || TapPoint(o) is null) continue;
            actions.Add(new RoomAction(RoomActionKind.Tap, o.Path, o.Path[(view.Path.Length + 1)..]));
            TakesItems(o);
        }

        foreach (var o in view.SelfAndDescendants().Where(o => o.ActiveInHierarchy))
        {
            foreach (var panel in o.Components.OfType<IDeclaresAnswer>().Where(p => p.TakesAnswer))
            {
                var name = o.Path[(view.Path.Length + 1)..];
                if (panel.HasWrongCode) actions.Add(new RoomAction(RoomActionKind.WrongCode, o.Path, name + " wrong code"));
                actions.Add(new RoomAction(RoomActionKind.Answer, o.Path, panel is PanelBase { isCleared: not 0 } ? name + " (open)" : $"{name} = {panel.AnswerText}"));
            }
        }

        return WithItems(actions, state);
    }

    /// <summary>The actions with every item of the bar tried on each object that may take one, right after its tap.</summary>
    private List<RoomAction> WithItems(List<RoomAction> actions, RoomState state)
    {
        var all = new List<RoomAction>(actions.Count * 2);
        foreach (var a in actions)
        {
            all.Add(a);
            if (a.Kind != RoomActionKind.Tap || !takesItems.GetValueOrDefault(a.Path)) continue;
            for (var i = 0; i < ItemManager.SlotCount; i++)
            {
                if (state.Slots[i].Length == 0) continue;
                var key = (actionIds[Intern(a)], i, state.SlotIds![i]);
                if (!useActions.TryGetValue(key, out var use)) useActions[key] = use = Intern(new RoomAction(RoomActionKind.Use, a.Path, state.Slots[i] + " on " + a.Label, i));
                all.Add(use);
            }
        }

        return all;
    }

    /// <summary>
    /// An object may take an item when it, or what it belongs to, declares a place where an item is set, held or
    /// used up (the ledger's places): a lock, a stand, a socket, a screw. Elsewhere a selected item changes nothing
    /// the solver would not find without it, and trying every item on every wall would multiply the work.
    /// </summary>
    private bool TakesItems(SceneObject o)
    {
        if (takesItems.TryGetValue(o.Path, out var known)) return known;
        var takes = false;
        for (var p = o; p is not null && !takes; p = p.Parent)
            takes = p.Components.OfType<IDeclaresItemPlaces>().Any(d => d.ItemPlaces().Any(place => place.Kind != ItemPlaceKind.Room));
        return takesItems[o.Path] = takes;
    }

    // A panel's own controls are worked by its answer, never one by one: the item panel's sockets are not
    // controls but places, and are tapped like anything else.
    private static bool IsPanelControl(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.Components.Any(c => c is IDeclaresAnswer)) return true;
        }

        return false;
    }

    private void Perform(RoomAction action)
    {
        Act(action);
        // A picked-up item shows itself on the card, over everything: the player closes it before anything else.
        if (ItemManager.itemDetail is { ActiveInHierarchy: true } card
            && card.SelfAndDescendants().FirstOrDefault(o => o.GetComponent<OnMouseUp>() is not null && TapPoint(o) is not null) is { } close)
            TapAndSettle(close);
    }

    private void Act(RoomAction action)
    {
        switch (action.Kind)
        {
            case RoomActionKind.Tap:
                if (runtime.FindPath(action.Path) is { } target) TapAndSettle(target);
                break;
            case RoomActionKind.Use:
                TapSlot(action.Slot);
                if (runtime.FindPath(action.Path) is { } user) TapAndSettle(user);
                break;
            default:
                if (runtime.FindPath(action.Path) is { } panel) Enter(panel, action.Kind == RoomActionKind.WrongCode);
                break;
        }
    }

    /// <summary>The panel's answer, tap by tap on its own controls; stops where the panel goes out of sight.</summary>
    private void Enter(SceneObject panel, bool wrong)
    {
        if (panel.Components.OfType<IDeclaresAnswer>().FirstOrDefault() is not { } answer) return;
        foreach (var control in answer.AnswerTaps(wrong))
        {
            if (!panel.ActiveInHierarchy || !Press(control)) return;
        }
    }

    // ------------------------------------------------------------------------------------------------ taps

    private bool Press(SceneObject? target) => target is not null && TapAndSettle(target);

    private void TapSlot(int slot)
    {
        if (slot < 0 || slot >= ItemManager.SlotCount || ItemManager.slots[slot].frame?.Parent is not { } tapTarget) return;
        TapAndSettle(tapTarget);
    }

    /// <summary>Presses and lifts on the middle of the object's tap area, as the scenarios do, then lets the frames run.</summary>
    private bool TapAndSettle(SceneObject target)
    {
        if (TapPoint(target) is not { } at) return false;
        Step(new InputSnapshot { Pointer = at, Pressed = true });
        Step(new InputSnapshot { Pointer = at, Released = true });
        taps++;
        Settle();
        return true;
    }

    /// <summary>Where a tap reaches the object, or null when it is hidden, takes no taps or lies under something else.</summary>
    private Vector2? TapPoint(SceneObject target)
    {
        if (!target.ActiveInHierarchy || target.Tap is not { Enabled: true } tap) return null;
        var at = target.WorldPlacement.TransformPoint(tap.Local.Center);
        return runtime.HitTest(at) == target ? at : null;
    }

    private void Step(InputSnapshot input) => runtime.Step(FrameLength, input);

    /// <summary>Runs frames until nothing a tap started is under way: routines, turns, a white-out, a scene to load.</summary>
    private void Settle()
    {
        for (var i = 0; runtime.IsWaiting || WhiteOutShown(); i++)
        {
            if (i >= MostSettleFrames) throw new InvalidOperationException("the room never comes to rest after a tap");
            Step(InputSnapshot.None);
        }
    }

    private bool WhiteOutShown() => runtime.SceneName == Room && whiteOuts.Exists(w => !w.Object.Destroyed && w.Object.ActiveInHierarchy);

    // ------------------------------------------------------------------------------------------- the graph

    /// <summary>Fewest actions from the start to every state: for the paths the faults are reported with.</summary>
    private (int[] Parent, RoomAction?[] Action) Paths(int start)
    {
        var parent = Enumerable.Repeat(-1, states.Count).ToArray();
        var action = new RoomAction?[states.Count];
        parent[start] = start;
        var queue = new Queue<int>([start]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            foreach (var (to, a, _) in edges[s])
            {
                if (parent[to] >= 0) continue;
                parent[to] = s;
                action[to] = actionList[a];
                queue.Enqueue(to);
            }
        }

        return (parent, action);
    }

    private static int Depth(int[] parent, int id)
    {
        var depth = 0;
        for (var s = id; s >= 0 && parent[s] != s; s = parent[s]) depth++;
        return depth;
    }

    private List<string> PathTo(int[] parent, RoomAction?[] action, int id)
    {
        var path = new List<string>();
        for (var s = id; s >= 0 && parent[s] != s; s = parent[s]) path.Add(Label(parent[s], action[s]!));
        path.Reverse();
        return path;
    }

    private string Label(int from, RoomAction action) => states[from].View[(states[from].View.IndexOf('/') + 1)..] + ": " + action.Label;

    /// <summary>The fewest taps from the start to the ending (a panel's answer counts every tap it takes).</summary>
    private (List<(int From, RoomAction Action)> Path, int Taps) Shortest(int start)
    {
        var distance = Enumerable.Repeat(int.MaxValue, states.Count).ToArray();
        var via = new (int From, RoomAction? Action)[states.Count];
        var queue = new PriorityQueue<int, int>();
        distance[start] = 0;
        queue.Enqueue(start, 0);
        var end = -1;
        while (queue.TryDequeue(out var s, out var d))
        {
            if (d > distance[s]) continue;
            if (IsEnding(states[s]))
            {
                end = s;
                break;
            }

            if (faulted.ContainsKey(s)) continue;
            foreach (var (to, a, cost) in edges[s])
            {
                if (d + cost >= distance[to]) continue;
                distance[to] = d + cost;
                via[to] = (s, actionList[a]);
                queue.Enqueue(to, d + cost);
            }
        }

        var path = new List<(int, RoomAction)>();
        if (end < 0) return (path, 0);
        for (var s = end; s != start; s = via[s].From) path.Add((via[s].From, via[s].Action!));
        path.Reverse();
        return (path, distance[end]);
    }

    /// <summary>The states from which no way leads to the ending, and the one of them nearest to the start.</summary>
    private (int Count, int Nearest)? DeadEnd(int[] parent)
    {
        // Who leads into each state, all in one array: those of state s from first[s] to first[s + 1].
        var first = new int[states.Count + 1];
        for (var s = 0; s < states.Count; s++)
        {
            foreach (var (to, _, _) in edges[s]) first[to + 1]++;
        }

        for (var s = 0; s < states.Count; s++) first[s + 1] += first[s];
        var incoming = new int[first[states.Count]];
        var filled = first[..^1];
        for (var s = 0; s < states.Count; s++)
        {
            foreach (var (to, _, _) in edges[s]) incoming[filled[to]++] = s;
        }

        var reaches = new bool[states.Count];
        var queue = new Queue<int>();
        for (var s = 0; s < states.Count; s++)
        {
            if (!IsEnding(states[s])) continue;
            reaches[s] = true;
            queue.Enqueue(s);
        }

        while (queue.Count > 0)
        {
            var to = queue.Dequeue();
            foreach (var from in incoming.AsSpan(first[to], first[to + 1] - first[to]))
            {
                if (reaches[from] || faulted.ContainsKey(from)) continue;
                reaches[from] = true;
                queue.Enqueue(from);
            }
        }

        var dead = Enumerable.Range(0, states.Count).Where(s => !reaches[s] && !faulted.ContainsKey(s) && parent[s] >= 0).ToList();
        return dead.Count == 0 ? null : (dead.Count, dead.MinBy(s => Depth(parent, s)));
    }

    /// <summary>
    /// The solution played once more from a new game without a single restore, and on past the escape: it must meet
    /// the same states and load the ending scene. What the restores found is only worth as much as this agreement.
    /// </summary>
    private SolveFault? Replay(int start, List<(int From, RoomAction Action)> solution)
    {
        Reload(states[start]);
        var played = new List<string>();
        foreach (var (from, action) in solution)
        {
            var expected = edges[from].First(e => actionList[e.Action] == action).To;
            Perform(action);
            Deselect();
            played.Add(Label(from, action));
            var found = Read();
            if (!found.Is(states[expected]))
                return new SolveFault("replayed from a new game, the solution does not meet the state the solver found: " + Difference(states[expected], found), Describe(found), played);
        }

        // A room without an ending scene (a small test room) ends in its escape view.
        if (!runtime.Scenes.SceneNames.Contains(EndingGroup)) return null;
        for (var i = 0; i < 10 * 60 && runtime.SceneName == Room; i++) Step(InputSnapshot.None);
        Settle();
        return runtime.SceneName == EndingGroup ? null : new SolveFault("the escape view does not lead on to the ending scene (GoToEd)", Describe(Read()), played);
    }

    // ---------------------------------------------------------------------------------------------- telling

    /// <summary>A state in words: the view, the bar and every key that is not as a new game has it.</summary>
    private string Describe(RoomState state)
    {
        var start = states[0];
        var changed = Enumerable.Range(0, keys.Length).Where(i => state.Values[i] != start.Values[i]).Select(i => $"{keys[i]}={state.Values[i]}");
        var bar = state.Slots.Select(s => s.Length == 0 ? "-" : s);
        return $"view {state.View}; bar {string.Join(' ', bar)}; keys changed: {string.Join(' ', changed.DefaultIfEmpty("none"))}";
    }

    private string Difference(RoomState wanted, RoomState found)
    {
        var parts = new List<string>();
        if (wanted.View != found.View) parts.Add($"view {found.View} for {wanted.View}");
        for (var i = 0; i < ItemManager.SlotCount; i++)
        {
            if (wanted.Slots[i] != found.Slots[i]) parts.Add($"slot {i} holds '{found.Slots[i]}' for '{wanted.Slots[i]}'");
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (wanted.Values[i] != found.Values[i]) parts.Add($"{keys[i]}={found.Values[i]} for {wanted.Values[i]}");
        }

        return string.Join(", ", parts);
    }
}
