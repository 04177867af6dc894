/*
 * Stores plain values on a scene object and overrides no engine callback.
 */
using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>A data holder with no behaviour.</summary>
public class ObjectMove : Component
{
    public float timeToReachTarget = 0.05f;
    /// <summary>
    /// A bare integer, separate from the object's transform position.
    /// </summary>
    public int position;
#pragma warning disable IDE0052, CS0414 // kept with its scene value; nothing reads it
    private int activeWaypointIndex = 1;
#pragma warning restore IDE0052, CS0414
}
