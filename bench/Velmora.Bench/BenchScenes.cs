/*
 * Builds the worlds that the benchmark measures, one static method per scene, each filling the
 * World it is given and leaving the frames to the caller. The race scene hangs on one function,
 * RoadPoint: road chunks, scenery, cars, camera and the minimap's ribbon take their positions from
 * it, so a change to the curve moves them together. Once the scene runs, a Driver component on the
 * camera object shifts camera, cars and map camera in each Update. Both minimaps work alike: a
 * second camera renders into a texture that a canvas image then shows.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Bench;

/// <summary>Scenes measured by the rendering benchmark, from an empty frame up to a race-sized one.</summary>
internal static class BenchScenes
{
    /// <summary>
    /// Chunks times ChunkLength is the road's whole length, 40 × 60 = 2400 units. Ground size,
    /// scenery spread, ribbon length and the point where the Driver wraps are worked out from this
    /// product, so they follow when either constant changes.
    /// </summary>
    public const float ChunkLength = 60f;
    public const int Chunks = 40;

    /// <summary>Nothing but a camera: the frame's fixed cost (clear, present, input, engine step).</summary>
    public static void Clear(World world)
    {
        world.CreateObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// A mid-size scene: a lit chequered ground, a few boxes and a world text, a canvas with a
    /// rounded panel, labels, a button, a slider, a radial fill and a mask, and a small minimap
    /// whose overhead camera renders into an off-screen image every frame.
    /// </summary>
    public static void Demo(World world)
    {
        // A layer is a bit position in a camera's culling mask: 1 << 8 is 256, and the main
        // camera's ~(1 << 8) clears just that bit. The marker thus stays out of the main view,
        // while the map camera sets no mask here.
        const int mapLayer = 8;
        var sun = world.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();
        world.CreateObject("Ground").AddComponent<MeshRenderer>().mesh = BenchMeshes.Ground("ground", 120f, 30, new Color(0.27f, 0.59f, 0.27f), new Color(0.37f, 0.69f, 0.33f));
        for (int i = 0; i < 6; i++)
        {
            var box = world.CreateObject("Box" + i);
            // Even boxes stand left at x = -5 and odd ones right at x = 5, in depth steps of 4
            // from z = 6 to z = 26.
            box.transform.position = new Vector3(i % 2 == 0 ? -5f : 5f, 1f, 6f + i * 4f);
            box.AddComponent<MeshRenderer>().mesh = BenchMeshes.Box("box" + i, new Vector3(2f, 2f + i, 2f), new Color(0.2f + i * 0.12f, 0.3f, 0.9f - i * 0.1f));
        }
        var marker = world.CreateObject("MapMarker");
        marker.layer = mapLayer;
        marker.transform.position = new Vector3(0f, 5f, 2f);
        var markerRenderer = marker.AddComponent<MeshRenderer>();
        markerRenderer.mesh = BenchMeshes.Box("marker", new Vector3(3f, 0.2f, 3f), new Color(1f, 0.25f, 0.8f));
        markerRenderer.unlit = true;
        var label = world.CreateObject("WorldLabel");
        label.transform.position = new Vector3(5f, 4f, 6f);
        label.AddComponent<TextMesh>().text = "+X";

        var camObject = world.CreateObject("Main Camera");
        camObject.transform.position = new Vector3(0f, 4f, -8f);
        camObject.transform.LookAt(new Vector3(0f, 1f, 8f));
        camObject.AddComponent<Camera>().cullingMask = ~(1 << mapLayer);

        var mapTexture = new RenderTexture(220, 220);
        var mapCamObject = world.CreateObject("MapCamera");
        mapCamObject.transform.position = new Vector3(0f, 60f, 6f);
        mapCamObject.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        var mapCamera = mapCamObject.AddComponent<Camera>();
        mapCamera.orthographic = true;
        mapCamera.orthographicSize = 16f;
        // The same texture object is written by this camera and read by the Map image's material
        // below; that shared reference is what puts the overhead view on the canvas.
        mapCamera.targetTexture = mapTexture;

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(440f, 250f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0.08f, 0.1f, 0.18f, 0.82f);
        panelImage.cornerRadius = 18f;
        for (int i = 0; i < 4; i++)
        {
            var line = panel.CreateChild("Line" + i);
            // The lines rise in steps of 34 at a height of 30, which leaves 4 units between
            // neighbours: y = 16, 50, 84 and 118. Font sizes grow with them, from 16 to 28.
            line.AddComponent<RectTransform>().Set(new Vector2(0f, 0f), new Vector2(20f, 16f + i * 34f), new Vector2(400f, 30f), Vector2.Zero);
            var text = line.AddComponent<Text>();
            text.text = "Line " + i + " 187 km/h";
            text.fontSize = 16 + i * 4;
            text.bold = i == 0;
        }
        var button = panel.CreateChild("Button");
        button.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 56f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.color = new Color(1f, 0.55f, 0.1f);
        buttonImage.cornerRadius = 12f;
        button.AddComponent<Button>();
        var slider = panel.CreateChild("Slider");
        slider.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(220f, -40f), new Vector2(200f, 14f));
        slider.AddComponent<Image>().color = Color.clear;
        slider.AddComponent<Slider>().value = 0.6f;

        // Draws a white disc of radius 32 with a soft rim, alpha falling from full to zero over
        // the last unit of radius. The half added to x and y measures from the pixel's centre.
        // Pixel (63, 32) lies about 31.5 from the middle and gets alpha 126; the corner (0, 0)
        // lies about 44.5 away, is clamped to 0 and vanishes.
        var disc = Sprite.Create("disc", 64, 64, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f));
            return new Color32(255, 255, 255, (byte)(Math.Clamp(32f - d, 0f, 1f) * 255));
        });
        var dialObject = canvas.CreateChild("Dial");
        dialObject.AddComponent<RectTransform>().Set(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f));
        var dial = dialObject.AddComponent<Image>();
        dial.sprite = disc;
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.7f;

        var map = canvas.CreateChild("Map");
        map.AddComponent<RectTransform>().Set(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(220f, 220f));
        map.AddComponent<Mask>();
        map.AddComponent<Image>().material = new Material { mainTexture = mapTexture };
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
        // The square is centred on its own origin, so it is moved to the road's midpoint, z =
        // 1200. With a side of 2800 it reaches 200 units past both ends of the road. It lies at
        // -0.05 and the road surface at 0.02, and this gap keeps the two from fighting over the
        // same depth.
        ground.transform.position = new Vector3(0, -0.05f, Chunks * ChunkLength / 2f);
        ground.AddComponent<MeshRenderer>().mesh = BenchMeshes.Ground("ground", Chunks * ChunkLength + 400f, 40, new Color(0.27f, 0.59f, 0.27f), new Color(0.35f, 0.67f, 0.31f));

        for (int i = 0; i < Chunks; i++)
        {
            var chunk = world.CreateObject("Road" + i);
            chunk.transform.position = RoadPoint(i * ChunkLength);
            // Each chunk has 4 × 100 cells of two triangles, 800 in all, on 5 × 101 = 505
            // vertices; 40 chunks make 32,000 triangles.
            chunk.AddComponent<MeshRenderer>().mesh = RoadChunk("road" + i, i * ChunkLength, 12f, ChunkLength, 4, 100);
        }

        // The fixed seed gives the same scenery in each build, so rounds, and the runs with and
        // without minimap, can be compared. The order of the draws matters too: one more or one
        // fewer call to rng changes the boxes that come after it.
        var rng = new Random(3);
        for (int group = 0; group < 4; group++)
        {
            // Fifty boxes go into one builder and become one mesh on one object. Their positions
            // are baked into the vertices, so the object itself is left unplaced. Each group draws
            // z from the whole road, so its mesh stretches along the track instead of forming a
            // compact cluster.
            var boxes = new MeshBuilder();
            for (int b = 0; b < 50; b++)
            {
                float z = (float)rng.NextDouble() * Chunks * ChunkLength;
                float side = rng.Next(2) == 0 ? -1f : 1f;
                // The centre lies 12 to 42 units to one side of the road's centre line. The widest
                // box reaches 4 units back towards it, to 8, which still clears the road's half
                // width of 6.
                var p = RoadPoint(z) + new Vector3(side * (12f + (float)rng.NextDouble() * 30f), 0f, 0f);
                var size = new Vector3(2f + (float)rng.NextDouble() * 6f, 2f + (float)rng.NextDouble() * 14f, 2f + (float)rng.NextDouble() * 6f);
                boxes.Box(p + new Vector3(0, size.Y / 2f, 0), size, new Color(rng.Next(120, 240) / 255f, rng.Next(120, 240) / 255f, rng.Next(120, 240) / 255f));
            }
            world.CreateObject("Scenery" + group).AddComponent<MeshRenderer>().mesh = boxes.ToMesh("scenery" + group);
        }

        var cars = new GameObject[5];
        for (int c = 0; c < cars.Length; c++)
        {
            cars[c] = world.CreateObject("Car" + c);
            cars[c].AddComponent<MeshRenderer>().mesh = BenchMeshes.Box("car" + c, new Vector3(1.8f, 1.2f, 4f), new Color((60 + c * 40) / 255f, 80 / 255f, (220 - c * 30) / 255f));
        }
        cars[0].AddComponent<SpeedEffect>();

        var camObject = world.CreateObject("Main Camera");
        var camera = camObject.AddComponent<Camera>();
        // The far plane lies well short of the 2400-unit road, so distant chunks fall outside the
        // view and the set that is drawn changes as the camera advances.
        camera.farClipPlane = 800f;
        // The Driver sits on the camera's own object because it moves its own transform. It gets
        // the car array here and, if there is a minimap, the map camera's transform further down.
        camObject.AddComponent<Driver>().Cars = cars;

        var canvas = world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 30; i++)
        {
            var label = canvas.CreateChild("Label" + i);
            // Integer arithmetic lays the 30 labels out in 3 columns and 10 rows: i % 3 picks the
            // column, i / 3 the row. Label 7 falls in column 1, row 2, at x = 220, y = 140.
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
            // The reverse of the main camera's mask: only bit 9 is set, so this camera draws the
            // ribbon and leaves out the road, cars and scenery.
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
        /// <summary>
        /// Null when the race is built without a minimap; Update then skips the map camera.
        /// </summary>
        public Transform? MapCamera;

        protected override void Update()
        {
            // The position is computed from the clock, not added up per frame, so a fast and a
            // slow frame rate cover the same road in the same time. At 55 units a second z wraps
            // at 2300. The 100 units held back leave room for the points ahead, the farthest being
            // z + 44 for the last car.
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

    /// <summary>
    /// Builds a grid of (across + 1) × (along + 1) vertices in the chunk's local space. Subtracting
    /// startX removes the bend that the object's position already holds. The last row lands where
    /// the next chunk's first row starts, so the seams close. Indices are ushort, so the vertex
    /// count must stay within 65,536.
    /// </summary>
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
                // Here a is the cell's near left corner and b the one a row further on. With
                // across = 4, cell j = 1, i = 2 gives a = 7, b = 12 and the triangles (7, 12, 8)
                // and (8, 12, 13). Both wind the same way, with the face towards +Y like the
                // normals.
                int a = j * (across + 1) + i;
                int b = a + across + 1;
                indices.AddRange([(ushort)a, (ushort)b, (ushort)(a + 1), (ushort)(a + 1), (ushort)b, (ushort)(b + 1)]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], normals, [.. colors], [.. indices]);
    }

    /// <summary>
    /// Lays one pair of edge vertices per step directly in world coordinates, so its object must
    /// stay at the origin. 200 segments give 402 vertices and 400 triangles.
    /// </summary>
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
                // Each step from the second on joins its pair to the one before: s = 1 gives b = 2
                // and the triangles (0, 2, 1) and (1, 2, 3).
                int b = s * 2;
                indices.AddRange([(ushort)(b - 2), (ushort)b, (ushort)(b - 1), (ushort)(b - 1), (ushort)b, (ushort)(b + 1)]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        var colors = Enumerable.Repeat(new Color32(240, 240, 240), vertices.Count).ToArray();
        return new Mesh(name, [.. vertices], normals, colors, [.. indices]);
    }
}
