namespace Velmora.Platform.Services;

/// <summary>
/// The game's request to end the program. The host sees <see cref="QuitRequested"/> after the
/// frame and stops with <see cref="ExitCode"/>; the first request wins.
/// </summary>
public sealed class AppLifetime : IApplicationLifetime
{
    public bool QuitRequested { get; private set; }

    /// <summary>Exit code of the process once quit was requested (0 for a plain quit).</summary>
    public int ExitCode { get; private set; }

    public void Quit() => Quit(0);

    public void Quit(int exitCode)
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        ExitCode = exitCode;
    }
}
