using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// Hands each computer-driven car one of two driving routes as the car is created, alternating
/// route 1, route 0, route 1, … Registers itself with its scene as the kit's route provider.
/// A second one in the scene destroys its own object.
/// </summary>
public class ReferenceManager : Component, IAIRouteProvider
{
    /// <summary>The two routes offered, index 0 and 1.</summary>
    public AIRoute[] aiwaypoints = [];

    private bool a;
    private static ReferenceManager? instance;

    public static ReferenceManager? Instance => instance;

    /// <summary>Flips the alternation and returns it as 0 or 1; the first read gives 1.</summary>
    public int random
    {
        get
        {
            a = !a;
            return a ? 1 : 0;
        }
    }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameObject.scene?.SetService<IAIRouteProvider>(this);
    }

    public AIRoute? NextRoute()
    {
        int i = random;
        return i < aiwaypoints.Length
            ? aiwaypoints[i]
            : throw new InvalidOperationException($"'{gameObject.name}' holds {aiwaypoints.Length} AI routes; the race needs two");
    }

    /// <summary>Forgets the registered instance (tests start each scene from a fresh process state).</summary>
    internal static void ResetForTests() => instance = null;
}
