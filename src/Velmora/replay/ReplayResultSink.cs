using Velmora.Race;

namespace Velmora.Replay;

/// <summary>Hands each race result to the replay session first, then to the run's own sink (the result line), if any.</summary>
public sealed class ReplayResultSink(ReplaySession session, IRaceResultSink? inner) : IRaceResultSink
{
    public void Report(RaceResult result)
    {
        session.Finish(result);
        inner?.Report(result);
    }
}
