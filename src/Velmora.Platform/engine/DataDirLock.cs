namespace Velmora.Platform.Engine;

/// <summary>
/// One game per data folder: an exclusive advisory lock (<c>flock</c>) on <c>DATA_DIR/.lock</c>,
/// held until disposed. The system drops the lock with the process however it ends, so a game
/// that was killed never blocks the next one. Locks are per open file: a second lock on the
/// same folder fails even inside the same process.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = ".lock";

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private IDisposable? held;

    private DataDirLock(IDisposable held) => this.held = held;

    /// <summary>
    /// Takes the lock, trying again for up to <paramref name="wait"/> while another holds it.
    /// Null with <paramref name="busy"/> true when another game keeps it; null with
    /// <paramref name="busy"/> false when no lock can be made (a folder that cannot be written,
    /// where nothing will be saved either).
    /// </summary>
    public static DataDirLock? TryAcquire(string dataDir, TimeSpan wait, out bool busy)
    {
        var taken = TryAcquire(dataDir, wait, out busy, out string? refusal);
        // Without a way to say why, a lock file that is not one counts as held by another.
        busy |= refusal is not null;
        return taken;
    }

    /// <summary>
    /// As above; <paramref name="refusal"/> says why no lock was taken when <c>.lock</c> is not a
    /// regular file (a folder, a link, a pipe): such a folder is refused, never shared unlocked.
    /// </summary>
    public static DataDirLock? TryAcquire(string dataDir, TimeSpan wait, out bool busy, out string? refusal)
    {
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        int attempts = 1 + (int)(wait.Ticks / Poll.Ticks);
        busy = false;
        refusal = null;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(Poll);
            }
            var held = TryOnce(path, out busy, out refusal);
            if (held is not null)
            {
                return new DataDirLock(held);
            }
            if (!busy)
            {
                return null;
            }
        }
        return null;
    }

    private static IDisposable? TryOnce(string path, out bool busy, out string? refusal)
    {
        busy = false;
        refusal = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (NativeFile.Available)
            {
                var handle = DataFile.OpenLockFile(path, out refusal, out _);
                if (handle is null)
                {
                    return null;
                }
                if (NativeFile.TryLockExclusive(handle, out int errno))
                {
                    return handle;
                }
                handle.Dispose();
                busy = NativeFile.IsBusy(errno);
                return null;
            }
            if (DataFile.RefusedByName(path, followLinks: false) is { } why)
            {
                refusal = why;
                return null;
            }
            // Elsewhere the runtime's exclusive share mode is the lock.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException e) when (e is not DirectoryNotFoundException)
        {
            busy = !NativeFile.Available;
            return null;
        }
    }

    /// <summary>Releases the lock (closing the file is what releases it).</summary>
    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
