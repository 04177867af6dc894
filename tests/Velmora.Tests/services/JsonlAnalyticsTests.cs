/*
 * Checks the analytics log, which stores each event as one line of JSON. The first test fixes the
 * exact bytes of a line, the second writes events and reads them back, and the last two make
 * writing fail. A failure must never reach the game: it is reported once through the log callback
 * and then ignored. Tests pass a fixed clock where times matter and collect the callback's
 * messages in a list.
 */
using System.Text;
using System.Text.Json;
using Velmora.Platform.Services;
using Velmora.Tests.Support;

namespace Velmora.Tests.Services;

public sealed class JsonlAnalyticsTests : IDisposable
{
    /// <summary>
    /// The two-hour offset shows whether times are converted to UTC: 05:06 here has to appear as
    /// 03:06. The 89 ms also checks the padding to 089.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2025, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2));
    private readonly TempDir dir = new();
    private readonly List<string> log = [];

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_line_is_one_json_object_with_utc_time_name_and_params()
    {
        var line = JsonlAnalytics.FormatLine(Moment, "GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = 3 });
        Assert.Equal("{\"time\":\"2025-03-04T03:06:07.089Z\",\"name\":\"GamePlay\",\"params\":{\"M0_LevelStart\":3}}\n", Encoding.UTF8.GetString(line));
    }

    [Fact]
    public void Events_are_appended_flushed_and_read_back()
    {
        // The folder "new" does not exist yet, so the logger has to create it.
        var analytics = new JsonlAnalytics(Path.Combine(dir.Path, "new"), log.Add, () => Moment);
        analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M1_LevelComplete"] = 6 });
        // The quotes and line break in the name must be escaped, or the event would spill over two
        // lines. Five billion does not fit in an int, so it has to survive as a long.
        analytics.CustomEvent("Odd \"name\"\n", new Dictionary<string, object> { ["time"] = 71.4f, ["ok"] = true, ["who"] = "Player 5", ["big"] = 5_000_000_000L });

        // Read while the writer is still open: each event must already be in the file.
        string[] lines;
        // Sharing has to allow writing, because the logger still holds the file open; on Windows a
        // stricter share would make this open fail.
        using (var reader = new StreamReader(new FileStream(analytics.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        analytics.Dispose();

        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var root = first.RootElement;
            // The order of the properties counts here, not just their presence.
            Assert.Equal(["time", "name", "params"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(Moment.UtcDateTime, root.GetProperty("time").GetDateTime().ToUniversalTime());
            Assert.Equal("GamePlay", root.GetProperty("name").GetString());
            Assert.Equal(6, root.GetProperty("params").GetProperty("M1_LevelComplete").GetInt32());
        }
        using (var second = JsonDocument.Parse(lines[1]))
        {
            var p = second.RootElement.GetProperty("params");
            Assert.Equal("Odd \"name\"\n", second.RootElement.GetProperty("name").GetString());
            Assert.Equal(71.4f, p.GetProperty("time").GetSingle());
            Assert.True(p.GetProperty("ok").GetBoolean());
            Assert.Equal("Player 5", p.GetProperty("who").GetString());
            Assert.Equal(5_000_000_000L, p.GetProperty("big").GetInt64());
        }

        // A later run appends to the same file.
        using var again = new JsonlAnalytics(Path.Combine(dir.Path, "new"), log.Add, () => Moment);
        again.CustomEvent("GamePlay", new Dictionary<string, object>());
        // Two lines from the first logger and one from this one, so reopening must not truncate
        // the file.
        Assert.Equal(3, File.ReadAllLines(again.FilePath).Length);
        Assert.Empty(log);
    }

    [Fact]
    public void A_failure_to_write_is_logged_once_and_ignored()
    {
        // A file where the folder should be makes creating that folder fail, without needing
        // special permissions.
        File.WriteAllText(dir["blocked"], "a file, not a folder");
        using var analytics = new JsonlAnalytics(dir["blocked"], log.Add);
        analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = 0 });
        analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = 1 });
        // Two events failed, yet only one message may be logged.
        var line = Assert.Single(log);
        Assert.StartsWith("analytics: cannot write", line);
    }

    // ENOSPC at the first event or after some, and a close that fails too: the game goes on.
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_full_disk_is_told_once_and_later_events_are_dropped_without_a_throw(int acceptBytes)
    {
        var streams = new List<FullDiskStream>();
        // The last argument replaces how the file is opened, so the test supplies the failing
        // stream and can count how often one was asked for.
        var analytics = new JsonlAnalytics(dir.Path, log.Add, () => Moment, _ =>
        {
            var s = new FullDiskStream(acceptBytes);
            streams.Add(s);
            return s;
        });
        for (int i = 0; i < 5; i++)
        {
            // Each line here takes 83 bytes, so a limit of 150 is passed during the second event
            // and a limit of 0 at the first.
            analytics.CustomEvent("GamePlay", new Dictionary<string, object> { ["M0_LevelStart"] = i });
        }
        // Closing must not throw on the full disk or add a second message to the log.
        analytics.Dispose();

        Assert.StartsWith("analytics: cannot write", Assert.Single(log));
        Assert.Contains("No space left on device", log[0]);
        // No second attempt after the failure: a torn line is never followed by more.
        Assert.Single(streams);
    }
}
