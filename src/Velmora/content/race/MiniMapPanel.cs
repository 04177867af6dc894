using System.Numerics;
using Velmora.Minimap;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using static Velmora.Content.UI.UiBuilder;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Content.Race;

/// <summary>
/// The race's minimap, on its own canvas "CanvasMiniMap": a round rim (the panel the race shows
/// while it runs), the round mask, the map picture the overhead camera renders into, the rim's
/// 2D shape that icons are pulled onto, the overhead camera and the icon template.
/// </summary>
internal static class MiniMapPanel
{
    public const string Name = "CanvasMiniMap";
    public const float Diameter = 240f;
    public const float Rim = 8f;

    /// <summary>Half the height of the map's view, in metres.</summary>
    public const float ViewHalfHeight = 150f;

    /// <summary>Metres the view's centre sits ahead of the player: with the half height, about 250 m of road ahead shows.</summary>
    public const float LookAhead = 100f;

    public static MiniMapController Build(Scene scene, GameManager race)
    {
        var host = Canvas(scene, Name, 1);
        var border = Element(host, "Border", BottomLeft, new Vector2(24f, -24f), new Vector2(Diameter, Diameter));
        var rim = border.AddComponent<Image>();
        rim.color = new Color(0.9f, 0.93f, 1f, 0.95f);
        rim.cornerRadius = 16f;
        rim.raycastTarget = false;

        var mask = Fill(border, "Mask", Rim);
        var maskImage = mask.AddComponent<Image>();
        maskImage.color = new Color(0.08f, 0.1f, 0.16f, 1f);
        maskImage.raycastTarget = false;
        mask.AddComponent<Mask>();

        var map = Fill(mask, "Map");
        var material = new Material();
        var mapImage = map.AddComponent<Image>();
        mapImage.material = material;
        mapImage.raycastTarget = false;

        var shape = Fill(mask, "Shape");
        // The window clips to rectangles, so the map is a rounded square and icons stop at its edge.
        shape.AddComponent<BoxCollider2D>().size = new Vector2(Diameter - 2f * Rim, Diameter - 2f * Rim);

        var cam = host.CreateChild("MapCamera");
        var camera = cam.AddComponent<EngineCamera>();
        camera.orthographic = true;
        camera.backgroundColor = new Color(0.1f, 0.16f, 0.12f);

        var icon = new GameObject("MapIcon");
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>().raycastTarget = false;

        var controller = host.AddComponent<MiniMapController>();
        controller.iconPref = icon;
        controller.shapeColliderGO = shape.transform;
        controller.mapMaterial = material;
        controller.mapCamera = camera;
        controller.minimapLayers = Layers.MinimapMask;
        controller.miniMapMask = null;
        controller.miniMapBorder = null;
        controller.camSize = ViewHalfHeight;
        controller.lookAhead = LookAhead;
        controller.cameraOffset = new Vector3(0f, 300f, 0f);
        controller.camFarClip = 1000f;
        controller.rotateWithTarget = true;

        race.miniMap = controller;
        race._miniMap = border;
        return controller;
    }
}
