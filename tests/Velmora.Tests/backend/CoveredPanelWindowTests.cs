/*
 * Draws one canvas twice in a real window, with panel merging off and then on, and compares the
 * two screenshots pixel by pixel. Shoot builds the scene afresh, runs the window and returns the
 * picture with the number of panels merged; Framed builds each panel as a rim with a face inset in
 * it. The switch and the counter are static members of UiRenderer, so each run sets the one before
 * drawing, reads the other straight after and puts the switch back.
 */
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which keeps other window tests of the
/// collection from drawing while the static switch is changed.
/// </summary>
[Collection(WindowCollection.Name)]
public class CoveredPanelWindowTests
{
    [WindowFact]
    public void Panels_painted_only_round_their_faces_look_as_when_painted_whole()
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var (whole, wholeMerged) = Shoot(merge: false);
        var (merged, count) = Shoot(merge: true);
        // Proves that the first picture really was drawn without merging; otherwise the comparison
        // would show nothing.
        Assert.Equal(0, wholeMerged);
        // The rounded box, the square box, the framed picture (cut by its mask) and the pill.
        Assert.Equal(4, count);
        int differing = 0, worst = 0;
        for (int y = 0; y < whole.Height; y++)
        {
            for (int x = 0; x < whole.Width; x++)
            {
                var a = whole[x, y];
                var b = merged[x, y];
                // The largest difference among red, green and blue; alpha is not compared.
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, d);
                differing += d > 0 ? 1 : 0;
            }
        }
        // One blend instead of two rounds a level differently here and there; no edge moves.
        Assert.True(worst <= 2, $"a pixel differs by {worst} levels ({differing} differ)");
    }

    private static (ScreenImage Shot, int Merged) Shoot(bool merge)
    {
        var world = new World();
        world.NewScene();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Stripes behind, so a panel blended twice over the wrong colour would show.
        var stripes = Sprite.Create("stripes", 64, 8, (x, y) => (x / 8 % 3) switch
        {
            0 => new Color32(230, 60, 40, 255),
            1 => new Color32(40, 200, 90, 255),
            _ => new Color32(250, 250, 250, 255),
        });
        var back = canvas.CreateChild("Back");
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>().sprite = stripes;

        Framed(canvas, "Rounded", new Vector2(-400f, 200f), new Vector2(300f, 64f), 18f, 2f, new Color(0.07f, 0.1f, 0.2f, 0.9f), new Color(0.2f, 0.25f, 0.4f, 0.82f));
        Framed(canvas, "Square", new Vector2(0f, 200f), new Vector2(220f, 90f), 0f, 3f, new Color(0.9f, 0.9f, 0.2f, 0.5f), new Color(0.1f, 0.3f, 0.8f, 0.6f));
        Framed(canvas, "Pill", new Vector2(400f, 200f), new Vector2(200f, 30f), 30f, 2f, new Color(0.1f, 0.1f, 0.1f, 0.7f), new Color(0.3f, 0.8f, 0.9f, 0.7f));
        // Not evenly inset: drawn the usual way.
        var odd = Framed(canvas, "Odd", new Vector2(-400f, -50f), new Vector2(200f, 80f), 12f, 2f, new Color(0.5f, 0.1f, 0.5f, 0.8f), new Color(0.9f, 0.9f, 0.9f, 0.5f));
        // One margin becomes 5 while the others stay 2. This panel must not be merged, so the
        // expected count is four although five are framed.
        odd.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.Stretch(2f, 2f, 2f, 5f);

        // A map-like frame: opaque rim, opaque square picture inset 8, half cut off by a mask.
        var window = canvas.CreateChild("Window");
        // The window is 200 wide and the map, 240 wide, is centred 100 to its left. The map thus
        // spans -220 to 20 against the window's -100 to 100, and 120 of its 240 units remain
        // visible.
        window.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(60f, -120f), new Vector2(200f, 300f));
        window.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        window.AddComponent<Mask>().showMaskGraphic = false;
        Framed(window, "Map", new Vector2(-100f, 0f), new Vector2(240f, 240f), 16f, 8f, new Color(0.9f, 0.93f, 1f, 1f), new Color(0.08f, 0.1f, 0.16f, 1f));

        // A new folder for each run, so the second screenshot cannot overwrite the first.
        var path = Path.Combine(Path.GetTempPath(), "velmora-window-tests", Guid.NewGuid().ToString("N"), "panels.png");
        int merged = -1;
        UiRenderer.MergePanels = merge;
        try
        {
            // The shot is asked for at 0.3 s and the run is limited to 0.5 s, so the picture is
            // due before the window closes.
            var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Screenshots = [new ScreenshotRequest(path, 0.3f)], MaxSeconds = 0.5f }, new StringWriter());
            host.Run(world);
            merged = UiRenderer.PanelsMerged;
        }
        finally
        {
            // Restored even when the run throws, since later drawing in the same process reads the
            // same switch.
            UiRenderer.MergePanels = true;
        }
        return (new ScreenImage(path), merged);
    }

    private static GameObject Framed(GameObject parent, string name, Vector2 at, Vector2 size, float radius, float inset, Color rim, Color fill)
    {
        var panel = parent.CreateChild(name);
        panel.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), at, size);
        var image = panel.AddComponent<Image>();
        image.color = rim;
        image.cornerRadius = radius;
        var face = panel.CreateChild("Face");
        face.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        var faceImage = face.AddComponent<Image>();
        faceImage.color = fill;
        // Taking the inset off the radius keeps the rim equally wide round the corners: 18 less 2
        // gives 16. A square panel stays at 0, where the subtraction would go negative.
        faceImage.cornerRadius = radius > 0f ? radius - inset : 0f;
        return panel;
    }
}
