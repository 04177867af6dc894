using System.Diagnostics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend;

/// <summary>How long the process has run and the most memory it has held, for the start-up and memory figures.</summary>
public static partial class ProcessFigures
{
    /// <summary>Milliseconds since the process started (as the system records it, to about 10 ms).</summary>
    public static double SinceStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Peak resident memory in MB (the system's high-water mark), or -1 where the system does not say.</summary>
    public static long PeakMemoryMegabytes()
    {
        try
        {
            switch (DesktopSystems.Current)
            {
                case DesktopSystem.Windows:
                    // The peak working set, as Task Manager's "Peak working set".
                    using (var self = Process.GetCurrentProcess())
                    {
                        return self.PeakWorkingSet64 / (1024 * 1024);
                    }
                case DesktopSystem.MacOS:
                    return MacPeakBytes() is var bytes and > 0 ? bytes / (1024 * 1024) : -1;
                default:
                    return LinuxPeakKilobytes(File.ReadLines("/proc/self/status")) is var kb and >= 0 ? kb / 1024 : -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
        }
        return -1;
    }

    /// <summary>VmHWM from the lines of /proc/self/status, in kB; -1 when it is not there.</summary>
    internal static long LinuxPeakKilobytes(IEnumerable<string> status)
    {
        foreach (var line in status)
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return -1;
    }

    // getrusage's ru_maxrss, in bytes on macOS; it follows the two 16-byte times in struct rusage.
    private static unsafe long MacPeakBytes()
    {
        byte* usage = stackalloc byte[256];
        return GetRusage(0, usage) == 0 ? *(long*)(usage + 32) : -1;
    }

    [System.Runtime.InteropServices.LibraryImport("/usr/lib/libSystem.B.dylib", EntryPoint = "getrusage")]
    private static unsafe partial int GetRusage(int who, byte* usage);
}
