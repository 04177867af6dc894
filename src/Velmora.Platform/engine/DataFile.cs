using System.Globalization;
using System.Text;

namespace Velmora.Platform.Engine;

/// <summary>
/// The one way in and out of the data folder, for every store (prefs, settings, records,
/// replays, analytics, the log, the lock) and for a replay named on the command line. Reads take
/// only a regular file, checked on the opened handle, opened without waiting, within a size cap
/// per kind, and text only as strict UTF-8; whole-file writes go through
/// <see cref="AtomicFile.Replace"/>, whose temporary file is created exclusively (a link or
/// anything else planted at its name is removed first, never written through); appends go to
/// regular files only. Each refusal comes back as one short reason naming what stands there, for
/// the caller's one line; nothing here throws for a hostile file.
/// <para>
/// Where the system has no non-blocking open with a look at the handle (Windows has no named
/// pipes among its files; elsewhere only Linux is wired), the checks fall back to asking by name:
/// folders and links are still refused, and exclusive creation is the runtime's own.
/// </para>
/// </summary>
public static class DataFile
{
    /// <summary>Prefs, settings and records: far above any real one, far below trouble.</summary>
    public const long SaveMaxBytes = AtomicFile.DefaultMaxBytes;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> (see <see cref="AtomicFile.TryRead"/>).</summary>
    public static FileReadOutcome TryRead(string path, out byte[] bytes, out string? problem, long maxBytes) =>
        AtomicFile.TryRead(path, out bytes, out problem, maxBytes);

    /// <summary>
    /// Reads a regular file as strict UTF-8 (a leading byte-order mark is dropped); bytes that are
    /// not UTF-8 give <see cref="FileReadOutcome.NotText"/>.
    /// </summary>
    public static FileReadOutcome TryReadText(string path, out string text, out string? problem, long maxBytes = SaveMaxBytes)
    {
        text = "";
        var outcome = TryRead(path, out var bytes, out problem, maxBytes);
        if (outcome != FileReadOutcome.Read)
        {
            return outcome;
        }
        if (!TryDecode(bytes, out text))
        {
            problem = "not UTF-8 text";
            return FileReadOutcome.NotText;
        }
        return FileReadOutcome.Read;
    }

    /// <summary>Strict UTF-8 (a leading byte-order mark dropped); false for any invalid byte.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        try
        {
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    /// <summary>
    /// Opens a file to append to, creating it: a regular file only (checked on the opened handle
    /// where the system allows), never waiting on a pipe. Unless <paramref name="followLinks"/>,
    /// a link is refused, so nothing outside the folder is written through one;
    /// <paramref name="devices"/> also takes a character device (a terminal, <c>/dev/null</c>),
    /// for a file the user names. Throws <see cref="IOException"/> whose message is the reason.
    /// </summary>
    public static FileStream OpenAppend(string path, bool followLinks = false, bool devices = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        if (NativeFile.Available)
        {
            var handle = NativeFile.OpenForAppend(path, followLinks, out int errno);
            if (handle is null)
            {
                throw new IOException(NativeFile.Describe(errno));
            }
            if (!NativeFile.TryDescribe(handle, out bool regular, out _, out bool device) || !(regular || (devices && device)))
            {
                handle.Dispose();
                throw new IOException(devices ? "not a regular file nor a terminal or device" : "not a regular file");
            }
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        if (RefusedByName(path, followLinks) is { } why)
        {
            throw new IOException(why);
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>
    /// Creates a file that did not exist, never through a link: whatever file or link stands at
    /// the name (a temporary file of ours left by a kill, or something planted) is removed first;
    /// a folder there is refused. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static FileStream CreateExclusive(string path)
    {
        RemoveStale(path);
        // CreateNew is O_CREAT|O_EXCL (CREATE_NEW on Windows): it fails on any name that exists,
        // a link included, so the bytes can only land in a new file inside the folder.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
    }

    /// <summary>Removes a stale file or link (never what a link points to) at a name about to be created.</summary>
    public static void RemoveStale(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || info.Exists)
        {
            AtomicFile.TryDelete(path);
        }
    }

    /// <summary>
    /// A name, not yet taken, for a copy kept aside: <c>PREFIX-yyyyMMddTHHmmssZ</c>, with
    /// <c>-1</c>, <c>-2</c>… after it when that is taken, so a later copy never replaces an earlier one.
    /// </summary>
    public static string AsideName(string folder, string prefix, DateTime utc)
    {
        string stamp = prefix + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = stamp;
        for (int n = 1; AtomicFile.EntryExists(Path.Combine(folder, name)); n++)
        {
            name = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    /// <summary>
    /// Moves a file, link, pipe or folder aside under a free <see cref="AsideName"/>, as it is
    /// (a rename: nothing is read or followed); returns the new name.
    /// </summary>
    public static string MoveAside(string path, string prefix, DateTime utc)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = AsideName(folder, prefix, utc);
        string target = Path.Combine(folder, name);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target, overwrite: false);
        }
        return name;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for the data folder's lock: a regular file (made when
    /// missing), never through a link. Null with <paramref name="refusal"/> when something else
    /// stands there (a folder, a link, a pipe); null without one when the folder cannot be written.
    /// </summary>
    internal static Microsoft.Win32.SafeHandles.SafeFileHandle? OpenLockFile(string path, out string? refusal, out int errno)
    {
        refusal = null;
        errno = 0;
        var handle = NativeFile.OpenForLock(path, out errno);
        if (handle is null)
        {
            // Only what stands there is refused; a folder the system will not let us write keeps
            // its old meaning (no lock, and nothing saved either).
            refusal = NativeFile.IsWrongKind(errno) ? NativeFile.Describe(errno) : null;
            return null;
        }
        if (!NativeFile.TryDescribe(handle, out bool regular, out _) || !regular)
        {
            handle.Dispose();
            refusal = "not a regular file";
            return null;
        }
        return handle;
    }

    /// <summary>Why a name may not be used by the portable path (a folder, or a link when links are not followed), or null.</summary>
    internal static string? RefusedByName(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            if (!followLinks)
            {
                return "a link";
            }
            if (File.ResolveLinkTarget(path, returnFinalTarget: true) is not { Exists: true } final || Directory.Exists(final.FullName))
            {
                return "a link to no file";
            }
            return null;
        }
        return Directory.Exists(path) ? "a folder" : null;
    }

    /// <summary>
    /// One line for the terminal: every control character (a newline, an escape sequence) shown
    /// as an escape, so a name or a stored string cannot break the line or steer the terminal.
    /// </summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !IsControl(text[i]))
        {
            i++;
        }
        if (i == text.Length)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsControl(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    private static bool IsControl(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029';
}
