using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// Gives the AI driver on the same car a fixed route of the level's <see cref="ReferenceManager"/>
/// before the driver asks for one, so the player's car on autopilot leaves the opponents'
/// alternation alone. Put it before the <see cref="AIDriver"/>.
/// </summary>
public class AutopilotRoute : Component
{
    /// <summary>Index into <see cref="ReferenceManager.aiwaypoints"/>.</summary>
    public int routeIndex;

    protected override void Awake()
    {
        var driver = GetComponent<AIDriver>();
        var routes = ReferenceManager.Instance?.aiwaypoints;
        if (driver is not null && routes is not null && routeIndex >= 0 && routeIndex < routes.Length)
        {
            driver.route = routes[routeIndex];
        }
    }
}
