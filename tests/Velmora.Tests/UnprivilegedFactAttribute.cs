namespace Velmora.Tests;

/// <summary>
/// A test of files the player may not read: the game runs as another user (<c>setpriv</c> to
/// <c>nobody</c>) when the tests run as root, who reads everything. Skipped, saying why, where
/// that cannot be done; as an ordinary user the game is run as that user.
/// </summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "file permissions are tested on Linux";
        }
        else if (Environment.UserName == "root" && !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "setpriv"))))
        {
            Skip = "running as root, which reads every file, and setpriv (util-linux) is missing to run the game as nobody";
        }
    }
}
