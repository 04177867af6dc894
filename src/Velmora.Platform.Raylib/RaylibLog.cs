using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Platform.Backend;

/// <summary>
/// Keeps raylib's own messages off standard output (the game's result line owns it): warnings
/// and errors go to standard error, information is dropped.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private static bool installed;

    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Formatting raylib's va_list is only known to be safe on x64 System V; elsewhere stay quiet.
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
        {
            Raylib.SetTraceLogCallback(&Write);
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
    }

    /// <summary>Runs <paramref name="action"/> with raylib's messages below errors silenced.</summary>
    public static T Quietly<T>(Func<T> action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return action();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        const int size = 512;
        byte* buffer = stackalloc byte[size];
        int n = vsnprintf(buffer, size, format, args);
        if (n < 0)
        {
            return;
        }
        var text = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1));
        var tag = level >= (int)TraceLogLevel.Error ? "error" : "warning";
        Console.Error.WriteLine($"velmora: raylib {tag}: {text}");
    }

    [LibraryImport("libc")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
