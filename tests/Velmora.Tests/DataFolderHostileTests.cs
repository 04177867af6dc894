/*
 * Puts one obstacle at a time in the way of a data folder store and compares the notices it gives
 * with a table. Rows pairs stores with obstacles; the theory runs RunStore on another thread under
 * a time limit, RunStore has Plant create the obstacle and then uses the store, and the theory
 * checks the notices and the outside folder. Notices meet in the shared list, so a branch takes
 * out those it has checked itself and adds those that arrive as exceptions, results or program
 * output. xUnit makes a new instance for each row, so each starts with fresh folders.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Replay;
using Velmora.Rewards;
using Velmora.Settings;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests;

/// <summary>
/// Every store of the data folder against what a hostile disk or user puts at its file's name:
/// a pipe, a folder, a link to <c>/dev/zero</c>, a link to nothing, a link out of the folder, a
/// huge (sparse) file, bytes that are not UTF-8, and a kept-aside copy already there. Each row
/// names what the player sees; every row also checks that nothing hangs, that the good data is
/// still there and that nothing outside the folder changed (no file written, none created).
/// </summary>
// Runs the program in this process: its races set the game's process-wide instances.
public sealed class DataFolderHostileTests : GameStateTest, IDisposable
{
    private readonly TempDir root = new();
    /// <summary>
    /// Filled on the task's thread and read by the theory only after that task has ended, so it
    /// needs no lock. A row that times out fails before the list is read.
    /// </summary>
    private readonly List<string> lines = [];

    /// <summary>
    /// The outside file has to exist before anything is planted, since the LinkOut kind points at
    /// it and the theory reads its text first.
    /// </summary>
    public DataFolderHostileTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(OutsideFile, "outside the data folder");
    }

    public void Dispose()
    {
        // The replays folder exists only in rows whose store made it, hence the check before
        // listing it.
        foreach (var dir in new[] { Data, Path.Combine(Data, "replays") })
        {
            // TempDir removes entries one by one without following links; do the nested folder too.
            if (Directory.Exists(dir))
            {
                foreach (var e in Directory.EnumerateFileSystemEntries(dir))
                {
                    // Directory.Exists follows links, so a link to a folder would look like a
                    // folder; LinkTarget shows it is a link, and deleting it leaves its target
                    // alone. Real folders are skipped here and left to TempDir.
                    if (!Directory.Exists(e) || new FileInfo(e).LinkTarget is not null)
                    {
                        File.Delete(e);
                    }
                }
            }
        }
        // Has to come last: the loop above must have cleared the planted entries before the tree
        // itself is removed.
        root.Dispose();
    }

    /// <summary>
    /// The data folder and the outside folder are siblings under one temporary root, so a write
    /// that leaves the data folder through a link lands where the theory can see it.
    /// </summary>
    private string Data => root["data"];
    private string Outside => root["outside"];
    private string OutsideFile => Path.Combine(Outside, "victim.txt");
    /// <summary>
    /// No setup step creates this file, so finding it after a run shows that something wrote
    /// through the dangling link.
    /// </summary>
    private string DanglingTarget => Path.Combine(Outside, "created-through-a-link");

    /// <summary>
    /// Fixed so that the names of kept-aside copies can be predicted: the stamp in Rows is this
    /// time written without separators. SettingsFile is not given this clock, so its rows stop
    /// before the stamp.
    /// </summary>
    private static readonly DateTime Clock = new(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// The Prefs branch must read this Cash of 500 back after the main file proves unusable.
    /// </summary>
    private const string GoodBackup = "{\"Cash\":500,\"FirstPlay\":1}";
    /// <summary>
    /// Matches the race the replay branches save: quick track 0, 1 lap, car 0. If one of those
    /// figures changes, this key must change with it, or the planted file no longer stands for the
    /// same race.
    /// </summary>
    private const string KeyOfBest = "quick-0-1laps-car0";

    /// <summary>
    /// AsidePresent is only a torn file as far as Plant goes; the earlier kept-aside copy is added
    /// by the store's own branch, which knows its name.
    /// </summary>
    public enum Kind { Fifo, Folder, DevZeroLink, DanglingLink, LinkOut, Huge, InvalidUtf8, AsidePresent }

    /// <summary>
    /// The two Temp entries put the obstacle at the temporary name a save goes through, not at the
    /// final one. ReplayArgument is a file named on the command line instead of one the game chose.
    /// </summary>
    public enum Store { Prefs, Settings, Records, RecordsTemp, Analytics, Log, Lock, ReplayArgument, GhostBest, ReplayTemp, Rewards }

    // What the player sees, per store and kind: the fragment of the one line they get.
    public static TheoryData<Store, Kind, string> Rows => new()
    {
        { Store.Prefs, Kind.Fifo, "is not a regular file: it was kept as prefs.json.damaged-20270102T030405Z and the last good copy (prefs.json.bak) is used" },
        { Store.Prefs, Kind.Folder, "and the last good copy (prefs.json.bak) is used" },
        { Store.Prefs, Kind.DevZeroLink, "is not a regular file: it was kept as prefs.json.damaged-" },
        { Store.Prefs, Kind.DanglingLink, "is a link to nothing: it was kept as" },
        { Store.Prefs, Kind.LinkOut, "was damaged: it was kept as" },
        { Store.Prefs, Kind.Huge, "more than the 4194304" },
        { Store.Prefs, Kind.InvalidUtf8, "held no saved progress while its last good copy does: it was kept as" },
        { Store.Prefs, Kind.AsidePresent, "kept as prefs.json.damaged-20270102T030405Z-1" },
        { Store.Settings, Kind.Fifo, "settings.json could not be read (not a regular file); using the default settings" },
        { Store.Settings, Kind.Folder, "settings.json could not be read (" },
        { Store.Settings, Kind.DevZeroLink, "settings.json could not be read (not a regular file)" },
        { Store.Settings, Kind.DanglingLink, "settings.json could not be read (a link to nothing)" },
        { Store.Settings, Kind.LinkOut, "settings.json is damaged (" },
        { Store.Settings, Kind.Huge, "settings.json could not be read (" },
        { Store.Settings, Kind.InvalidUtf8, "settings.json is damaged (it is not UTF-8 text); kept as settings.json.damaged-" },
        { Store.Settings, Kind.AsidePresent, "settings.json is damaged (" },
        { Store.Records, Kind.Fifo, "records.json (not a regular file); it is left as it is and no records are kept this time" },
        { Store.Records, Kind.Folder, "it is left as it is and no records are kept this time" },
        { Store.Records, Kind.DevZeroLink, "records.json (not a regular file); it is left as it is" },
        { Store.Records, Kind.DanglingLink, "records.json (a link to nothing); it is left as it is" },
        { Store.Records, Kind.LinkOut, "records.json was damaged; it is kept as records.json.damaged-20270102T030405Z and the records start afresh" },
        { Store.Records, Kind.Huge, "bytes, more than the 4194304" },
        { Store.Records, Kind.InvalidUtf8, "records.json is not UTF-8 text; it is kept as records.json.damaged-" },
        { Store.Records, Kind.AsidePresent, "it is kept as records.json.damaged-20270102T030405Z-1 and the records start afresh" },
        { Store.RecordsTemp, Kind.Fifo, "" },
        { Store.RecordsTemp, Kind.Folder, "could not save the records in" },
        { Store.RecordsTemp, Kind.DevZeroLink, "" },
        { Store.RecordsTemp, Kind.DanglingLink, "" },
        { Store.RecordsTemp, Kind.LinkOut, "" },
        { Store.Analytics, Kind.Fifo, "analytics.jsonl (a pipe or device); later events are dropped" },
        { Store.Analytics, Kind.Folder, "analytics.jsonl (a folder); later events are dropped" },
        { Store.Analytics, Kind.DevZeroLink, "analytics.jsonl (a link); later events are dropped" },
        { Store.Analytics, Kind.DanglingLink, "analytics.jsonl (a link); later events are dropped" },
        { Store.Analytics, Kind.LinkOut, "analytics.jsonl (a link); later events are dropped" },
        { Store.Log, Kind.Fifo, "a pipe or device" },
        { Store.Log, Kind.Folder, "a folder" },
        { Store.Log, Kind.DanglingLink, "" },
        { Store.Lock, Kind.Fifo, ".lock is not a regular file, not the lock file" },
        { Store.Lock, Kind.Folder, ".lock is a folder, not the lock file" },
        { Store.Lock, Kind.DevZeroLink, ".lock is a link, not the lock file" },
        { Store.Lock, Kind.DanglingLink, ".lock is a link, not the lock file" },
        { Store.Lock, Kind.LinkOut, ".lock is a link, not the lock file" },
        { Store.ReplayArgument, Kind.Fifo, "(not a regular file)" },
        { Store.ReplayArgument, Kind.Folder, "(not a regular file)" },
        { Store.ReplayArgument, Kind.DevZeroLink, "(not a regular file)" },
        { Store.ReplayArgument, Kind.DanglingLink, "(a link to nothing)" },
        { Store.ReplayArgument, Kind.LinkOut, "is not a Velmora replay" },
        { Store.ReplayArgument, Kind.Huge, "bytes, more than the" },
        { Store.GhostBest, Kind.Fifo, "not a regular file" },
        { Store.GhostBest, Kind.Folder, "not a regular file" },
        { Store.GhostBest, Kind.DevZeroLink, "not a regular file" },
        { Store.GhostBest, Kind.DanglingLink, "a link to nothing" },
        { Store.GhostBest, Kind.Huge, "bytes, more than the" },
        { Store.ReplayTemp, Kind.Fifo, "" },
        { Store.ReplayTemp, Kind.Folder, "" },
        { Store.ReplayTemp, Kind.DevZeroLink, "" },
        { Store.ReplayTemp, Kind.DanglingLink, "" },
        { Store.ReplayTemp, Kind.LinkOut, "" },
        { Store.Rewards, Kind.Fifo, "rewards.json could not be read (not a regular file); the rewarded adverts' waits start afresh" },
        { Store.Rewards, Kind.Folder, "rewards.json could not be read (" },
        { Store.Rewards, Kind.DevZeroLink, "rewards.json could not be read (not a regular file)" },
        { Store.Rewards, Kind.DanglingLink, "rewards.json could not be read (a link to nothing)" },
        { Store.Rewards, Kind.LinkOut, "rewards.json is damaged (" },
        { Store.Rewards, Kind.Huge, "rewards.json could not be read (" },
        { Store.Rewards, Kind.InvalidUtf8, "rewards.json could not be read (not UTF-8 text)" },
    };

    /// <summary>
    /// Linux only, as the rows need mkfifo and /dev/zero. Rows does not pair every store with every
    /// kind, and an empty text there means the store must get past the obstacle without a word.
    /// </summary>
    [LinuxTheory]
    [MemberData(nameof(Rows))]
    public void A_hostile_entry_costs_one_line_and_no_good_data(Store store, Kind kind, string seen)
    {
        string before = File.ReadAllText(OutsideFile);

        // Opening a pipe that has no other end can block for good, and reading /dev/zero never
        // reaches an end. On its own thread such a hang becomes a failed row after 30 seconds
        // instead of a stuck test run.
        var run = Task.Run(() => RunStore(store, kind));
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), $"{store} hung on a {kind}");
        run.GetAwaiter().GetResult();

        if (seen.Length == 0)
        {
            Assert.Empty(lines);
        }
        else
        {
            // Exactly one notice is allowed, so a store that repeats itself or reports a second
            // problem fails here even when the first line is right.
            var line = Assert.Single(lines);
            Assert.True(line.Contains(seen, StringComparison.Ordinal), $"the line was: {line}");
            Assert.DoesNotContain('\n', line);
        }
        // Three separate leaks are looked for: writing into the linked file, creating the dangling
        // link's target, and leaving any other entry in the outside folder.
        Assert.Equal(before, File.ReadAllText(OutsideFile));
        Assert.False(AtomicFile.EntryExists(DanglingTarget), "a file was created through a dangling link");
        Assert.Equal(["victim.txt"], Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each branch sets up what must already be there, plants the obstacle, and only then opens the
    /// store, so the store meets it as it would at launch. It then does an ordinary read or save to
    /// show that the store still works, or is off.
    /// </summary>
    private void RunStore(Store store, Kind kind)
    {
        switch (store)
        {
            case Store.Prefs:
                // Without this copy in place first there would be nothing to fall back on, and the
                // Cash of 500 expected below could not be found.
                File.WriteAllText(Path.Combine(Data, FilePrefsStorage.BackupName), GoodBackup);
                if (kind == Kind.AsidePresent)
                {
                    // Takes the very name that the fixed clock gives the new copy, which forces
                    // the -1 ending the row expects.
                    File.WriteAllText(Path.Combine(Data, "prefs.json.damaged-20270102T030405Z"), "the first damage");
                }
                Plant(Path.Combine(Data, FilePrefsStorage.FileName), kind);
                // The planted InvalidUtf8 file has no such key while the backup does, which is why
                // that row expects the message about a file that held no saved progress.
                var storage = new FilePrefsStorage(Data, lines.Add, () => Clock) { ProgressKey = PrefKeys.FirstPlay };
                var prefs = new PlayerPrefs(storage);
                // The player sees the cash of the last good copy, and the next save lands.
                Assert.Equal(500, prefs.GetInt(PrefKeys.Cash));
                // Falling back to the backup must not turn saving off; the write of 600 below then
                // has to show up in the file's own text.
                Assert.False(storage.InMemoryOnly);
                prefs.SetInt(PrefKeys.Cash, 600);
                prefs.Commit();
                Assert.Contains("\"Cash\": 600", File.ReadAllText(Path.Combine(Data, FilePrefsStorage.FileName)));
                // The obstacle must have been renamed, not deleted. File system entries are listed
                // instead of files because it may be a folder.
                Assert.Contains(Directory.GetFileSystemEntries(Data), e => Path.GetFileName(e).StartsWith(FilePrefsStorage.DamagedPrefix, StringComparison.Ordinal));
                if (kind == Kind.AsidePresent)
                {
                    Assert.Equal("the first damage", File.ReadAllText(Path.Combine(Data, "prefs.json.damaged-20270102T030405Z")));
                }
                break;
            case Store.Settings:
                if (kind == Kind.AsidePresent)
                {
                    // Two damages in one second: the second copy takes its own name.
                    File.WriteAllText(Path.Combine(Data, SettingsFile.FileName), "{ torn");
                    // This first load moves a torn file aside, and its notice is thrown away so
                    // that only the second damage is counted in the list.
                    new SettingsFile(Data, _ => { }).Load();
                }
                Plant(Path.Combine(Data, SettingsFile.FileName), kind);
                var settingsFile = new SettingsFile(Data, lines.Add);
                var settings = settingsFile.Load();
                // The player sees the default settings; changing one saves, except over a folder.
                Assert.Equal(new GameSettings().MasterVolume, settings.MasterVolume);
                // The value has to differ from the default volume, or SaveIfChanged would find
                // nothing to save.
                settings.MasterVolume = 0.25f;
                bool saved = settingsFile.SaveIfChanged(settings);
                // A file cannot take the place of a folder, so this save fails with a second
                // notice. It is checked and removed here, since the theory allows only the one
                // from loading.
                if (kind == Kind.Folder)
                {
                    Assert.False(saved);
                    Assert.StartsWith("settings.json could not be saved", lines[^1]);
                    lines.RemoveAt(lines.Count - 1);
                }
                else
                {
                    Assert.True(saved);
                    // A new SettingsFile is used so that the value comes from the disk and not
                    // from the object just saved.
                    Assert.Equal(0.25f, new SettingsFile(Data, _ => { }).Load().MasterVolume);
                }
                if (kind == Kind.AsidePresent)
                {
                    // One copy comes from the silent load in the setup and one from the load under
                    // test; a single copy would mean the second had replaced the first.
                    Assert.Equal(2, Directory.GetFiles(Data, SettingsFile.FileName + ".damaged-*").Length);
                }
                break;
            case Store.Records:
                string recordsPath = Path.Combine(Data, RecordsStore.FileName);
                if (kind == Kind.AsidePresent)
                {
                    File.WriteAllText(recordsPath + ".damaged-20270102T030405Z", "the first damage");
                    File.WriteAllText(recordsPath, "{ torn");
                }
                else
                {
                    Plant(recordsPath, kind);
                }
                var records = new RecordsStore(Data, lines.Add, () => Clock);
                // These kinds cannot be read at all, so the store leaves them alone and stays off.
                // The rest can be read but make no sense; they are moved aside and the records
                // start afresh, so the first offer beats both records.
                bool off = kind is Kind.Fifo or Kind.Folder or Kind.DevZeroLink or Kind.DanglingLink or Kind.Huge;
                // Off: the records do not run and the entry stays exactly as it was.
                Assert.Equal(off ? (false, false) : (true, true), records.Offer(0, 0, 1, 30f, 30f));
                if (off)
                {
                    Assert.True(AtomicFile.EntryExists(recordsPath));
                    Assert.Empty(Directory.GetFiles(Data, RecordsStore.FileName + ".damaged-*"));
                }
                if (kind == Kind.AsidePresent)
                {
                    Assert.Equal("the first damage", File.ReadAllText(recordsPath + ".damaged-20270102T030405Z"));
                    // The torn text must arrive whole under the next free name, beside the older
                    // copy, which keeps its own text.
                    Assert.Equal("{ torn", File.ReadAllText(recordsPath + ".damaged-20270102T030405Z-1"));
                }
                break;
            case Store.RecordsTemp:
                // Only the temporary name is blocked and there is no records file yet, so the one
                // thing that can go wrong is the save.
                Plant(Path.Combine(Data, RecordsStore.FileName + AtomicFile.TempSuffix), kind);
                var beaten = new RecordsStore(Data, lines.Add);
                // The record is the player's either way; it reaches the disk unless a folder blocks the name.
                Assert.Equal((true, true), beaten.Offer(2, 1, 1, 40f, 40f));
                Assert.Equal(kind != Kind.Folder, File.Exists(Path.Combine(Data, RecordsStore.FileName)));
                break;
            case Store.Analytics:
                Plant(Path.Combine(Data, JsonlAnalytics.FileName), kind);
                using (var analytics = new JsonlAnalytics(Data, lines.Add))
                {
                    analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = 1 });
                    // The first event brings the notice that later ones are dropped; this second
                    // one must add nothing, which the theory's single-line check proves.
                    analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = 2 });
                }
                break;
            case Store.Log:
                string logPath = Path.Combine(Data, "dev.log");
                Plant(logPath, kind);
                try
                {
                    // A pipe or a folder makes the sink throw an IOException, whose message
                    // becomes the notice below. An xUnit failure is not an IOException, so the
                    // check inside the block is not swallowed by the catch.
                    using var sink = new FileLogSink(logPath, failed: lines.Add);
                    sink.Write("a line");
                    // A link the user made for the log is followed: here it makes the file it names.
                    Assert.True(kind == Kind.DanglingLink);
                    // The theory insists that the link's target does not exist, so the file made
                    // on purpose is removed here. Linux allows that while the sink still has it
                    // open.
                    File.Delete(DanglingTarget);
                }
                catch (IOException e)
                {
                    lines.Add(e.Message);
                }
                break;
            case Store.Lock:
                Plant(Path.Combine(Data, DataDirLock.FileName), kind);
                var stdout = new StringWriter();
                var stderr = new StringWriter();
                // Runs the whole program, since the lock is taken at launch. The lookup that
                // answers null keeps the real environment out, and the short time limit ends the
                // run should it get past the lock.
                Assert.Equal(1, Program.Run(["--headless", "--data-dir", Data, "--max-seconds", "0.1"], stdout, stderr, _ => null));
                lines.AddRange(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                break;
            case Store.ReplayArgument:
                string file = Path.Combine(Data, "given.vrp");
                Plant(file, kind);
                var err = new StringWriter();
                // An unusable replay file gives exit code 2, where the blocked lock above gives 1.
                // The error text is split into lines so that the theory can count them.
                Assert.Equal(2, Program.Run(["--replay", file, "--headless", "--data-dir", Data], new StringWriter(), err, _ => null));
                lines.AddRange(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                break;
            case Store.GhostBest:
                var replays = new ReplayStore(Data, lines.Add);
                Directory.CreateDirectory(replays.Folder);
                // Numbered and marked as an earlier best of the same race, so that it would be the
                // one to beat if it could be read.
                string best = Path.Combine(replays.Folder, $"000001-{KeyOfBest}-pb.vrp");
                Plant(best, kind);
                // A folder is not listed as a replay at all; anything else is, and is refused when read.
                Assert.Equal(kind == Kind.Folder ? null : best, replays.BestFor(KeyOfBest));
                // TryReadFile hands its reason back instead of sending it to the notice callback,
                // so the branch adds it to the list itself.
                Assert.Null(ReplayStore.TryReadFile(best, out var problem));
                lines.Add(problem!);
                // A new race is the best now; the entry that could not compete stays where it is.
                var saved2 = replays.Save(new ReplayData { QuickTrack = 0, Laps = 1, Car = 0, Complete = true, RaceTime = 50f });
                // The planted entry still uses up number 000001, even when it is a folder, so the
                // new replay gets 000002. It earns the best mark because the older entry has no
                // time to compare with.
                Assert.EndsWith("000002-" + KeyOfBest + "-pb.vrp", saved2);
                Assert.True(AtomicFile.EntryExists(best));
                break;
            case Store.ReplayTemp:
                var store2 = new ReplayStore(Data, lines.Add);
                Directory.CreateDirectory(store2.Folder);
                // In an empty folder the first save gets number 000001, so its temporary name can
                // be worked out ahead. Unlike the records, a replay is expected to be saved
                // without a notice even when a folder has that name.
                string next = Path.Combine(store2.Folder, $"000001-{KeyOfBest}-pb.vrp");
                Plant(next + AtomicFile.TempSuffix, kind);
                var written = store2.Save(new ReplayData { QuickTrack = 0, Laps = 1, Car = 0, Complete = true, RaceTime = 50f });
                Assert.NotNull(written);
                // Reading the file back shows that a whole replay was written, not just that a
                // path was returned.
                Assert.NotNull(ReplayStore.TryReadFile(written, out _));
                break;
            case Store.Rewards:
                string rewardsPath = Path.Combine(Data, RewardTimesFile.FileName);
                Plant(rewardsPath, kind);
                var rewardsFile = new RewardTimesFile(Data, lines.Add);
                var waits = rewardsFile.Load();
                // Nothing waits; a reward paid now starts its wait, which the disk keeps unless a folder blocks the name.
                Assert.True(waits.Ready(RewardKind.Cash));
                waits.Earned(RewardKind.Cash);
                bool kept = rewardsFile.Save(waits);
                // As with the settings, only a folder stops the file from being replaced; its
                // extra notice is checked and taken off the list below.
                Assert.Equal(kind != Kind.Folder, kept);
                if (kind == Kind.Folder)
                {
                    Assert.StartsWith("rewards.json could not be saved", lines[^1]);
                    lines.RemoveAt(lines.Count - 1);
                }
                else
                {
                    // A new object reads the wait from the disk. Cash is not ready because the
                    // reward was earned only moments ago.
                    Assert.False(new RewardTimesFile(Data, _ => { }).Load().Ready(RewardKind.Cash));
                }
                break;
        }
    }

    /// <summary>
    /// The path must still be free: mkfifo, creating a link and FileMode.CreateNew all fail on a
    /// name that is taken.
    /// </summary>
    private void Plant(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.Fifo:
                // .NET has no call that makes a named pipe, so the system's tool is used. Its exit
                // code is checked because otherwise the row would run with no obstacle in place.
                using (var p = Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                // With a file inside, the folder cannot be removed by a plain, non-recursive
                // delete.
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            case Kind.DevZeroLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.DanglingLink:
                File.CreateSymbolicLink(path, DanglingTarget);
                break;
            case Kind.LinkOut:
                // The target holds plain text, so a store that reads through the link sees damaged
                // content, and one that writes through it changes the text the theory compares.
                File.CreateSymbolicLink(path, OutsideFile);
                break;
            case Kind.Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew))
                {
                    // Sets the length without writing data, so a file system with sparse files
                    // needs almost no space. It comes to 5368709120 bytes, far over the 4194304
                    // named in the notices and too long for one byte array; the L keeps the
                    // product from overflowing an int.
                    fs.SetLength(5L * 1024 * 1024 * 1024);
                }
                break;
            case Kind.InvalidUtf8:
                // The only x in the text is swapped for the byte 0xff, which cannot occur in
                // UTF-8. The rest stays well-formed JSON, so the encoding is the one thing wrong
                // with it.
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes("{\"gameplay\":{\"speedUnits\":\"x\"}}").Select(b => b == (byte)'x' ? (byte)0xff : b).ToArray());
                break;
            case Kind.AsidePresent:
                File.WriteAllText(path, "{ torn");
                break;
        }
    }
}
