namespace Velmora.Platform.Engine;

/// <summary>
/// What the window reads each frame to choose how to draw: the game registers one in the
/// world's services and changes it when the player does. Absent, the window draws
/// <see cref="RenderQualityNames.Default"/>.
/// </summary>
public sealed class RenderSettings
{
    public RenderQuality quality { get; set; } = RenderQualityNames.Default;

    /// <summary>
    /// Smooths the edges of polygons in the post pass (and, at high, blooms the glow there):
    /// on, off, or null for the level's own choice (<see cref="smoothEdges"/>). The pass reads
    /// the finished picture back, which costs the software renderer more than a level's other
    /// extras, so no level turns it on by itself.
    /// </summary>
    public bool? antiAliasing { get; set; }

    /// <summary>Whether this frame's edges are smoothed: <see cref="antiAliasing"/>, else off at every level.</summary>
    public bool smoothEdges => antiAliasing ?? false;
}
