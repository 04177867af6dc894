/*
 * Draws particles in a real window and judges them by the pixels of a screenshot. Each test hands
 * Render a callback that fills the particle pool; Render builds the world, runs the window to its
 * time limit and reads the saved picture back. The tests then count or sample pixels at fixed
 * places, so they depend on the window's 1280 by 720 size.
 */
using System.Numerics;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Backend;

[Collection(WindowCollection.Name)]
public class ParticleWindowTests
{
    [WindowFact]
    public void A_glowing_particle_shows_where_nothing_stands_before_it_and_hides_behind_a_wall()
    {
        // The wall at z = 8 stands nearer than the two glows at z = 14 and covers only the left
        // one.
        var (shot, _) = Render(pool =>
        {
            pool.Emit(Glow(new Vector3(-2f, 0f, 14f)));
            pool.Emit(Glow(new Vector3(2f, 0f, 14f)));
        }, wallOnLeft: true);
        // Both areas span 160 rows either side of the middle row 360 and meet at column 640, so
        // each holds one glow.
        var (left, _) = shot.Find(0, 200, 640, 520, Bright);
        var (right, _) = shot.Find(640, 200, 1280, 520, Bright);
        Assert.True(right > 200, $"the open side shows {right} bright pixels");
        Assert.Equal(0, left);
    }

    [WindowFact]
    public void A_smoke_puff_fades_out_softly_instead_of_ending_in_a_hard_disc_edge()
    {
        var (shot, _) = Render(pool => pool.Emit(new Particle
        {
            Position = new Vector3(0f, 0f, 10f),
            Color = new Color(0.9f, 0.9f, 0.9f, 0.9f),
            Life = 30f,
            StartSize = 2.5f,
            EndSize = 2.5f,
        }), wallOnLeft: false);
        // Along the row through the puff's middle, the grey rises through many levels from the black.
        var levels = new HashSet<int>();
        // Red alone is enough because the puff is grey. A hard-edged disc would give only a few
        // values along this row.
        for (int x = 640; x < 1280; x++)
        {
            levels.Add(shot[x, 360].R);
        }
        Assert.True(shot[640, 360].R > 60, $"the puff's middle is {shot[640, 360].R}");
        Assert.True(levels.Count > 25, $"only {levels.Count} levels of grey from the middle out");
    }

    /// <summary>
    /// The life of 30 s outlasts the half-second run and the size stays constant, so the picture
    /// does not hinge on the exact moment of the screenshot.
    /// </summary>
    private static Particle Glow(Vector3 at) => new()
    {
        Position = at,
        Color = new Color(1f, 0.8f, 0.3f, 1f),
        Life = 30f,
        StartSize = 0.8f,
        EndSize = 0.8f,
        Glow = true,
    };

    /// <summary>
    /// The wall's red and green of 0.05 are about 13 of 255, far under both limits, so the wall
    /// itself does not count as glow.
    /// </summary>
    private static bool Bright(Raylib_cs.Color c) => c.R > 120 && c.G > 80;

    private static (ScreenImage Shot, string Path) Render(Action<ParticleSystem> fill, bool wallOnLeft)
    {
        Assert.True(DisplayProbe.TryConnect(null, out var reason), reason);
        var world = new World();
        world.NewScene();
        var cam = world.CreateObject("Camera");
        var camera = cam.AddComponent<Velmora.Platform.Engine.Camera>();
        camera.backgroundColor = new Color(0f, 0f, 0f);
        if (wallOnLeft)
        {
            var b = new MeshBuilder();
            b.Box(new Vector3(-6f, 0f, 8f), new Vector3(12f, 12f, 0.2f), new Color(0.05f, 0.05f, 0.3f));
            world.CreateObject("Wall").AddComponent<MeshRenderer>().mesh = b.ToMesh("wall");
        }
        var pool = world.CreateObject("Particles").AddComponent<ParticleSystem>();
        pool.capacity = 8;
        fill(pool);
        // A fresh folder for each run keeps a test from reading a picture that another run left
        // behind.
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-window-tests", Guid.NewGuid().ToString("N"), "particles.png");
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Screenshots = [new ScreenshotRequest(path, 0.3f)], MaxSeconds = 0.5f }, new StringWriter());
        host.Run(world);
        return (new ScreenImage(path), path);
    }
}
