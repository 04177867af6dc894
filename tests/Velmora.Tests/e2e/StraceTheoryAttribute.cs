namespace Velmora.Tests.E2e;

/// <summary>A table run under strace, which kills the game at a chosen system call; skipped, saying why, without it.</summary>
public sealed class StraceTheoryAttribute : TheoryAttribute
{
    public StraceTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "kills at a system call need Linux";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "strace"))))
        {
            Skip = "needs strace to kill the game at a system call (apt-get install strace)";
        }
    }
}
