namespace Velmora.Platform.Engine;

/// <summary>
/// How a mesh's surface takes the light. The mesh's vertex colours are multiplied by
/// <see cref="baseColor"/> (and the renderer's tint); <see cref="emissive"/> is light the
/// surface gives off itself (brake lights, lit windows, lamp heads, signs): it shows at full
/// strength in the dark and glows on the levels that draw bloom. A renderer without a material
/// draws as a plain matte surface. Fields may change every frame (a brake light switching on)
/// without allocating.
/// </summary>
public sealed class SurfaceMaterial
{
    public Color baseColor { get; set; } = Color.white;

    /// <summary>Light given off, added after lighting; black for none. Alpha is ignored.</summary>
    public Color emissive { get; set; } = Color.black;

    /// <summary>Multiplies <see cref="emissive"/>; above 1 blooms harder.</summary>
    public float emissiveStrength { get; set; } = 1f;

    /// <summary>
    /// 0 matte … 1 glossy: the size and strength of the sun's highlight (paint, glass). Matte
    /// surfaces show none.
    /// </summary>
    public float gloss { get; set; }

    /// <summary>Fine detail painted on in world space (asphalt grain, grass patches, snow sparkle).</summary>
    public SurfacePattern pattern { get; set; }

    /// <summary>Whether the surface gives off any light.</summary>
    public bool IsEmissive => emissiveStrength > 0f && (emissive.r > 0f || emissive.g > 0f || emissive.b > 0f);
}

/// <summary>
/// Generated detail a surface carries, laid over its vertex colours in world space so it
/// needs no texture coordinates. The window makes the textures once, mipmapped.
/// </summary>
public enum SurfacePattern
{
    None,

    /// <summary>Grain, with wear darkening the middle of the road where the cars drive.</summary>
    Asphalt,

    /// <summary>Patches of lighter and darker grass.</summary>
    Grass,

    /// <summary>Ripples and speckle.</summary>
    Sand,

    /// <summary>Soft drifts with a cold blue in the shade.</summary>
    Snow,

    /// <summary>Fine grain on painted kerbs and lines.</summary>
    Paint,
}
