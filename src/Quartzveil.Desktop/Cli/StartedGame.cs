using Quartzveil.Engine;

namespace Quartzveil.Desktop;

/// <summary>
/// What the start thread of <see cref="WindowStart"/> hands the main thread: the content's refusal, or the
/// session and, when booted, the runtime, its held audio and the renderer with the first view asked for.
/// </summary>
internal sealed class StartedGame
{
    /// <summary>The list a broken content stops the start with, as the content check writes it; nothing else is set then.</summary>
    public string? Refusal { get; init; }

    public GameSession? Session { get; init; }

    /// <summary>The first scene did not load: no runtime, no renderer.</summary>
    public SceneLoadException? LoadError { get; init; }

    public Runtime? Runtime { get; init; }

    public HeldAudio? Audio { get; init; }

    /// <summary>The network for the booted runtime; the main thread disposes of it when the game ends.</summary>
    public HttpWebClient? Web { get; init; }

    public SceneRenderer? Renderer { get; init; }

    /// <summary>The player's remembered choices, read once by the start thread: its plan of the size and the window follow the same.</summary>
    public DesktopSettings? Choices { get; init; }
}
