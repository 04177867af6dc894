using System.Numerics;

namespace Velmora.Platform.Vehicle;

/// <summary>What the ground is like under a point, as the car handling needs it.</summary>
/// <param name="GroundHeight">Ground height at the point (world Y).</param>
/// <param name="GroundNormal">Ground normal (unit, mostly +Y).</param>
/// <param name="Grip">1 on tarmac; lower on kerbs, grass and sand (scales grip and adds drag).</param>
/// <param name="Drag">How much the ground holds a car back: 0 on tarmac and kerbs, about 0.5–0.8 off the road (see <see cref="CarTuning.OffRoadTop"/>).</param>
/// <param name="InBarrier">True when the point is inside a barrier or outside the drivable area.</param>
/// <param name="BarrierNormal">When <paramref name="InBarrier"/>: unit horizontal direction that leads back to the drivable area.</param>
/// <param name="BarrierDepth">When <paramref name="InBarrier"/>: how far the point is past the barrier face (world units).</param>
public readonly record struct SurfaceSample(
    float GroundHeight,
    Vector3 GroundNormal,
    float Grip,
    float Drag,
    bool InBarrier,
    Vector3 BarrierNormal,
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

    /// <summary>
    /// True only when no point within <paramref name="radius"/> (on the ground plane) of
    /// <paramref name="position"/> is in a barrier, so a caller after barriers alone can skip
    /// its samples; false when that is not known.
    /// </summary>
    bool ClearOfBarriers(Vector3 position, float radius) => false;
}
