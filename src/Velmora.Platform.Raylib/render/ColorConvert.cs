/*
 * Converts colours for drawing and multiplies them per channel, alpha included, without clamping
 * the product.
 */
using EngineColor = Velmora.Platform.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Velmora.Platform.Backend.Render;

/// <summary>Engine colours (0–1 floats) to raylib's bytes.</summary>
internal static class ColorConvert
{
    public static RayColor ToRay(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static EngineColor Multiply(EngineColor x, EngineColor y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128. Clamping precedes the cast, so 1.2 gives 255
    /// instead of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
