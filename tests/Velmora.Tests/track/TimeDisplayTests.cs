/*
 * Checks that TimeDisplay picks the lowest finish time, looking no further than its number of
 * labels.
 */
using Velmora.Platform.Engine;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Track;

public class TimeDisplayTests : GameStateTest
{
    [Fact]
    public void DisplayText_keeps_the_smallest_of_as_many_times_as_there_are_labels()
    {
        var w = new World();
        w.NewScene();
        var display = w.CreateObject("Times").AddComponent<TimeDisplay>();
        Assert.Same(display, TimeDisplay.instance);
        display.Finishtime = ["a", "b", "c"];
        // Three labels admit 40, 35 and 38, so the fourth time, 12, must not win.
        display.IntFinishtime = [40f, 35f, 38f, 12f];
        display.displayText();
        Assert.Equal(35f, display.CurrentTime);
    }
}
