/*
 * Puts a main file, a backup or both into a temporary folder, opens them as a launch would, and
 * checks what was recovered. Open joins FilePrefsStorage to PlayerPrefs with a fixed clock, and
 * the shared reports list collects what the storage announces. Tests then look at four things: the
 * values in memory, the main file and backup as left on disk, the damaged original kept under the
 * Aside name, and the notice. Files must be written before Open is called, since that is when they
 * are read and repaired.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

/// <summary>What a launch makes of saved progress that is missing, damaged in part, or not a file at all.</summary>
public sealed class PrefsRecoveryTests : IDisposable
{
    /// <summary>
    /// A fixed time makes the name of the set-aside file predictable: 03:04:05 on this day gives
    /// the ending 20250102T030405Z in Aside.
    /// </summary>
    private static readonly DateTime Clock = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Aside = FilePrefsStorage.DamagedPrefix + "20250102T030405Z";

    private readonly TempDir dir = new();
    private readonly List<string> reports = [];

    public void Dispose() => dir.Dispose();

    private string MainFile => dir[FilePrefsStorage.FileName];
    private string BackupFile => dir[FilePrefsStorage.BackupName];

    /// <summary>
    /// ProgressKey is set before the storage is handed to PlayerPrefs, so it is in place when the
    /// entries are loaded and progress is judged by "FirstPlay".
    /// </summary>
    private (PlayerPrefs Prefs, FilePrefsStorage Storage) Open()
    {
        var storage = new FilePrefsStorage(dir.Path, reports.Add, () => Clock) { ProgressKey = "FirstPlay" };
        return (new PlayerPrefs(storage), storage);
    }

    /// <summary>
    /// Parses the file without the storage's own reader, so that a repair is not checked by the
    /// code that made it. It throws if a value is not a 32-bit integer or a key appears twice.
    /// </summary>
    private static Dictionary<string, int> ReadJson(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    private const string GoodBackup = "{\"FirstPlay\":1,\"Cash\":450,\"Car0\":1,\"Car2\":1,\"0Level0\":1}";

    /// <summary>
    /// Each is valid JSON but not accepted as a 32-bit integer. The long number exceeds 2147483647,
    /// -2147483649 is one below the minimum, and 1e3 is refused for its form although it equals
    /// 1000.
    /// </summary>
    public static TheoryData<string> BadValues => new()
    {
        "\"yes\"",
        "1.5",
        "1e3",
        "{\"a\":1}",
        "[1]",
        "99999999999",
        "-2147483649",
        "null",
        "true",
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_entry_costs_only_itself_and_is_named(string bad)
    {
        string text = "{\"FirstPlay\":1,\"Cash\":800,\"Car3\":1,\"0Level2\":1,\"Car1\":" + bad + "}";
        File.WriteAllText(MainFile, text);

        var (prefs, storage) = Open();

        Assert.Equal(new Dictionary<string, int> { ["FirstPlay"] = 1, ["Cash"] = 800, ["Car3"] = 1, ["0Level2"] = 1 }, prefs.Entries);
        // The main file is rewritten at once without the bad entry, and the text as it was is kept
        // aside.
        Assert.Equal(prefs.Entries, ReadJson(MainFile));
        Assert.Equal(text, File.ReadAllText(dir[Aside]));
        Assert.Contains("\"Car1\"", storage.Notice);
        Assert.DoesNotContain("Cash", storage.Notice);
        Assert.Equal([storage.Notice!], reports);

        // The repaired file opens clean.
        reports.Clear();
        Assert.Null(Open().Storage.Notice);
        Assert.Empty(reports);
    }

    [Fact]
    public void A_bad_entry_the_backup_holds_is_taken_from_it_and_every_bad_key_is_named()
    {
        File.WriteAllText(BackupFile, GoodBackup);
        // Cash and Car2 are bad here but good in the backup, so they come back as 450 and 1. Music
        // is in neither and is dropped. Car5 is only in the main file and must survive, which
        // shows that entries are mended one by one and the file is not replaced whole.
        File.WriteAllText(MainFile, "{\"FirstPlay\":1,\"Cash\":1.5,\"Car0\":1,\"Car2\":\"yes\",\"Car5\":1,\"Music\":[0]}");

        var (prefs, storage) = Open();

        Assert.Equal(450, prefs.GetInt("Cash"));
        Assert.Equal(1, prefs.GetInt("Car2"));
        Assert.Equal(1, prefs.GetInt("Car5"));
        Assert.False(prefs.HasKey("Music"));
        Assert.Contains("\"Cash\", \"Car2\", \"Music\"", storage.Notice);
        Assert.Contains("taken from the last good copy", storage.Notice);
        Assert.Equal(GoodBackup, File.ReadAllText(BackupFile));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("{}")]
    [InlineData("{\"Sound\":1,\"Music\":1}")]
    [InlineData("{\"FirstPlay\":0,\"Cash\":5}")]
    public void A_file_without_progress_beside_a_backup_with_progress_gives_way_to_it(string main)
    {
        // A main file counts as having no progress when FirstPlay is absent or 0. In the last case
        // its Cash of 5 is not merged in: the backup's 450 wins.
        File.WriteAllText(BackupFile, GoodBackup);
        if (main != "missing")
        {
            File.WriteAllText(MainFile, main);
        }

        var (prefs, storage) = Open();

        Assert.Equal(450, prefs.GetInt("Cash"));
        Assert.Equal(1, prefs.GetInt("Car2"));
        Assert.Equal(GoodBackup, File.ReadAllText(MainFile));
        Assert.Equal(GoodBackup, File.ReadAllText(BackupFile));
        Assert.Contains("last good copy", storage.Notice);
        Assert.Single(reports);
        // With no main file there was nothing to set aside.
        if (main != "missing")
        {
            Assert.Equal(main, File.ReadAllText(dir[Aside]));
        }

        // A save after the recovery keeps the good copy as the backup: it is never overwritten by a new player.
        prefs.SetInt("Cash", 500);
        // The save moved the main file's earlier content into the backup, which is why it holds
        // 450 and not 500.
        Assert.Equal(450, ReadJson(BackupFile)["Cash"]);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("missing")]
    public void Without_a_backup_an_empty_or_missing_file_is_a_new_player_with_no_word(string main)
    {
        if (main != "missing")
        {
            File.WriteAllText(MainFile, main);
        }
        var (prefs, storage) = Open();
        Assert.Empty(prefs.Entries);
        // Nothing was lost, so there is nothing to tell the player.
        Assert.Null(storage.Notice);
    }

    /// <summary>
    /// Reading a pipe with no writer blocks, and /dev/zero never ends. A folder cannot be read as a
    /// file, a dangling link is an entry with nothing behind it, and the last is an ordinary file
    /// that is only too big.
    /// </summary>
    public static TheoryData<string> HostileFiles => new()
    {
        "fifo",
        "link to /dev/zero",
        "folder",
        "dangling link",
        "10 MB",
    };

    // Each must neither hang nor exhaust the game: it is moved aside and the backup is used.
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task A_main_file_that_is_not_a_small_regular_file_is_moved_aside_and_the_backup_used(string kind)
    {
        File.WriteAllText(BackupFile, GoodBackup);
        switch (kind)
        {
            case "fifo":
                // Waits for mkfifo to finish, so the pipe exists before the storage looks for it.
                Process.Start("mkfifo", MainFile)!.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(MainFile, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(MainFile);
                // With a file inside, the folder cannot be cleared away by a delete that expects
                // it empty.
                File.WriteAllText(Path.Combine(MainFile, "inside"), "x");
                break;
            case "dangling link":
                File.CreateSymbolicLink(MainFile, dir["nowhere"]);
                break;
            case "10 MB":
                // Apart from its size and the text in "pad" this has progress of its own, with
                // Cash at 1, so finding 450 afterwards shows that it was passed over.
                File.WriteAllText(MainFile, "{\"FirstPlay\":1,\"Cash\":1,\"pad\":\"" + new string('x', 10 * 1024 * 1024) + "\"}");
                break;
        }

        // Open is synchronous, so it runs on another thread; if it hangs, the wait ends in a
        // TimeoutException after ten seconds and the test fails.
        var (prefs, storage) = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(450, prefs.GetInt("Cash"));
        Assert.Equal(GoodBackup, File.ReadAllText(MainFile));
        // Only the presence of the entry is checked, because reading the moved pipe would block.
        Assert.True(AtomicFile.EntryExists(dir[Aside]), "the file was not kept aside");
        Assert.Contains(Aside, storage.Notice);
        Assert.Single(reports);
        prefs.SetInt("Cash", 460);
        // The save lands in a regular file again, so nothing of the odd entry is left at the main
        // path.
        Assert.Equal(460, ReadJson(MainFile)["Cash"]);
    }

    // Keys that parse but cannot be read as text, or could not be written back.
    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0xC3 })]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' })]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'c', (byte)'0', (byte)'0', (byte)'x' })]
    public void A_key_that_is_not_valid_text_is_set_aside_and_the_rest_kept(byte[] key)
    {
        // Joined as bytes because a string could not carry the first two keys: neither is complete
        // UTF-8. The other two are escapes for half of a surrogate pair, which is valid in JSON's
        // grammar but not as text.
        var bytes = Encoding.UTF8.GetBytes("{\"FirstPlay\":1,\"Cash\":5,\"").Concat(key).Concat(Encoding.UTF8.GetBytes("\":1}")).ToArray();
        File.WriteAllBytes(MainFile, bytes);

        var (prefs, storage) = Open();

        Assert.Equal(new Dictionary<string, int> { ["FirstPlay"] = 1, ["Cash"] = 5 }, prefs.Entries);
        // Compared as bytes, since decoding to text would replace the invalid ones and hide a
        // difference.
        Assert.Equal(bytes, File.ReadAllBytes(dir[Aside]));
        Assert.Contains("a key that is not valid text", storage.Notice);
        // The game saves as ever afterwards.
        prefs.SetInt("Cash", 6);
        Assert.Equal(6, ReadJson(MainFile)["Cash"]);
    }

    [Fact]
    public void A_damaged_backup_beside_a_missing_file_is_kept_aside_and_a_new_player_told_so()
    {
        File.WriteAllText(BackupFile, "{\"Cash\":");
        var (prefs, storage) = Open();
        Assert.Empty(prefs.Entries);
        Assert.Equal("{\"Cash\":", File.ReadAllText(dir[Aside]));
        // The entries are as empty as a new player's, but a damaged backup was found, so this time
        // a notice is given.
        Assert.Contains("no saved progress", storage.Notice);

        // Two saves later (the second would replace the backup) the damaged copy is still there.
        prefs.SetInt("Cash", 1);
        prefs.SetInt("Cash", 2);
        Assert.Equal("{\"Cash\":", File.ReadAllText(dir[Aside]));
    }
}
