/*
 * Checks when a still camera picture may be kept and when it must be drawn again, without opening
 * a window. MapScene holds a map camera looking straight down, one object on the map's layer, one
 * off it, and the StillViews under test. Each call to Frame stands for one frame and answers
 * whether the picture must be drawn. StillViews remembers the last drawing between calls, so the
 * order of the assertions matters: many of them set the state that the next one relies on.
 */
using System.Numerics;
using Velmora.Platform.Backend.Render;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Tests.Backend;

public class StillViewsTests
{
    private const int MapLayer = 8;

    // A 200-texel picture of a 300 m wide view: a texel is 1.5 m.
    private sealed class MapScene
    {
        public readonly World World = new();
        public readonly EngineCamera Camera;
        public readonly RenderTexture Target = new(200, 200);
        public readonly GameObject Ribbon, Car;
        public readonly StillViews Views = new();

        public MapScene()
        {
            World.NewScene();
            var cam = World.CreateObject("MapCamera");
            Camera = cam.AddComponent<EngineCamera>();
            Camera.orthographic = true;
            // This is half the height of the view, so 150 gives the 300 m that the 200 texels
            // share.
            Camera.orthographicSize = 150f;
            // Only the bit of the map's layer is set, so the camera sees the ribbon and not the
            // car.
            Camera.cullingMask = 1 << MapLayer;
            Camera.targetTexture = Target;
            cam.transform.position = new Vector3(0f, 300f, 0f);
            cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);
            Ribbon = World.CreateObject("Ribbon");
            Ribbon.layer = MapLayer;
            Ribbon.AddComponent<MeshRenderer>();
            Car = World.CreateObject("Car");
            Car.AddComponent<MeshRenderer>();
        }

        /// <summary>
        /// BeginFrame has to come before MustDraw, as in a real frame. True means draw, false means
        /// the kept picture will do.
        /// </summary>
        public bool Frame(bool gizmos = false, bool lost = false)
        {
            Views.BeginFrame();
            return Views.MustDraw(World, Camera, Target, Light.Sun(World), gizmos, lost);
        }
    }

    [Fact]
    public void A_map_whose_camera_and_layers_stand_still_is_drawn_once()
    {
        var map = new MapScene();
        Assert.True(map.Frame());
        Assert.False(map.Frame());
        Assert.Equal(1, map.Views.Kept);
        // A car elsewhere moving (not on the map's layer) changes nothing the map shows.
        map.Car.transform.position = new Vector3(40f, 0f, 10f);
        Assert.False(map.Frame());
    }

    /// <summary>
    /// A texel is 1.5 m, so a move of 0.6 m is 0.4 texels and is ignored, while 0.8 m is 0.53 and
    /// counts. At the corners, a turn of 0.15 degrees shifts the picture by 0.37 texels and 0.3
    /// degrees by 0.74.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 0f, false)]
    [InlineData(0.8f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0.8f, true)]
    // Half a texel at the corners, 141 texels out, is about 0.2 degrees.
    [InlineData(0f, 0.15f, 0f, false)]
    [InlineData(0f, 0.3f, 0f, true)]
    public void The_map_is_drawn_again_once_its_camera_moved_or_turned_half_a_texel(float dx, float turn, float dz, bool drawn)
    {
        var map = new MapScene();
        Assert.True(map.Frame());
        var t = map.Camera.transform;
        t.position += new Vector3(dx, 0f, dz);
        t.eulerAngles = new Vector3(90f, turn, 0f);
        Assert.Equal(drawn, map.Frame());
    }

    [Fact]
    public void What_the_map_shows_changing_draws_it_again()
    {
        var map = new MapScene();
        Assert.True(map.Frame());
        // One centimetre is far less than half a texel, yet it counts: the tolerance is for the
        // camera, not for the things it sees.
        map.Ribbon.transform.position = new Vector3(0f, 0f, 0.01f);
        Assert.True(map.Frame());
        // Shows that the redraw took in the new position, so one change costs one drawing.
        Assert.False(map.Frame());
        map.Ribbon.GetComponent<MeshRenderer>()!.tint = new Color(1f, 0f, 0f);
        Assert.True(map.Frame());
        map.Ribbon.SetActive(false);
        Assert.True(map.Frame());
        map.Ribbon.SetActive(true);
        Assert.True(map.Frame());
        // The same mesh with new contents.
        var mesh = new Mesh("band", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255)], [0, 1, 2]);
        map.Ribbon.GetComponent<MeshRenderer>()!.mesh = mesh;
        Assert.True(map.Frame());
        Assert.False(map.Frame());
        // The mesh object and its data are the same as in the kept frame before, so the redraw can
        // only come from this mark.
        mesh.MarkChanged();
        Assert.True(map.Frame());
        var more = map.World.CreateObject("Marker");
        more.layer = MapLayer;
        more.AddComponent<MeshRenderer>();
        Assert.True(map.Frame());
        map.Camera.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
        Assert.True(map.Frame());
    }

    [Fact]
    public void A_kept_picture_is_drawn_again_after_a_while_when_lost_or_with_gizmos_and_perspective_never_keeps()
    {
        var map = new MapScene();
        Assert.True(map.Frame());
        int kept = 0;
        // Ends on the frame that draws again because of age. The kept frames number one less than
        // MaxAge, and the loop relies on that limit to finish.
        while (!map.Frame())
        {
            kept++;
        }
        Assert.Equal(StillViews.MaxAge - 1, kept);
        // The picture was drawn just now and nothing moved, so only the lost flag can cause this
        // drawing; the gizmos flag is tested alike.
        Assert.True(map.Frame(lost: true));
        Assert.True(map.Frame(gizmos: true));
        map.Camera.orthographic = false;
        Assert.True(map.Frame());
        // A second unchanged frame would be kept with an orthographic camera.
        Assert.True(map.Frame());
        map.Camera.orthographic = true;
        Assert.True(map.Frame());
        Assert.False(map.Frame());
        // A new image (the window resized) is a new picture.
        var bigger = new RenderTexture(300, 300);
        // Frame passes the scene's own target, so the other image needs a direct call.
        map.Views.BeginFrame();
        Assert.True(map.Views.MustDraw(map.World, map.Camera, bigger, null, false, false));
    }
}
