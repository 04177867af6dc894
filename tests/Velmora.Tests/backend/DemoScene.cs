/*
 * Builds a fixed scene in code for checking the window's drawing. Build creates the world objects,
 * both cameras and a looping tone, then passes the cameras and the map texture to BuildCanvas,
 * which lays out the interface and returns the Parts a caller may read or change. The map texture
 * links the two halves: the overhead camera renders into it and a canvas image shows it. Small
 * helpers make the boxes, texts, disc sprite and tone.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Tests.Backend;

/// <summary>
/// A scene that touches everything the window draws: a lit chequered ground, coloured boxes
/// on either side of a camera looking along +Z (red at +X, blue at −X), a world text, speed
/// streaks, and a canvas with labels, a rounded panel, a button, a slider, a radial fill, a
/// mask, and a minimap whose overhead camera renders into an off-screen image.
/// </summary>
internal static class DemoScene
{
    /// <summary>Layer seen only by the overhead camera.</summary>
    public const int MapLayer = 8;

    /// <summary>
    /// Red is used for the box at x = 4 and Blue for the one at x = -4, so a picture mirrored left
    /// to right shows the colours on the wrong sides.
    /// </summary>
    public static readonly Color32 Red = new(220, 40, 40);
    public static readonly Color32 Blue = new(40, 80, 230);

    /// <summary>
    /// Handles to the objects a caller works with after the build. Every property is required, so
    /// adding one here stops BuildCanvas from compiling until it is filled in.
    /// </summary>
    public sealed class Parts
    {
        public required Velmora.Platform.Engine.Camera Camera { get; init; }
        public required Velmora.Platform.Engine.Camera MapCamera { get; init; }
        public required RenderTexture MapTexture { get; init; }
        public required Material MapMaterial { get; init; }
        public required Text Title { get; init; }
        public required Text Speed { get; init; }
        public required Button Button { get; init; }
        public required Slider Slider { get; init; }
        public required Image Dial { get; init; }
    }

    public static Parts Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = TestMeshes.Ground("ground", 120f, 30, new Color32(70, 150, 70), new Color32(95, 175, 85));

        AddBox(world, "RightBox", new Vector3(4f, 1f, 8f), new Vector3(2f), Red);
        AddBox(world, "LeftBox", new Vector3(-4f, 1f, 8f), new Vector3(2f), Blue);
        AddBox(world, "FarTower", new Vector3(0f, 4f, 30f), new Vector3(3f, 8f, 3f), new Color32(235, 235, 225));
        var car = AddBox(world, "Car", new Vector3(0f, 0.6f, 2f), new Vector3(1.6f, 1f, 3f), new Color32(250, 200, 40));
        car.AddComponent<SpeedEffect>();
        // The map shows a big marker where the car is; the screen camera never sees it.
        var marker = AddBox(world, "CarMarker", new Vector3(0f, 5f, 2f), new Vector3(3f, 0.2f, 3f), new Color32(255, 60, 200));
        // The marker is a separate object, not a child of the car. It shares the car's x = 0 and z
        // = 2 only because both positions are written that way, so move the two together.
        marker.layer = MapLayer;
        // Unlit keeps the marker's colour on the map independent of the sun's angle.
        marker.GetComponent<MeshRenderer>()!.unlit = true;

        var label = world.CreateObject("RightLabel");
        label.transform.position = new Vector3(4f, 3f, 8f);
        var tm = label.AddComponent<TextMesh>();
        tm.text = "+X";
        tm.characterSize = 0.6f;

        var camObject = world.CreateObject("Main Camera");
        camObject.transform.position = new Vector3(0f, 4f, -8f);
        // The camera looks along +Z and slightly down, falling 3 units over 16, which puts +X on
        // the right of the picture.
        camObject.transform.LookAt(new Vector3(0f, 1f, 8f));
        var camera = camObject.AddComponent<Velmora.Platform.Engine.Camera>();
        // Clears bit 8 and leaves the other bits set, so this camera skips the map layer and draws
        // the rest. The map camera's mask is left as it is.
        camera.cullingMask = ~(1 << MapLayer);

        // Same size as the 220 by 220 map mask on the canvas, so one texel covers one canvas unit
        // and the square map is not stretched.
        var mapTexture = new RenderTexture(220, 220);
        var mapCamObject = world.CreateObject("MapCamera");
        mapCamObject.transform.position = new Vector3(0f, 60f, 6f);
        // A pitch of 90 degrees turns the camera straight down, so the middle of the map is the
        // point x = 0, z = 6.
        mapCamObject.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        var mapCamera = mapCamObject.AddComponent<Velmora.Platform.Engine.Camera>();
        mapCamera.orthographic = true;
        mapCamera.orthographicSize = 16f;
        mapCamera.targetTexture = mapTexture;
        mapCamera.backgroundColor = new Color(0.1f, 0.1f, 0.1f);

        var audio = world.CreateObject("Music").AddComponent<AudioSource>();
        // 440 Hz for half a second is exactly 220 cycles, so the end of the clip meets its start
        // without a jump. A length that cuts a cycle short would click on each loop.
        audio.clip = Tone(440f, 0.5f);
        audio.loop = true;
        audio.Play();

        return BuildCanvas(world, camera, mapCamera, mapTexture);
    }

    private static Parts BuildCanvas(World world, Velmora.Platform.Engine.Camera camera, Velmora.Platform.Engine.Camera mapCamera, RenderTexture mapTexture)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = AddText(canvas, "Title", "Velmora — window check", 44, TextAnchor.MiddleCenter);
        title.bold = true;
        title.outline = true;
        // Offsets lead inward from the anchored edge, so their sign depends on the anchor:
        // positive from an edge at 0, as here, and negative from an edge at 1, as for the panel
        // below.
        title.rectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(900f, 64f));

        var panel = canvas.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(440f, 250f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = new Color(0.08f, 0.1f, 0.18f, 0.82f);
        panelImage.cornerRadius = 18f;

        var speed = AddText(panel, "Speed", "Speed 187 km/h", 30, TextAnchor.UpperLeft);
        speed.rectTransform.Stretch(20f, 16f, 20f, 180f);
        var small = AddText(panel, "Hint", "Small print stays readable at 16 units, and long lines wrap inside their box.", 16, TextAnchor.UpperLeft);
        // The wide margins leave room for the panel's other parts: 140 for the dial, which is 100
        // wide and inset by 20, and 130 for the slider, which is 14 high and inset by 100.
        small.rectTransform.Stretch(20f, 58f, 140f, 130f);

        var buttonObject = panel.CreateChild("StartButton");
        buttonObject.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(180f, 56f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.color = new Color(1f, 0.55f, 0.1f);
        buttonImage.cornerRadius = 12f;
        var button = buttonObject.AddComponent<Button>();
        var buttonText = AddText(buttonObject, "Label", "START", 28, TextAnchor.MiddleCenter);
        buttonText.bold = true;
        buttonText.rectTransform.Stretch();

        var sliderObject = panel.CreateChild("Volume");
        sliderObject.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(20f, -100f), new Vector2(260f, 14f));
        // The clear colour keeps the slider's own rectangle from painting over the panel.
        sliderObject.AddComponent<Image>().color = Color.clear;
        var slider = sliderObject.AddComponent<Slider>();
        slider.value = 0.6f;

        var dialObject = panel.CreateChild("Boost");
        dialObject.AddComponent<RectTransform>().Set(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f));
        var dial = dialObject.AddComponent<Image>();
        dial.sprite = Disc("disc", 64);
        dial.color = new Color(0.2f, 0.85f, 1f);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        // 0.7 of a full turn fills 252 degrees of the disc.
        dial.fillAmount = 0.7f;

        // A mask narrower than its striped child: only the middle shows.
        var maskObject = canvas.CreateChild("MaskDemo");
        maskObject.AddComponent<RectTransform>().Set(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(220f, 90f));
        maskObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.25f);
        maskObject.AddComponent<Mask>();
        var stripes = maskObject.CreateChild("Stripes");
        // Centred in a mask of 220 by 90, the child loses 90 units at the left and right and 105
        // at the top and bottom.
        stripes.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        // Integer division makes squares of 4 pixels: (0, 0) gives 0 and is white, (4, 0) gives 1
        // and is pink, (4, 4) gives 2 and is white again.
        stripes.AddComponent<Image>().sprite = Sprite.Create("stripes", 16, 16, (x, y) => (x / 4 + y / 4) % 2 == 0 ? new Color32(255, 255, 255) : new Color32(200, 30, 120));

        // Minimap: border → mask → map panel showing the overhead camera's image.
        var border = canvas.CreateChild("MapBorder");
        border.AddComponent<RectTransform>().Set(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(232f, 232f));
        var borderImage = border.AddComponent<Image>();
        borderImage.color = new Color(0.95f, 0.95f, 0.95f);
        borderImage.cornerRadius = 10f;
        var mapMask = border.CreateChild("MapMask");
        // A 220 square centred in the 232 border leaves a rim of 6 units on each side.
        mapMask.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        mapMask.AddComponent<Image>().color = Color.black;
        mapMask.AddComponent<Mask>();
        var map = mapMask.CreateChild("MapPanel");
        map.AddComponent<RectTransform>().Stretch();
        // The material holds the render texture itself, so the panel shows what the map camera
        // draws into it.
        var mapMaterial = new Material { mainTexture = mapTexture };
        map.AddComponent<Image>().material = mapMaterial;
        var icon = mapMask.CreateChild("PlayerIcon");
        // The icon is pinned to the middle of the map and does not follow the car, whose marker is
        // drawn by the map camera.
        icon.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));
        var iconImage = icon.AddComponent<Image>();
        iconImage.sprite = Disc("icon", 32);
        iconImage.color = Color.white;

        return new Parts
        {
            Camera = camera,
            MapCamera = mapCamera,
            MapTexture = mapTexture,
            MapMaterial = mapMaterial,
            Title = title,
            Speed = speed,
            Button = button,
            Slider = slider,
            Dial = dial,
        };
    }

    private static GameObject AddBox(World world, string name, Vector3 position, Vector3 size, Color32 color)
    {
        var go = world.CreateObject(name);
        go.transform.position = position;
        go.AddComponent<MeshRenderer>().mesh = TestMeshes.Box(name, size, color);
        return go;
    }

    /// <summary>
    /// The new text has a RectTransform but no placement; the caller has to follow with Set or
    /// Stretch.
    /// </summary>
    private static Text AddText(GameObject parent, string name, string value, int size, TextAnchor anchor)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.alignment = anchor;
        return text;
    }

    /// <summary>A white disc with a soft edge.</summary>
    public static Sprite Disc(string name, int size) => Sprite.Create(name, size, size, (x, y) =>
    {
        float r = size / 2f;
        // Adding 0.5 measures from the pixel's centre. For size 64 the radius is 32: pixel (0, 32)
        // lies 31.504 away and gets alpha 126, the corner lies beyond the radius and gets 0, and
        // pixels at least one unit inside get 255.
        float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
        byte a = (byte)(Math.Clamp(r - d, 0f, 1f) * 255);
        return new Color32(255, 255, 255, a);
    });

    private static AudioClip Tone(float hz, float seconds)
    {
        const int rate = 22050;
        // The cast drops any fraction of a sample; half a second gives 11025.
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.2f * MathF.Sin(MathF.Tau * hz * i / rate);
        }
        return new AudioClip("tone", samples, rate);
    }
}
