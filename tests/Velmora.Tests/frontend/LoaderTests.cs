/*
 * Checks that Loader fills its slider at a steady pace on physics steps and loads the scene with
 * the given number on the step that completes the bar.
 */
using Velmora.Frontend;
using Velmora.Platform.Engine.UI;
using Velmora.Tests.Support;

namespace Velmora.Tests.Frontend;

[Collection(GameStatics.Name)]
public class LoaderTests
{
    [Theory]
    [InlineData(0f, 101)]
    [InlineData(0.5f, 51)]
    public void The_bar_loads_its_scene_on_the_physics_step_that_fills_it(float start, int loadStep)
    {
        var t = new TestWorld();
        TestKit.RegisterStubScenes(t.World, "Here", "There");
        t.World.Scenes.Register("Loading", scene =>
        {
            var slider = scene.CreateObject("Bar").AddComponent<Slider>();
            slider.value = start;
            var loader = scene.CreateObject("Loader").AddComponent<Loader>();
            loader.sl = slider;
            // Scenes are numbered in order of registration, so 1 is "There".
            loader.scenenumber = 1;
        });
        t.World.Scenes.LoadNow("Loading");
        // Each 0.02 s frame runs exactly one physics step.
        long steps0 = t.World.Time.fixedStepCount;
        // The limit of 200 steps ends the loop if the scene never changes.
        while (t.World.ActiveScene.name == "Loading" && t.World.Time.fixedStepCount - steps0 < 200)
        {
            t.World.Step(0.02f);
        }
        Assert.Equal("There", t.World.ActiveScene.name);
        Assert.Equal(loadStep, t.World.Time.fixedStepCount - steps0);
    }
}
