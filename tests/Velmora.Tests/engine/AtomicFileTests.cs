/*
 * Tests how AtomicFile reads, replaces and retries. Reading and replacing work on real files,
 * links and pipes in a temporary folder made for each test case. The retry tests pass in the
 * action, the test for a busy file and the wait as delegates, so no time is spent sleeping and
 * Windows' errors can be raised on any system. The Unix file kinds rely on mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so cases that reuse a
    /// file name don't see each other's files.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A link is judged by its target: one to a regular file is read, one to a device isn't. A link
    /// to nothing counts as NotRegular and not as Missing, since something does exist at the path.
    /// </summary>
    [Theory]
    [InlineData("regular", FileReadOutcome.Read)]
    [InlineData("link to a regular file", FileReadOutcome.Read)]
    [InlineData("at the cap", FileReadOutcome.Read)]
    [InlineData("one byte past the cap", FileReadOutcome.TooLarge)]
    [InlineData("missing", FileReadOutcome.Missing)]
    [InlineData("fifo", FileReadOutcome.NotRegular)]
    [InlineData("link to /dev/zero", FileReadOutcome.NotRegular)]
    [InlineData("folder", FileReadOutcome.NotRegular)]
    [InlineData("dangling link", FileReadOutcome.NotRegular)]
    public async Task Only_a_regular_file_within_the_cap_is_read(string kind, FileReadOutcome expected)
    {
        const long Cap = 1000;
        string path = dir["settings.json"];
        byte[] content = "{\"volume\":3}"u8.ToArray();
        // "missing" has no case of its own: nothing is created, and the path stays empty.
        switch (kind)
        {
            case "regular":
                File.WriteAllBytes(path, content);
                break;
            case "link to a regular file":
                File.WriteAllBytes(dir["real.json"], content);
                File.CreateSymbolicLink(path, dir["real.json"]);
                break;
            case "at the cap":
                // Replaces the expected content too, so the final assertion compares all 1000
                // bytes. The cap is inclusive: 1000 bytes are read and 1001 are TooLarge.
                content = new byte[Cap];
                File.WriteAllBytes(path, content);
                break;
            case "one byte past the cap":
                File.WriteAllBytes(path, new byte[Cap + 1]);
                break;
            case "fifo":
                // Opening a pipe for reading normally blocks until a writer comes, and none does
                // here, so the reader has to recognise it without waiting.
                Process.Start("mkfifo", path)!.WaitForExit();
                break;
            case "link to /dev/zero":
                // This device never reaches an end, so a reader that simply went on to the end of
                // the file would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, dir["nowhere"]);
                break;
        }

        // The read runs on another thread under a ten-second limit, so a blocked or endless read
        // fails this case instead of hanging the run.
        var (outcome, bytes) = await Task.Run(() => (AtomicFile.TryRead(path, out var b, out _, Cap), b)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(expected, outcome);
        // Every outcome but Read must hand back an empty array, not null and not a partial read.
        Assert.Equal(expected == FileReadOutcome.Read ? content : [], bytes);
    }

    [Fact]
    public void A_replace_leaves_only_the_new_file_and_reports_its_two_steps()
    {
        string path = dir["records.json"];
        File.WriteAllText(path, "old");
        var steps = new List<string>();
        // The callback hears of each step after it is done, with the bare file name and no folder,
        // as the expected list shows.
        AtomicFile.Replace(path, "new"u8, steps.Add);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["written:records.json", "renamed:records.json"], steps);
        Assert.Equal([path], Directory.GetFiles(dir.Path));

        // A failure before the rename leaves the old file, and no temporary behind.
        Assert.ThrowsAny<Exception>(() => AtomicFile.Replace(path, "newer"u8, s =>
        {
            // Throwing from the callback stands for a crash at the worst moment: the new content
            // is on disk but not yet in place.
            if (s.StartsWith("written:", StringComparison.Ordinal))
            {
                throw new IOException("killed");
            }
        }));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    // What Windows throws for a rename over a file another program holds open.
    private static IOException Sharing() => new("in use by another process", unchecked((int)0x80070020));

    [Fact]
    public void A_rename_over_a_busy_file_is_tried_again_until_it_goes_through()
    {
        string path = dir["prefs.json"];
        File.WriteAllText(path, "old");
        // RetryWhileBusy only repeats the action it is given, so the temporary file that Replace
        // would have written is set up by hand.
        File.WriteAllText(path + AtomicFile.TempSuffix, "new");
        int tries = 0;
        var waits = new List<TimeSpan>();

        AtomicFile.RetryWhileBusy(() =>
        {
            // Tries 1 and 2 throw and try 3 moves the file, which gives the three tries and two
            // waits asserted below.
            if (++tries < 3)
            {
                // The target stays the old file while the holder keeps it.
                Assert.Equal("old", File.ReadAllText(path));
                throw Sharing();
            }
            File.Move(path + AtomicFile.TempSuffix, path, overwrite: true);
        }, e => AtomicFile.IsBusy(e, DesktopSystem.Windows), waits.Add);

        Assert.Equal(3, tries);
        Assert.Equal([AtomicFile.ReplaceRetryWait, AtomicFile.ReplaceRetryWait], waits);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_stays_busy_fails_the_replace_after_a_short_while_with_the_system_s_error()
    {
        int tries = 0;
        var waited = TimeSpan.Zero;
        var thrown = Sharing();

        var e = Assert.Throws<IOException>(() => AtomicFile.RetryWhileBusy(() =>
        {
            tries++;
            throw thrown;
        }, _ => true, w => waited += w));

        // The very same exception object must come out, not a wrapper, so callers still see the
        // system's message and error code.
        Assert.Same(thrown, e);
        Assert.Equal(AtomicFile.ReplaceAttempts, tries);
        // Checks the sum of the waits asked for, not elapsed time. Changing ReplaceAttempts or
        // ReplaceRetryWait moves this sum and can take it out of the range.
        Assert.InRange(waited.TotalSeconds, 0.2, 1.0);
    }

    [Fact]
    public void A_failure_that_is_not_a_busy_file_is_thrown_at_once()
    {
        int tries = 0;
        // DirectoryNotFoundException is itself an IOException, so this also shows that the type
        // alone doesn't make a failure worth retrying. The wait delegate fails the test if it is
        // called at all.
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.RetryWhileBusy(() =>
        {
            tries++;
            throw new DirectoryNotFoundException();
        }, e => AtomicFile.IsBusy(e, DesktopSystem.Windows), _ => Assert.Fail("waited")));
        Assert.Equal(1, tries);
    }

    [Theory]
    [InlineData(DesktopSystem.Windows, "sharing", true)]
    [InlineData(DesktopSystem.Windows, "lock", true)]
    [InlineData(DesktopSystem.Windows, "access denied", true)]
    [InlineData(DesktopSystem.Windows, "disk full", false)]
    [InlineData(DesktopSystem.Windows, "missing folder", false)]
    [InlineData(DesktopSystem.Linux, "sharing", false)]
    [InlineData(DesktopSystem.Linux, "access denied", false)]
    [InlineData(DesktopSystem.MacOS, "access denied", false)]
    public void Only_a_windows_file_held_by_another_program_counts_as_busy(DesktopSystem system, string failure, bool busy)
    {
        // The low 16 bits of these codes hold the Win32 error: 0x20 for sharing, 0x21 for a lock,
        // 0x70 for a full disk. Access denied arrives as UnauthorizedAccessException, which is no
        // IOException, so IsBusy has to accept any Exception. "missing folder" falls to the last
        // arm.
        Exception e = failure switch
        {
            "sharing" => Sharing(),
            "lock" => new IOException("locked", unchecked((int)0x80070021)),
            "access denied" => new UnauthorizedAccessException(),
            "disk full" => new IOException("full", unchecked((int)0x80070070)),
            _ => new DirectoryNotFoundException(),
        };
        Assert.Equal(busy, AtomicFile.IsBusy(e, system));
    }
}
