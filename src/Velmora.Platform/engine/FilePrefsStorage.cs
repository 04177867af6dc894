namespace Velmora.Platform.Engine;

/// <summary>
/// Preference entries kept in <c>DATA_DIR/prefs.json</c>: one JSON object from key to 32-bit
/// integer. Every save replaces the file through <see cref="AtomicFile.Replace"/>, so a kill at
/// any moment leaves the old or the new file, never a torn one; the file it replaces is kept as
/// <c>prefs.json.bak</c> (a second name for it, renamed into place after the new file, so
/// keeping it writes and flushes no bytes).
/// <para>
/// Loading never discards a good copy. Only a regular file within <see cref="AtomicFile.DefaultMaxBytes"/>
/// is read. Bad entries are set aside one by one: every 32-bit integer entry is kept, the file
/// as it was is kept as <c>prefs.json.damaged-TIMESTAMP</c>, and a dropped key is filled from the
/// backup where the backup has it. A file that cannot be read as entries at all (torn, a pipe, a
/// folder, a link to nothing, too large), a missing file, or one without
/// <see cref="ProgressKey"/> beside a backup that has it, gives way to the backup (a damaged
/// backup beside a missing file is kept aside too, before a save could replace it). The backup
/// is never written during recovery, so a kill at any step of it leaves the good copy in place
/// for the next launch. A file the system will not let us read (permissions, an I/O error) is
/// moved aside as it is when a good backup can take its place, and otherwise left alone with
/// nothing written over it. A backup that cannot be kept does not fail the save: the progress
/// is written and the notice says both. <see cref="Notice"/> tells the player each time; nothing
/// is reset without a word. When the folder cannot be written the entries live in memory for
/// the rest of the run and the notice says so.
/// </para>
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    public const string FileName = "prefs.json";
    public const string BackupName = "prefs.json.bak";
    public const string DamagedPrefix = "prefs.json.damaged-";
    public const string TempSuffix = AtomicFile.TempSuffix;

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

    /// <summary>
    /// A key every begun game holds (non-zero), or null. A file without it while the backup has
    /// it cannot be the newer of the two, since keys are never removed: it is treated as damaged.
    /// Null: only a missing file gives way to the backup.
    /// </summary>
    public string? ProgressKey { get; init; }

    /// <summary>True once nothing more reaches the disk (the folder could not be written).</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>The latest message for the player about the saved data, one line, or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Tests: called after each step of a save or a recovery ("written:prefs.json", "moved:damaged"…); throwing emulates a kill there.</summary>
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

    public bool Save(IReadOnlyDictionary<string, int> entries)
    {
        if (InMemoryOnly)
        {
            return false;
        }
        var bytes = PrefsContent.Serialize(entries);
        try
        {
            // The backup is a second safety, not the save: where it cannot be kept (a folder
            // at its name, say) the progress is still written, and the player told which.
            string? backupFailed = null;
            bool linked = false;
            if (onDisk is not null)
            {
                try
                {
                    linked = LinkBackup();
                    if (!linked)
                    {
                        AtomicFile.Replace(BackupPath, onDisk, AfterStep);
                    }
                }
                catch (Exception e) when (IsIoFailure(e))
                {
                    backupFailed = Reason(e);
                    AtomicFile.TryDelete(BackupPath + TempSuffix);
                }
            }
            AtomicFile.Replace(FilePath, bytes, AfterStep);
            onDisk = bytes;
            if (linked)
            {
                try
                {
                    File.Move(BackupPath + TempSuffix, BackupPath, overwrite: true);
                    AfterStep?.Invoke("renamed:" + BackupName);
                }
                catch (Exception e) when (IsIoFailure(e))
                {
                    backupFailed = Reason(e);
                    AtomicFile.TryDelete(BackupPath + TempSuffix);
                }
            }
            if (backupFailed is not null && !backupFailureTold)
            {
                backupFailureTold = true;
                SetNotice($"Progress is saved in {FilePath}, but its last good copy {BackupPath} cannot be kept ({backupFailed}); the game goes on.");
            }
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            AtomicFile.TryDelete(FilePath + TempSuffix);
            AtomicFile.TryDelete(BackupPath + TempSuffix);
            GoInMemory($"Cannot save progress in {DataDir} ({Reason(e)}); the game goes on, but changes from now on are not saved.");
            return false;
        }
    }

    public void Report(string message) => SetNotice(message);

    // Said once a run: the same cause would repeat it at every save.
    private bool backupFailureTold;

    private Dictionary<string, int> ReadMainFile()
    {
        var outcome = AtomicFile.TryRead(FilePath, out var bytes, out var problem);
        try
        {
            switch (outcome)
            {
                case FileReadOutcome.Unreadable:
                    return FromBackupUnreadable(problem);
                case FileReadOutcome.Missing:
                    return FromBackupAlone();
                case FileReadOutcome.NotRegular or FileReadOutcome.TooLarge:
                    return GiveWayToBackup(MoveAside(FilePath), $"is {problem}");
            }
            var content = PrefsContent.Parse(bytes);
            if (!content.IsObject)
            {
                return GiveWayToBackup(CopyAside(bytes), "was damaged");
            }
            if (content.Bad.Count > 0)
            {
                // What is left of it must still be a begun game where the backup is one.
                if (!HasProgress(content.Entries) && ReadBackup() is { } good && HasProgress(good.Content.Entries))
                {
                    return GiveWayToBackup(CopyAside(bytes), "held no saved progress while its last good copy does");
                }
                return Salvage(content, bytes);
            }
            if (!HasProgress(content.Entries) && ReadBackup() is { } older && HasProgress(older.Content.Entries))
            {
                return GiveWayToBackup(CopyAside(bytes), "held no saved progress while its last good copy does");
            }
            onDisk = bytes;
            return content.Entries;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // The damaged file could not be kept aside: leave everything as it is on disk.
            GoInMemory($"Saved progress {FilePath} is damaged and cannot be kept aside ({Reason(e)}); the game starts without it and saves nothing.");
            return [];
        }
    }

    // Unreadable is not damaged: with no good backup the file is left alone and nothing is
    // written over it; with one, the file is moved aside as it is (a rename reads nothing) and
    // the backup takes its place, so neither copy is lost.
    private Dictionary<string, int> FromBackupUnreadable(string? problem)
    {
        if (ReadBackup() is not { } copy)
        {
            GoInMemory($"Cannot read saved progress {FilePath} ({problem}); the game starts without it and saves nothing.");
            return [];
        }
        string aside;
        try
        {
            aside = MoveAside(FilePath);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            GoInMemory($"Cannot read saved progress {FilePath} ({problem}) nor keep it aside ({Reason(e)}): the game goes on with its last good copy ({BackupName}) but saves nothing.");
            return copy.Content.Entries;
        }
        return Restore(copy, $"Saved progress {FilePath} could not be read ({problem}): it was kept as {aside} and the last good copy ({BackupName}) is used.");
    }

    // No main file: a backup with progress takes its place; a damaged one is kept, not overwritten.
    private Dictionary<string, int> FromBackupAlone()
    {
        if (ReadBackup() is { } copy)
        {
            return HasProgress(copy.Content.Entries)
                ? Restore(copy, $"Saved progress {FilePath} was missing: the last good copy ({BackupName}) is used.")
                : [];
        }
        if (!AtomicFile.EntryExists(BackupPath))
        {
            return [];
        }
        string aside = MoveAside(BackupPath);
        SetNotice($"Saved progress {FilePath} was missing and its last copy ({BackupName}) is damaged: that was kept as {aside} and the game starts with no saved progress.");
        return [];
    }

    // The file as it was goes aside; the backup, where good, takes its place.
    private Dictionary<string, int> GiveWayToBackup(string aside, string what)
    {
        if (ReadBackup() is { } copy)
        {
            return Restore(copy, $"Saved progress {FilePath} {what}: it was kept as {aside} and the last good copy ({BackupName}) is used.");
        }
        SetNotice($"Saved progress {FilePath} {what} and no good copy exists: it was kept as {aside} and the game starts with no saved progress.");
        return [];
    }

    private Dictionary<string, int> Restore((PrefsContent Content, byte[] Bytes) copy, string notice)
    {
        SetNotice(notice);
        var bytes = copy.Content.Bad.Count == 0 ? copy.Bytes : PrefsContent.Serialize(copy.Content.Entries);
        WriteMain(bytes);
        return copy.Content.Entries;
    }

    // Keeps every good entry; a bad one is filled from the backup where the backup has it.
    private Dictionary<string, int> Salvage(PrefsContent content, byte[] bytes)
    {
        var entries = content.Entries;
        var fromBackup = new List<string>();
        var backup = ReadBackup()?.Content.Entries;
        foreach (var (key, shown) in content.Bad)
        {
            if (key is not null && backup is not null && backup.TryGetValue(key, out int v) && !entries.ContainsKey(key))
            {
                entries[key] = v;
                fromBackup.Add(shown);
            }
        }
        string aside = CopyAside(bytes);
        var dropped = PrefsContent.List(content.Bad.Select(b => b.Shown));
        var filled = fromBackup.Count > 0 ? $"; {PrefsContent.List(fromBackup)} taken from the last good copy ({BackupName})" : "";
        SetNotice($"Saved progress {FilePath} had entries that could not be used ({dropped}): they were set aside in {aside}{filled}; every other entry was kept.");
        WriteMain(PrefsContent.Serialize(entries));
        return entries;
    }

    // The repaired file; where it cannot be written the run goes on with what was read.
    private void WriteMain(byte[] bytes)
    {
        try
        {
            AtomicFile.Replace(FilePath, bytes, AfterStep);
            onDisk = bytes;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            GoInMemory($"Cannot repair saved progress in {DataDir} ({Reason(e)}); the game goes on with what was read, but progress is not saved.");
        }
    }

    private (PrefsContent Content, byte[] Bytes)? ReadBackup()
    {
        if (AtomicFile.TryRead(BackupPath, out var bytes, out _) != FileReadOutcome.Read)
        {
            return null;
        }
        var content = PrefsContent.Parse(bytes);
        return content.IsObject ? (content, bytes) : null;
    }

    private bool HasProgress(IReadOnlyDictionary<string, int> entries) =>
        ProgressKey is null ? entries.Count > 0 : entries.TryGetValue(ProgressKey, out int v) && v != 0;

    private string DamagedName() => DataFile.AsideName(DataDir, DamagedPrefix, utcNow());

    // A copy, not a rename: the damaged file stays in place until the repaired one replaces it,
    // so no moment of the recovery leaves the main file missing.
    private string CopyAside(byte[] bytes)
    {
        string name = DamagedName();
        AtomicFile.Replace(Path.Combine(DataDir, name), bytes, AfterStep, "damaged");
        return name;
    }

    // What cannot be read (a folder, a pipe, a link, a huge file, a file the system refuses) is moved aside as it is.
    private string MoveAside(string path)
    {
        string name = DamagedName();
        string target = Path.Combine(DataDir, name);
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }
        AfterStep?.Invoke("moved:damaged");
        return name;
    }

    private void ProbeWritable()
    {
        string probe = FilePath + TempSuffix;
        try
        {
            using (DataFile.CreateExclusive(probe))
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

    private void RemoveStaleTemps()
    {
        // Left by a run killed in the middle of a save; the file it was meant to replace is intact.
        AtomicFile.TryDelete(FilePath + TempSuffix);
        AtomicFile.TryDelete(BackupPath + TempSuffix);
        try
        {
            foreach (var temp in Directory.EnumerateFiles(DataDir, DamagedPrefix + "*" + TempSuffix))
            {
                AtomicFile.TryDelete(temp);
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // An unlistable folder shows itself when the file is read.
        }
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
