using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Race;

namespace Velmora.Content.Race;

/// <summary>
/// The marker placed at the player's start (<c>_3dText</c>): "READY", "STEADY" and "GO!" float
/// above the car in time with the countdown; "GO!" hangs over the grid as the field leaves.
/// </summary>
internal static class StartMarker
{
    public static GameObject Build()
    {
        var marker = new GameObject("StartMarker");
        var texts = marker.AddComponent<_3DText>();
        // Shown at 1 s, 3 s and 5 s of the intro; "GO!" goes 5.6 s later.
        texts.waitTime1 = 1f;
        texts.waitTime2 = 2f;
        texts.waitTime3 = 2f;
        texts.text1 = Word(marker, "Ready", "READY", new Color(1f, 0.3f, 0.25f));
        texts.text2 = Word(marker, "Steady", "STEADY", new Color(1f, 0.8f, 0.2f));
        texts.text3 = Word(marker, "Go", "GO!", new Color(0.3f, 1f, 0.45f));
        return marker;
    }

    private static GameObject Word(GameObject parent, string name, string text, Color color)
    {
        var o = parent.CreateChild(name, new Vector3(0f, 3.4f, 0f));
        var mesh = o.AddComponent<TextMesh>();
        mesh.text = text;
        mesh.color = color;
        mesh.characterSize = 0.9f;
        o.SetActive(false);
        return o;
    }
}
