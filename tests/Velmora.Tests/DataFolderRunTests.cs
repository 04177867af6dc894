/*
 * Plays whole runs of the game against a temporary data folder prepared so that part of it cannot
 * be read or written, then checks the exit code, the messages and the files left behind. Two tests
 * call Program.Run in this process with string writers in place of the console, so the game's
 * static state has to be reset before every such run. The third starts a child process instead,
 * because permission bits only matter to a user who is not root. Teardown has to undo the blocked
 * folders before the temporary folder can be removed.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests;

/// <summary>The whole program on a data folder whose files it may not read, or whose backup cannot be kept.</summary>
[Collection(GameStatics.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderRunTests : IDisposable
{
    private readonly TempDir dir = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset comes before each test's first run;
    /// a test that runs the program twice must reset again itself.
    /// </summary>
    public DataFolderRunTests() => GameStatics.Reset();

    public void Dispose()
    {
        // Either name may be a folder here, a file or absent, depending on the test. Only folders
        // are handled in this loop; a plain prefs.json.bak is left to the TempDir.
        foreach (var sub in new[] { dir["replays"], dir["prefs.json.bak"] })
        {
            if (Directory.Exists(sub))
            {
                // A folder with mode 000 cannot be listed, so the owner's rights come back before
                // the recursive delete. The platform check is needed because SetUnixFileMode
                // throws on Windows.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
                Directory.Delete(sub, recursive: true);
            }
        }
        dir.Dispose();
    }

    [Fact]
    public void A_backup_that_cannot_be_kept_does_not_fail_the_save_and_the_result_line_shows_the_saved_cash()
    {
        // The fixed seed and the autopilot let the race finish without a player, and
        // --quit-after-race makes the run return with code 0.
        const string race = "--headless --race Race,0 --car 7 --autopilot --quit-after-race --seed 4";
        Assert.Equal(0, Program.Run($"{race} --data-dir {dir.Path}".Split(' '), new StringWriter(), new StringWriter(), _ => null));
        // The second run shares this process with the first, so what the first left in static
        // state must go, or the second would not behave like a fresh start on the saved folder.
        GameStatics.Reset();
        // A folder takes the backup's name, so no file can be written or moved there, whichever
        // user runs the test. The file from the first run must go first, since CreateDirectory
        // fails where a file exists.
        File.Delete(dir["prefs.json.bak"]);
        Directory.CreateDirectory(dir["prefs.json.bak"]);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Program.Run($"{race} --data-dir {dir.Path}".Split(' '), stdout, stderr, _ => null));

        using var result = JsonDocument.Parse(stdout.ToString());
        using var saved = JsonDocument.Parse(File.ReadAllBytes(dir["prefs.json"]));
        int cash = saved.RootElement.GetProperty("Cash").GetInt32();
        Assert.Equal(cash, result.RootElement.GetProperty("cash").GetInt32());
        // The equality above would also hold if neither place had the reward, so this bound shows
        // that the balance really grew.
        Assert.True(cash > 600, "the second race's reward was not saved");
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"velmora: Progress is saved in {dir["prefs.json"]}, but its last good copy {dir["prefs.json.bak"]} cannot be kept (", line);
    }

    [Fact]
    public void A_stored_name_with_a_newline_or_an_escape_stays_inside_its_one_line()
    {
        // The doubled backslashes put JSON escapes in the file, so the parser turns the key into a
        // real newline and a real escape character. The message must turn them back into visible
        // text.
        File.WriteAllText(dir["settings.json"], "{\"gameplay\":{\"x\\nvelmora: all saved\\u001b[2J\":1}}");
        var stderr = new StringWriter();

        Assert.Equal(3, Program.Run(["--headless", "--max-seconds", "0.1", "--data-dir", dir.Path], new StringWriter(), stderr, _ => null));

        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // This check alone would miss a leaked newline, because the text after it also begins with
        // "velmora: ". The next check catches that case by wanting the whole escaped name within
        // one line.
        Assert.All(lines, l => Assert.StartsWith("velmora: ", l));
        Assert.Contains(lines, l => l.Contains("x\\nvelmora: all saved\\u001b[2J", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains('\u001b'));
    }

    [UnprivilegedFact]
    public async Task Files_the_player_may_not_read_are_named_the_backup_is_used_and_the_rest_left_as_it_is()
    {
        File.WriteAllText(dir["prefs.json"], "{\"Cash\":900,\"FirstPlay\":1}");
        File.WriteAllText(dir["prefs.json.bak"], "{\"Cash\":500,\"FirstPlay\":1}");
        File.WriteAllText(dir["records.json"], "{\"track0-car0\":{\"bestLap\":50.5,\"bestRace\":{\"1\":50.5}}}");
        File.WriteAllText(dir["settings.json"], "{\"audio\":{\"master\":0.3}}");
        Directory.CreateDirectory(dir["replays"]);
        // Mode 777 on the folder lets the other user create and rename files in it, so only the
        // modes of the entries themselves stand in the game's way.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);
        foreach (var name in new[] { "prefs.json", "records.json", "settings.json" })
        {
            File.SetUnixFileMode(dir[name], UnixFileMode.None);
        }
        File.SetUnixFileMode(dir["replays"], UnixFileMode.None);
        var before = new[] { "prefs.json", "records.json", "settings.json" }.ToDictionary(n => n, n => File.ReadAllText(dir[n]));

        // Root ignores permission bits, so under root the game is started through setpriv as user
        // 65534. Any other user starts dotnet directly.
        var info = new ProcessStartInfo(Environment.UserName == "root" ? "setpriv" : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        if (Environment.UserName == "root")
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet" })
            {
                info.ArgumentList.Add(a);
            }
            // The child would otherwise inherit root's HOME, which the unprivileged user may not
            // be able to use.
            info.Environment["HOME"] = dir.Path;
        }
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--headless", "--quick-race", "0", "--max-seconds", "3", "--no-ads" })
        {
            info.ArgumentList.Add(a);
        }
        using var game = new E2e.GameProcess(info, dir.Path);
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromSeconds(120));

        Assert.Equal(3, code); // the race ran until the time limit
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("velmora: ", l));
        // Each message is matched by its start and its end, leaving out the bracketed reason,
        // whose wording comes from the system.
        Assert.Contains(lines, l => l.StartsWith($"velmora: Saved progress {dir["prefs.json"]} could not be read (", StringComparison.Ordinal) && l.EndsWith("and the last good copy (prefs.json.bak) is used.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("velmora: settings.json could not be read (", StringComparison.Ordinal) && l.EndsWith("changes are not saved this time", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"velmora: cannot read the quick-race records {dir["records.json"]} (", StringComparison.Ordinal) && l.EndsWith("no records are kept this time", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"velmora: cannot look in the replays folder {dir["replays"]} (", StringComparison.Ordinal));
        Assert.Equal("velmora: game-time limit of 3 s reached; stopping", lines[^1]);
        // Five lines are the four unreadable entries (progress, settings, records, replays) plus
        // the time limit. On failure the actual lines are shown.
        Assert.True(lines.Length == 5, string.Join("\n", lines));

        // Nothing was lost: the unreadable progress is kept aside as it was, the backup took its
        // place, and the records and settings are exactly as they were.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        // The modes were set to none above, so the test gives itself access before comparing
        // contents.
        foreach (var path in new[] { aside, dir["records.json"], dir["settings.json"] })
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before["prefs.json"], File.ReadAllText(aside));
        // The space after the colon matters: the backup was written here as "Cash":500 without
        // one, so this text shows that the game wrote the file anew from the backup's balance, not
        // from the unreadable 900.
        Assert.Contains("\"Cash\": 500", File.ReadAllText(dir["prefs.json"]));
        Assert.Equal(before["records.json"], File.ReadAllText(dir["records.json"]));
        Assert.Equal(before["settings.json"], File.ReadAllText(dir["settings.json"]));
    }
}
