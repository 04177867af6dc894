using System.Numerics;
using Velmora.Content.Cars;
using Velmora.Content.Race;
using Velmora.Generation.Cars;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Generation.Cars;

public class CarModelTests
{
    /// <summary>The body colliders' boxes as the cars have always had them: min and max corners per style.</summary>
    public static TheoryData<CarStyle, float[]> OldHulls => new()
    {
        { CarStyle.Wedge, [-0.975f, 0.22f, -2.28f, 0.975f, 1.19f, 2.28f] },
        { CarStyle.Sleek, [-0.95f, 0.22f, -2.23f, 0.95f, 1.27f, 2.23f] },
        { CarStyle.Muscle, [-0.95f, 0.22f, -2.38f, 0.95f, 1.42f, 2.38f] },
        { CarStyle.Coupe, [-0.9f, 0.22f, -2.13f, 0.9f, 1.39f, 2.13f] },
        { CarStyle.Tuner, [-0.9f, 0.22f, -2.18f, 0.9f, 1.34f, 2.18f] },
        { CarStyle.Roadster, [-0.925f, 0.22f, -1.98f, 0.925f, 1.12f, 1.98f] },
        // The hatch took the place of the first car's coupé and keeps its box.
        { CarStyle.Hatch, [-0.9f, 0.22f, -2.13f, 0.9f, 1.39f, 2.13f] },
    };

    [Theory]
    [MemberData(nameof(OldHulls))]
    public void A_styles_collision_hull_keeps_the_box_the_cars_have_always_collided_with(CarStyle style, float[] box)
    {
        var hull = CarModels.HullMesh(style);
        AssertNear(new Vector3(box[0], box[1], box[2]), hull.BoundsMin);
        AssertNear(new Vector3(box[3], box[4], box[5]), hull.BoundsMax);
    }

    [Fact]
    public void Every_car_collides_with_its_hull_not_with_its_detailed_body()
    {
        var car = new GameObject("car");
        CarModelObjects.Build(car, "Player", CarStyle.Sleek, Color.white, Color.black, CarLivery.TwinStripes);
        var body = car.transform.GetChild(0).GetChild(0).gameObject;
        Assert.Equal("Body", body.name);
        Assert.Same(CarModels.HullMesh(CarStyle.Sleek), body.GetComponent<Platform.Engine.Physics.MeshCollider>()!.sharedMesh);
        Assert.NotSame(body.GetComponent<MeshRenderer>()!.mesh, CarModels.HullMesh(CarStyle.Sleek));
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void The_tyres_stand_out_past_the_body_so_a_camera_behind_the_car_sees_them(CarStyle style)
    {
        // The tail below the wheel tops stays well inside the tyres' outer edge, so a camera
        // behind the car sees the outer part of each rear tyre beside it.
        var (track, _, rear) = CarModels.Wheelbase(style);
        float tyreOuter = track + 0.14f;
        var body = CarModels.BodyMesh(style, Color.white, Color.black);
        float widestBehindRearWheels = 0f;
        foreach (var v in body.Vertices)
        {
            if (v.Z < rear - 0.6f && v.Y < CarModels.WheelRadius * 2f - 0.1f)
            {
                widestBehindRearWheels = MathF.Max(widestBehindRearWheels, MathF.Abs(v.X));
            }
        }
        Assert.True(widestBehindRearWheels < tyreOuter - 0.12f, $"{style}: the tail is {widestBehindRearWheels:F2} m wide each side, the tyres reach {tyreOuter:F2} m");
    }

    public static TheoryData<CarStyle> Styles => [.. Enum.GetValues<CarStyle>()];

    [Fact]
    public void The_thirteen_cars_of_the_game_each_have_a_body_of_their_own()
    {
        // Bodies are shared by style, paint, trim and livery: thirteen meshes, thirteen looks.
        var bodies = CarTemplates.PlayerCars(autopilot: false).Concat(CarTemplates.AiCars())
            .Select(car => car.transform.GetChild(0).GetChild(0).gameObject.GetComponent<MeshRenderer>()!.mesh!)
            .ToList();
        Assert.Equal(13, bodies.Count);
        Assert.Equal(bodies.Count, bodies.Distinct().Count());
        // No two player cars share both a body style and a livery: paint alone does not tell them apart.
        Assert.Equal(CarCatalog.Count, CarCatalog.Cars.Select(c => (c.Style, c.Livery)).Distinct().Count());
    }

    [Fact]
    public void Headlights_brake_lights_and_the_flame_glow_and_throw_no_shadow()
    {
        var car = new GameObject("car");
        var model = CarModelObjects.Build(car, "Player", CarStyle.Muscle, Color.white, Color.black);
        var (brake, flame) = CarModelObjects.AddDrivingLights(model, CarStyle.Muscle);
        foreach (var part in new[] { model.transform.Find("Headlights")!.gameObject, brake, flame })
        {
            var r = part.GetComponent<MeshRenderer>()!;
            Assert.True(r.unlit, part.name);
            Assert.False(r.castShadows, part.name);
            Assert.True(r.material is { IsEmissive: true }, part.name);
        }
        var body = model.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.False(body.unlit);
        Assert.False(body.material!.IsEmissive);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
