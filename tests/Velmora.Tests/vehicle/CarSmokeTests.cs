/*
 * Drives an AI car along a square route to show that route, driver and controller work together
 * from start to finish. The world is stepped directly at 60 steps a second for 20 s, without the
 * shared Rig.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class CarSmokeTests
{
    [Fact]
    public void Ai_car_follows_a_square_route_round_its_corners()
    {
        var world = new World();
        var scene = world.NewScene();
        var routeObj = world.CreateObject("route");
        var route = routeObj.AddComponent<AIRoute>();
        var pts = new List<Vector3>();
        // A 200 m square, anticlockwise seen from above.
        for (int i = 0; i < 20; i++) pts.Add(new Vector3(0, 0, i * 10));
        // Each side stops one point short of its corner and the next side supplies it, so the 80
        // points are 10 m apart with no duplicates.
        for (int i = 0; i < 20; i++) pts.Add(new Vector3(i * 10, 0, 200));
        for (int i = 0; i < 20; i++) pts.Add(new Vector3(200, 0, 200 - i * 10));
        for (int i = 0; i < 20; i++) pts.Add(new Vector3(200 - i * 10, 0, 0));
        route.points = [.. pts];
        route.speeds = pts.Select(_ => 90f).ToArray();
        var car = world.CreateObject("car");
        var ctrl = car.AddComponent<CarController>();
        var ai = car.AddComponent<AIDriver>();
        ai.route = route;
        ctrl.canControl = true;
        float maxX = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            world.Step(1f / 60f);
            maxX = MathF.Max(maxX, car.transform.position.X);
        }
        // The first side runs along x = 0, so a large x can only come from taking the corner at z
        // = 200. Reaching 150 means roughly 350 m of route in 20 s, an average of about 63 km/h.
        Assert.True(maxX > 150f, $"car only reached x={maxX}");
    }
}
