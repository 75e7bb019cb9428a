namespace Quartzveil.Tests;

/// <summary>
/// Tests that open the game's window inside the test process itself. The graphics library keeps process-wide
/// native state, and opening a window beside a busy suite has crashed the whole test process inside the
/// graphics driver: these run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeWindowCollection
{
    public const string Name = "native window";
}
