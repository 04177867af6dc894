using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Engine;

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
        if (FormatterFor(DesktopSystems.Current, RuntimeInformation.ProcessArchitecture) != Formatter.None)
        {
            Raylib.SetTraceLogCallback(&Write);
        }
        else
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
        }
    }

    /// <summary>Which C library formats raylib's messages.</summary>
    internal enum Formatter
    {
        None,
        Libc,
        Msvcrt,
        LibSystem,
    }

    /// <summary>
    /// The formatter for a system: raylib hands over its <c>va_list</c>, which only passes through
    /// unchanged where it is a plain pointer (Windows x64, macOS on Arm) or a pointer to the
    /// System V register area (x64 Linux and macOS). Elsewhere raylib stays quiet.
    /// </summary>
    internal static Formatter FormatterFor(DesktopSystem system, Architecture architecture) => (system, architecture) switch
    {
        (DesktopSystem.Linux, Architecture.X64) => Formatter.Libc,
        (DesktopSystem.Windows, Architecture.X64) => Formatter.Msvcrt,
        (DesktopSystem.MacOS, Architecture.X64 or Architecture.Arm64) => Formatter.LibSystem,
        _ => Formatter.None,
    };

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
        int n;
        try
        {
            n = FormatterFor(DesktopSystems.Current, RuntimeInformation.ProcessArchitecture) switch
            {
                Formatter.Msvcrt => WindowsFormat(buffer, size - 1, format, args),
                Formatter.LibSystem => MacFormat(buffer, size, format, args),
                _ => LinuxFormat(buffer, size, format, args),
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing may be thrown back into raylib; a message that cannot be formatted is dropped.
            return;
        }
        if (n < 0 && FormatterFor(DesktopSystems.Current, RuntimeInformation.ProcessArchitecture) == Formatter.Msvcrt)
        {
            // Windows' C library answers -1, without the closing zero, for a message cut short.
            n = size - 1;
        }
        if (n < 0)
        {
            return;
        }
        buffer[Math.Min(n, size - 1)] = 0;
        var text = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1));
        var tag = level >= (int)TraceLogLevel.Error ? "error" : "warning";
        Console.Error.WriteLine($"velmora: raylib {tag}: {text}");
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt.dll", EntryPoint = "_vsnprintf")]
    private static partial int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("/usr/lib/libSystem.B.dylib", EntryPoint = "vsnprintf")]
    private static partial int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
