using System.Runtime;
using System.Runtime.InteropServices;

namespace Velmora.Platform.Backend;

/// <summary>
/// Hands memory a finished scene no longer uses back to the system, at a scene change (a moment
/// the player already waits): a race's recording buffers and meshes live on the large-object heap,
/// whose holes otherwise only grow, and the C heap keeps what the renderer freed. A window looping
/// races holds its size this way instead of creeping up race after race.
/// </summary>
public static partial class FreedMemory
{
    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: its allocator keeps what it keeps.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
