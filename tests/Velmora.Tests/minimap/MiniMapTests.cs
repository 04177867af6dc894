/*
 * Drives the minimap in a small simulated scene and reads back what it did to its icons, camera
 * and off-screen image. Fixture builds the canvas, map panel, camera, icon prefab and controller,
 * along with a player object to follow. A test adds tracked objects with Track, changes settings
 * or transforms, advances time with Steps and then looks at the controller's state. Icons are
 * found through ownerIconMap, keyed by the object they stand for. Changes are followed by at least
 * one step before their effect on the map is read.
 */
using System.Numerics;
using Velmora.Minimap;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Minimap;

public class MiniMapTests
{
    private sealed class Fixture
    {
        public World World = new();
        public MiniMapController Controller = null!;
        public GameObject Player = null!;
        public RectTransform Panel = null!;

        public Fixture(bool showBackground = false)
        {
            World.NewScene();
            World.Build(() =>
            {
                var host = World.CreateObject("CanvasMiniMap");
                host.AddComponent<Canvas>();
                var border = host.CreateChild("Border");
                border.AddComponent<RectTransform>().Set(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(220, 220), new Vector2(1, 0));
                border.AddComponent<Image>();
                var mask = border.CreateChild("Mask");
                mask.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
                mask.AddComponent<Image>();
                mask.AddComponent<Mask>();
                var map = mask.CreateChild("Map");
                Panel = map.AddComponent<RectTransform>().Stretch();
                map.AddComponent<Image>().material = new Material();
                var shape = mask.CreateChild("Shape");
                shape.AddComponent<RectTransform>().Stretch();
                // This radius is the border that clamped icons are expected to sit on, about 100
                // units from the centre.
                shape.AddComponent<CircleCollider2D>().radius = 100;
                var cam = host.CreateChild("MapCamera");
                cam.AddComponent<Velmora.Platform.Engine.Camera>();
                var icon = new GameObject("Icon");
                icon.AddComponent<RectTransform>();
                icon.AddComponent<Image>();
                Controller = host.AddComponent<MiniMapController>();
                Controller.iconPref = icon;
                Controller.shapeColliderGO = shape.transform;
                // The controller shares the material of the map image, so a texture set on it is
                // the one the panel shows.
                Controller.mapMaterial = map.GetComponent<Image>()!.material;
                Controller.camSize = 50;
                Controller.cameraOffset = new Vector3(0, 100, 0);
                Controller.showBackground = showBackground;
                Player = World.CreateObject("Player 5");
            });
            // Set once the scene is built; a test that needs cars to register without a target
            // clears it again.
            Controller.target = Player.transform;
        }

        public GameObject Track(string name, Vector3 at, Action<MiniMapComponent>? set = null)
        {
            GameObject go = null!;
            World.Build(() =>
            {
                go = World.CreateObject(name);
                go.transform.position = at;
                var c = go.AddComponent<MiniMapComponent>();
                // Options are applied in the same Build callback that adds the component, so a
                // test can set clamping or rotation before that callback ends.
                set?.Invoke(c);
            });
            return go;
        }

        public void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                World.Step(0.02f);
            }
        }

        /// <summary>
        /// The icon's offset inside the map panel, in UI units rather than metres.
        /// </summary>
        public Vector2 IconOffset(GameObject owner) => Controller.ownerIconMap[owner].GetComponent<RectTransform>()!.anchoredPosition;
    }

    [Fact]
    public void Icon_goes_where_the_overhead_camera_sees_its_owner_and_dies_with_it()
    {
        var f = new Fixture();
        f.Steps(2);
        // 20 m ahead of the player (+Z) shows above the centre; 20 m right shows right of it.
        var ahead = f.Track("ahead", new Vector3(0, 0, 20), c => c.clampIconInBorder = false);
        var right = f.Track("right", new Vector3(20, 0, 0), c => c.clampIconInBorder = false);
        f.Steps(2);
        // The owner at +Z must have a negative icon Y and the one at +X a positive icon X, with
        // the other axis within 1 unit of the centre.
        Assert.True(f.IconOffset(ahead).Y < -10 && MathF.Abs(f.IconOffset(ahead).X) < 1, $"ahead at {f.IconOffset(ahead)}");
        Assert.True(f.IconOffset(right).X > 10 && MathF.Abs(f.IconOffset(right).Y) < 1, $"right at {f.IconOffset(right)}");
        // Fetched before the owner is destroyed, so the final check does not need the map to keep
        // the entry.
        var icon = f.Controller.ownerIconMap[ahead];
        f.World.Destroy(ahead);
        f.Steps(2);
        Assert.True(icon.destroyed);
    }

    [Fact]
    public void Icons_near_the_player_are_pulled_onto_the_border_but_far_ones_are_not()
    {
        var f = new Fixture();
        f.Steps(2);
        // 80 m away projects outside the 100-unit circle of the map.
        var near = f.Track("near", new Vector3(80, 0, 0), c => c.clampDistance = 100);
        // Both owners have the same clampDistance of 100 and differ only in range: at 80 m the
        // icon is pulled to the border, at 150 m it stays where it projects, well outside.
        var far = f.Track("far", new Vector3(150, 0, 0), c => c.clampDistance = 100);
        f.Steps(2);
        Assert.InRange(f.IconOffset(near).Length(), 99f, 101f);
        Assert.True(f.IconOffset(far).Length() > 150f, $"far at {f.IconOffset(far)}");
    }

    [Fact]
    public void Enabling_a_tracked_object_again_makes_a_second_icon_and_keeps_the_first_in_the_map()
    {
        var f = new Fixture();
        var car = f.Track("car", new Vector3(5, 0, 5));
        var first = f.Controller.ownerIconMap[car];
        car.SetActive(false);
        // Switching back on registers the object a second time. The map entry must still be the
        // first icon, while the scene now holds two objects named Icon_car.
        car.SetActive(true);
        f.Steps(1);
        Assert.Same(first, f.Controller.ownerIconMap[car]);
        Assert.Equal(2, f.World.Objects.Count(o => o.name == "Icon_car"));
    }

    /// <summary>
    /// The switch works in reverse on this image: with the background shown the panel image is
    /// disabled, and without it the image is enabled.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Background_switch_sets_the_map_panel_image(bool showBackground, bool imageEnabled)
    {
        var f = new Fixture(showBackground);
        f.Steps(1);
        Assert.Equal(imageEnabled, f.Controller.mapPanel!.enabled);
    }

    [Fact]
    public void Off_screen_image_is_rebuilt_at_the_new_size_when_the_window_changes()
    {
        var f = new Fixture();
        f.Steps(1);
        // The old image is kept at hand because the controller replaces its own reference on
        // resize, and the test must still see that the old one was released.
        var before = f.Controller.renderTex!;
        f.World.ScreenSize = new Vector2(2560, 1440);
        f.Steps(1);
        Assert.True(before.Released);
        Assert.Equal(before.Width * 2, f.Controller.renderTex!.Width);
        // Camera and material must both move to the new image; if either kept the old one, the map
        // would draw into or show a released texture.
        Assert.Same(f.Controller.renderTex, f.Controller.mapCamera!.targetTexture);
        Assert.Same(f.Controller.renderTex, f.Controller.mapMaterial!.mainTexture);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, true, 30f, 30f)]   // no single ±1 component: never turned
    [InlineData(0f, 1f, 0f, true, 30f, -30f)]      // turns against the owner's heading
    [InlineData(0f, 1f, 0f, false, 30f, 0f)]       // not turned with the object: stays at R = 0
    public void Icon_turns_by_the_table(float ux, float uy, float uz, bool rotateWithObject, float ownerYaw, float expected)
    {
        var f = new Fixture();
        // Keeps the map's own heading out of the result, so the icon angle depends on the owner
        // alone.
        f.Controller.rotateWithTarget = false;
        var car = f.Track("car", new Vector3(5, 0, 5), c =>
        {
            c.upAxis = new Vector3(ux, uy, uz);
            c.rotateWithObject = rotateWithObject;
            c.clampIconInBorder = false;
        });
        var icon = f.Controller.ownerIconMap[car];
        // Starting at 30 tells "left alone" from "set to zero". The first case keeps the 30, the
        // second is set to -30, which wraps to 330, and the third is written back to 0.
        icon.transform.localEulerAngles = new Vector3(0, 0, 30);
        car.transform.eulerAngles = new Vector3(0, ownerYaw, 0);
        f.Steps(2);
        Assert.Equal(MathUtil.Wrap360(expected), icon.transform.localEulerAngles.Z, 2);
    }

    /// <summary>
    /// The expected angle is the player's yaw minus the opponent's: 90 - 60 = 30, 200 - 230 = -30,
    /// and 10 - 190 = -180, which is the same direction as 180.
    /// </summary>
    [Theory]
    // player yaw, opponent yaw, opponent's icon angle on the heading-up map
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(90f, 60f, 30f)]    // turned left of the player: the arrow leans left (counter-clockwise)
    [InlineData(200f, 230f, -30f)] // turned right of the player: it leans right
    [InlineData(10f, 190f, 180f)]  // coming the other way
    public void On_the_heading_up_map_the_players_arrow_points_up_and_each_opponents_shows_its_heading(float playerYaw, float opponentYaw, float expected)
    {
        var f = new Fixture();
        // The cars register before the map is told which car to follow, as in a race.
        f.Controller.target = null;
        var player = f.Track("Player 5", Vector3.Zero, c => c.rotateWithObject = true);
        var opponent = f.Track("Player 1", new Vector3(0, 0, 20), c => c.rotateWithObject = true);
        f.Controller.Follow(player.transform);
        player.transform.eulerAngles = new Vector3(0, playerYaw, 0);
        opponent.transform.eulerAngles = new Vector3(0, opponentYaw, 0);
        f.Steps(2);
        // The small nudge stops a rounding error just below zero from wrapping to nearly 360:
        // -0.0005 becomes 0.0005 and still rounds to 0.
        Assert.Equal(0f, MathUtil.Wrap360(f.Controller.ownerIconMap[player].transform.localEulerAngles.Z + 0.001f), 1);
        Assert.Equal(MathUtil.Wrap360(expected), f.Controller.ownerIconMap[opponent].transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void The_map_looks_ahead_of_the_car_it_follows()
    {
        var f = new Fixture();
        f.Controller.lookAhead = 100f;
        // A yaw of 90 degrees faces +X, so looking 100 m ahead from X = 10 puts the camera at X =
        // 110. Its height of 100 comes from cameraOffset, and Z stays at 0.
        f.Player.transform.SetPositionAndRotation(new Vector3(10, 0, 0), MathUtil.Euler(0, 90, 0));
        f.Steps(1);
        var at = f.Controller.mapCamera!.transform.position;
        Assert.Equal(110f, at.X, 2);
        Assert.Equal(100f, at.Y, 2);
        Assert.Equal(0f, at.Z, 2);
    }
}
