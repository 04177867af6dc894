using System.Numerics;

namespace Velmora.Platform.Engine.UI;

/// <summary>
/// The root of a user-interface tree. It is never smaller than 1280×720 units: a window wider
/// than 16:9 widens it (720 high), a narrower one heightens it (1280 wide), so a layout made for
/// 1280×720 always fits and takes the same share of the window either way. Higher
/// <see cref="sortingOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Window pixels per canvas unit for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float PixelsPerUnit(float width, float height) =>
        MathF.Max(1e-3f, MathF.Min(width / ReferenceWidth, height / ReferenceHeight));

    /// <summary>The canvas size, in units, that fills a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Vector2 SizeFor(float width, float height)
    {
        float ppu = PixelsPerUnit(width, height);
        return new Vector2(width / ppu, height / ppu);
    }

    public int sortingOrder { get; set; }

    public Rect Rect => new(0, 0, gameObject.world?.CanvasSize.X ?? ReferenceWidth, gameObject.world?.CanvasSize.Y ?? ReferenceHeight);
}

/// <summary>A picture: pixels made by the game (icons, panels) or left empty for a plain colour.</summary>
public sealed class Sprite
{
    private static int nextId;

    public Sprite(string name, int width, int height, Color32[] pixels, float border = 0)
    {
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"sprite '{name}': {pixels.Length} pixels for {width}×{height}");
        }
        this.name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Pixels at each edge kept unscaled when drawn larger (nine-slice).</summary>
    public float Border { get; }

    public static Sprite Create(string name, int width, int height, Func<int, int, Color32> pixel)
    {
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                px[y * width + x] = pixel(x, y);
            }
        }
        return new Sprite(name, width, height, px);
    }
}

/// <summary>An off-screen image a camera renders into.</summary>
public sealed class RenderTexture
{
    private static int nextId;

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public bool Released { get; private set; }

    /// <summary>Frees the image; the backend drops its copy.</summary>
    public void Release() => Released = true;

    public Vector2 Size => new(Width, Height);
}

/// <summary>What an image shows besides its sprite: an off-screen image and a tint.</summary>
public sealed class Material
{
    public RenderTexture? mainTexture { get; set; }
    public Color color { get; set; } = Color.white;
}
