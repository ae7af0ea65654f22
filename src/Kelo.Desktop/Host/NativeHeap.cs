using System.Runtime.InteropServices;

namespace Kelo.Desktop.Host;

/// <summary>
/// Tunes the C heap the OpenGL driver allocates from. A software renderer allocates and frees megabytes for each
/// frame's triangle bins; by default glibc hands large freed blocks straight back to the system, so the next
/// frame takes page faults on fresh memory all over again (a third of the drawing thread's time in the creator).
/// Keeping up to a few tens of megabytes of freed memory for reuse ends that. Elsewhere (no glibc) nothing changes.
/// </summary>
public static partial class NativeHeap
{
    const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    /// <summary>Makes freed driver memory stay in the process for reuse; call once, before the window opens.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Blocks below 32 MiB (glibc's most) come from the heap, which gives back only what stands over 64 MiB
            // free at its top, and grows by 16 MiB more than it needs.
            Mallopt(MmapThreshold, 32 << 20);
            Mallopt(TrimThreshold, 64 << 20);
            Mallopt(TopPad, 16 << 20);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
