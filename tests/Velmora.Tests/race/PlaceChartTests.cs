/*
 * Shows a place chart on a 400 by 140 rectangle and reads back what it built. One test compares
 * the merged runs and the number of child images; the other compares the text and position of the
 * place labels. Each test makes its own world, so no state passes between them.
 */
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;

namespace Velmora.Tests.Race;

/// <summary>The result panel's place chart: samples merged into runs, drawn as the UI's own rectangles.</summary>
public class PlaceChartTests
{
    /// <summary>
    /// A run ends at the index where the next one starts, and the last run ends at the final index.
    /// In 1, 2, 1 that leaves the closing run at 2-2, with no length, just as a lone sample gives
    /// 0-0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 7, 7, 6, 6, 6, 3, 1, 1 }, "7:0-2 6:2-5 3:5-6 1:6-7")]
    [InlineData(new byte[] { 2 }, "2:0-0")]
    [InlineData(new byte[] { 1, 2, 1 }, "1:0-1 2:1-2 1:2-2")]
    public void Places_become_runs_each_reaching_the_next_change(byte[] places, string runs)
    {
        var world = new World();
        world.NewScene();
        var o = world.CreateObject("Chart");
        o.AddComponent<RectTransform>().Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(400f, 140f));
        var chart = o.AddComponent<PlaceChart>();

        chart.Show(places, 7);

        Assert.Equal(runs, string.Join(" ", chart.Runs.Select(r => $"{r.Place}:{r.From}-{r.To}")));
        var images = o.GetComponentsInChildren<Image>();
        // Four bands of the seven places, a bar per run, a riser per change and the finish dot.
        Assert.Equal(4 + chart.Runs.Count + (chart.Runs.Count - 1) + 1, images.Count);
        Assert.All(images, i => Assert.False(i.raycastTarget));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    public void Every_place_of_the_field_is_named_beside_its_band_left_of_the_chart(int field)
    {
        var world = new World();
        world.NewScene();
        var o = world.CreateObject("Chart");
        o.AddComponent<RectTransform>().Set(System.Numerics.Vector2.Zero, new(100f, 0f), new(400f, 140f));
        var chart = o.AddComponent<PlaceChart>();

        chart.Show([1, 2, 1], field);

        var labels = o.GetComponentsInChildren<Text>();
        Assert.Equal(Enumerable.Range(1, field).Select(GameManager.Ordinal), labels.Select(l => l.text));
        // The places share the height evenly: with a field of 7 a row is 20 high, so place 1
        // centres at 10 and place 7 at 130.
        float row = 140f / field;
        for (int p = 1; p <= field; p++)
        {
            var r = labels[p - 1].GetComponent<RectTransform>()!.WorldRect;
            Assert.True(r.x + r.width <= 100f, $"{labels[p - 1].text} {r} overlaps the chart");
            Assert.Equal((p - 0.5f) * row, r.Center.Y, 0.01f);
        }
    }
}
