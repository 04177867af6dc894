using System.Globalization;
using System.Numerics;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Track;
using Timer = Velmora.Track.Timer;

namespace Velmora.Content;

/// <summary>
/// Building blocks of the race scene that do not depend on any particular track or car: a level
/// root's start grid, waypoint chain, checkpoint chain and finish line, and the race components
/// every car template carries. Positions are local to the parent given.
/// </summary>
public static class RaceParts
{
    /// <summary>Tag of the player's car.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Tag of a computer-driven car.</summary>
    public const string AICarTag = "AICar";

    /// <summary>Tag of a boost pickup.</summary>
    public const string NosTag = "NOS";

    /// <summary>The start grid "Transforms": opponents' positions first, the player's last.</summary>
    public static GameObject AddStartGrid(GameObject levelRoot, IReadOnlyList<(Vector3 Position, Quaternion Rotation)> positions)
    {
        var grid = levelRoot.CreateChild(CarSpawner.GridName);
        for (int i = 0; i < positions.Count; i++)
        {
            var p = grid.CreateChild("Position " + Num(i), positions[i].Position);
            p.transform.localRotation = positions[i].Rotation;
        }
        return grid;
    }

    /// <summary>A waypoint container with one child per point, in driving order.</summary>
    public static WaypointsManager AddWaypoints(GameObject levelRoot, IReadOnlyList<Vector3> points, string name = "Waypoints")
    {
        var container = levelRoot.CreateChild(name);
        var manager = container.AddComponent<WaypointsManager>();
        for (int i = 0; i < points.Count; i++)
        {
            var w = container.CreateChild("Waypoint " + Num(i), points[i]);
            manager.waypoints.Add(w.transform);
        }
        return manager;
    }

    /// <summary>
    /// A checkpoint container with one trigger gate per pose, in driving order. The container is
    /// left active, as the race controller finds it among the active objects; it hides all but
    /// the first gate when it starts.
    /// </summary>
    public static CheckPointsContainer AddCheckPoints(GameObject levelRoot, IReadOnlyList<(Vector3 Position, Quaternion Rotation)> gates, Vector3 gateSize)
    {
        var container = levelRoot.CreateChild("CheckPoints");
        var chain = container.AddComponent<CheckPointsContainer>();
        for (int i = 0; i < gates.Count; i++)
        {
            var gate = container.CreateChild("CheckPoint " + Num(i), gates[i].Position);
            gate.transform.localRotation = gates[i].Rotation;
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = gateSize;
            gate.AddComponent<CheckPoint>();
        }
        return chain;
    }

    /// <summary>The finish line's trigger volume.</summary>
    public static FinishScript AddFinishLine(GameObject levelRoot, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var line = levelRoot.CreateChild("FinishLine", position);
        line.transform.localRotation = rotation;
        var box = line.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return line.AddComponent<FinishScript>();
    }

    /// <summary>
    /// Gives a car template the race's components: the kit's controller (held until the race
    /// starts) and driver, a body, a trigger box for contacts, and the car component, track point,
    /// timer and board names. The template's first child must be its model, named as the
    /// results board knows it; add it before calling this.
    /// </summary>
    public static PlayerScript AddRaceCarParts(GameObject car, bool ai, Vector3 colliderSize, string playerName, string carName) =>
        AddRaceCarParts(car, ai, colliderSize, playerName, carName, aiDriven: ai);

    /// <summary>
    /// As above, choosing the driver apart from the car's side: a player's car with
    /// <paramref name="aiDriven"/> gets the AI driver (the autopilot) instead of the player's controls.
    /// </summary>
    public static PlayerScript AddRaceCarParts(GameObject car, bool ai, Vector3 colliderSize, string playerName, string carName, bool aiDriven)
    {
        car.tag = ai ? AICarTag : PlayerTag;
        var controller = car.AddComponent<CarController>();
        controller.canControl = false;
        car.AddComponent<Rigidbody>();
        var box = car.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = colliderSize;
        box.center = new Vector3(0f, colliderSize.Y / 2f, 0f);
        if (aiDriven)
        {
            if (!ai)
            {
                // The player's car keeps out of the opponents' route alternation.
                car.AddComponent<AutopilotRoute>();
            }
            car.AddComponent<AIDriver>();
        }
        else
        {
            car.AddComponent<PlayerDriver>();
        }
        var script = car.AddComponent<PlayerScript>();
        script.AI = ai;
        car.AddComponent<TrackPoint>();
        car.AddComponent<Timer>();
        var ranking = car.AddComponent<Ranking>();
        ranking.playername = playerName;
        ranking.carname = carName;
        return script;
    }

    private static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);
}
