using System.Numerics;

namespace Quartzveil.Engine;

/// <summary>
/// One run of the app: the scene tree, its clock, and the services components reach. The backend calls
/// <see cref="Step"/> once per frame with the frame's length and input; nothing here waits on a real clock,
/// so a headless run steps simulated time as fast as the CPU allows.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>The fixed step of physics-like updates, in seconds.</summary>
    public const float FixedStep = 0.02f;

    private readonly List<SceneObject> roots = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Routine> routines = [];
    private readonly List<Tween> tweens = [];
    private readonly List<string> soundsStarted = [];
    private readonly List<SceneObject> drawOrder = [];
    private bool drawOrderDirty = true;
    private readonly List<Component> activeComponents = [];
    private bool activeComponentsDirty = true;
    private readonly List<Routine> routineBuffer = [];
    private readonly List<Tween> tweenBuffer = [];
    private double fixedAccumulator;
    private string? pendingScene;
    private SceneObject? pressedTarget;
    private bool shutDown;
    private volatile Notice? notice;
    private long backTakenFrame = -1;
    private readonly Func<Runtime, AdNetworks>? makeAds;
    private AdNetworks? ads;

    public Runtime(RuntimeOptions options)
    {
        Scenes = options.Scenes;
        Preferences = options.Preferences;
        Log = options.Log;
        System = options.System;
        Urls = options.Urls;
        Web = options.Web;
        Observer = options.Observer;
        Audio = options.Audio ?? new SimulatedAudio(() => Time, clip => Scenes.ClipLength(clip));
        FirstLogEntry = Log.Entries.Count;
        Failures = new HandlerFailures(Log);
        Messages = new Messages(Failures);
        makeAds = options.Ads;
        CurrentRuntime.Set(this);
    }

    /// <summary>
    /// The runtime current for this flow of work: the one it created last, or the one being booted, stepped,
    /// paused or shut down through it. What static managers reach; null in a flow that has met none.
    /// </summary>
    public static Runtime? Current => CurrentRuntime.Value;

    private readonly OwnedStates owned = new();

    /// <summary>This runtime's one <typeparamref name="T"/>, made on first use: state another assembly keeps per run.</summary>
    public T Own<T>()
        where T : class, new() => owned.Get<T>();

    public SceneLibrary Scenes { get; }
    public IPreferenceStore Preferences { get; }
    public Log Log { get; }
    public SystemFacts System { get; }
    public IAudio Audio { get; }
    public IUrlOpener Urls { get; }
    public IWebClient Web { get; }
    public IStateObserver? Observer { get; }
    public Messages Messages { get; }

    /// <summary>Where this run's lines begin in a log that a restart shares with the run before.</summary>
    public int FirstLogEntry { get; }

    /// <summary>Where a handler that threw is told; the game goes on without it.</summary>
    public HandlerFailures Failures { get; }

    /// <summary>The first ad network; a run given none has one whose ads never arrive.</summary>
    public IAdNetwork Ads => Networks.First;

    /// <summary>The second ad network's interstitial service, or null where it is absent.</summary>
    public ISecondAdNetwork? SecondAds => Networks.Second;

    // Made on first use: what the networks read (the house ads read settings.json) is the content's business,
    // and a broken file is reported there.
    private AdNetworks Networks => ads ??= makeAds?.Invoke(this) ?? AdNetworks.None;

    /// <summary>Simulated seconds since the start of the run.</summary>
    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The input of the frame being run.</summary>
    public InputSnapshot Input { get; private set; } = InputSnapshot.None;

    public string? SceneName { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Paused { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Object names of the sound sources started in this run, oldest first; scenarios expect them.</summary>
    public IReadOnlyList<string> SoundsStarted => soundsStarted;

    /// <summary>Loads the first scene and runs its creation, activation and start hooks.</summary>
    public void Boot(string sceneName)
    {
        using var current = CurrentRuntime.Enter(this);
        LoadSceneNow(sceneName);
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>While set (and shown), only this object and those below it may take the back key: a full-screen ad.</summary>
    public SceneObject? BackKeyHolder { get; set; }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor) return true;
        }

        return false;
    }

    /// <summary>
    /// True when the back key was released this frame and nobody has taken it yet; the first taker uses it up,
    /// so one press never both closes one screen and acts on the one it reveals.
    /// </summary>
    public bool TakeBackKey(SceneObject asker)
    {
        if (!Input.BackReleased || backTakenFrame == FrameCount) return false;
        if (BackKeyHolder is { Destroyed: false, ActiveInHierarchy: true } holder && !IsUnder(asker, holder)) return false;
        backTakenFrame = FrameCount;
        return true;
    }

    /// <summary>
    /// Hands a web address to the system browser as given, byte for byte; anything but an http or https address
    /// is refused with a warning.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Not opened: \"{url}\" is not an http or https address.");
            return false;
        }

        Urls.Open(url);
        return true;
    }

    /// <summary>An absolute http or https address with no white space or control character in it.</summary>
    public static bool IsWebAddress(string url) =>
        // The parser would drop white space at the ends quietly; the browser would get the string with it.
        !url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Keeps an object's root (and so the object) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.Persistent = true;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed) return;
        using var current = CurrentRuntime.Enter(this);
        var wasActive = obj.NotifiedActive;
        foreach (var o in obj.SelfAndDescendants()) o.Destroyed = true;
        if (wasActive) DeactivateWalk(obj);
        if (obj.Parent is { } parent) parent.RemoveChild(obj);
        else roots.Remove(obj);
        TreeChanged();
    }

    public void AddRoot(SceneObject root)
    {
        using var current = CurrentRuntime.Enter(this);
        roots.Add(root);
        root.AttachTo(this);
        TreeChanged();
        ActivateWalk(root);
    }

    /// <summary>The object at a path from the scene roots ("/Views/north/N"), or null.</summary>
    public SceneObject? FindPath(string path)
    {
        // Walked over the path's own characters: the solver finds the object of every tap it plays by its path.
        var rooted = path.AsSpan().TrimStart('/');
        var slash = rooted.IndexOf('/');
        var first = slash < 0 ? rooted : rooted[..slash];
        if (first.IsEmpty) return null;
        var root = Root(first);
        return slash < 0 ? root : root?.Find(rooted[(slash + 1)..]);
    }

    private SceneObject? Root(ReadOnlySpan<char> name)
    {
        foreach (var root in roots)
        {
            if (!root.Destroyed && name.SequenceEqual(root.Name)) return root;
        }

        return null;
    }

    /// <summary>Every live object, parents before children, roots in order.</summary>
    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>Starts turning <paramref name="target"/>, replacing any turn it is in; <paramref name="message"/> goes to <paramref name="notify"/> at the end.</summary>
    public Tween RotateTo(
        SceneObject target, float angle, float duration, Ease ease, SceneObject? notify = null, string? message = null, RotateWay way = RotateWay.Direct)
    {
        tweens.RemoveAll(t => t.Target == target && !t.Moves);
        var tween = new Tween(target, angle, way, duration, ease, notify, message) { StartFrame = FrameCount };
        tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Starts moving <paramref name="target"/> to <paramref name="position"/> (relative to its parent), replacing any
    /// move it is in but not a turn; <paramref name="message"/> goes to <paramref name="notify"/> at the end.
    /// </summary>
    public Tween MoveTo(SceneObject target, Vector2 position, float duration, Ease ease, SceneObject? notify = null, string? message = null)
    {
        tweens.RemoveAll(t => t.Target == target && t.Moves);
        var tween = new Tween(target, position, duration, ease, notify, message) { StartFrame = FrameCount };
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Runs one frame: starts, taps, fixed steps, frames, routines, tweens, then a pending scene load.</summary>
    public void Step(float dt, InputSnapshot input)
    {
        // In the background no frames run: no timer counts, no routine goes on.
        if (shutDown || Paused) return;
        using var current = CurrentRuntime.Enter(this);
        Time += dt;
        FrameCount++;
        Input = input;
        RunPendingStarts();
        RouteTaps(input);

        fixedAccumulator += dt;
        while (fixedAccumulator >= FixedStep - 1e-9)
        {
            fixedAccumulator -= FixedStep;
            foreach (var c in ActiveStartedComponents())
            {
                if (c.NotifiedActive) Contained(c, nameof(Component.OnFixedStep), static (c, _) => c.OnFixedStep(), false);
            }
        }

        foreach (var c in ActiveStartedComponents())
        {
            if (c.NotifiedActive) Contained(c, nameof(Component.OnFrame), static (c, dt) => c.OnFrame(dt), dt);
        }

        // A routine may start another or end a view while the others tick: they tick from a copy, one kept
        // between frames, so a frame with routines running allocates nothing.
        routineBuffer.Clear();
        routineBuffer.AddRange(routines);
        foreach (var r in routineBuffer) r.Tick();
        routineBuffer.Clear();
        routines.RemoveAll(static r => r.Finished);
        StepTweens(dt);
        Audio.Update();

        if (pendingScene is { } next)
        {
            pendingScene = null;
            LoadSceneNow(next);
        }

        // Handed to the background writer: the frame never waits on the disk.
        if (Preferences.IsDirty) Preferences.BeginFlush();
    }

    /// <summary>
    /// True while something started by a tap is still under way: a waiting routine, a turn, a scene about to load.
    /// Whoever drives the game without a player (the room's solver) steps frames until this is false.
    /// </summary>
    public bool IsWaiting => pendingScene is not null || pendingStart.Count > 0 || routines.Exists(static r => !r.Finished) || tweens.Exists(static t => !t.Done);

    /// <summary>
    /// Blocks until every web request a routine waits for is done (each is bounded by its own timeout). Headless
    /// runs call it before each frame: their simulated clock would otherwise race ahead of any real reply, and a
    /// scenario's result would depend on the machine's speed.
    /// </summary>
    public void WaitForWebRequests()
    {
        foreach (var r in routines.ToArray()) r.PendingRequest?.WaitUntilDone();
    }

    /// <summary>The app went to the background or came back: every active component is told.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        using var current = CurrentRuntime.Enter(this);
        Paused = paused;
        foreach (var c in ActiveStartedComponents().ToArray()) Contained(c, nameof(Component.OnAppPaused), static (c, p) => c.OnAppPaused(p), paused);
        // An app in the background may be ended without another word: its save and its log must be on the disk first.
        if (!paused) return;
        Preferences.Flush();
        Log.Flush();
    }

    /// <summary>The message for the player shown last, or null; the window shows it for a while, headless it is a log line only.</summary>
    public Notice? CurrentNotice => notice;

    /// <summary>Tells the player something that the log alone would hide. Safe to call from any thread.</summary>
    public void ShowNotice(string text)
    {
        Log.Info("Notice: " + text);
        notice = new Notice(text, global::System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>Ends the run: the scene is deactivated (so components that save on leaving do), then the store is written.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        using var current = CurrentRuntime.Enter(this);
        foreach (var root in roots.ToArray())
        {
            root.SetActive(false);
        }

        Preferences.Flush();
        // The save writer's own lines (a failed write) come in before that flush returns, so they are out too.
        Log.Flush();
        shutDown = true;
    }

    public void Dispose() => Shutdown();

    /// <summary>
    /// Grows by one whenever what is shown may have changed shape: an object shown, hidden, added, removed or
    /// given another draw order. Whoever keeps something worked out from the tree (the draw order, what the
    /// window makes ready next) redoes it only when this moved.
    /// </summary>
    public long TreeVersion { get; private set; }

    /// <summary>
    /// Grows by one whenever a component changes what is shown in a way the tree does not see (an item put into the
    /// bar or taken out of it). Whoever plans from what is shown plans again when this or <see cref="TreeVersion"/> moved.
    /// </summary>
    public long ShownVersion { get; private set; }

    /// <summary>What is shown changed beyond the tree's shape; see <see cref="ShownVersion"/>.</summary>
    public void ShownChanged() => ShownVersion++;

    /// <summary>
    /// Grows whenever a component is added, removed, activated or started. With <see cref="TreeVersion"/> it tells
    /// whoever keeps a list of components (the window's cameras) when to collect it again.
    /// </summary>
    public long ComponentsVersion { get; private set; }

    /// <summary>Active objects back to front, as they are drawn and hit.</summary>
    /// <remarks>
    /// Kept between frames and sorted again only after the tree changed: a still scene asks for it several times
    /// a frame (drawing, the fingerprint, every tap), and a sort each time would feed the collector every frame.
    /// </remarks>
    public IReadOnlyList<SceneObject> DrawOrder()
    {
        if (!drawOrderDirty) return drawOrder;
        drawOrderDirty = false;
        drawOrder.Clear();
        foreach (var root in roots) CollectActive(root);
        // Insertion sort is stable (objects of equal order keep tree order) and allocates nothing; the list
        // comes in tree order, which is nearly sorted already.
        for (var i = 1; i < drawOrder.Count; i++)
        {
            var item = drawOrder[i];
            var order = item.EffectiveOrder;
            var j = i - 1;
            while (j >= 0 && drawOrder[j].EffectiveOrder > order)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }

            drawOrder[j + 1] = item;
        }

        return drawOrder;
    }

    /// <summary>Something that decides the draw order changed; the next <see cref="DrawOrder"/> works it out again.</summary>
    internal void TreeChanged()
    {
        drawOrderDirty = true;
        activeComponentsDirty = true;
        TreeVersion++;
    }

    /// <summary>A component was added, removed, activated or started: the frame's passes collect them again.</summary>
    internal void ComponentsChanged()
    {
        activeComponentsDirty = true;
        ComponentsVersion++;
    }

    public SceneObject? HitTest(Vector2 point) => TapRouter.HitTest(DrawOrder(), point);

    internal void NoteSoundStarted(SoundSource source) => soundsStarted.Add(source.Owner.Name);

    internal void AddRoutine(Routine r) => routines.Add(r);

    internal void ActiveFlagChanged(SceneObject obj)
    {
        using var current = CurrentRuntime.Enter(this);
        if (obj.ActiveInHierarchy) ActivateWalk(obj);
        else DeactivateWalk(obj);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.NotifiedActive || !c.Object.ActiveInHierarchy) return;
        using var current = CurrentRuntime.Enter(this);
        if (!c.Created)
        {
            c.Created = true;
            Contained(c, nameof(Component.OnCreated), static (c, _) => c.OnCreated(), false);
            if (!c.Object.ActiveInHierarchy || c.Object.Destroyed) return;
        }

        c.NotifiedActive = true;
        ComponentsChanged();
        Contained(c, nameof(Component.OnActivated), static (c, _) => c.OnActivated(), false);
        if (!c.Started) pendingStart.Add(c);
    }

    // Each walk re-checks the tree as it goes, because a handler may show or hide objects (its own view
    // included) while the walk is under way; a nested walk then does its part and this one skips it.
    private void ActivateWalk(SceneObject obj)
    {
        if (obj.Destroyed || !obj.ActiveInHierarchy) return;
        TreeChanged();
        if (!obj.NotifiedActive)
        {
            obj.NotifiedActive = true;
            using var components = new PooledSnapshot<Component>(obj.Components);
            foreach (var c in components)
            {
                if (!obj.ActiveInHierarchy) break;
                ActivateComponent(c);
            }
        }

        using var children = new PooledSnapshot<SceneObject>(obj.Children);
        foreach (var child in children)
        {
            if (!obj.ActiveInHierarchy) return;
            ActivateWalk(child);
        }
    }

    private void DeactivateWalk(SceneObject obj)
    {
        if (obj.ActiveInHierarchy) return;
        TreeChanged();
        // Whatever a hidden (or destroyed) object's source plays ends with it, whether or not its components
        // have been told yet.
        obj.Sound?.Stop();
        if (obj.NotifiedActive)
        {
            obj.NotifiedActive = false;
            using var components = new PooledSnapshot<Component>(obj.Components);
            foreach (var c in components)
            {
                if (!c.NotifiedActive) continue;
                c.NotifiedActive = false;
                c.StopAllRoutines();
                Contained(c, nameof(Component.OnDeactivated), static (c, _) => c.OnDeactivated(), false);
            }
        }

        using (var children = new PooledSnapshot<SceneObject>(obj.Children))
        {
            foreach (var child in children) DeactivateWalk(child);
        }

        if (pressedTarget is not null && !pressedTarget.ActiveInHierarchy) pressedTarget = null;
    }

    private void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.NotifiedActive) continue;
                c.Started = true;
                ComponentsChanged();
                Contained(c, nameof(Component.OnStart), static (c, _) => c.OnStart(), false);
            }
        }
    }

    private void RouteTaps(InputSnapshot input)
    {
        if (input.Pressed)
        {
            pressedTarget = HitTest(input.Pointer);
            if (pressedTarget is not null)
            {
                using var components = new PooledSnapshot<Component>(pressedTarget.Components);
                foreach (var c in components)
                {
                    if (c.NotifiedActive) Contained(c, nameof(Component.OnTapPressed), static (c, _) => c.OnTapPressed(), false);
                }
            }
        }

        if (input.Released && pressedTarget is { } target)
        {
            pressedTarget = null;
            if (!target.ActiveInHierarchy) return;
            using var components = new PooledSnapshot<Component>(target.Components);
            foreach (var c in components)
            {
                if (c.NotifiedActive) Contained(c, nameof(Component.OnTapReleased), static (c, _) => c.OnTapReleased(), false);
            }
        }
    }

    private void StepTweens(float dt)
    {
        tweenBuffer.Clear();
        tweenBuffer.AddRange(tweens);
        foreach (var t in tweenBuffer)
        {
            if (!t.Target.ActiveInHierarchy)
            {
                t.Kill();
                continue;
            }

            // A turn counts from the frame after the one that asked for it, so its length is its whole time.
            if (t.StartFrame == FrameCount) continue;
            if (t.Step(dt) && t.Message is { } message) Messages.Send(t.Notify, message);
        }

        tweenBuffer.Clear();
        tweens.RemoveAll(static t => t.Done);
    }

    // Static lambdas and a plain argument: containing a handler costs no allocation on the frame path.
    private void Contained<T>(Component c, string handler, Action<Component, T> call, T argument)
    {
        try
        {
            call(c, argument);
        }
        catch (Exception e)
        {
            Failures.Report(c, handler, e);
        }
    }

    // Kept between passes and collected again only after the tree or a component changed: most frames change
    // nothing, and walking the whole tree twice a frame was most of a headless run's time. A pass never changes
    // the list it goes through (what changes during it is collected for the next pass), and each handler still
    // asks whether its component is active when its turn comes.
    private List<Component> ActiveStartedComponents()
    {
        var list = activeComponents;
        if (!activeComponentsDirty) return list;
        activeComponentsDirty = false;
        list.Clear();
        foreach (var root in roots) Collect(root, list);
        return list;

        // Index loops: enumerating the read-only views would allocate an enumerator per object per frame.
        static void Collect(SceneObject o, List<Component> into)
        {
            if (!o.NotifiedActive) return;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is { Started: true, NotifiedActive: true } c) into.Add(c);
            }

            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], into);
        }
    }

    private void CollectActive(SceneObject o)
    {
        if (!o.NotifiedActive) return;
        drawOrder.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i]);
    }

    private void LoadSceneNow(string name)
    {
        var built = Scenes.Build(name);
        foreach (var root in roots.ToArray())
        {
            if (!root.Persistent) Destroy(root);
        }

        routines.RemoveAll(r => r.Finished);
        pressedTarget = null;
        SceneName = name;
        TreeChanged();
        // The whole scene is in place before its first object is activated: a component may look across it.
        foreach (var root in built)
        {
            roots.Add(root);
            root.AttachTo(this);
        }

        foreach (var root in built) ActivateWalk(root);
        RunPendingStarts();
        foreach (var o in built.SelectMany(r => r.SelfAndDescendants()))
        {
            if (o.Sound is { PlayOnStart: true } s && o.ActiveInHierarchy) s.Play();
        }
    }
}
