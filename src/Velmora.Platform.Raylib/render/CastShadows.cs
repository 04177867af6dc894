using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmora.Platform.Engine;
using EngineMesh = Velmora.Platform.Engine.Mesh;

namespace Velmora.Platform.Backend.Render;

/// <summary>
/// The sun's shadow of each thing that moves and stands on the ground (the cars: whatever
/// carries a <see cref="ContactShadow"/>), on the medium and high levels: every point of its
/// shadow-throwing meshes is cast along the sun onto the plane it stands on, and the outline
/// round them is drawn there as one soft-edged dark patch. That costs only the patch's pixels,
/// where a shadow map costs a lookup on every pixel of the ground.
/// </summary>
internal sealed class CastShadows
{
    /// <summary>The soft rim round each patch, in world units.</summary>
    public const float Feather = 0.35f;

    /// <summary>The longest a shadow is cast, for a sun near the horizon.</summary>
    private const float MaxReach = 10f;

    private readonly ConditionalWeakTable<ContactShadow, MeshRenderer[]> parts = new();
    private readonly ConditionalWeakTable<EngineMesh, Vector3[]> corners = new();
    private Vector2[] points = new Vector2[1024];
    private Vector2[] hull = new Vector2[1024];

    /// <summary>Patches drawn in the last view.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Draws the patches inside the current 3D pass (depth tested, not written), darkening what
    /// lies under them by up to <paramref name="darkness"/>.
    /// </summary>
    public void Draw(World world, int mask, Vector3 sunDirection, float darkness)
    {
        Drawn = 0;
        var shadows = world.ComponentsOf<ContactShadow>();
        if (shadows.Count == 0 || darkness <= 0.004f || sunDirection.LengthSquared() < 1e-8f)
        {
            return;
        }
        var d = Vector3.Normalize(sunDirection);
        byte alpha = (byte)Math.Clamp((int)(darkness * 255f), 0, 255);
        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            var c = (ContactShadow)shadows[i];
            if (!c.isActiveAndEnabled || (mask & (1 << (c.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var t = c.transform;
            var n = t.up;
            float along = Vector3.Dot(d, n);
            if (along > -0.05f)
            {
                continue;
            }
            var origin = t.position + new Vector3(0f, c.height, 0f);
            int count = Project(c, d, n, along, origin, t.right, out var e1, out var e2);
            if (count < 3)
            {
                continue;
            }
            int h = Hull(count);
            if (h < 3)
            {
                continue;
            }
            if (!begun)
            {
                begun = true;
                Begin();
            }
            Emit(h, origin + n * 0.04f, e1, e2, alpha);
            Drawn++;
        }
        if (begun)
        {
            End();
        }
    }

    /// <summary>Casts every part's points onto the ground plane, in that plane's own axes.</summary>
    private int Project(ContactShadow c, Vector3 d, Vector3 n, float along, Vector3 origin, Vector3 right, out Vector3 e1, out Vector3 e2)
    {
        e1 = right - n * Vector3.Dot(right, n);
        e1 = e1.LengthSquared() > 1e-6f ? Vector3.Normalize(e1) : Vector3.UnitX;
        e2 = Vector3.Cross(n, e1);
        var renderers = parts.GetValue(c, static s => s.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray());
        int count = 0;
        for (int r = 0; r < renderers.Length; r++)
        {
            var part = renderers[r];
            if (!part.castShadows || part.unlit || !part.isActiveAndEnabled || part.mesh is not { } mesh)
            {
                continue;
            }
            var local = corners.GetValue(mesh, static m => Extremes(m.Vertices));
            if (count + local.Length > points.Length)
            {
                Array.Resize(ref points, Math.Max(points.Length * 2, count + local.Length));
                Array.Resize(ref hull, points.Length);
            }
            var model = part.transform.localToWorldMatrix;
            for (int k = 0; k < local.Length; k++)
            {
                var w = Vector3.Transform(local[k], model);
                float s = Math.Clamp(Vector3.Dot(w - origin, n) / along, -MaxReach, MaxReach);
                var p = w - d * s - origin;
                points[count++] = new Vector2(Vector3.Dot(p, e1), Vector3.Dot(p, e2));
            }
        }
        return count;
    }

    /// <summary>
    /// The points of a mesh that stick out furthest in each of a spread of directions, each
    /// once: the outline of any shadow cast from them is the mesh's own to within a few
    /// centimetres, from a few dozen points instead of every vertex.
    /// </summary>
    private static Vector3[] Extremes(Vector3[] vertices)
    {
        if (vertices.Length <= Directions.Length)
        {
            return [.. new HashSet<Vector3>(vertices)];
        }
        var picked = new HashSet<Vector3>();
        foreach (var d in Directions)
        {
            var best = vertices[0];
            float most = float.MinValue;
            foreach (var v in vertices)
            {
                float along = Vector3.Dot(v, d);
                if (along > most)
                {
                    most = along;
                    best = v;
                }
            }
            picked.Add(best);
        }
        return [.. picked];
    }

    /// <summary>Directions spread evenly over the sphere (a Fibonacci spiral).</summary>
    private static readonly Vector3[] Directions = Spiral(64);

    private static Vector3[] Spiral(int n)
    {
        var d = new Vector3[n];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < n; i++)
        {
            float y = 1f - (i + 0.5f) * 2f / n;
            float r = MathF.Sqrt(1f - y * y);
            d[i] = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
        return d;
    }

    private static readonly Comparison<Vector2> ByX = static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>The convex outline of the first <paramref name="count"/> points, anticlockwise, into <see cref="hull"/>.</summary>
    private int Hull(int count)
    {
        var p = points.AsSpan(0, count);
        p.Sort(ByX);
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = p[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p[i]) <= 0f)
            {
                k--;
            }
            hull[k++] = p[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    /// <summary>The outline filled dark, and a rim fading to nothing outside it.</summary>
    private void Emit(int h, Vector3 origin, Vector3 e1, Vector3 e2, byte alpha)
    {
        var centre = Vector2.Zero;
        for (int i = 0; i < h; i++)
        {
            centre += hull[i];
        }
        centre /= h;
        for (int i = 0; i < h; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % h];
            var prev = hull[(i + h - 1) % h];
            var next = hull[(i + 2) % h];
            var outA = a + Outward(prev, a, b) * Feather;
            var outB = b + Outward(a, b, next) * Feather;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Vertex(origin, e1, e2, centre);
            Vertex(origin, e1, e2, a);
            Vertex(origin, e1, e2, b);
            Vertex(origin, e1, e2, a);
            Rlgl.Color4ub(0, 0, 0, 0);
            Vertex(origin, e1, e2, outA);
            Vertex(origin, e1, e2, outB);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Vertex(origin, e1, e2, a);
            Rlgl.Color4ub(0, 0, 0, 0);
            Vertex(origin, e1, e2, outB);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Vertex(origin, e1, e2, b);
        }
    }

    /// <summary>Away from the outline at its corner <paramref name="at"/> (between the two edges' normals).</summary>
    private static Vector2 Outward(Vector2 before, Vector2 at, Vector2 after)
    {
        var u = Vector2.Normalize(at - before);
        var v = Vector2.Normalize(after - at);
        var n = new Vector2(u.Y, -u.X) + new Vector2(v.Y, -v.X);
        return n.LengthSquared() > 1e-8f ? Vector2.Normalize(n) : new Vector2(u.Y, -u.X);
    }

    private static void Vertex(Vector3 origin, Vector3 e1, Vector3 e2, Vector2 p)
    {
        var w = origin + e1 * p.X + e2 * p.Y;
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }
}
