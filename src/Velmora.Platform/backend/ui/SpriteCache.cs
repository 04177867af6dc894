/*
 * Turns sprites into GPU textures and keeps them for reuse, keyed by sprite id. Get uploads on a
 * miss and stamps the entry with the current frame. BeginFrame advances that frame count and
 * periodically unloads entries whose stamp is too old; Dispose unloads the rest.
 */
using Raylib_cs;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Backend.UI;

/// <summary>Textures of sprites, uploaded once by sprite id and dropped after a while unused.</summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    public const int KeepFrames = 600;

    private readonly Dictionary<int, Entry> entries = [];
    private int frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        foreach (var (id, e) in entries)
        {
            // Checked only every 60th frame, so a texture last used at frame 10 survives frame 600
            // (age 590) and goes at 660 (age 650).
            if (frame - e.LastUsed > KeepFrames)
            {
                Raylib.UnloadTexture(e.Texture);
                // Modern .NET lets Dictionary.Remove run during enumeration without invalidating
                // it.
                entries.Remove(id);
            }
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        // Only the id is compared, so pixels changed under a cached id are not uploaded again.
        if (!entries.TryGetValue(sprite.Id, out var e))
        {
            e = new Entry(Upload(sprite));
            entries[sprite.Id] = e;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        fixed (Color32* px = sprite.Pixels)
        {
            // Row 0 of a sprite is its top row, as in raylib images.
            var image = new Raylib_cs.Image
            {
                Data = px,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Must stay inside the fixed block, because the image borrows the pinned managed
            // pixels.
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        entries.Clear();
    }

    private sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public int LastUsed { get; set; }
    }
}
