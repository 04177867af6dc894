using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using static Velmora.Content.UI.UiBuilder;

namespace Velmora.Content.Race;

/// <summary>
/// The marker placed at the player's start (<c>_3dText</c>): "READY", "STEADY" and "GO!" in
/// the middle of the screen, in step with the countdown's sounds — "READY" with the 3,
/// "STEADY" with the 2 (and on through the 1), "GO!" with the go and the release. Its own
/// canvas sits above the HUD and below the panels, clear of the HUD's boxes.
/// </summary>
internal static class StartMarker
{
    /// <summary>Seconds "GO!" stays once the cars are away.</summary>
    public const float GoSeconds = 1.2f;

    public static GameObject Build()
    {
        var marker = new GameObject("StartMarker");
        marker.AddComponent<Canvas>().sortingOrder = 1;
        var texts = marker.AddComponent<_3DText>();
        var marks = RaceCameras.CountdownMarks;
        texts.waitTime1 = marks[0];
        texts.waitTime2 = marks[1] - marks[0];
        texts.waitTime3 = marks[3] - marks[1];
        texts.lastTextSeconds = GoSeconds;
        texts.text1 = Word(marker, "Ready", "READY", new Color(1f, 0.3f, 0.25f));
        texts.text2 = Word(marker, "Steady", "STEADY", new Color(1f, 0.8f, 0.2f));
        texts.text3 = Word(marker, "Go", "GO!", new Color(0.3f, 1f, 0.45f));
        return marker;
    }

    private static GameObject Word(GameObject marker, string name, string text, Color color)
    {
        var label = Label(marker, name, text, Center, new Vector2(0f, -60f), new Vector2(900f, 170f), 120, color, bold: true, outline: true);
        label.raycastTarget = false;
        label.gameObject.SetActive(false);
        return label.gameObject;
    }
}
