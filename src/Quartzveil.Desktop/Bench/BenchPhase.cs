namespace Quartzveil.Desktop;

/// <summary>Where a bench run is: waiting for the first frame, walking the views, settling on the still view, measuring it, tapping a route, done.</summary>
internal enum BenchPhase
{
    Start,
    Walk,
    Settle,
    Idle,
    Taps,
    Done,
}
