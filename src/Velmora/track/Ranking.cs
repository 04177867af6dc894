using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>The names the results board shows for a car.</summary>
public class Ranking : Component
{
    public string playername = "";
    public string carname = "";
}
