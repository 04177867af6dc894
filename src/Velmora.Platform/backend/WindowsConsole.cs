using System.Runtime.InteropServices;

namespace Velmora.Platform.Backend;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console beside the game.
/// Started from a command prompt it then has no output of its own: it takes the prompt's console,
/// so <c>--help</c>, the result line and messages show there. Output sent to a file or a pipe
/// already has its handles and is left as it is.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);

    /// <summary>Call before the first use of <see cref="Console"/>; does nothing elsewhere than Windows.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            if (GetStdHandle(StdOutput) != IntPtr.Zero && GetStdHandle(StdError) != IntPtr.Zero)
            {
                return;
            }
            // Fails without a parent console (a double-click): the game simply has none.
            AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);
}
