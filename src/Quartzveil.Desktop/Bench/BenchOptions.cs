namespace Quartzveil.Desktop;

/// <summary>How long the bench's walk and still view last, and how many taps of the route follow, how far apart.</summary>
internal sealed record BenchOptions(int FramesPerView, double IdleSeconds, int AllocFrames, int Taps = 0, double TapPaceSeconds = 1.0);
