/*
 * Exercises the development log through its file sink, on disks that fail and on real files. The
 * failure tests collect the sink's reports in a list and expect exactly one, however many lines
 * follow. The file tests close the sink before reading the file back, so that everything buffered
 * or still being counted has been written.
 */
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

public sealed class DevLogTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // A full disk (ENOSPC) or a failing one (EIO), at the first line or later, at a flush or a close.
    [Theory]
    [InlineData(0, "No space left on device")]
    [InlineData(0, "Input/output error")]
    [InlineData(1 << 20, "No space left on device")]
    public void A_log_on_a_failing_disk_says_so_once_then_drops_lines_quietly(int acceptBytes, string error)
    {
        var told = new List<string>();
        // The 102 short lines come nowhere near 1 << 20 bytes, so in that row the error has to
        // come from a flush or the close.
        var stream = new FullDiskStream(acceptBytes, error);
        var sink = new FileLogSink(stream, "/data/run.log", failed: told.Add);
        var log = new DevLog();
        log.AddSink(sink);

        log.Write("race started");
        log.Write("Yes Level complete");
        for (int i = 0; i < 100; i++)
        {
            log.Write("lap " + i);
        }
        // Closed by hand before the checks, because a failure on closing must be counted too.
        sink.Dispose();

        var line = Assert.Single(told);
        Assert.Contains("/data/run.log", line);
        Assert.Contains(error, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void The_real_full_device_is_survived()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // no such device on this system
        }
        var told = new List<string>();
        // Linux answers every write to this device with "no space left".
        using (var sink = new FileLogSink("/dev/full", failed: told.Add))
        {
            sink.Write("one");
            sink.Write("two");
        }
        Assert.Single(told);
    }

    [Fact]
    public void A_line_repeated_every_frame_is_written_once_with_a_count()
    {
        var path = dir["logs/dev.log"];
        using (var sink = new FileLogSink(path))
        {
            var log = new DevLog();
            log.AddSink(sink);
            log.Write("race started");
            for (int i = 0; i < 10_000; i++)
            {
                log.Write("boost empty");
            }
            log.Write("race over");
        }
        // Of 10,000 equal lines the first is written and 9999 are counted. The count comes before
        // the next different line, which keeps the file in order.
        Assert.Equal(["race started", "boost empty", "(last line repeated 9999 more times)", "race over"], File.ReadAllLines(path));
    }

    [Fact]
    public void Alternating_lines_stop_at_the_size_cap_with_a_closing_line()
    {
        var path = dir["dev.log"];
        using (var sink = new FileLogSink(path, maxBytes: 1000))
        {
            for (int i = 0; i < 10_000; i++)
            {
                // Alternating two texts means no line repeats the one before, so only the size cap
                // can stop the file growing: 10,000 lines of 5 bytes would be 50,000.
                sink.Write(i % 2 == 0 ? "tick" : "tock");
            }
        }
        var lines = File.ReadAllLines(path);
        // The closing line may go past the cap: 1000 plus its 54 bytes still stays below 1100.
        Assert.True(new FileInfo(path).Length < 1100);
        Assert.Equal("(log size limit reached; later lines are not written)", lines[^1]);
        Assert.Single(lines, l => l.StartsWith("(log size", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_run_appends()
    {
        var path = dir["dev.log"];
        using (var first = new FileLogSink(path))
        {
            first.Write("one");
        }
        // Opening the same path again must keep the first run's line, not truncate the file.
        using (var second = new FileLogSink(path))
        {
            second.Write("two");
        }
        Assert.Equal(["one", "two"], File.ReadAllLines(path));
    }
}
