using System.Runtime.InteropServices;

namespace Quartzveil.Desktop;

/// <summary>
/// Every picture the worker rasterises passes through a Skia surface of its full size, freed right after. glibc
/// raises its mmap threshold each time such a block is freed, so later ones come from the heap, whose freed space
/// the process keeps: a walk through every view left a hundred megabytes behind. A fixed threshold sends blocks
/// this large to mmap for good, and their memory goes back to the system when they are freed.
/// The two raster threads would each get an arena of their own on top of the main one, and every arena keeps its
/// freed space; two arenas in all bound what the walk leaves behind in them.
/// </summary>
internal static partial class LargeAllocations
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Threshold = 256 * 1024;
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int Arenas = 2;

    public static void ReturnToSystem()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, Threshold);
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, say): its allocator has no such threshold, and nothing is lost but the tuning.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
