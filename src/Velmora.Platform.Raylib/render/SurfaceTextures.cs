using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Textures made in code when the renderer starts: the surface grain (red fine speckle, green
/// patches, blue broad blotches, each tiling) sampled in world space, mipmapped so grain far away
/// fades to its average instead of shimmering; the soft round patch of a contact shadow (and
/// of a halo); and the pool a headlight throws on the road. Their texels and smaller levels are worked out on the
/// thread pool from <see cref="Prepare"/> (the host calls it before the window opens), so the
/// renderer only uploads them.
/// </summary>
internal sealed unsafe class SurfaceTextures : IDisposable
{
    public const int GrainSize = 256;
    public const int BlobSize = 64;
    public const int PoolSize = 64;

    private static Task<(uint[] Grain, uint[] Blob, uint[] Pool)>? prepared;

    /// <summary>Starts working out the texels on the thread pool; the first renderer made after takes them.</summary>
    public static void Prepare() => prepared ??= Task.Run(Texels);

    public SurfaceTextures()
    {
        // Taken once: a second renderer (tests open several windows) makes its own.
        var pending = Interlocked.Exchange(ref prepared, null);
        var (grain, blob, pool) = pending is null ? Texels() : pending.GetAwaiter().GetResult();
        Grain = Upload(grain, GrainSize, TextureWrap.Repeat);
        Blob = Upload(blob, BlobSize, TextureWrap.Clamp);
        Pool = Upload(pool, PoolSize, TextureWrap.Clamp);
    }

    public Texture2D Grain { get; }
    public Texture2D Blob { get; }

    /// <summary>A headlight's pool on the road: across in u, from the lamp outwards in v.</summary>
    public Texture2D Pool { get; }

    private static (uint[] Grain, uint[] Blob, uint[] Pool) Texels() =>
        (TextureLevels.Make(GrainSize, GrainTexel), TextureLevels.Make(BlobSize, BlobTexel), TextureLevels.Make(PoolSize, PoolTexel));

    // Nearest mip level, filtered within it: no shimmer, and half the texel reads of trilinear.
    private static Texture2D Upload(uint[] pixels, int size, TextureWrap wrap) =>
        TextureLevels.Upload(pixels, size, TextureFilter.Bilinear, wrap);

    private static uint GrainTexel(int x, int y, int size)
    {
        float fine = 0.6f * Hash(x, y, 1) + 0.4f * Smooth(x, y, size, 64, 2);
        float patches = 0.55f * Smooth(x, y, size, 16, 3) + 0.3f * Smooth(x, y, size, 32, 4) + 0.15f * Smooth(x, y, size, 64, 5);
        float broad = 0.6f * Smooth(x, y, size, 4, 6) + 0.3f * Smooth(x, y, size, 8, 7) + 0.1f * Smooth(x, y, size, 16, 8);
        return Pack(fine, patches, broad, 1f);
    }

    private static uint BlobTexel(int x, int y, int size)
    {
        float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1f - d, 0f, 1f);
        // White: the tint gives the darkness; alpha falls off smoothly to the rim.
        return Pack(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    private static uint PoolTexel(int x, int y, int size)
    {
        float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size;
        float across = Math.Clamp(1f - u * u, 0f, 1f);
        float along = Math.Clamp(v * 8f, 0f, 1f) * MathF.Pow(1f - v, 1.6f);
        float a = across * across * along;
        return Pack(a, a, a, a);
    }

    /// <summary>Value noise on a tiling grid of <paramref name="cells"/> cells across.</summary>
    private static float Smooth(int x, int y, int size, int cells, int seed)
    {
        float fx = (float)x / size * cells, fy = (float)y / size * cells;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    private static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (uint)Byte(g) << 8 | (uint)Byte(b) << 16 | (uint)Byte(a) << 24;

    private static uint Byte(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Raylib.UnloadTexture(Grain);
        Raylib.UnloadTexture(Blob);
        Raylib.UnloadTexture(Pool);
    }
}
