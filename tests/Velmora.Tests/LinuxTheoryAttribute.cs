namespace Velmora.Tests;

/// <summary>A table about pipes, <c>/dev/zero</c> and links as Linux has them; skipped, saying why, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "pipes, /dev/zero and the non-blocking open are tested on Linux";
        }
    }
}
