using Velmora.Platform.Services;
using Velmora.Race;

namespace Velmora;

/// <summary>
/// <c>--quit-after-race</c>: prints the race's result as one JSON line on standard output and
/// ends the run (exit code 0) once the frame is over. Only the first result is printed.
/// </summary>
public sealed class ResultLinePrinter(TextWriter stdout, IApplicationLifetime? lifetime) : IRaceResultSink
{
    private bool printed;

    public void Report(RaceResult result)
    {
        if (printed)
        {
            return;
        }
        printed = true;
        stdout.WriteLine(result.ToJson());
        stdout.Flush();
        lifetime?.Quit();
    }
}
