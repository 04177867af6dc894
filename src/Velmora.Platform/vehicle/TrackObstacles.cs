using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The still scenery of a track as the vehicle kit sees it, registered with the scene beside the
/// <see cref="ITrackSurface"/> (<c>scene.SetService(obstacles)</c>): <see cref="Solid"/> stops cars
/// (trunks, posts, stands, crates), <see cref="Sight"/> holds what a camera must not sit inside
/// (the same, with tree crowns and the like as wide as they look). With none registered nothing
/// stands in the way.
/// </summary>
public sealed class TrackObstacles(StaticObstacles solid, StaticObstacles sight)
{
    public StaticObstacles Solid { get; } = solid.Seal();

    public StaticObstacles Sight { get; } = sight.Seal();
}
