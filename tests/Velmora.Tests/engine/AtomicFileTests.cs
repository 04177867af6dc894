/*
 * Checks the two halves of AtomicFile against a real file system: TryRead, which must refuse
 * anything but a regular file of limited size, and Replace, which must swap a file whole or not at
 * all. The read test builds one kind of path per row and compares both outcome and bytes. The
 * replace test uses the step callback to watch the order of work, and then to break it off midway.
 */
using System.Diagnostics;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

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
        switch (kind)
        {
            case "regular":
                File.WriteAllBytes(path, content);
                break;
            case "link to a regular file":
                File.WriteAllBytes(dir["real.json"], content);
                File.CreateSymbolicLink(path, dir["real.json"]);
                break;
            // The cap is inclusive: 1000 bytes are read and 1001 are too large. Content is
            // replaced here so the final comparison expects the full 1000.
            case "at the cap":
                content = new byte[Cap];
                File.WriteAllBytes(path, content);
                break;
            case "one byte past the cap":
                File.WriteAllBytes(path, new byte[Cap + 1]);
                break;
            case "fifo":
                // The pipe must exist before the read starts, hence the wait; otherwise the row
                // could report Missing.
                Process.Start("mkfifo", path)!.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling link":
                // The link itself exists, so the expected outcome is NotRegular, not Missing.
                File.CreateSymbolicLink(path, dir["nowhere"]);
                break;
        }

        // Opening a pipe with no writer, or reading /dev/zero to its end, would never return. The
        // time limit turns such a hang into a failure.
        var (outcome, bytes) = await Task.Run(() => (AtomicFile.TryRead(path, out var b, out _, Cap), b)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(expected, outcome);
        Assert.Equal(expected == FileReadOutcome.Read ? content : [], bytes);
    }

    [Fact]
    public void A_replace_leaves_only_the_new_file_and_reports_its_two_steps()
    {
        string path = dir["records.json"];
        File.WriteAllText(path, "old");
        var steps = new List<string>();
        AtomicFile.Replace(path, "new"u8, steps.Add);
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["written:records.json", "renamed:records.json"], steps);
        // The path is the folder's only file, so the temporary one is gone after the rename.
        Assert.Equal([path], Directory.GetFiles(dir.Path));

        // A failure before the rename leaves the old file, and no temporary behind.
        Assert.ThrowsAny<Exception>(() => AtomicFile.Replace(path, "newer"u8, s =>
        {
            // Throwing at the first step stops Replace when the new bytes are written but not yet
            // in place.
            if (s.StartsWith("written:", StringComparison.Ordinal))
            {
                throw new IOException("killed");
            }
        }));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }
}
