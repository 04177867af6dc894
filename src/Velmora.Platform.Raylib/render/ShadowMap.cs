using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Backend.UI;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// A sun's depth image: what the sun sees of a box of the world, drawn once while the still
/// ground's light is baked (<see cref="GroundLight"/>) and read with the depths compared in the
/// sampler where the system's GL allows it.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private RenderTexture2D target;

    /// <param name="compact">16-bit depths (half the memory) where the system's GL can be reached.</param>
    public ShadowMap(int size, bool compact = false)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = compact && TryCompactDepth(size, out uint made) ? made : Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            throw new InvalidOperationException("the shadow map's framebuffer is not complete");
        }
        Rlgl.DisableFramebuffer();
        var texture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        target = new RenderTexture2D { Id = fbo, Texture = texture, Depth = texture };
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Compares = CompareInSampler(depth);
    }

    /// <summary>
    /// Whether the sampler compares depths itself: one filtered read then weighs the four
    /// nearest texels (a 2×2 soft edge for the price of one tap). False where GL cannot be reached.
    /// </summary>
    public bool Compares { get; }

    /// <summary>Whether depth images made here will compare in the sampler (<see cref="Compares"/>).</summary>
    public static bool CanCompare => TexParameteri != IntPtr.Zero;

    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareRefToTexture = 0x884E;
    private const int GlCompareFunc = 0x884D, GlLessEqual = 0x0203;

    // glTexParameteri is OpenGL 1.1, exported by each system's own GL library (no loader needed).
    private static readonly IntPtr TexParameteri = FontAtlas.FindGl("glTexParameteri");

    private static readonly IntPtr GenTextures = FontAtlas.FindGl("glGenTextures");
    private static readonly IntPtr BindTexture = FontAtlas.FindGl("glBindTexture");
    private static readonly IntPtr TexImage2D = FontAtlas.FindGl("glTexImage2D");

    private const int GlDepthComponent = 0x1902, GlDepthComponent16 = 0x81A5, GlUnsignedShort = 0x1403;

    /// <summary>A 16-bit depth texture, made through GL 1.1 calls rlgl does not offer with that size.</summary>
    private static bool TryCompactDepth(int size, out uint id)
    {
        id = 0;
        if (GenTextures == IntPtr.Zero || BindTexture == IntPtr.Zero || TexImage2D == IntPtr.Zero)
        {
            return false;
        }
        uint made;
        ((delegate* unmanaged<int, uint*, void>)GenTextures)(1, &made);
        ((delegate* unmanaged<int, uint, void>)BindTexture)(GlTexture2D, made);
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)TexImage2D)(
            GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, null);
        ((delegate* unmanaged<int, uint, void>)BindTexture)(GlTexture2D, 0);
        Rlgl.TextureParameters(made, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(made, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        id = made;
        return made != 0;
    }

    private static bool CompareInSampler(uint depth)
    {
        if (TexParameteri == IntPtr.Zero)
        {
            return false;
        }
        Rlgl.EnableTexture(depth);
        var set = (delegate* unmanaged<int, int, int, void>)TexParameteri;
        set(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        set(GlTexture2D, GlCompareFunc, GlLessEqual);
        Rlgl.DisableTexture();
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return true;
    }

    public int Size { get; }
    public RenderTexture2D Target => target;
    public Texture2D Depth => target.Depth;

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Aims the image along <paramref name="direction"/> to take in the whole box.</summary>
    public void Enclose(Vector3 direction, Vector3 min, Vector3 max)
    {
        Enclose(direction, min, max, out var view, out var projection);
        View = view;
        Projection = projection;
    }

    /// <summary>An orthographic view along <paramref name="direction"/> that just takes in the box.</summary>
    public static void Enclose(Vector3 direction, Vector3 min, Vector3 max, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(direction, up);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation), out var turn);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var local = Vector3.Transform(corner, turn);
            lo = Vector3.Min(lo, local);
            hi = Vector3.Max(hi, local);
        }
        var centre = (lo + hi) * 0.5f;
        float halfX = MathF.Max(0.01f, (hi.X - lo.X) * 0.5f), halfY = MathF.Max(0.01f, (hi.Y - lo.Y) * 0.5f);
        view = turn * Matrix4x4.CreateTranslation(-centre.X, -centre.Y, 1f - lo.Z);
        projection = Render.Projection.Orthographic(halfY, halfX / halfY, 0.5f, hi.Z - lo.Z + 2f);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }
}
