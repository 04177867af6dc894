using System.Numerics;

namespace Velmora.Platform.Vehicle;

/// <summary>What the ground is like under a point, as the car handling needs it.</summary>
public readonly record struct SurfaceSample(
    /// <summary>Ground height at the point (world Y).</summary>
    float GroundHeight,
    /// <summary>Ground normal (unit, mostly +Y).</summary>
    Vector3 GroundNormal,
    /// <summary>1 on tarmac; lower on kerbs, grass and sand (scales grip and adds drag).</summary>
    float Grip,
    /// <summary>Extra rolling drag per second (0 on tarmac, larger off the road).</summary>
    float Drag,
    /// <summary>True when the point is inside a barrier or outside the drivable area.</summary>
    bool InBarrier,
    /// <summary>When <see cref="InBarrier"/>: unit horizontal direction that leads back to the drivable area.</summary>
    Vector3 BarrierNormal,
    /// <summary>When <see cref="InBarrier"/>: how far the point is past the barrier face (world units).</summary>
    float BarrierDepth);

/// <summary>
/// The track as the vehicle kit sees it: ground height, grip and the barriers. The game
/// registers the shown track's surface with its scene (<c>scene.SetService&lt;ITrackSurface&gt;</c>);
/// with none registered (the garage, say) the ground is level tarmac wherever a car stands: its
/// height is left alone and there are no barriers.
/// </summary>
public interface ITrackSurface
{
    SurfaceSample Sample(Vector3 position);
}
