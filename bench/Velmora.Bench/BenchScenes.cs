using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Tests.Backend;

namespace Velmora.Bench;

/// <summary>Scenes measured by the rendering benchmark, from an empty frame up to a race-sized one.</summary>
internal static class BenchScenes
{
    public const float ChunkLength = 60f;
    public const int Chunks = 40;

    /// <summary>Nothing but a camera: the frame's fixed cost (clear, present, input, engine step).</summary>
    public static void Clear(World world)
    {
        world.CreateObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// A race-sized scene: a 2.4 km road in 40 chunks (about 32k triangles in all), 200 scenery
    /// boxes merged into four meshes, five cars, a sun, 30 labels, and optionally a minimap
    /// camera re-rendering its own flat layer into an off-screen image every frame. The camera
    /// drives along the road so culling changes from frame to frame.
    /// </summary>
    public static void Race(World world, bool minimap)
    {
        var sun = world.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = world.CreateObject("Ground");
        ground.transform.position = new Vector3(0, -0.05f, Chunks * ChunkLength / 2f);
        ground.AddComponent<MeshRenderer>().mesh = TestMeshes.Ground("ground", Chunks * ChunkLength + 400f, 40, new Color32(70, 150, 70), new Color32(90, 170, 80));

        for (int i = 0; i < Chunks; i++)
        {
            var chunk = world.CreateObject("Road" + i);
            chunk.transform.position = RoadPoint(i * ChunkLength);
            chunk.AddComponent<MeshRenderer>().mesh = RoadChunk("road" + i, i * ChunkLength, 12f, ChunkLength, 4, 100);
        }

        var rng = new Random(3);
        for (int group = 0; group < 4; group++)
        {
            var boxes = new List<(Vector3, Vector3, Color32)>();
            for (int b = 0; b < 50; b++)
            {
                float z = (float)rng.NextDouble() * Chunks * ChunkLength;
                float side = rng.Next(2) == 0 ? -1f : 1f;
                var p = RoadPoint(z) + new Vector3(side * (12f + (float)rng.NextDouble() * 30f), 0f, 0f);
                var size = new Vector3(2f + (float)rng.NextDouble() * 6f, 2f + (float)rng.NextDouble() * 14f, 2f + (float)rng.NextDouble() * 6f);
                boxes.Add((p + new Vector3(0, size.Y / 2f, 0), size, new Color32((byte)rng.Next(120, 240), (byte)rng.Next(120, 240), (byte)rng.Next(120, 240))));
            }
            world.CreateObject("Scenery" + group).AddComponent<MeshRenderer>().mesh = MergedBoxes("scenery" + group, boxes);
        }

        var cars = new GameObject[5];
        for (int c = 0; c < cars.Length; c++)
        {
            cars[c] = world.CreateObject("Car" + c);
            cars[c].AddComponent<MeshRenderer>().mesh = TestMeshes.Box("car" + c, new Vector3(1.8f, 1.2f, 4f), new Color32((byte)(60 + c * 40), 80, (byte)(220 - c * 30)));
        }
        cars[0].AddComponent<SpeedEffect>();

        var camObject = world.CreateObject("Main Camera");
        var camera = camObject.AddComponent<Camera>();
        camera.farClipPlane = 800f;
        camObject.AddComponent<Driver>().Cars = cars;

        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            var label = canvas.CreateChild("Label" + i);
            label.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(20 + i % 3 * 200, 80 + i / 3 * 30), new Vector2(190, 28), Vector2.Zero);
            var text = label.AddComponent<Text>();
            text.text = "Label " + i + " 12:34.5";
            text.fontSize = 22;
            text.alignment = TextAnchor.MiddleLeft;
            text.outline = i % 2 == 0;
        }

        if (minimap)
        {
            const int mapLayer = 9;
            camera.cullingMask = ~(1 << mapLayer);
            // The map draws a flat ribbon of the whole road on its own layer, not the road itself.
            var ribbon = world.CreateObject("MapRibbon");
            ribbon.layer = mapLayer;
            ribbon.AddComponent<MeshRenderer>().mesh = RoadRibbon("ribbon", 14f, Chunks * ChunkLength, 200);
            ribbon.GetComponent<MeshRenderer>()!.unlit = true;
            var rt = new RenderTexture(220, 220);
            var mapCam = world.CreateObject("MapCamera");
            mapCam.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
            var mc = mapCam.AddComponent<Camera>();
            mc.orthographic = true;
            mc.orthographicSize = 60f;
            mc.cullingMask = 1 << mapLayer;
            mc.targetTexture = rt;
            camObject.GetComponent<Driver>()!.MapCamera = mapCam.transform;
            var panel = canvas.CreateChild("Map");
            panel.AddComponent<RectTransform>().Set(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(220, 220));
            panel.AddComponent<Mask>();
            panel.AddComponent<Image>().material = new Material { mainTexture = rt };
        }
    }

    /// <summary>Moves the camera and cars along the road at race speed, wrapping at its end.</summary>
    private sealed class Driver : Component
    {
        public GameObject[] Cars = [];
        public Transform? MapCamera;

        protected override void Update()
        {
            float z = Time.unscaledTime * 55f % (Chunks * ChunkLength - 100f);
            var at = RoadPoint(z);
            var ahead = RoadPoint(z + 20f);
            transform.position = at + new Vector3(0, 4f, 0);
            transform.LookAt(ahead + new Vector3(0, 1f, 0));
            for (int i = 0; i < Cars.Length; i++)
            {
                var p = RoadPoint(z + 10f + i * 8f);
                Cars[i].transform.position = p + new Vector3((i % 2 == 0 ? -2.5f : 2.5f), 0.6f, 0);
                Cars[i].transform.LookAt(RoadPoint(z + 12f + i * 8f) + new Vector3((i % 2 == 0 ? -2.5f : 2.5f), 0.6f, 0));
            }
            if (MapCamera is not null)
            {
                MapCamera.position = at + new Vector3(0, 50f, 0);
            }
        }
    }

    /// <summary>The road's centre line: along +Z with gentle bends.</summary>
    public static Vector3 RoadPoint(float z) => new(40f * MathF.Sin(z / 300f), 0f, z);

    private static Mesh RoadChunk(string name, float startZ, float width, float length, int across, int along)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<ushort>();
        float startX = RoadPoint(startZ).X;
        for (int j = 0; j <= along; j++)
        {
            for (int i = 0; i <= across; i++)
            {
                float z = length * j / along;
                float x = -width / 2f + width * i / across;
                // Chunks sit at their start point and bend with the road from there.
                vertices.Add(new Vector3(x + RoadPoint(startZ + z).X - startX, 0.02f, z));
                colors.Add((i == 0 || i == across) ? new Color32(230, 230, 230) : new Color32(70, 72, 78));
            }
        }
        for (int j = 0; j < along; j++)
        {
            for (int i = 0; i < across; i++)
            {
                int a = j * (across + 1) + i;
                int b = a + across + 1;
                indices.AddRange([(ushort)a, (ushort)b, (ushort)(a + 1), (ushort)(a + 1), (ushort)b, (ushort)(b + 1)]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], normals, [.. colors], [.. indices]);
    }

    private static Mesh RoadRibbon(string name, float width, float length, int segments)
    {
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        for (int s = 0; s <= segments; s++)
        {
            var p = RoadPoint(length * s / segments);
            vertices.Add(p + new Vector3(-width / 2f, 0, 0));
            vertices.Add(p + new Vector3(width / 2f, 0, 0));
            if (s > 0)
            {
                int b = s * 2;
                indices.AddRange([(ushort)(b - 2), (ushort)b, (ushort)(b - 1), (ushort)(b - 1), (ushort)b, (ushort)(b + 1)]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        var colors = Enumerable.Repeat(new Color32(240, 240, 240), vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], normals, colors, [.. indices]);
    }

    private static Mesh MergedBoxes(string name, List<(Vector3 Position, Vector3 Size, Color32 Color)> boxes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<ushort>();
        foreach (var (position, size, color) in boxes)
        {
            var box = TestMeshes.Box(name, size, color);
            int b = vertices.Count;
            vertices.AddRange(box.Vertices.Select(v => v + position));
            normals.AddRange(box.Normals);
            colors.AddRange(box.Colors);
            indices.AddRange(box.Indices.Select(i => (ushort)(i + b)));
        }
        return new Mesh(name, [.. vertices], [.. normals], [.. colors], [.. indices]);
    }
}
