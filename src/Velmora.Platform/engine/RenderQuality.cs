namespace Velmora.Platform.Engine;

/// <summary>
/// How much the window spends on the picture. <see cref="Low"/> is the plain look (flat shading
/// per vertex, a gradient sky, a soft blob under each car); <see cref="Medium"/> adds per-pixel
/// light with the facets kept, surface grain, a sky dome, street lights and a sun shadow map
/// near the camera; <see cref="High"/> adds a finer, softer shadow map, bloom on emissive light
/// and anti-aliasing. Nothing the simulation reads depends on it.
/// </summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}

/// <summary>The names quality levels are written and typed as: <c>low</c>, <c>medium</c>, <c>high</c>.</summary>
public static class RenderQualityNames
{
    public const RenderQuality Default = RenderQuality.Medium;

    public static string Name(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => "low",
        RenderQuality.High => "high",
        _ => "medium",
    };

    /// <summary>Reads a level's name in any letter case; false for anything else.</summary>
    public static bool TryParse(string? text, out RenderQuality quality)
    {
        foreach (var q in (ReadOnlySpan<RenderQuality>)[RenderQuality.Low, RenderQuality.Medium, RenderQuality.High])
        {
            if (string.Equals(text, Name(q), StringComparison.OrdinalIgnoreCase))
            {
                quality = q;
                return true;
            }
        }
        quality = Default;
        return false;
    }
}
