using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Velmora.Tests.Support;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Camera;

/// <summary>The bonnet view shows the front of the player's own car at the foot of the picture, whatever the car.</summary>
public class HoodViewTests : GameStateTest
{
    /// <summary>The share of the picture's height, from its foot, that the car's own body fills in a 16:9 window.</summary>
    private static float BodyShare(int car)
    {
        var r = GameRace.Start(RaceType.Race, 0, car: car, autopilot: false);
        r.StepSeconds(6.5f);
        var chase = r.World.ComponentsOf<ChaseCamera>().Cast<ChaseCamera>().Single();
        Assert.True(chase.gameObject.activeInHierarchy);
        RaceViews.Apply(chase, RaceView.Hood);
        chase.Snap();
        r.Step();
        var cam = chase.GetComponent<EngineCamera>()!;
        var view = cam.transform;
        float tanY = MathF.Tan(cam.fieldOfView * MathF.PI / 360f), tanX = tanY * 16f / 9f;
        float highest = -1f;
        foreach (var renderer in r.Race.playerCar_inScene!.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.mesh is not { } mesh)
            {
                continue;
            }
            foreach (var v in mesh.Vertices)
            {
                var local = view.InverseTransformPoint(renderer.transform.TransformPoint(v));
                if (local.Z < cam.nearClipPlane || MathF.Abs(local.X / local.Z) > tanX || MathF.Abs(local.Y / local.Z) > tanY)
                {
                    continue;
                }
                // 0 at the picture's foot, 1 at its top.
                highest = MathF.Max(highest, (local.Y / local.Z / tanY + 1f) / 2f);
            }
        }
        return highest;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_bonnet_shows_in_the_lowest_part_of_the_picture_and_leaves_the_road_ahead_clear(int car)
    {
        float share = BodyShare(car);
        Assert.True(share >= 0.12f, $"car {car}: its body reaches {share:P0} up the picture");
        Assert.True(share <= 0.35f, $"car {car}: its body reaches {share:P0} up the picture");
    }
}
