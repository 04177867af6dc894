using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Generation.Sprites;

/// <summary>Pictures drawn by the game for the race screen: the car icons of the minimap.</summary>
internal static class UiSprites
{
    private const int Size = 64;

    private static readonly Lazy<Sprite> player = new(() => Arrow("icon-player", new Color32(255, 206, 40), new Color32(30, 20, 0)));
    private static readonly Lazy<Sprite> opponent = new(() => Arrow("icon-ai", new Color32(240, 70, 60), new Color32(40, 0, 0)));

    /// <summary>The player's car on the map: a gold arrow.</summary>
    public static Sprite PlayerIcon => player.Value;

    /// <summary>An opponent on the map: a red arrow.</summary>
    public static Sprite OpponentIcon => opponent.Value;

    private static Sprite Arrow(string name, Color32 fill, Color32 edge) => Sprite.Create(name, Size, Size, (x, y) =>
    {
        float u = (x + 0.5f) / Size - 0.5f;
        float v = (y + 0.5f) / Size;
        float inside = ArrowField(u, v);
        if (inside > 0.06f)
        {
            return fill;
        }
        if (inside > 0f)
        {
            return edge;
        }
        return new Color32(0, 0, 0, 0);
    });

    // Positive inside a chevron-tailed arrow: tip at the top, notch at the bottom.
    private static float ArrowField(float u, float v)
    {
        float halfWidth = (v - 0.08f) * 0.5f;
        float notch = 0.82f - MathF.Abs(u) * 0.5f;
        return MathF.Min(halfWidth - MathF.Abs(u), notch - v);
    }
}
