using System.Runtime.InteropServices;

namespace Platform.RaylibBackend;

/// <summary>
/// Under software GL every texture, glyph atlas and read-back lives in the C heap. glibc raises its
/// mmap threshold after each large free, so later multi-megabyte buffers land in the heap and stay
/// resident once freed; each drawing thread also gets an arena of its own. A fixed threshold and two
/// arenas hand those pages back; at 1 MB the small buffers a frame churns stay in the heap, where
/// 128 KB cost main-thread time. Other C libraries are left as they are.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;
    private const int Threshold = 1024 * 1024;

    /// <summary>Call before the window opens, while the drawing threads do not exist yet.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(M_MMAP_THRESHOLD, Threshold);
            _ = Mallopt(M_TRIM_THRESHOLD, Threshold);
            _ = Mallopt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator is kept.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
