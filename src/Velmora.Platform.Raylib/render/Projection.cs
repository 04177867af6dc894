using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// Projection matrices for the engine's left-handed view space (x right, y up, z forward) into
/// OpenGL clip space. The handedness change lives here and only here: world, model and view
/// matrices stay exactly as the engine computes them, and the projection maps view +z (in front
/// of the camera) to OpenGL's depth range. Row-vector convention of System.Numerics:
/// clip = view-space point × matrix.
/// </summary>
internal static class Projection
{
    public static Matrix4x4 For(Camera camera, float aspect, float? farOverride = null)
    {
        float near = MathF.Max(1e-3f, camera.nearClipPlane);
        float far = MathF.Max(near + 1e-3f, farOverride ?? camera.farClipPlane);
        return camera.orthographic
            ? Orthographic(camera.orthographicSize, aspect, near, far)
            : Perspective(camera.fieldOfView, aspect, near, far);
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Half-height in world units; the half-width follows the aspect.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = MathF.Max(1e-4f, halfHeight);
        return new Matrix4x4(
            1f / (h * aspect), 0, 0, 0,
            0, 1f / h, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>
    /// A world point in pixels of a target of <paramref name="size"/> (x right, y down from the
    /// top-left corner) and its depth in front of the camera; false when behind the camera.
    /// </summary>
    public static bool ToScreen(in Matrix4x4 viewProjection, Vector3 world, Vector2 size, out Vector2 pixel, out float w)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        w = clip.W;
        if (clip.W <= 1e-4f)
        {
            pixel = default;
            return false;
        }
        pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * size.X, (1f - clip.Y / clip.W) * 0.5f * size.Y);
        return true;
    }
}

/// <summary>The six planes of a view volume, for testing bounds against it. Reused, never reallocated.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] planes = new Vector4[6];

    /// <summary>Planes from a view-projection matrix (row-vector convention, OpenGL depth −w…w).</summary>
    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        foreach (var p in planes)
        {
            // The box corner furthest along the plane's normal.
            var far = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            if (p.X * far.X + p.Y * far.Y + p.Z * far.Z + p.W < 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>World-space bounds of a local box under a model matrix.</summary>
    public static void TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 model, out Vector3 worldMin, out Vector3 worldMax)
    {
        var center = Vector3.Transform((min + max) * 0.5f, model);
        var e = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(model.M11) * e.X + MathF.Abs(model.M21) * e.Y + MathF.Abs(model.M31) * e.Z,
            MathF.Abs(model.M12) * e.X + MathF.Abs(model.M22) * e.Y + MathF.Abs(model.M32) * e.Z,
            MathF.Abs(model.M13) * e.X + MathF.Abs(model.M23) * e.Y + MathF.Abs(model.M33) * e.Z);
        worldMin = center - extent;
        worldMax = center + extent;
    }
}
