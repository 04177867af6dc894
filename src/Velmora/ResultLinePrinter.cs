using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Race;
using Velmora.State;

namespace Velmora;

/// <summary>
/// <c>--quit-after-race</c>: prints the race's result as one JSON line on standard output and
/// ends the run (exit code 0). The line waits for the end of the frame, once the race's writes
/// have been committed, and shows the cash as saved, which is what the next launch finds; when
/// the save failed, standard error says so. Only the first result is printed.
/// </summary>
public sealed class ResultLinePrinter
    : IRaceResultSink
{
    private readonly TextWriter stdout;
    private readonly Action<string> say;
    private readonly World world;
    private readonly IApplicationLifetime? lifetime;
    private RaceResult? pending;
    private bool reported;

    /// <param name="say">One line for the user on standard error.</param>
    public ResultLinePrinter(TextWriter stdout, Action<string> say, World world, IApplicationLifetime? lifetime)
    {
        this.stdout = stdout;
        this.say = say;
        this.world = world;
        this.lifetime = lifetime;
        world.FrameEnded += PrintPending;
    }

    public void Report(RaceResult result)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        pending = result;
        lifetime?.Quit();
    }

    private void PrintPending()
    {
        if (pending is not { } result)
        {
            return;
        }
        pending = null;
        world.FrameEnded -= PrintPending;
        var prefs = world.Prefs;
        int saved = prefs.GetSavedInt(PrefKeys.Cash);
        if (prefs.HasUnsavedChanges)
        {
            say($"the race's result could not be saved: the result line shows the saved cash ({saved}), not the {prefs.GetInt(PrefKeys.Cash)} of this run");
        }
        stdout.WriteLine((result with { Cash = saved }).ToJson());
        stdout.Flush();
    }
}
