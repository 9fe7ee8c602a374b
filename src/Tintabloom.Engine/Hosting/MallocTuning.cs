using System.Runtime.InteropServices;

namespace Tintabloom.Engine.Hosting;

/// <summary>
/// Keeps the C allocator from holding on to freed picture-sized blocks. The GL driver keeps textures in process
/// memory; by default the allocator raises its threshold for mapping big blocks after the first one is freed,
/// so later 16 MB textures land in the heap, and what a closed picture freed stays resident under the next one.
/// A fixed threshold gives every big block back to the system when it is freed.
/// </summary>
public static partial class MallocTuning
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private static bool applied;

    /// <summary>Blocks from this size on are mapped on their own and returned when freed.</summary>
    public const int MMAP_THRESHOLD = 1 << 20;

    /// <summary>Sets the thresholds once (glibc on Linux only; elsewhere nothing happens).</summary>
    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux()) return;
        applied = true;
        try
        {
            mallopt(M_MMAP_THRESHOLD, MMAP_THRESHOLD);
            mallopt(M_TRIM_THRESHOLD, MMAP_THRESHOLD);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: it manages its memory its own way.
        }
    }

    /// <summary>Returns the allocator's free pages, in every arena, to the system (after a screen was torn down or a
    /// picture compiled). Nothing happens unless <see cref="Apply"/> ran.</summary>
    public static void Trim()
    {
        if (!applied) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
