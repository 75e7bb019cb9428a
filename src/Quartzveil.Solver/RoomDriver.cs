using System.Numerics;
using Quartzveil.Engine;
using Quartzveil.Game;

namespace Quartzveil.Solver;

/// <summary>
/// The room in one headless runtime, played as a player would: it reads the state shown, puts the runtime into a
/// state, offers the actions of the view shown and plays one, tap by tap, letting the frames run until nothing
/// is under way. The runtime tells the solver's watch what the game reads and writes.
/// </summary>
internal sealed class RoomDriver : IDisposable
{
    private const string Room = RoomSolver.Room;
    private const float FrameLength = ScenarioRunner.FrameLength;

    // Nothing a tap starts in this game lasts longer than the bomb's white-out (six seconds); a minute is a fault.
    private const int MostSettleFrames = 60 * 60;

    private readonly MemoryPreferenceStore preferences = new();
    private readonly TapWatch watch;
    private readonly StateGraph graph;
    private readonly Runtime runtime;
    private readonly Dictionary<string, bool> takesItems = new(StringComparer.Ordinal);
    private FrameManager frameManager = null!;
    private Dictionary<string, SceneObject> views = [];
    // The views in the frame manager's order with their names: a state is read after every tap and restore.
    private (SceneObject View, string Name)[] viewList = [];
    private List<IHoldsOwnState> ownStates = [];
    private List<WhiteOut> whiteOuts = [];

    /// <exception cref="SceneLoadException">The room does not load.</exception>
    public RoomDriver(string contentDir, TapWatch watch, StateGraph graph)
    {
        this.watch = watch;
        this.graph = graph;
        // Kept in memory only: a log file's writer thread woken for every save would cost more than the taps.
        Log = new Log(echoToStdout: false);
        var launch = new GameLaunch { ContentDir = contentDir, DataDir = Path.GetTempPath(), Language = "en", Scene = Room };
        runtime = launch.CreateRuntime(Log, preferences: preferences, observer: watch);
        runtime.Boot(Room);
        Settle();
        FindViews();
        DialKeys = runtime.AllObjects().SelectMany(o => o.Components).OfType<IDeclaresAnswer>().SelectMany(p => p.DialKeys()).Distinct().ToArray();
        Keys = Settings.data.Keys.Except(DialKeys).ToArray();
        Places = ItemLedger.Places(runtime.AllObjects());
    }

    public Log Log { get; }

    /// <summary>What the game reads and writes in this driver's runtime.</summary>
    public TapWatch Watch => watch;

    /// <summary>The progress keys, in the order of a state's values: every key of the table but the dials'.</summary>
    public string[] Keys { get; }

    /// <summary>Where a dial stands is no progress: every state has every dial at its first image.</summary>
    public string[] DialKeys { get; }

    /// <summary>Every place of the room where an item may be, by item.</summary>
    public Dictionary<string, List<ItemPlace>> Places { get; }

    /// <summary>What the runtime shows now, when it was read after the last action or restore; null when unknown.</summary>
    public RoomState? Live { get; private set; }

    /// <summary>How often a state was restored by loading the room again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Taps played so far.</summary>
    public int Taps { get; private set; }

    public void Dispose()
    {
        runtime.Shutdown();
        Log.Dispose();
    }

    /// <summary>The state the runtime shows, as the solver tells states apart.</summary>
    public RoomState Read()
    {
        string view;
        if (runtime.SceneName != Room)
        {
            view = runtime.SceneName == RoomSolver.EndingGroup ? RoomSolver.EndingGroup + "/(scene ed)" : "(scene " + runtime.SceneName + ")";
        }
        else
        {
            view = ShownView();
        }

        var slots = new string[ItemManager.slots.Length];
        for (var i = 0; i < slots.Length; i++) slots[i] = ItemManager.slots[i].itemName;
        var values = new int[Keys.Length];
        for (var i = 0; i < values.Length; i++) values[i] = Settings.data.TryGetValue(Keys[i], out var v) ? v : 0;
        return new RoomState(view, graph.ViewId(view), slots, values);
    }

    // The one view shown, by name; several or none are told apart from any view's name by their parenthesis.
    private string ShownView()
    {
        var (count, one) = (0, "");
        foreach (var (view, name) in viewList)
        {
            if (!view.ActiveSelf) continue;
            count++;
            one = name;
        }

        return count == 1 ? one : "(" + count + " views shown: " + string.Join(", ", viewList.Where(v => v.View.ActiveSelf).Select(v => v.View.Name)) + ")";
    }

    /// <summary>The views of the room that none of <paramref name="shown"/> is, leaving out those that only pass the player on.</summary>
    public List<string> ViewsBut(IReadOnlySet<string> shown) =>
        frameManager.Views()
            .Where(v => !shown.Contains(ViewName(v)) && !v.Components.Any(c => c is IPassesOn) && !v.Children.Any(c => c.Components.Any(k => k is IPassesOn)))
            .Select(ViewName).ToList();

    private static string ViewName(SceneObject view) => view.Parent!.Name + "/" + view.Name;

    // --------------------------------------------------------------------------------------------- restoring

    /// <summary>
    /// Puts the runtime into <paramref name="state"/> without loading the room again, which costs more than a
    /// hundred taps: the shown view goes, the state's keys and bar are written, what the components keep of their
    /// own beyond what they read when shown is put back as a freshly loaded room has it, and the view is shown, so
    /// that its components read the state as they do on a Continue. Out of the room, the room is loaded again.
    /// </summary>
    /// <returns>The state read back, which the solver holds to the one it wanted (and the audit to a Continue).</returns>
    public RoomState Restore(RoomState state)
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
            if (Live is null || !Live.SameProgress(state)) Write(state);
            NormaliseDials();
            watch.Resume();
            AsLoaded();
            views[state.View].SetActive(true);
            Settle();
        }

        return Look(state);
    }

    /// <summary>The state once more as a Continue brings it back, loading the room over its keys, bar and view.</summary>
    public RoomState Continue(RoomState state)
    {
        Reload(state);
        return Look(state);
    }

    /// <summary>The room loaded again over the state's keys, bar and view: a Continue.</summary>
    public void Reload(RoomState state)
    {
        // Panels save what they hold when their view goes; that must come before the state is written.
        watch.Pause();
        if (runtime.SceneName == Room) HideViews();
        for (var i = 0; i < Keys.Length; i++) Settings.data[Keys[i]] = state.Values[i];
        NormaliseDials();
        watch.Resume();
        preferences.SetString(ItemManager.PrefKey, string.Join(',', state.Slots));
        preferences.SetString("CurrentFrame", state.View[(state.View.IndexOf('/') + 1)..]);
        runtime.LoadScene(Room);
        Step(InputSnapshot.None);
        Settle();
        FindViews();
        Reloads++;
    }

    // The state read back: the wanted one itself where the runtime shows just that, which most restores do, so
    // that only a state that does not come back is read anew.
    private RoomState Look(RoomState wanted)
    {
        Deselect();
        return Live = Shows(wanted) ? wanted : Read();
    }

    /// <summary>Whether the room shows <paramref name="state"/>, as <see cref="Read"/> would read it.</summary>
    private bool Shows(RoomState state)
    {
        if (runtime.SceneName != Room || ItemManager.slots.Length != state.Slots.Length || !string.Equals(ShownView(), state.View, StringComparison.Ordinal))
            return false;
        for (var i = 0; i < state.Slots.Length; i++)
        {
            if (!string.Equals(ItemManager.slots[i].itemName, state.Slots[i], StringComparison.Ordinal)) return false;
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            if ((Settings.data.TryGetValue(Keys[i], out var v) ? v : 0) != state.Values[i]) return false;
        }

        return true;
    }

    private void Write(RoomState state)
    {
        for (var i = 0; i < Keys.Length; i++) Settings.data[Keys[i]] = state.Values[i];
        foreach (var slot in ItemManager.slots.Where(s => s.itemName.Length > 0).Select(s => s.itemName).ToList()) ItemManager.HideItem(slot);
        foreach (var item in state.Slots.Where(s => s.Length > 0)) ItemManager.ShowItem(item);
    }

    // What a freshly loaded room has that showing a view does not give back, as each component that holds it says.
    // The countdown matters most: the seconds spent in the bomb's view over thousands of states would otherwise
    // add up to an explosion no player could cause (the wrong code is the solver's way to the blast).
    private void AsLoaded()
    {
        foreach (var holder in ownStates) holder.AsLoaded();
    }

    private void FindViews()
    {
        frameManager = runtime.AllObjects().Select(o => o.GetComponent<FrameManager>()).OfType<FrameManager>().First();
        viewList = frameManager.Views().Select(v => (v, ViewName(v))).ToArray();
        views = viewList.ToDictionary(v => v.Name, v => v.View, StringComparer.Ordinal);
        var all = runtime.AllObjects().SelectMany(o => o.Components).ToList();
        ownStates = all.OfType<IHoldsOwnState>().ToList();
        whiteOuts = all.OfType<WhiteOut>().ToList();
    }

    private void HideViews()
    {
        ItemManager.CloseDetail();
        foreach (var (view, _) in viewList)
        {
            if (view.ActiveSelf) view.SetActive(false);
        }
    }

    private void NormaliseDials()
    {
        foreach (var key in DialKeys) Settings.data[key] = 0;
    }

    // Letting go of the selected item by hand, without the slot's tap and its sound: like the dials, the
    // selection is no progress, and every action that needs an item selects it itself.
    private static void Deselect()
    {
        foreach (var slot in ItemManager.slots) slot.frame?.SetActive(false);
    }

    // ---------------------------------------------------------------------------------------------- actions

    /// <summary>
    /// Every tap the view of <paramref name="state"/> offers outside its panels' controls, and each panel's answer
    /// (for the bomb also a wrong code). The items of the bar are tried on what may take them by the caller.
    /// </summary>
    public List<RoomAction> Actions(RoomState state)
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

        return actions;
    }

    /// <summary>Whether the object of a tap that <see cref="Actions"/> offered may take an item.</summary>
    public bool TakesItems(string path) => takesItems.GetValueOrDefault(path);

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

    /// <summary>Plays the action, lets go of the selected item and reads the state it leads to, with the taps it took.</summary>
    public (RoomState Next, int Taps) Play(RoomAction action)
    {
        var before = Taps;
        Perform(action);
        Deselect();
        var next = Read();
        Live = runtime.SceneName == Room ? next : null;
        return (next, Taps - before);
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
        Taps++;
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

    /// <summary>
    /// Lets the frames run while the room is shown, for at most <paramref name="seconds"/>: whether it goes on to
    /// <paramref name="scene"/>, or null when the content has no such scene (a small test room).
    /// </summary>
    public bool? RunsOnTo(string scene, int seconds)
    {
        if (!runtime.Scenes.SceneNames.Contains(scene)) return null;
        for (var i = 0; i < seconds * 60 && runtime.SceneName == Room; i++) Step(InputSnapshot.None);
        Settle();
        return runtime.SceneName == scene;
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
}
