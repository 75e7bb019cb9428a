namespace Quartzveil.Desktop;

/// <summary>
/// How long the bench's walk and still view last, and how many taps of the route follow, how far apart. A player's
/// start (<paramref name="PlayerStart"/>) opens on the first scene, as the game does, and ends at its first frame:
/// the room is not there to walk.
/// </summary>
internal sealed record BenchOptions(int FramesPerView, double IdleSeconds, int AllocFrames, int Taps = 0, double TapPaceSeconds = 1.0, bool PlayerStart = false);
