/*
 * Holds colours as floats for blending and converts them to bytes for mesh vertices; channels are
 * stored as given, and only ToColor32 forces them into range.
 */
using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>A colour with red, green, blue and alpha channels in 0–1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    /// <summary>
    /// Its colour channels are black, so a Lerp from here to white passes through half-transparent
    /// gray at 0.5.
    /// </summary>
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    /// <summary>
    /// Green and blue are 235/255 and 4/255, so ToColor32 gives 255, 235, 4.
    /// </summary>
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color magenta = new(1, 0, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between the two colours: t = 1.5 gives y, not a point beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>From 0–255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 becomes 306, then 255
    /// rather than 50. Halves round to even, so 0.5 (127.5) gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A colour in 0–255 channels, the vertex colour format of meshes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255);
