/*
 * Covers three small services: the launcher that starts real programs, the quit state and the
 * notice board. The launcher test runs grep, true and test from the system, so it needs them on
 * the path. The notice board reads its time from a function, which lets the test move the clock by
 * hand.
 */
using Velmora.Platform.Services;

namespace Velmora.Tests.Services;

public class ProcessAndLifetimeTests
{
    [Fact]
    public void The_system_launcher_tells_missing_failing_and_working_programs_apart()
    {
        var launcher = new SystemProcessLauncher();
        Assert.Equal(ProcessOutcome.NotFound, launcher.Run(new ProcessRequest("velmora-no-such-program", [])));
        // The input reaches the program whole.
        Assert.Equal(ProcessOutcome.Succeeded, launcher.Run(new ProcessRequest("grep", ["-qx", "text"], "subject\ntext")));
        // With -x grep wants a whole line equal to "text"; "subject only" has none, so grep exits
        // with 1 and the outcome is Failed.
        Assert.Equal(ProcessOutcome.Failed, launcher.Run(new ProcessRequest("grep", ["-qx", "text"], "subject only")));
        // Without standard input the outcome is Started, not Succeeded, although this program
        // exits with 0.
        Assert.Equal(ProcessOutcome.Started, launcher.Run(new ProcessRequest("true", [])));
        // Arguments reach the program as they are: no shell sees ';' or '$(...)'.
        Assert.Equal(ProcessOutcome.Succeeded, launcher.Run(new ProcessRequest("test", ["x; false", "=", "x; false"], "")));
        Assert.Equal(ProcessOutcome.Failed, launcher.Run(new ProcessRequest("test", ["$(true)", "=", "true"], "")));
    }

    [Fact]
    public void The_first_quit_request_wins()
    {
        var lifetime = new AppLifetime();
        Assert.False(lifetime.QuitRequested);
        lifetime.Quit(4);
        // The later call must not replace exit code 4.
        lifetime.Quit();
        Assert.True(lifetime.QuitRequested);
        Assert.Equal(4, lifetime.ExitCode);
    }

    [Fact]
    public void The_notice_board_keeps_the_latest_notices_with_their_times()
    {
        double now = 10;
        var board = new NoticeBoard(() => now);
        for (int i = 0; i < NoticeBoard.Capacity + 2; i++)
        {
            now += 1;
            board.Show("notice " + i + "\nsecond line");
        }
        Assert.Equal(NoticeBoard.Capacity, board.Recent.Count);
        Assert.Equal("notice 2 second line", board.Recent[0].Message);
        Assert.Equal("notice 9 second line", board.Recent[^1].Message);
        Assert.Equal(20, board.Recent[^1].Time);
        // Version counts all ten Show calls, not just the eight notices kept.
        Assert.Equal(NoticeBoard.Capacity + 2, board.Version);

        now += 2;
        // The last notice is now 2 seconds old: a limit of 3 still returns it, while a limit of 2
        // does not, so the age must be below the limit.
        Assert.Equal("notice 9 second line", board.Latest(3)?.Message);
        Assert.Null(board.Latest(2));
    }
}
