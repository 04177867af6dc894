/*
 * Draws the same sprite upright and turned by 90 degrees in a real window, then compares the
 * shapes found in a screenshot. Bar places each copy in its own half of the window, WindowHost
 * runs the scene and saves the shot, and Extent measures the red pixels of one half. Size shows
 * that the bar was turned, and the mean point shows which way.
 */
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class TurnedSpriteWindowTests
{
    [WindowFact]
    public void A_sprite_turned_a_quarter_lies_across_where_an_upright_one_stands()
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // A tall bar with its top third cut off, so a turn shows which way it went.
        var sprite = Sprite.Create("bar", 16, 64, (x, y) => new Color32(220, 40, 40, (byte)(y >= 22 ? 255 : 0)));
        // Offsets of -300 and 300 from the centre put the pivots at x = 340 and 940, clear of the
        // dividing line at 640.
        var upright = Bar(canvas, "Upright", sprite, new Vector2(-300f, 0f), 0f);
        var turned = Bar(canvas, "Turned", sprite, new Vector2(300f, 0f), 90f);
        var path = Path.Combine(Path.GetTempPath(), "velmora-window-tests", Guid.NewGuid().ToString("N"), "turned.png");
        // The shot is taken at 0.3 s, so the file exists when the run stops at 0.5 s.
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Screenshots = [new ScreenshotRequest(path, 0.3f)], MaxSeconds = 0.5f }, new StringWriter());
        host.Run(world);
        var shot = new ScreenImage(path);

        var (w0, h0, cx0, cy0) = Extent(shot, 0, 640);
        var (w1, h1, cx1, cy1) = Extent(shot, 640, 1280);
        // Rows 22 to 63 of 64 are painted, so 160 px of height shows about 105 against a width of
        // 40, enough for the factor of two.
        Assert.True(h0 > 2 * w0, $"upright bar {w0}x{h0}");
        Assert.True(w1 > 2 * h1, $"turned bar {w1}x{h1}");
        // Counter-clockwise on screen: the bar's painted lower part now points right of its pivot.
        Assert.True(cy0 > 360, "the upright bar's paint is not below its centre");
        Assert.True(cx1 > 940, $"the turned bar's paint is not right of its centre ({cx1})");
        // A quarter turn moves the paint sideways only, so its mean height stays near the pivot's
        // row, 360.
        Assert.InRange(cy1, 350, 370);
        GC.KeepAlive((upright, turned));
    }

    private static GameObject Bar(GameObject canvas, string name, Sprite sprite, Vector2 at, float degrees)
    {
        var o = canvas.CreateChild(name);
        // 40 by 160 keeps the sprite's own 1 to 4 proportions, so the image is not distorted.
        o.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), at, new Vector2(40f, 160f));
        o.AddComponent<Image>().sprite = sprite;
        // A positive z angle turns the element counter-clockwise on screen, about its pivot.
        o.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        return o;
    }

    // The red pixels' bounding box and mean point in one half of the window.
    private static (int W, int H, double Cx, double Cy) Extent(ScreenImage shot, int x0, int x1)
    {
        // Starting values beyond the possible range let the first red pixel set every edge.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (ScreenImage.IsRed(shot[x, y]))
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }
        // Also guards the divisions below against n = 0, and keeps a few stray pixels from passing
        // as a bar.
        Assert.True(n > 100, "nothing drawn");
        // The edges are inclusive, so a size is the difference plus one.
        return (maxX - minX + 1, maxY - minY + 1, sx / n, sy / n);
    }
}
