using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content;

/// <summary>A scene with only a canvas and a label naming it, for scenes whose content is not built yet.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var label = canvasObject.CreateChild("Title");
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = scene.name;
        text.fontSize = 48;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Velmora.Platform.Engine.Camera>();
        camera.transform.position = new Vector3(0, 1, -10);
    }
}
