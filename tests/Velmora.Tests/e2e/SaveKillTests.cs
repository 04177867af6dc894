/*
 * Prepares a save folder, runs the game under strace until a chosen rename kills it, then reopens
 * the folder and checks which commit survived. Each scenario sets the state of the main file
 * before the launch; the rename number picks the step that is cut short. The save is written and
 * read back in the test process through the same storage classes, so the final check also
 * exercises recovery from whatever the killed process left.
 */
using System.Diagnostics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.E2e;

/// <summary>
/// The real game killed (SIGKILL, by strace) at the Nth rename of a run: the moment a commit or a
/// recovery step takes effect. The next launch must find all of a commit or none, and never
/// less than the good copy.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const string RaceArgs = "--headless --race Race,0 --car 7 --autopilot --quit-after-race --seed 4";
    /// <summary>
    /// Half a second without a race: enough for the launch itself to write, either the first-run
    /// entries or a repair of the damaged file.
    /// </summary>
    private const string IdleArgs = "--headless --max-seconds 0.5";

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The entries a first launch must commit together. The other scenarios use them as their
    /// starting save.
    /// </summary>
    private static readonly Dictionary<string, int> FirstRun = new()
    {
        ["FirstPlay"] = 1,
        ["0Level0"] = 1,
        ["Car0"] = 1,
        ["Cash"] = 300,
        ["Sound"] = 1,
        ["Music"] = 1,
    };

    [StraceTheory]
    [InlineData("first run", 1)]
    [InlineData("race result", 1)]
    [InlineData("race result", 2)]
    [InlineData("torn file", 1)]
    [InlineData("torn file", 2)]
    [InlineData("missing file", 1)]
    [InlineData("bad entry", 1)]
    [InlineData("bad entry", 2)]
    public async Task A_kill_at_any_rename_leaves_a_whole_commit_and_the_good_copy(string scenario, int rename)
    {
        string args = scenario == "race result" ? RaceArgs : IdleArgs;
        if (scenario != "first run")
        {
            var prefs = Open();
            // One batch makes the six entries a single commit, which the later change of Cash
            // turns into the backup.
            prefs.Batch(() =>
            {
                foreach (var (k, v) in FirstRun)
                {
                    prefs.SetInt(k, v);
                }
            });
            prefs.SetInt("Cash", 700); // the backup holds 300, the main file 700
        }
        string main = dir[FilePrefsStorage.FileName];
        switch (scenario)
        {
            case "torn file":
                // JSON cut off in the middle of a number, so nothing in the main file can be
                // parsed and only the backup is left to read.
                File.WriteAllText(main, "{\"Cash\": 7");
                break;
            case "missing file":
                File.Delete(main);
                break;
            case "bad entry":
                // The file parses, but Car1 is not a number. Cash is 700 here and 300 in the
                // backup, so the value found later tells which copy was used.
                File.WriteAllText(main, "{\"FirstPlay\":1,\"0Level0\":1,\"Car0\":1,\"Cash\":700,\"Car1\":\"yes\"}");
                break;
        }

        // 137 is 128 + 9, the exit code for SIGKILL. A run that never reaches the chosen rename
        // ends with another code and fails here, so a case can't pass without its kill.
        Assert.Equal(137, await RunKilledAt(rename, args));

        var after = Open().Entries;
        switch (scenario)
        {
            case "first run":
                Assert.True(after.Count == 0 || FirstRun.All(e => after.GetValueOrDefault(e.Key) == e.Value), Describe(after));
                break;
            case "race result":
                bool before = after["Cash"] == 700 && !after.ContainsKey("0Level1");
                // A win adds 500 to the 700 and opens level 1, and all three entries must appear
                // together: 1200 without 0Level1 would be half a commit.
                bool won = after["Cash"] == 1200 && after.GetValueOrDefault("0Level1") == 1 && after.GetValueOrDefault("0LevelCompleted0") == 1;
                Assert.True(before || won, Describe(after));
                break;
            case "torn file" or "missing file":
                Assert.Equal(300, after["Cash"]);
                Assert.Equal(1, after["Car0"]);
                break;
            case "bad entry":
                // The readable entries must outlive the bad one; 300 would mean the whole file was
                // dropped for the older backup.
                Assert.Equal(700, after["Cash"]);
                Assert.Equal(1, after["0Level0"]);
                break;
        }
    }

    private PlayerPrefs Open() => new(new FilePrefsStorage(dir.Path) { ProgressKey = "FirstPlay" });

    private static string Describe(IReadOnlyDictionary<string, int> entries) =>
        "left " + string.Join(", ", entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value));

    private async Task<int> RunKilledAt(int rename, string args)
    {
        // A rename can reach the kernel through any of these three calls, depending on the C
        // library and the processor.
        const string Calls = "rename,renameat,renameat2";
        var info = new ProcessStartInfo("strace")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -f follows the runtime's other threads, where the rename may happen, and -o keeps the
        // trace out of the captured error stream.
        foreach (var a in new[] { "-f", "-qq", "-o", "/dev/null", "-e", "trace=" + Calls, "-e", $"inject={Calls}:signal=KILL:when={rename}" })
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        // Splitting on spaces means no argument may contain one. The data folder is added
        // separately below, so its path may.
        foreach (var a in args.Split(' '))
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir.Path);
        using var p = Process.Start(info)!;
        // Both pipes are read while the process runs; a full pipe nobody empties would block the
        // game before its rename.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        await Task.WhenAll(output, errors);
        return p.ExitCode;
    }
}
