using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>A marker for the scene editor only (a solid sphere of <see cref="size"/>); the running game draws nothing.</summary>
public class DrawGimzo : Component
{
    /// <summary>Sphere radius.</summary>
    public float size;

    /// <summary>Its red, green and blue are used; the marker is always opaque.</summary>
    public Color colors = Color.white;

    /// <summary>The colour an editor view draws the marker in.</summary>
    public Color drawColor => colors with { a = 1f };
}
