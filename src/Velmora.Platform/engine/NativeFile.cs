using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Platform.Engine;

/// <summary>
/// The few POSIX calls .NET does not offer: opening without blocking (a named pipe would wait for
/// a writer forever), asking what kind of file a handle is, and advisory whole-file locks. Only on
/// Linux x64 and arm64, whose flag values and <c>statx</c> layout are fixed; elsewhere
/// <see cref="Available"/> is false and callers use plain .NET calls.
/// </summary>
internal static unsafe partial class NativeFile
{
    private const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfChr = 0x2000;
    private const int LockEx = 2, LockNb = 4;
    private const int ENoEnt = 2, ENxIo = 6, EWouldBlock = 11, EIsDir = 21, ELoop = 40;

    // The one flag whose value differs between the two: x86-64 and arm64 number it apart.
    private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;

    public static bool Available { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>Opens for reading without waiting on pipes; null with the errno when it cannot be opened.</summary>
    public static SafeFileHandle? OpenForRead(string path, out int errno)
    {
        int fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec, 0);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    public static bool IsMissing(int errno) => errno == ENoEnt;

    /// <summary>Whether the open file is a regular file, and its size in bytes.</summary>
    public static bool TryDescribe(SafeFileHandle handle, out bool regular, out long size) =>
        TryDescribe(handle, out regular, out size, out _);

    /// <summary>As above, and whether it is a character device (a terminal, <c>/dev/null</c>).</summary>
    public static bool TryDescribe(SafeFileHandle handle, out bool regular, out long size, out bool charDevice)
    {
        byte* buffer = stackalloc byte[256];
        regular = false;
        charDevice = false;
        size = 0;
        if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer) != 0)
        {
            return false;
        }
        // struct statx: stx_mode is a u16 at byte 28, stx_size a u64 at byte 40.
        regular = (*(ushort*)(buffer + 28) & SIfMt) == SIfReg;
        charDevice = (*(ushort*)(buffer + 28) & SIfMt) == SIfChr;
        size = (long)*(ulong*)(buffer + 40);
        return true;
    }

    /// <summary>
    /// Opens (creating) a file to append to, without waiting on a pipe and, unless
    /// <paramref name="followLinks"/>, refusing a link; null with the errno when it cannot.
    /// </summary>
    public static SafeFileHandle? OpenForAppend(string path, bool followLinks, out int errno)
    {
        int flags = OWrOnly | OAppend | OCreat | ONonBlock | ONoCtty | OCloExec | (followLinks ? 0 : ONoFollow);
        int fd = Open(path, flags, 0b110_100_100);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Opens (creating) a file for an exclusive lock, never through a link nor waiting on a pipe; null with the errno when it cannot.</summary>
    public static SafeFileHandle? OpenForLock(string path, out int errno)
    {
        int fd = Open(path, ORdWr | OCreat | ONoFollow | ONonBlock | ONoCtty | OCloExec, 0b110_100_100);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes an exclusive advisory lock without waiting: false when another holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle, out int errno)
    {
        int r = Flock((int)handle.DangerousGetHandle(), LockEx | LockNb);
        errno = r != 0 ? Marshal.GetLastPInvokeError() : 0;
        return r == 0;
    }

    public static bool IsBusy(int errno) => errno == EWouldBlock;

    /// <summary>Whether an open failed because of what stands at the name (a link, a folder, a pipe or device), not the system refusing.</summary>
    public static bool IsWrongKind(int errno) => errno is ELoop or EIsDir or ENxIo;

    /// <summary>Why an open for writing was refused, in words, for the errors that name what stands there.</summary>
    public static string Describe(int errno) => errno switch
    {
        ELoop => "a link",
        EIsDir => "a folder",
        ENxIo => "a pipe or device",
        _ => Marshal.GetPInvokeErrorMessage(errno),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
