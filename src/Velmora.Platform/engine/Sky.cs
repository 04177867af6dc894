namespace Velmora.Platform.Engine;

/// <summary>
/// The sky dome drawn behind the world on the levels above <see cref="RenderQuality.Low"/>: the
/// <see cref="Light"/>'s sky colours as a gradient, a sun disc where the sun is, clouds and, at
/// night, stars. Without one the renderer draws the light's plain gradient. Put it on the same
/// object as the sun.
/// </summary>
public sealed class Sky : Component
{
    /// <summary>0 clear … 1 overcast.</summary>
    public float clouds { get; set; } = 0.35f;

    public Color cloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>0 none … 1 a clear night's worth.</summary>
    public float stars { get; set; }

    /// <summary>Angular radius of the sun (or moon) disc in degrees; 0 hides it.</summary>
    public float sunSize { get; set; } = 1.6f;

    public Color sunDiscColor { get; set; } = new(1f, 0.96f, 0.85f);
}
