/*
 * Checks that a car's headlights switch on only when the world is drawn and its sun is dim.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Cars;

public class HeadlightsTests
{
    [Theory]
    [InlineData(0.35f, true, true)]    // a night track's moon, drawn
    [InlineData(0.35f, false, false)]  // the same race headless: nothing to light
    [InlineData(1.0f, true, false)]    // daylight
    public void Headlights_come_on_under_a_dim_sun_in_a_drawn_world(float sun, bool drawn, bool on)
    {
        var t = new TestWorld();
        t.World.IsDrawn = drawn;
        // The blue channel is the brightest: 0.35 gives (0.28, 0.315, 0.35).
        t.Scene.CreateObject("Sun").AddComponent<Light>().color = new Color(sun * 0.8f, sun * 0.9f, sun);
        var car = t.Scene.CreateObject("Car");
        var lights = Headlights.Add(car);
        t.Step(2);
        Assert.Equal(on, lights.lamps.activeSelf);
        // Passing true includes inactive children, so the lamps are checked when off too.
        Assert.All(lights.lamps.GetComponentsInChildren<Light>(true), l => Assert.Equal(LightType.Spot, l.type));
    }
}
