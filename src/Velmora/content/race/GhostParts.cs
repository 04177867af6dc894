using System.Numerics;
using Velmora.Content.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;

namespace Velmora.Content.Race;

/// <summary>The ghost of the player's best race: the player's car model, pale and see-through, with no contacts.</summary>
internal static class GhostParts
{
    public static readonly Color Tint = new(0.75f, 0.9f, 1f, 0.38f);

    public static GhostCar Build(Scene scene, int car, IReadOnlyList<Vector4> line)
    {
        var root = scene.CreateObject("Ghost");
        var ghost = root.AddComponent<GhostCar>();
        ghost.line = line;
        ghost.stepsPerPoint = Replay.ReplayData.GhostEvery;
        // A template, copied in when the race starts: made after the cars, it is drawn after
        // them, so a car behind the see-through ghost still shows through it.
        var holder = new GameObject("GhostCar");
        var info = CarCatalog.Cars[Math.Clamp(car, 0, CarCatalog.Count - 1)];
        CarModelObjects.Build(holder, "Ghost", info.Style, info.Paint, info.Trim, info.Livery);
        foreach (var renderer in holder.GetComponentsInChildren<MeshRenderer>())
        {
            renderer.tint = Tint;
        }
        foreach (var collider in holder.GetComponentsInChildren<Collider>())
        {
            collider.enabled = false;
        }
        ghost.template = holder;
        return ghost;
    }
}
