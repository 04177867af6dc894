using System.Diagnostics;

namespace Velmora.Platform.Backend;

/// <summary>How long the process has run and the most memory it has held, for the start-up and memory figures.</summary>
public static class ProcessFigures
{
    /// <summary>Milliseconds since the process started (as the system records it, to about 10 ms).</summary>
    public static double SinceStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Peak resident memory in MB (the kernel's high-water mark), or -1 where the system does not say.</summary>
    public static long PeakMemoryMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }
}
