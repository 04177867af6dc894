/*
 * Prints acceleration and braking figures for several engine and brake settings, with a fresh
 * world for each so that no run affects the next; it asserts nothing.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Xunit.Abstractions;

namespace Velmora.Tests.Vehicle;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (var (top, torque, rpm) in new[] { (180f, 400f, 3000f), (220f, 700f, 4500f), (250f, 1500f, 5000f), (320f, 2800f, 6500f) })
        {
            var w = Rig.World();
            var (car, d) = Rig.Scripted(w, "c", Vector3.Zero, 0, c => { c.maxSpeed = top; c.maxEngineTorque = torque; c.maxEngineTorqueAtRPM = rpm; });
            d.Controls.Throttle = 1;
            float t100 = Rig.RunUntil(w, 30, () => car.speed >= 100);
            // The second run continues from 100 km/h, so the first time is added. RunUntil returns
            // infinity if the speed is not reached in time, and the sum is then infinite too.
            float t200 = Rig.RunUntil(w, 60, () => car.speed >= 200) + t100;
            float maxv = 0; Rig.Run(w, 40, () => maxv = MathF.Max(maxv, car.speed));
            output.WriteLine($"top {top} torque {torque}: 0-100 {t100:F2}s 0-200 {t200:F2} max {maxv:F1} rpm {car.engineRPM:F0} gear {car.gear}");
        }
        foreach (var bt in new[] { 10000f, 20000f, 40000f, 80000f })
        {
            var w = Rig.World();
            var (car, d) = Rig.Scripted(w, "c", Vector3.Zero, 0, c => { c.maxSpeed = 250; c.brakeTorque = bt; });
            // A few steps let the car settle before its speed is set directly.
            Rig.Run(w, 0.1f);
            car.speed = 200;
            d.Controls.Brake = 1;
            float z0 = car.transform.position.Z;
            // A small threshold stands for standstill, so the timing does not hang on reaching
            // exactly zero.
            float t = Rig.RunUntil(w, 10, () => car.speed <= 0.5f);
            output.WriteLine($"brake {bt}: 200-0 {t:F2}s dist {car.transform.position.Z - z0:F1}");
        }
    }
}
