using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>
/// Everything the room keeps between calls for one run of the app: its progress, the inventory, the sounds and
/// the persistent managers. The runtime owns it, so two runs in one process (tests side by side, a restart)
/// never share a key, an item or a sound; the managers' static names are views of the current run's.
/// </summary>
internal sealed class GameState
{
    // Where no runtime is current (a test before its first run): one fresh room per flow, so nothing is shared.
    private static readonly AsyncLocal<GameState?> Unowned = new();

    private readonly Dictionary<Type, SceneObject> kept = [];

    public static GameState Current => Runtime.Current?.Own<GameState>() ?? (Unowned.Value ??= new GameState());

    public static GameState Of(Runtime runtime) => runtime.Own<GameState>();

    public RoomProgress Progress { get; } = new();

    public InventoryState Inventory { get; } = new();

    public ShareTexts Share { get; } = new();

    /// <summary>The sound manager of the scene created last, and its music.</summary>
    public SceneObject? Sounds { get; set; }

    public SceneObject? Music { get; set; }

    /// <summary>Why the play time is not counting now (the cards over the room that hold it); empty while it counts.</summary>
    public HashSet<string> PlayTimeHolds { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the scene-flow manager has written its start-up line in this run.</summary>
    public bool FlowStarted { get; set; }

    /// <summary>The bars' camera, made by the first fixed-aspect camera that starts.</summary>
    public Camera? BackgroundCamera { get; set; }

    public string SupportUrlJa { get; set; } = "";

    public string SupportUrlEn { get; set; } = "";

    /// <summary>Screen pixels per design pixel found by the last fitting; −1 until one has run.</summary>
    public float ResolutionScale { get; set; } = -1f;

    /// <summary>The kept instance of a persistent manager, while it lives.</summary>
    public SceneObject? Kept<T>()
        where T : Component => kept.TryGetValue(typeof(T), out var o) ? o : null;

    /// <summary>
    /// A persistent manager's one rule: the first of its kind in a run lives on across loads; one met in a later
    /// scene removes itself. False for the one removed.
    /// </summary>
    public static bool KeepFirst<T>(T manager)
        where T : Component
    {
        var runtime = manager.Runtime;
        var state = Of(runtime);
        if (state.Kept<T>() is { Destroyed: false } first && first != manager.Object)
        {
            runtime.Destroy(manager.Object);
            return false;
        }

        state.kept[typeof(T)] = manager.Object;
        runtime.KeepAcrossLoads(manager.Object);
        return true;
    }
}
