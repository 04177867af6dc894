/*
 * Checks the matrices used for drawing against the engine camera, and the frustum culling built on
 * them. MakeCamera supplies a posed camera in its own world; the tests multiply its view matrix by
 * Projection.For and pass the product to Projection.ToScreen or Frustum.Set. Screen position,
 * depth range, culling and transformed bounds are covered in turn.
 */
using System.Numerics;
using Velmora.Platform.Backend.Render;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

public class ProjectionTests
{
    private static Velmora.Platform.Engine.Camera MakeCamera(bool orthographic, Vector3 position, Vector3 angles)
    {
        var world = new World();
        world.NewScene();
        var go = world.CreateObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = angles;
        var cam = go.AddComponent<Velmora.Platform.Engine.Camera>();
        cam.orthographic = orthographic;
        // Both the size and the angle are set, so the helper gives a known view in either
        // projection mode.
        cam.orthographicSize = 15f;
        cam.fieldOfView = 55f;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 20f, 135f, 0f)]
    [InlineData(false, -10f, 290f, 15f)]
    [InlineData(true, 90f, 0f, 0f)]
    [InlineData(true, 90f, 47f, 0f)]
    public void Drawn_pixels_match_the_cameras_own_world_to_screen(bool orthographic, float ax, float ay, float az)
    {
        var cam = MakeCamera(orthographic, new Vector3(3f, 7.5f, -2f), new Vector3(ax, ay, az));
        var size = new Vector2(1280, 720);
        // System.Numerics transforms row vectors, so the view matrix stands on the left and is
        // applied first. Swapping the factors would give a different transform.
        var viewProjection = cam.ViewMatrix * Projection.For(cam, size.X / size.Y);
        // A fixed seed repeats the same points on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, scattered around its line of sight.
            var p = cam.transform.position + cam.transform.forward * (5f + (float)rng.NextDouble() * 40f)
                + new Vector3((float)rng.NextDouble() * 8f - 4f, (float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 8f - 4f);
            var expected = cam.WorldToScreenPoint(p, size);
            Assert.True(Projection.ToScreen(viewProjection, p, size, out var pixel, out _));
            Assert.Equal(expected.X, pixel.X, 0.05f);
            // The camera measures y up from the bottom and ToScreen measures it down from the top,
            // hence the flip: 700 from the camera is pixel row 20 in a 720 high window.
            Assert.Equal(size.Y - expected.Y, pixel.Y, 0.05f);
        }
    }

    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_and_plus_y_at_the_top()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var size = new Vector2(1280, 720);
        var vp = cam.ViewMatrix * Projection.For(cam, size.X / size.Y);

        Assert.True(Projection.ToScreen(vp, new Vector3(1, 0, 10), size, out var right, out var depth));
        Assert.True(Projection.ToScreen(vp, new Vector3(0, 1, 10), size, out var up, out _));
        // The centre of the window is (640, 360) and y grows downward, so a point above the centre
        // has the smaller y.
        Assert.True(right.X > 640 && up.Y < 360);
        // The depth handed back is the distance ahead in world units, not the -1 to 1 value of
        // clip space.
        Assert.Equal(10f, depth, 1e-3f);
        Assert.False(Projection.ToScreen(vp, new Vector3(0, 0, -10), size, out _, out _));
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        foreach (var p in new[] { Projection.Perspective(60f, 16f / 9f, 0.5f, 200f), Projection.Orthographic(10f, 1f, 0.5f, 200f) })
        {
            // Dividing by W turns clip space into normalised depth. The points use positive z, as
            // view space here looks along plus z.
            var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
            var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
            Assert.Equal(-1f, near.Z / near.W, 1e-4f);
            Assert.Equal(1f, far.Z / far.W, 1e-4f);
        }
    }

    [Fact]
    public void Bounds_outside_the_view_or_past_the_far_plane_are_culled()
    {
        var cam = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        // Set before the matrix is built, because the frustum learns the far distance only through
        // that matrix.
        cam.farClipPlane = 100f;
        var frustum = new Frustum();
        frustum.Set(cam.ViewMatrix * Projection.For(cam, 16f / 9f));

        Assert.True(frustum.Intersects(new Vector3(-1, -1, 10), new Vector3(1, 1, 12)));
        // A long road chunk that starts behind the camera and runs ahead is kept.
        Assert.True(frustum.Intersects(new Vector3(-5, -1, -40), new Vector3(5, 0, 30)));
        // Each rejected box fails for its own reason: this one is wholly behind the camera, the
        // next is far to the right, and the last is straight ahead but starts at 150, past the far
        // plane at 100.
        Assert.False(frustum.Intersects(new Vector3(-1, -1, -20), new Vector3(1, 1, -10)));
        Assert.False(frustum.Intersects(new Vector3(200, -1, 10), new Vector3(210, 1, 12)));
        Assert.False(frustum.Intersects(new Vector3(-1, -1, 150), new Vector3(1, 1, 160)));
    }

    [Fact]
    public void Turned_and_moved_bounds_enclose_every_transformed_corner()
    {
        // Uneven scale, then rotation, then translation: with a turn on all three axes,
        // transforming just min and max would not give the bounds.
        var model = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(10, 2, -4);
        Vector3 min = new(-1, 0, -2), max = new(1, 0.5f, 2);
        Frustum.TransformBounds(min, max, model, out var wmin, out var wmax);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max per axis: i = 5 (binary 101) gives max X,
            // min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var w = Vector3.Transform(corner, model);
            Assert.True(w.X >= wmin.X - 1e-4f && w.Y >= wmin.Y - 1e-4f && w.Z >= wmin.Z - 1e-4f);
            Assert.True(w.X <= wmax.X + 1e-4f && w.Y <= wmax.Y + 1e-4f && w.Z <= wmax.Z + 1e-4f);
        }
    }
}
