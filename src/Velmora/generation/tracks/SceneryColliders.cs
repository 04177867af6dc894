using System.Numerics;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Generation.Tracks;

/// <summary>
/// The solid side of a track's dressing, made once with the track: trunks, rocks, buildings,
/// lamp posts, the grandstand, the gantry posts and the crate stacks stop cars; for the chase
/// camera the same things count as wide as they look (a tree's crown, not its trunk). Bushes'
/// soft tops and cones are left out of what stops cars.
/// </summary>
internal static class SceneryColliders
{
    /// <summary>Half the side of a gantry or gate post, metres, with a little to spare.</summary>
    public const float PostRadius = 0.5f;

    /// <summary>
    /// The track's solid dressing. The gantry's posts stand in the barrier line
    /// (<paramref name="barrier"/> either side of the middle): a post out on the run-off would
    /// leave a slot to the barrier too narrow for a car to turn in.
    /// </summary>
    public static TrackObstacles Build(IReadOnlyList<SceneryInstance> scenery, Grandstand stand, IReadOnlyList<BoxStack> boxes, Gate finish, float barrier)
    {
        var solid = new StaticObstacles();
        var sight = new StaticObstacles();
        foreach (var item in scenery)
        {
            Add(solid, sight, item);
        }
        var standSize = stand.Size + new Vector3(2f, 0.4f, 1f);
        solid.AddBox(stand.Position, stand.Size, stand.Yaw);
        sight.AddBox(stand.Position, standSize, stand.Yaw);
        foreach (var b in boxes)
        {
            // The crates stand a little askew: round the stack up to cover them.
            var size = new Vector3(b.BoxSize * 1.2f, b.BoxSize * b.Count, b.BoxSize * 1.2f);
            solid.AddBox(b.Position, size, b.Yaw);
            sight.AddBox(b.Position, size, b.Yaw);
        }
        Posts(solid, sight, finish.Position, finish.Right, barrier, 7.5f);
        return new TrackObstacles(solid, sight);
    }

    /// <summary>A copy of <paramref name="track"/> with the posts of shown checkpoint gates added, <paramref name="span"/> either side of each gate's middle.</summary>
    public static TrackObstacles WithGates(TrackObstacles track, IReadOnlyList<Gate> gates, float span)
    {
        var solid = new StaticObstacles(track.Solid);
        var sight = new StaticObstacles(track.Sight);
        foreach (var g in gates)
        {
            Posts(solid, sight, g.Position, g.Right, span, 6f);
        }
        return new TrackObstacles(solid, sight);
    }

    private static void Posts(StaticObstacles solid, StaticObstacles sight, Vector3 at, Vector3 right, float span, float height)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = at + right * (side * span);
            solid.AddCircle(foot, PostRadius, height);
            sight.AddCircle(foot, PostRadius + 0.1f, height);
        }
    }

    private static void Add(StaticObstacles solid, StaticObstacles sight, SceneryInstance item)
    {
        var p = item.Position;
        var size = item.Size;
        float crown = MathF.Max(size.X, size.Z) / 2f;
        switch (item.Kind)
        {
            case SceneryKind.Tree or SceneryKind.AutumnTree or SceneryKind.Pine or SceneryKind.SnowPine:
                solid.AddCircle(p, 0.4f, size.Y);
                sight.AddCircle(p, crown, size.Y);
                break;
            case SceneryKind.Palm:
                solid.AddCircle(p, 0.4f, size.Y);
                sight.AddCircle(p, 0.6f, size.Y);
                break;
            case SceneryKind.Cactus:
                solid.AddCircle(p, 0.5f, size.Y);
                sight.AddCircle(p, 1.2f, size.Y);
                break;
            case SceneryKind.Bush:
                sight.AddCircle(p, crown, size.Y);
                break;
            case SceneryKind.Rock:
                solid.AddCircle(p, size.X / 2f * 0.85f, size.Y);
                sight.AddCircle(p, size.X / 2f, size.Y);
                break;
            case SceneryKind.Building:
                solid.AddBox(p - Vector3.UnitY * 0.5f, size + Vector3.UnitY * 0.5f, item.Yaw);
                sight.AddBox(p - Vector3.UnitY * 0.5f, size + new Vector3(0.4f, 0.5f, 0.4f), item.Yaw);
                break;
            case SceneryKind.Lamp:
                solid.AddCircle(p, 0.2f, size.Y);
                sight.AddCircle(p, 0.3f, size.Y);
                break;
        }
    }
}
