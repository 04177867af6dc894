using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.Race;

/// <summary>Pictures drawn by the game for the race screen: the round map mask and rim, and the car icons.</summary>
internal static class UiSprites
{
    private const int Size = 64;

    private static readonly Lazy<Sprite> circle = new(() => Disc("map-mask", 0f, new Color32(255, 255, 255)));
    private static readonly Lazy<Sprite> ring = new(() => Disc("map-border", 0.86f, new Color32(230, 236, 255)));
    private static readonly Lazy<Sprite> player = new(() => Arrow("icon-player", new Color32(255, 206, 40), new Color32(30, 20, 0)));
    private static readonly Lazy<Sprite> opponent = new(() => Arrow("icon-ai", new Color32(240, 70, 60), new Color32(40, 0, 0)));

    /// <summary>A filled circle: the minimap's mask shape.</summary>
    public static Sprite MapMask => circle.Value;

    /// <summary>A ring: the minimap's rim.</summary>
    public static Sprite MapBorder => ring.Value;

    /// <summary>The player's car on the map: a gold arrow.</summary>
    public static Sprite PlayerIcon => player.Value;

    /// <summary>An opponent on the map: a red arrow.</summary>
    public static Sprite OpponentIcon => opponent.Value;

    // A disc (inner 0) or a ring (inner as a fraction of the radius), with a soft edge.
    private static Sprite Disc(string name, float inner, Color32 color) => Sprite.Create(name, Size, Size, (x, y) =>
    {
        float r = Size / 2f;
        float dx = x + 0.5f - r, dy = y + 0.5f - r;
        float d = MathF.Sqrt(dx * dx + dy * dy) / r;
        float outside = Math.Clamp((d - 0.97f) / 0.03f, 0f, 1f);
        float hole = inner > 0f ? Math.Clamp((inner - d) / 0.03f, 0f, 1f) : 0f;
        float a = (1f - outside) * (1f - hole);
        return new Color32(color.r, color.g, color.b, (byte)(a * 255f));
    });

    // An arrow pointing up (towards y = 0), outlined so it reads on the bright road.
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
