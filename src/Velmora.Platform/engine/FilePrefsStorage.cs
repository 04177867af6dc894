using System.Globalization;
using System.Text.Json;

namespace Velmora.Platform.Engine;

/// <summary>
/// Preference entries kept in <c>DATA_DIR/prefs.json</c>: one JSON object from key to 32-bit
/// integer. Every save writes a temporary file, flushes it to the disk and renames it over the
/// old one, so a kill at any moment leaves the old or the new file, never a torn one; the file
/// it replaces is kept as <c>prefs.json.bak</c> (a second name for it, renamed into place after
/// the new file, so keeping it writes and flushes no bytes). A damaged file (not JSON,
/// not an object of integers) is renamed aside to <c>prefs.json.damaged-TIMESTAMP</c>, the
/// backup is used when it is good, and <see cref="Notice"/> tells the player; nothing is reset
/// without a word. When the folder cannot be written the entries live in memory for the rest
/// of the run and the notice says so. One running game per data folder.
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    public const string DamagedPrefix = "prefs.json.damaged-";
    public const string TempSuffix = ".tmp";

    private static readonly JsonWriterOptions writerOptions = new() { Indented = true };

    private readonly Action<string>? report;
    private readonly Func<DateTime> utcNow;

    // The bytes of the file now on disk, known to be good; they become the backup on the next save.
    private byte[]? onDisk;

    /// <param name="dataDir">The folder for the file; created when missing.</param>
    /// <param name="report">Told each notice as it arises (the game shows it and prints it).</param>
    /// <param name="utcNow">Clock for the name of a damaged file kept aside.</param>
    public FilePrefsStorage(string dataDir, Action<string>? report = null, Func<DateTime>? utcNow = null)
    {
        DataDir = Path.GetFullPath(dataDir);
        this.report = report;
#pragma warning disable RS0030 // Only names a damaged file kept aside; nothing in the simulation reads it.
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
    }

    public string DataDir { get; }
    public string FilePath => Path.Combine(DataDir, FileName);
    public string BackupPath => Path.Combine(DataDir, BackupName);

    /// <summary>True once nothing more reaches the disk (the folder could not be written).</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>The latest message for the player about the saved data, one line, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Tests: called after each step of a save ("written:prefs.json", "renamed:prefs.json.bak"…); throwing emulates a kill there.</summary>
    internal Action<string>? AfterStep { get; set; }

    /// <summary>Tests: false behaves as a file system without hard links does (the backup is written out in full).</summary>
    internal bool HardLinks { get; set; } = true;

    public IReadOnlyDictionary<string, int> Load()
    {
        try
        {
            Directory.CreateDirectory(DataDir);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            GoInMemory($"Cannot create the data folder {DataDir} ({Reason(e)}); the game goes on, but progress is not saved.");
            return new Dictionary<string, int>();
        }
        RemoveStaleTemps();
        var entries = ReadMainFile();
        if (!InMemoryOnly)
        {
            ProbeWritable();
        }
        return entries;
    }

    public void Save(IReadOnlyDictionary<string, int> entries)
    {
        if (InMemoryOnly)
        {
            return;
        }
        var bytes = Serialize(entries);
        try
        {
            bool linked = onDisk is not null && LinkBackup();
            if (onDisk is not null && !linked)
            {
                WriteReplacing(BackupPath, onDisk);
            }
            WriteReplacing(FilePath, bytes);
            if (linked)
            {
                File.Move(BackupPath + TempSuffix, BackupPath, overwrite: true);
                AfterStep?.Invoke("renamed:" + BackupName);
            }
            onDisk = bytes;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(FilePath + TempSuffix);
            TryDelete(BackupPath + TempSuffix);
            GoInMemory($"Cannot save progress in {DataDir} ({Reason(e)}); the game goes on, but changes from now on are not saved.");
        }
    }

    private Dictionary<string, int> ReadMainFile()
    {
        if (!File.Exists(FilePath))
        {
            return [];
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Unreadable is not damaged: leave the file alone and write nothing over it.
            GoInMemory($"Cannot read saved progress {FilePath} ({Reason(e)}); the game starts without it and saves nothing.");
            return [];
        }
        if (TryParse(bytes, out var entries))
        {
            onDisk = bytes;
            return entries;
        }

        string aside;
        try
        {
            aside = KeepAside();
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            GoInMemory($"Saved progress {FilePath} is damaged and cannot be kept aside ({Reason(e)}); the game starts without it and saves nothing.");
            return [];
        }

        if (TryReadBackup(out var backup, out var backupBytes))
        {
            SetNotice($"Saved progress {FilePath} was damaged: it was kept as {Path.GetFileName(aside)} and the last good copy ({BackupName}) is used.");
            try
            {
                // Put the good copy back at once, so the next launch finds a sound file.
                WriteReplacing(FilePath, backupBytes);
                onDisk = backupBytes;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                GoInMemory($"Cannot restore saved progress in {DataDir} ({Reason(e)}); the game goes on with the last good copy, but progress is not saved.");
            }
            return backup;
        }
        SetNotice($"Saved progress {FilePath} was damaged and no good copy exists: it was kept as {Path.GetFileName(aside)} and the game starts with no saved progress.");
        return [];
    }

    private bool TryReadBackup(out Dictionary<string, int> entries, out byte[] bytes)
    {
        entries = [];
        bytes = [];
        try
        {
            if (!File.Exists(BackupPath))
            {
                return false;
            }
            bytes = File.ReadAllBytes(BackupPath);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            return false;
        }
        return TryParse(bytes, out entries);
    }

    private string KeepAside()
    {
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = Path.Combine(DataDir, DamagedPrefix + stamp);
        for (int n = 1; File.Exists(target); n++)
        {
            target = Path.Combine(DataDir, DamagedPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        }
        File.Move(FilePath, target);
        return target;
    }

    private void ProbeWritable()
    {
        string probe = FilePath + TempSuffix;
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            GoInMemory($"Cannot write in the data folder {DataDir} ({Reason(e)}); the game goes on, but progress is not saved.");
        }
    }

    // The file about to be replaced becomes the backup by a second name for it, made beside: no
    // data is written or flushed, since its bytes reached the disk when it was saved. The name
    // takes the backup's place only after the new file has taken the main one's, so the two never
    // share one file (damage to that one would take both). False where the file system has no
    // hard links; the known bytes are then written out in full.
    private bool LinkBackup()
    {
        string temp = BackupPath + TempSuffix;
        File.Delete(temp);
        if (!HardLinks || !HardLink.TryCreate(FilePath, temp))
        {
            return false;
        }
        AfterStep?.Invoke("linked:" + BackupName);
        return true;
    }

    // Write beside, flush to the disk, rename over: the target is always either old or new.
    private void WriteReplacing(string target, byte[] bytes)
    {
        string temp = target + TempSuffix;
        string name = Path.GetFileName(target);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        AfterStep?.Invoke("written:" + name);
        File.Move(temp, target, overwrite: true);
        AfterStep?.Invoke("renamed:" + name);
    }

    private void RemoveStaleTemps()
    {
        // Left by a run killed in the middle of a save; the file it was meant to replace is intact.
        TryDelete(FilePath + TempSuffix);
        TryDelete(BackupPath + TempSuffix);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // A temporary file that cannot be removed harms nothing: it is never read.
        }
    }

    internal static bool TryParse(byte[] bytes, out Dictionary<string, int> entries)
    {
        entries = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    return false;
                }
                entries[p.Name] = v;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteNumber(key, entries[key]);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void GoInMemory(string message)
    {
        InMemoryOnly = true;
        SetNotice(message);
    }

    private void SetNotice(string message)
    {
        Notice = message.ReplaceLineEndings(" ");
        report?.Invoke(Notice);
    }

    private static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.');

    private static bool IsIoFailure(Exception e) => e is IOException or UnauthorizedAccessException;
}
