namespace Quartzveil.Desktop;

/// <summary>How long the bench's walk and still view last.</summary>
internal sealed record BenchOptions(int FramesPerView, double IdleSeconds, int AllocFrames);
