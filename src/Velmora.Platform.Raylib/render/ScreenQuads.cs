using System.Numerics;
using Raylib_cs;

namespace Velmora.Platform.Backend.Render;

/// <summary>Immediate-mode pieces the ground decals and halos share.</summary>
internal static class ScreenQuads
{
    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

    /// <summary>One textured corner of a quad in the open batch.</summary>
    public static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Opens a batch of quads whose texture, faded by its alpha, adds light to what lies under
    /// them: depth tested, not written.
    /// </summary>
    public static void BeginAdded(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>Closes an additive batch opened with depth writes off and restores the 3D pass's state.</summary>
    public static void EndAdded()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }
}
