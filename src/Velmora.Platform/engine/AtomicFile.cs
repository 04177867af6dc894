namespace Velmora.Platform.Engine;

/// <summary>
/// Small files that must never be torn or read in a way that hangs: <see cref="Replace"/> writes
/// beside the target, flushes to the disk and renames over it, so a kill at any moment leaves
/// the old or the new file; <see cref="TryRead"/> reads only a regular file, and only up to a
/// size cap, so a pipe, a device or a huge file in the data folder cannot stall or exhaust the
/// game. For every file the game keeps in its data folder.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Reads of game files stop here: far above any real save, far below trouble.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>
    /// Replaces <paramref name="target"/> with <paramref name="bytes"/> through
    /// <c>target.tmp</c>. <paramref name="afterStep"/> hears "written:NAME" once the bytes are
    /// on the disk and "renamed:NAME" once they have taken the target's place (tests kill there).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; the target
    /// is then untouched.
    /// </summary>
    public static void Replace(string target, ReadOnlySpan<byte> bytes, Action<string>? afterStep = null, string? stepName = null)
    {
        string temp = target + TempSuffix;
        string name = stepName ?? Path.GetFileName(target);
        try
        {
            // Created anew, never opened through whatever stands at the name (see DataFile).
            using (var fs = DataFile.CreateExclusive(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            afterStep?.Invoke("written:" + name);
            RetryWhileBusy(() => File.Move(temp, target, overwrite: true), e => IsBusy(e, DesktopSystems.Current), Thread.Sleep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        afterStep?.Invoke("renamed:" + name);
    }

    /// <summary>Tries of the rename while another program holds the target, and the wait after each.</summary>
    internal const int ReplaceAttempts = 10;

    internal static readonly TimeSpan ReplaceRetryWait = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Runs <paramref name="move"/> until it succeeds, fails for a reason other than
    /// <paramref name="busy"/>, or has been tried <see cref="ReplaceAttempts"/> times; the last
    /// failure is then thrown as it was. The temporary file stays in place between tries, so the
    /// target is still the old file or the new one, never anything else.
    /// </summary>
    internal static void RetryWhileBusy(Action move, Func<Exception, bool> busy, Action<TimeSpan> wait)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                move();
                return;
            }
            catch (Exception e) when (attempt < ReplaceAttempts && busy(e))
            {
                wait(ReplaceRetryWait);
            }
        }
    }

    /// <summary>
    /// On Windows a rename over a file fails while another program (a virus scanner, a backup or
    /// search indexer) has it open without sharing: a sharing or lock violation, or access denied.
    /// That passes within moments. Elsewhere a rename never waits on readers, so nothing is busy.
    /// </summary>
    internal static bool IsBusy(Exception e, DesktopSystem system)
    {
        const int SharingViolation = 32, LockViolation = 33;
        if (system != DesktopSystem.Windows)
        {
            return false;
        }
        return e switch
        {
            UnauthorizedAccessException => true,
            FileNotFoundException or DirectoryNotFoundException => false,
            IOException io => (io.HResult & 0xFFFF) is SharingViolation or LockViolation,
            _ => false,
        };
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>, following links. Never opens
    /// a folder, pipe or device for reading in a way that waits; never reads past the cap.
    /// </summary>
    public static FileReadOutcome TryRead(string path, out byte[] bytes, out string? problem, long maxBytes = DefaultMaxBytes)
    {
        bytes = [];
        problem = null;
        try
        {
            return NativeFile.Available ? ReadNative(path, maxBytes, out bytes, out problem) : ReadPortable(path, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ").TrimEnd('.');
            return FileReadOutcome.Unreadable;
        }
    }

    private static FileReadOutcome ReadNative(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        using var handle = NativeFile.OpenForRead(path, out int errno);
        if (handle is null)
        {
            if (NativeFile.IsMissing(errno))
            {
                // A link to nothing is there but cannot be read; plain absence is missing.
                if (EntryExists(path))
                {
                    problem = "a link to nothing";
                    return FileReadOutcome.NotRegular;
                }
                return FileReadOutcome.Missing;
            }
            problem = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
            return FileReadOutcome.Unreadable;
        }
        if (!NativeFile.TryDescribe(handle, out bool regular, out long size))
        {
            problem = "cannot tell what kind of file it is";
            return FileReadOutcome.Unreadable;
        }
        if (!regular)
        {
            problem = "not a regular file";
            return FileReadOutcome.NotRegular;
        }
        if (size > maxBytes)
        {
            problem = $"{size} bytes, more than the {maxBytes} a save may hold";
            return FileReadOutcome.TooLarge;
        }
        return ReadCapped(handle, maxBytes, out bytes, out problem);
    }

    private static FileReadOutcome ReadPortable(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            problem = "a folder";
            return FileReadOutcome.NotRegular;
        }
        if (!info.Exists)
        {
            if (info.LinkTarget is not null)
            {
                problem = "a link to nothing";
                return FileReadOutcome.NotRegular;
            }
            return FileReadOutcome.Missing;
        }
        if (info.LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false })
        {
            problem = "a link to nothing";
            return FileReadOutcome.NotRegular;
        }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadCapped(handle, maxBytes, out bytes, out problem);
    }

    // Reads one byte past the cap at most, so a file that grew (or a device) is caught, not swallowed.
    private static FileReadOutcome ReadCapped(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long maxBytes, out byte[] bytes, out string? problem)
    {
        problem = null;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        long offset = 0;
        while (true)
        {
            int n = RandomAccess.Read(handle, chunk, offset);
            if (n <= 0)
            {
                break;
            }
            buffer.Write(chunk, 0, n);
            offset += n;
            if (offset > maxBytes)
            {
                bytes = [];
                problem = $"more than the {maxBytes} bytes a save may hold";
                return FileReadOutcome.TooLarge;
            }
        }
        bytes = buffer.ToArray();
        return FileReadOutcome.Read;
    }

    /// <summary>True when a directory entry of that name exists, whatever it is (a dangling link counts).</summary>
    public static bool EntryExists(string path)
    {
        var info = new FileInfo(path);
        return info.Exists || info.LinkTarget is not null || Directory.Exists(path);
    }

    /// <summary>Deletes a file, ignoring failure (for temporaries that are never read).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary that cannot be removed harms nothing: it is never read.
        }
    }
}
