using Raylib_cs;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Backend.UI;

/// <summary>Textures of sprites, uploaded once by sprite id and dropped after a while unused.</summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    public const int KeepFrames = 600;

    private readonly UseCache<int, Texture2D> entries = new(KeepFrames, static t => Raylib.UnloadTexture(t));

    public int Count => entries.Count;

    public void BeginFrame() => entries.BeginFrame();

    public Texture2D Get(Sprite sprite)
    {
        if (!entries.TryGet(sprite.Id, out var texture))
        {
            texture = Upload(sprite);
            entries.Set(sprite.Id, texture);
        }
        return texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        fixed (Color32* px = sprite.Pixels)
        {
            texture = Raylib.LoadTextureFromImage(ImageOf(sprite, px));
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A raylib image over the sprite's pixels (pinned by the caller at <paramref name="px"/>, for as long as the image is used).</summary>
    internal static Raylib_cs.Image ImageOf(Sprite sprite, Color32* px) => new()
    {
        // Row 0 of a sprite is its top row, as in raylib images.
        Data = px,
        Width = sprite.Width,
        Height = sprite.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose() => entries.Dispose();
}
