using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend;

/// <summary>
/// Runs the one main loop of a world: samples input, calls <see cref="World.Step"/> once per
/// frame, draws (when it has a screen), and stops when the game quits or a limit is reached.
/// The headless host and the window host are the two kinds.
/// </summary>
public interface IGameHost
{
    /// <summary>Runs frames until the end and returns the process exit code (<see cref="ExitCodes"/>).</summary>
    int Run(World world);
}

/// <summary>Exit codes of the program.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game stopped on an error (one line on standard error says which).</summary>
    public const int Error = 1;

    /// <summary>Bad command-line arguments.</summary>
    public const int Usage = 2;

    /// <summary>The game-time limit was reached before the game quit.</summary>
    public const int TimeLimit = 3;
}
