using System.Runtime.InteropServices;

namespace Velmora.Platform.Engine;

/// <summary>A second name for an existing file (no bytes copied), where the system and file system allow one.</summary>
internal static partial class HardLink
{
    /// <summary>Makes <paramref name="newPath"/> name the same file as <paramref name="existing"/>; false when that cannot be done.</summary>
    public static bool TryCreate(string existing, string newPath)
    {
        try
        {
            return OperatingSystem.IsWindows() ? CreateHardLink(newPath, existing, IntPtr.Zero) : Link(existing, newPath) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newPath);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateHardLinkW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CreateHardLink(string newPath, string existing, IntPtr securityAttributes);
}
