using System.Text;
using System.Text.Json;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public sealed class FilePrefsStorageTests : IDisposable
{
    private static readonly DateTime Clock = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> reports = [];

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

    private FilePrefsStorage NewStorage() => new(dir, reports.Add, () => Clock);

    private (PlayerPrefs Prefs, FilePrefsStorage Storage) Open()
    {
        var storage = NewStorage();
        return (new PlayerPrefs(storage), storage);
    }

    private static Dictionary<string, int> ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    private string[] LeftoverTemps() => Directory.GetFiles(dir, "*" + FilePrefsStorage.TempSuffix);

    [Fact]
    public void Values_round_trip_through_the_file_and_a_new_store()
    {
        var (prefs, storage) = Open();
        Assert.Null(storage.Notice);
        Assert.Equal(0, prefs.GetInt("Cash"));
        Assert.False(prefs.HasKey("privace_once"));

        prefs.SetInt("Cash", 300);
        prefs.SetInt("privace_once", 0);
        prefs.SetInt("0Level10", -7);
        prefs.SetInt("Cash", 800);

        Assert.Equal(new Dictionary<string, int> { ["Cash"] = 800, ["privace_once"] = 0, ["0Level10"] = -7 }, ReadJson(MainFile));
        Assert.Empty(LeftoverTemps());

        var (again, againStorage) = Open();
        Assert.Null(againStorage.Notice);
        Assert.Equal(800, again.GetInt("Cash"));
        Assert.Equal(-7, again.GetInt("0Level10"));
        Assert.True(again.HasKey("privace_once"));
        Assert.Equal(0, again.GetInt("privace_once"));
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
        prefs.SetInt("Music", 1);
        var bytes = File.ReadAllBytes(MainFile);
        var stamp = File.GetLastWriteTimeUtc(MainFile);
        var backupStamp = File.GetLastWriteTimeUtc(BackupFile);
        int steps = 0;
        storage.AfterStep = _ => steps++;

        prefs.SetInt("Sound", 1);
        prefs.SetInt("Music", 1);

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
        Assert.False(File.Exists(BackupFile));
        prefs.SetInt("Cash", 500);
        Assert.Equal(300, ReadJson(BackupFile)["Cash"]);
        Assert.Equal(500, ReadJson(MainFile)["Cash"]);
    }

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
        prefs.SetInt("Cash", 300);
        prefs.SetInt("Car0", 1);
        File.WriteAllText(MainFile, damaged);

        var (again, storage) = Open();

        Assert.Equal(300, again.GetInt("Cash"));
        Assert.False(again.HasKey("Car0")); // the backup is the file before the last save
        string aside = Path.Combine(dir, FilePrefsStorage.DamagedPrefix + "20250102T030405Z");
        Assert.Equal(Encoding.UTF8.GetBytes(damaged), File.ReadAllBytes(aside));
        Assert.Equal(300, ReadJson(MainFile)["Cash"]);
        Assert.NotNull(storage.Notice);
        Assert.DoesNotContain('\n', storage.Notice);
        Assert.Contains("damaged-20250102T030405Z", storage.Notice);
        Assert.Contains("last good copy", storage.Notice);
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
        storage.AfterStep = s =>
        {
            if (s == step)
            {
                throw new ProcessKilled();
            }
        };
        Assert.Throws<ProcessKilled>(() => prefs.SetInt("Cash", 3));

        var (again, againStorage) = Open();
        Assert.Equal(expected, again.GetInt("Cash"));
        Assert.Null(againStorage.Notice);
        Assert.Empty(LeftoverTemps());

        // The backup is a whole good file too, a file of its own: it takes over when the main one
        // is damaged in place.
        Assert.Equal(backup, ReadJson(BackupFile)["Cash"]);
        File.WriteAllText(MainFile, "{");
        Assert.Equal(backup, Open().Prefs.GetInt("Cash"));
    }

    [Fact]
    public void An_unusable_folder_keeps_the_game_going_in_memory_and_says_so()
    {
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
        File.WriteAllText(dir, "in the way");

        prefs.SetInt("Cash", 400);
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
        File.WriteAllText(MainFile + FilePrefsStorage.TempSuffix, "{\"Cash\": 9");
        File.WriteAllText(BackupFile + FilePrefsStorage.TempSuffix, "{}");

        var (again, storage) = Open();

        Assert.Equal(300, again.GetInt("Cash"));
        Assert.Null(storage.Notice);
        Assert.Empty(LeftoverTemps());
    }

    private sealed class ProcessKilled : Exception
    {
    }
}
