/*
 * Draws labels of several sizes in a real window and inspects a screenshot to see that glyphs
 * appear as strokes with the ground visible between them. The scene is built first, WindowHost
 * runs it and writes the shot, and ScreenImage reads it back; RedBounds then finds each label's
 * block, in which red and green pixels are counted. A separate theory checks the choice of font
 * size without a window.
 */
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class TextWindowTests
{
    // Small, middle and big sizes, and a big label whose euro sign sends it to a full set.
    private static readonly (string Text, int Size, bool Bold)[] Labels =
    [
        ("Lap 2/3", 22, false),
        ("PLACE 1", 40, true),
        ("GO!", 120, true),
        ("5 €", 110, false),
    ];

    [WindowFact]
    public void Labels_of_every_size_draw_glyph_shapes_not_boxes_or_nothing()
    {
        // Fails at once with the probe's reason if no display can be reached, rather than later on
        // a missing screenshot.
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // A green ground: an opaque glyph quad would hide it between the strokes.
        var ground = canvas.CreateChild("Ground");
        ground.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280f, 720f));
        ground.AddComponent<Image>().color = new Color(0.1f, 0.8f, 0.1f);
        for (int i = 0; i < Labels.Length; i++)
        {
            var o = canvas.CreateChild("Label" + i);
            // X gives a window position, while the offset is taken from the centre anchor: the
            // first label is at 160 - 640 = -480.
            o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(X(i) - 640f, 0f), new Vector2(300f, 160f));
            var label = o.AddComponent<Text>();
            (label.text, label.fontSize, label.bold) = Labels[i];
            // Comes out near (230, 26, 26), well inside IsRed, while the ground's (26, 204, 26)
            // passes IsGreen.
            label.color = new Color(0.9f, 0.1f, 0.1f);
        }
        // A new folder for each run keeps an old picture from being read by mistake.
        var path = Path.Combine(Path.GetTempPath(), "velmora-window-tests", Guid.NewGuid().ToString("N"), "text.png");
        // The shot is due at 0.3 s, before the limit ends the run at 0.5 s.
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Screenshots = [new ScreenshotRequest(path, 0.3f)], MaxSeconds = 0.5f }, new StringWriter());
        host.Run(world);
        var shot = new ScreenImage(path);

        for (int i = 0; i < Labels.Length; i++)
        {
            int x = (int)X(i);
            // The search area is the label's own 300 by 160 rectangle, centred on row 360.
            var (x0, y0, x1, y1) = RedBounds(shot, x - 150, 280, x + 150, 440);
            // Strokes cover part of the text's block and the ground shows between them: an
            // atlas read as opaque would hide it, one read as clear would draw nothing.
            int area = (x1 - x0 + 1) * (y1 - y0 + 1);
            // RedBounds returns inclusive edges but Find excludes its upper ones, hence the + 1.
            var (red, _) = shot.Find(x0, y0, x1 + 1, y1 + 1, ScreenImage.IsRed);
            var (green, _) = shot.Find(x0, y0, x1 + 1, y1 + 1, ScreenImage.IsGreen);
            Assert.True(y1 - y0 > Labels[i].Size / 3, $"label {i} is {y1 - y0} px tall");
            Assert.InRange(red / (float)area, 0.1f, 0.7f);
            Assert.True(green > area / 5, $"label {i}: {green} ground pixels of {area} in its block");
        }
    }

    /// <summary>
    /// Centres the four labels in equal quarters of the 1280 wide window: 160, 480, 800 and 1120.
    /// </summary>
    private static float X(int i) => 160f + 320f * i;

    /// <summary>
    /// Scans without clipping, so the region must lie inside the shot. The starting values let the
    /// first red pixel set all four edges, and maxX still at -1 means that none was found.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) RedBounds(ScreenImage shot, int x0, int y0, int x1, int y1)
    {
        (int minX, int minY, int maxX, int maxY) = (int.MaxValue, int.MaxValue, -1, -1);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (ScreenImage.IsRed(shot[x, y]))
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }
        Assert.True(maxX >= 0, "a label drew nothing");
        return (minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Index 2 is the largest size but lacks some characters: "GO!" at 120 uses it, while "×2" at
    /// 120 and "5 €" at 200 fall back to 1. A line break does not force that fallback.
    /// </summary>
    [Theory]
    [InlineData(20f, "abc", 0)]
    [InlineData(30f, "Zürich", 1)]
    [InlineData(120f, "GO!", 2)]
    [InlineData(120f, "LINE\nTWO", 2)]
    [InlineData(120f, "×2", 1)]
    [InlineData(200f, "5 €", 1)]
    public void A_size_is_picked_at_or_above_the_label_with_every_character_in_its_set(float pixelSize, string text, int index)
    {
        Assert.Equal(index, FontSet.SizeIndex(pixelSize, text));
    }
}
