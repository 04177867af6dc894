/*
 * Guards against an endless search for a target point at the end of an open route. The car stands
 * on the last of three points, the world is stepped on a worker task, and the test waits for that
 * task or a timeout, whichever ends first.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

public class AIDriverRouteEndTests
{
    [Fact]
    public async Task A_car_at_the_end_of_an_open_route_still_gets_its_controls()
    {
        var world = new World();
        world.NewScene();
        var route = world.CreateObject("route").AddComponent<AIRoute>();
        route.closed = false;
        route.points = [new Vector3(0, 0, 0), new Vector3(0, 0, 3), new Vector3(0, 0, 6)];
        var car = world.CreateObject("car");
        car.transform.position = new Vector3(0, 0, 6);
        var controller = car.AddComponent<CarController>();
        var driver = car.AddComponent<AIDriver>();
        driver.route = route;
        controller.canControl = true;

        // Every point lies within the look-ahead: the driver must give up looking, not spin.
        var steps = Task.Run(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                world.Step(1f / 60f);
            }
        });
        // A loop that never ended would hang a direct call; racing it against a 20 second delay
        // turns it into a failed assertion.
        var finished = await Task.WhenAny(steps, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == steps, "the driver kept looking for a point ahead");
        Assert.Equal(route.Count - 1, driver.targetIndex);
    }
}
