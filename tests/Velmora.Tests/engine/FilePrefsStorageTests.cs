/*
 * Tests how integer preferences reach disk and come back, using `PlayerPrefs` over
 * `FilePrefsStorage` in a temp folder unique to each test case. Building a `PlayerPrefs` loads the
 * folder and runs any recovery, so a second `Open` on the same folder plays the part of the next
 * launch. To imitate a process dying, a test sets `AfterStep` to throw `ProcessKilled` at a named
 * step of a save or recovery, then reopens and checks what survived. The clock is fixed, and
 * notices collect in `reports`, so names and messages can be checked exactly.
 */
using System.Text;
using System.Text.Json;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public sealed class FilePrefsStorageTests : IDisposable
{
    /// <summary>
    /// Fixed so that the name of a set-aside file is known in advance: this moment becomes the
    /// suffix 20250102T030405Z.
    /// </summary>
    private static readonly DateTime Clock = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> reports = [];

    /// <summary>
    /// xUnit calls this after each test case. The file check is needed because some tests put a
    /// plain file at the folder's path, and `Directory.Delete` would throw on that.
    /// </summary>
    public void Dispose()
    {
        if (File.Exists(dir))
        {
            File.Delete(dir);
        }
        else if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private string MainFile => Path.Combine(dir, FilePrefsStorage.FileName);
    private string BackupFile => Path.Combine(dir, FilePrefsStorage.BackupName);

    /// <summary>
    /// With `progressKey` null no progress key is set. The recovery test passes "FirstPlay", and
    /// there a well-formed `{}` is set aside like a damaged file. The key is set before the storage
    /// reaches `PlayerPrefs`, so it already applies to the first load.
    /// </summary>
    private FilePrefsStorage NewStorage(string? progressKey = null) => new(dir, reports.Add, () => Clock) { ProgressKey = progressKey };

    /// <summary>
    /// Load and recovery run inside the `PlayerPrefs` constructor, so `Notice` and `reports` are
    /// already filled in when this returns. A hook set on the returned storage therefore sees saves
    /// only; to watch a recovery, set it between `NewStorage` and `new PlayerPrefs`.
    /// </summary>
    private (PlayerPrefs Prefs, FilePrefsStorage Storage) Open()
    {
        var storage = NewStorage();
        return (new PlayerPrefs(storage), storage);
    }

    /// <summary>
    /// Parses the file without going through the storage, so a fault shared by its reader and
    /// writer can't hide. `GetInt32` throws on anything but a whole number in range and
    /// `ToDictionary` throws on a repeated name, so a successful read also proves a flat object of
    /// distinct integer entries.
    /// </summary>
    private static Dictionary<string, int> ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// `Directory.GetFiles` throws when the folder is missing, so call this only once the folder
    /// exists.
    /// </summary>
    private string[] LeftoverTemps() => Directory.GetFiles(dir, "*" + FilePrefsStorage.TempSuffix);

    [Fact]
    public void Values_round_trip_through_the_file_and_a_new_store()
    {
        var (prefs, storage) = Open();
        Assert.Null(storage.Notice);
        Assert.Equal(0, prefs.GetInt("Cash"));
        Assert.False(prefs.HasKey("privace_once"));

        prefs.SetInt("Cash", 300);
        // A stored zero has to stay distinct from a missing key: `GetInt` gives 0 for both, and
        // only `HasKey` tells them apart.
        prefs.SetInt("privace_once", 0);
        prefs.SetInt("0Level10", -7);
        prefs.SetInt("Cash", 800);

        // Nothing is flushed or closed first, so each `SetInt` outside a batch must be on disk
        // when it returns. The second write of Cash replaces the first instead of adding an entry.
        Assert.Equal(new Dictionary<string, int> { ["Cash"] = 800, ["privace_once"] = 0, ["0Level10"] = -7 }, ReadJson(MainFile));
        Assert.Empty(LeftoverTemps());

        var (again, againStorage) = Open();
        Assert.Null(againStorage.Notice);
        Assert.Equal(800, again.GetInt("Cash"));
        Assert.Equal(-7, again.GetInt("0Level10"));
        Assert.True(again.HasKey("privace_once"));
        Assert.Equal(0, again.GetInt("privace_once"));
        // Keys are case-sensitive: "cash" is not "Cash".
        Assert.False(again.HasKey("cash"));
        Assert.Empty(reports);
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        var nested = Path.Combine(dir, "a", "b");
        var prefs = new PlayerPrefs(new FilePrefsStorage(nested));
        prefs.SetInt("FirstPlay", 1);
        Assert.Equal(1, ReadJson(Path.Combine(nested, FilePrefsStorage.FileName))["FirstPlay"]);
    }

    [Fact]
    public void A_write_of_an_unchanged_value_touches_no_file()
    {
        var (prefs, storage) = Open();
        prefs.SetInt("Sound", 1);
        // The second save is what brings the backup into being, since a first save has no file to
        // replace. Without it there would be no backup whose time stamp could be compared below.
        prefs.SetInt("Music", 1);
        var bytes = File.ReadAllBytes(MainFile);
        var stamp = File.GetLastWriteTimeUtc(MainFile);
        var backupStamp = File.GetLastWriteTimeUtc(BackupFile);
        int steps = 0;
        // Set after the two set-up saves, so the count starts at zero for the repeated writes.
        storage.AfterStep = _ => steps++;

        prefs.SetInt("Sound", 1);
        prefs.SetInt("Music", 1);

        // The step count is the sharpest check here: a quick rewrite with the same bytes could
        // fall within the resolution of the file time and leave the stamps equal.
        Assert.Equal(0, steps);
        Assert.Equal(bytes, File.ReadAllBytes(MainFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(MainFile));
        Assert.Equal(backupStamp, File.GetLastWriteTimeUtc(BackupFile));

        // A real change does reach the file (so the checks above can see one).
        prefs.SetInt("Sound", 0);
        Assert.NotEqual(0, steps);
        Assert.Equal(0, ReadJson(MainFile)["Sound"]);
    }

    [Fact]
    public void The_backup_holds_the_file_that_the_last_save_replaced()
    {
        var (prefs, _) = Open();
        prefs.SetInt("Cash", 300);
        // The first save replaces nothing, so no backup exists yet. The second moves 300 into the
        // backup as 500 becomes the main file.
        Assert.False(File.Exists(BackupFile));
        prefs.SetInt("Cash", 500);
        Assert.Equal(300, ReadJson(BackupFile)["Cash"]);
        Assert.Equal(500, ReadJson(MainFile)["Cash"]);
    }

    /// <summary>
    /// Each entry fails in its own way to be an object of 32-bit integers: cut short, empty, not
    /// JSON, an array, a fraction, a quoted number, a number above 2147483647, a null, and text
    /// after the closing brace. Recovery must treat them alike.
    /// </summary>
    public static TheoryData<string> DamagedContents => new()
    {
        "{\"Cash\": 5",          // torn in the middle
        "",                      // torn before the first byte
        "garbage \u0001\u0002",
        "[1, 2, 3]",
        "{\"Cash\": 1.5}",
        "{\"Cash\": \"300\"}",
        "{\"Cash\": 99999999999}",
        "{\"Cash\": null}",
        "{\"Cash\": 1} trailing",
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(string damaged)
    {
        var (prefs, _) = Open();
        // Two saves set up the recovery: the first writes only Cash, and the second adds Car0 and
        // turns the first file into the backup.
        prefs.SetInt("Cash", 300);
        prefs.SetInt("Car0", 1);
        File.WriteAllText(MainFile, damaged);

        var (again, storage) = Open();

        Assert.Equal(300, again.GetInt("Cash"));
        Assert.False(again.HasKey("Car0")); // the backup is the file before the last save
        string aside = Path.Combine(dir, FilePrefsStorage.DamagedPrefix + "20250102T030405Z");
        // The damaged bytes must be kept exactly. `File.WriteAllText` writes UTF-8 without a byte
        // order mark, so `GetBytes` gives the same bytes, including none at all for the empty
        // case.
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        // The main file is already repaired by the open itself, before any new value is set.
        Assert.Equal(300, ReadJson(MainFile)["Cash"]);
        Assert.NotNull(storage.Notice);
        Assert.DoesNotContain('\n', storage.Notice);
        Assert.Contains("damaged-20250102T030405Z", storage.Notice);
        Assert.Contains("last good copy", storage.Notice);
        // The report callback gets the notice once, with the same text that `Notice` holds.
        Assert.Equal([storage.Notice], reports);
        Assert.Same(storage.Notice, again.Notice);
        Assert.False(storage.InMemoryOnly);
        Assert.Empty(LeftoverTemps());
    }

    [Fact]
    public void A_damaged_file_without_a_good_copy_starts_empty_keeps_it_and_says_so()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(MainFile, "{\"Cash\": 12");
        File.WriteAllText(BackupFile, "not json either");
        // Takes the name that the fixed clock would give the new damaged file. The storage must
        // then add "-1" and leave the older file as it was.
        File.WriteAllText(Path.Combine(dir, FilePrefsStorage.DamagedPrefix + "20250102T030405Z"), "an older one");

        var (prefs, storage) = Open();

        Assert.Empty(prefs.Entries);
        Assert.Equal("{\"Cash\": 12", File.ReadAllText(Path.Combine(dir, FilePrefsStorage.DamagedPrefix + "20250102T030405Z-1")));
        Assert.Equal("an older one", File.ReadAllText(Path.Combine(dir, FilePrefsStorage.DamagedPrefix + "20250102T030405Z")));
        Assert.Contains("no saved progress", storage.Notice);
        Assert.Single(reports);

        // The game goes on and saves normally.
        prefs.SetInt("FirstPlay", 1);
        Assert.Equal(1, ReadJson(MainFile)["FirstPlay"]);
    }

    // With hard links the backup is a second name for the replaced file; without, a full copy.
    [Theory]
    [InlineData(true, "linked:prefs.json.bak", 2, 1)]
    [InlineData(true, "written:prefs.json", 2, 1)]
    [InlineData(true, "renamed:prefs.json", 3, 1)]
    [InlineData(true, "renamed:prefs.json.bak", 3, 2)]
    [InlineData(false, "written:prefs.json.bak", 2, 1)]
    [InlineData(false, "renamed:prefs.json.bak", 2, 2)]
    [InlineData(false, "renamed:prefs.json", 3, 2)]
    public void A_kill_at_any_step_of_a_save_leaves_the_old_or_the_new_file(bool hardLinks, string step, int expected, int backup)
    {
        var (prefs, storage) = Open();
        storage.HardLinks = hardLinks;
        prefs.SetInt("Cash", 1);
        prefs.SetInt("Cash", 2);
        // By now the main file holds 2 and the backup 1, and the third save is cut off after the
        // given step. With hard links the main file is renamed before the backup, so the pair goes
        // from (2, 1) to (3, 1) to (3, 2). With copies the backup is renamed first, giving (2, 1),
        // (2, 2), (3, 2).
        storage.AfterStep = s =>
        {
            if (s == step)
            {
                throw new ProcessKilled();
            }
        };
        // This also proves that the named step took place: if no step matched, nothing would be
        // thrown and the row would fail.
        Assert.Throws<ProcessKilled>(() => prefs.SetInt("Cash", 3));

        var (again, againStorage) = Open();
        Assert.Equal(expected, again.GetInt("Cash"));
        Assert.Null(againStorage.Notice);
        Assert.Empty(LeftoverTemps());

        // The backup is a whole good file too, a file of its own: it takes over when the main one
        // is damaged in place.
        Assert.Equal(backup, ReadJson(BackupFile)["Cash"]);
        // This writes in place, through the file's current name. If the backup were still a hard
        // link to the same data, it would be damaged too, and the next open would have nothing to
        // fall back on.
        File.WriteAllText(MainFile, "{");
        Assert.Equal(backup, Open().Prefs.GetInt("Cash"));
    }

    // The first-run set-up and a race result are one commit each: a kill leaves all or none.
    [Theory]
    [InlineData(true, "written:prefs.json", false)]
    [InlineData(true, "renamed:prefs.json", true)]
    [InlineData(false, "linked:prefs.json.bak", false)]
    [InlineData(false, "written:prefs.json", false)]
    [InlineData(false, "renamed:prefs.json", true)]
    [InlineData(false, "renamed:prefs.json.bak", true)]
    public void A_kill_during_a_batch_leaves_all_of_it_or_none(bool firstRun, string step, bool landed)
    {
        var before = new Dictionary<string, int>();
        var (prefs, storage) = Open();
        if (!firstRun)
        {
            prefs.Batch(() => FirstRun(prefs));
            // Copied, so the expected state can't follow later changes to `prefs`.
            before = new Dictionary<string, int>(prefs.Entries);
        }
        // `HardLinks` is left at its default here, so the "linked" row needs a default that makes
        // links and a file system that supports them. The first-run rows have no such step because
        // there is no earlier file to back up.
        storage.AfterStep = s =>
        {
            if (s == step)
            {
                throw new ProcessKilled();
            }
        };
        // The exception comes out of `Batch` itself, so the save is finished or cut off before
        // `Batch` returns, not at some later time.
        Assert.Throws<ProcessKilled>(() => prefs.Batch(() =>
        {
            if (firstRun)
            {
                FirstRun(prefs);
            }
            else
            {
                prefs.SetInt("Cash", 800);
                prefs.SetInt("0LevelCompleted0", 1);
                prefs.SetInt("0Level1", 1);
            }
        }));

        var again = Open().Prefs;
        var after = new Dictionary<string, int>(before);
        if (firstRun)
        {
            FirstRun(after);
        }
        else
        {
            after["Cash"] = 800;
            after["0LevelCompleted0"] = 1;
            after["0Level1"] = 1;
        }
        // The rename of the main file is the point of commit. Killed before it, a race result
        // leaves Cash at 300 with neither level key; killed after it, Cash is 800 and both keys
        // are there.
        Assert.Equal(landed ? after : before, again.Entries);
    }

    private static void FirstRun(PlayerPrefs prefs)
    {
        prefs.SetInt("FirstPlay", 1);
        prefs.SetInt("0Level0", 1);
        prefs.SetInt("Car0", 1);
        prefs.SetInt("Cash", 300);
    }

    /// <summary>
    /// Builds the expected state for the overload above. The two lists of entries must stay equal,
    /// or the first-run row that lands will fail.
    /// </summary>
    private static void FirstRun(Dictionary<string, int> entries)
    {
        entries["FirstPlay"] = 1;
        entries["0Level0"] = 1;
        entries["Car0"] = 1;
        entries["Cash"] = 300;
    }

    // Every step of a recovery, for each way the main file can need one: the good copy (and what
    // was salvaged) is still there for the next launch, which finishes the job.
    [Theory]
    [InlineData("missing", "written:prefs.json")]
    [InlineData("missing", "renamed:prefs.json")]
    [InlineData("torn", "written:damaged")]
    [InlineData("torn", "renamed:damaged")]
    [InlineData("torn", "written:prefs.json")]
    [InlineData("torn", "renamed:prefs.json")]
    [InlineData("empty object", "renamed:damaged")]
    [InlineData("empty object", "written:prefs.json")]
    [InlineData("folder", "moved:damaged")]
    [InlineData("folder", "written:prefs.json")]
    [InlineData("bad entry", "written:damaged")]
    [InlineData("bad entry", "renamed:damaged")]
    [InlineData("bad entry", "written:prefs.json")]
    [InlineData("bad entry", "renamed:prefs.json")]
    public void A_kill_at_any_step_of_a_recovery_leaves_the_good_copy(string damage, string step)
    {
        var (prefs, _) = Open();
        prefs.Batch(() => FirstRun(prefs));
        prefs.SetInt("Cash", 700); // the backup now holds the first-run file, the main one 700
        var backup = File.ReadAllBytes(BackupFile);
        // The value in the backup, expected wherever the main file yields nothing usable.
        int expectedCash = 300;
        switch (damage)
        {
            case "missing":
                File.Delete(MainFile);
                break;
            case "torn":
                File.WriteAllText(MainFile, "{\"Cash\": 7");
                break;
            case "empty object":
                // Valid JSON, but without the progress key "FirstPlay", so it is set aside and the
                // backup is used instead of starting with no progress.
                File.WriteAllText(MainFile, "{}");
                break;
            case "folder":
                File.Delete(MainFile);
                // A directory now holds the main file's name. It is moved aside as a whole, hence
                // the step "moved:damaged" in place of a write and a rename.
                Directory.CreateDirectory(MainFile);
                break;
            case "bad entry":
                // Only Car1 is bad here, so the good entries are salvaged from the main file
                // itself: Cash stays at 700 and does not fall back to the 300 in the backup.
                File.WriteAllText(MainFile, "{\"FirstPlay\":1,\"Cash\":700,\"Car0\":1,\"0Level0\":1,\"Car1\":\"yes\"}");
                expectedCash = 700;
                break;
        }
        var killed = NewStorage("FirstPlay");
        killed.AfterStep = s =>
        {
            if (s == step)
            {
                throw new ProcessKilled();
            }
        };
        // A flag in place of `Assert.Throws`, so that a failure can name the step that was never
        // reached.
        bool stepReached = false;
        try
        {
            _ = new PlayerPrefs(killed);
        }
        catch (ProcessKilled)
        {
            stepReached = true;
        }
        Assert.True(stepReached, $"the recovery never reached {step}");

        // The cut-off recovery must not have touched the backup, because the next launch may need
        // it as its source.
        Assert.Equal(backup, File.ReadAllBytes(BackupFile));
        var again = new PlayerPrefs(NewStorage("FirstPlay"));
        Assert.Equal(expectedCash, again.GetInt("Cash"));
        Assert.Equal(1, again.GetInt("Car0"));
        Assert.Equal(1, again.GetInt("0Level0"));
        Assert.Equal(expectedCash, ReadJson(MainFile)["Cash"]);
        Assert.Empty(LeftoverTemps());
    }

    [Fact]
    public void An_unusable_folder_keeps_the_game_going_in_memory_and_says_so()
    {
        // A plain file stands where the parent folder would be, so the subfolder can't be created
        // and the storage has to go to memory while loading.
        File.WriteAllText(dir, "a file where the folder should be");
        var storage = new FilePrefsStorage(Path.Combine(dir, "velmora"), reports.Add);
        var prefs = new PlayerPrefs(storage);

        Assert.True(storage.InMemoryOnly);
        Assert.Contains("not saved", storage.Notice);
        Assert.DoesNotContain('\n', storage.Notice!);
        Assert.Single(reports);
        prefs.SetInt("Cash", 300);
        Assert.Equal(300, prefs.GetInt("Cash"));
    }

    [Fact]
    public void A_folder_lost_during_the_run_switches_to_memory_once()
    {
        var (prefs, storage) = Open();
        prefs.SetInt("Cash", 300);
        Directory.Delete(dir, recursive: true);
        // The plain file keeps the folder from being created again, so the next save must fail.
        File.WriteAllText(dir, "in the way");

        prefs.SetInt("Cash", 400);
        // A second write after the failure must keep its value in memory without reporting the
        // problem again.
        prefs.SetInt("Cash", 500);

        Assert.True(storage.InMemoryOnly);
        Assert.Equal(500, prefs.GetInt("Cash"));
        Assert.Single(reports);
        Assert.Contains("not saved", reports[0]);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_and_never_read()
    {
        var (prefs, _) = Open();
        prefs.SetInt("Cash", 300);
        // Neither file may be used: one is torn, and the other is valid but empty, so reading
        // either would lose the 300. Removing them is routine and gives no notice.
        File.WriteAllText(MainFile + FilePrefsStorage.TempSuffix, "{\"Cash\": 9");
        File.WriteAllText(BackupFile + FilePrefsStorage.TempSuffix, "{}");

        var (again, storage) = Open();

        Assert.Equal(300, again.GetInt("Cash"));
        Assert.Null(storage.Notice);
        Assert.Empty(LeftoverTemps());
    }

    /// <summary>
    /// Derives straight from `Exception`, so a handler for I/O errors won't take it for a disk
    /// failure. `Assert.Throws` matches the exact type, so it has to leave the storage unwrapped.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }
}
