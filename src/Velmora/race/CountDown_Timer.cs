using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>Held by the race controller; the countdown itself is the intro cutscene's (see <see cref="TimeLineScript"/>).</summary>
public class CountDown_Timer : Component
{
}
