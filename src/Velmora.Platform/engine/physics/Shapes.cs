/*
 * Turns a collider into an oriented box or a sphere at a chosen centre and tests two such shapes
 * for overlap. PhysicsWorld gets a centre from CenterOf, passes it, or a point between the old and
 * new centres, to Of, and gives both results to Overlap, which picks the test by shape kind.
 * Rotation and size are read from the collider when Of runs, so a sweep varies only the centre.
 * Shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Velmora.Platform.Engine.Physics;

/// <summary>A world-space collision shape at one instant: an oriented box or a sphere.</summary>
internal readonly struct WorldShape
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly bool IsSphere;

    private WorldShape(Vector3 c, Quaternion r, Vector3 h, float radius, bool sphere)
    {
        Center = c;
        Rotation = r;
        HalfExtents = h;
        Radius = radius;
        IsSphere = sphere;
    }

    /// <summary>
    /// A collider of another kind becomes a sphere of radius 0, so it is tested as a single point.
    /// </summary>
    public static WorldShape Of(Collider c, Vector3 center) => c switch
    {
        SphereCollider s => new WorldShape(center, Quaternion.Identity, Vector3.Zero, s.WorldRadius, true),
        BoxCollider b => new WorldShape(center, b.transform.rotation, b.WorldHalfExtents, 0f, false),
        MeshCollider m => new WorldShape(center, m.transform.rotation, m.LocalHalfExtents * Vector3.Abs(m.transform.lossyScale), 0f, false),
        _ => new WorldShape(center, Quaternion.Identity, Vector3.Zero, 0f, true),
    };

    public static Vector3 CenterOf(Collider c) => c is MeshCollider m ? m.transform.TransformPoint(m.LocalBoxCenter) : c.WorldCenter;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere)
        {
            return BoxSphere(b, a.Center, a.Radius);
        }
        if (b.IsSphere)
        {
            return BoxSphere(a, b.Center, b.Radius);
        }
        return BoxBox(a, b);
    }

    private static bool BoxSphere(in WorldShape box, Vector3 c, float r)
    {
        var local = Vector3.Transform(c - box.Center, Quaternion.Inverse(box.Rotation));
        // The clamp gives the box point nearest the sphere's centre. With half extents (1, 1, 1),
        // local (3, 0, 0) clamps to (1, 0, 0), 2 away, so a radius of 2 just touches. A centre
        // inside the box is left unchanged, giving distance 0 and an overlap.
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= r * r;
    }

    // Separating-axis test for two oriented boxes.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ax = [MathUtil.Right(a.Rotation), MathUtil.Up(a.Rotation), MathUtil.Forward(a.Rotation)];
        Span<Vector3> bx = [MathUtil.Right(b.Rotation), MathUtil.Up(b.Rotation), MathUtil.Forward(b.Rotation)];
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, b, ax, bx) || Separated(bx[i], d, a, b, ax, bx))
            {
                return false;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Near-parallel edges give a cross product close to zero, which has no usable
                // direction; the face axes tested above cover that case.
                if (axis.LengthSquared() > 1e-8f && Separated(Vector3.Normalize(axis), d, a, b, ax, bx))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, in WorldShape a, in WorldShape b, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> bx)
    {
        // Half the length of the box's shadow on the axis: a cube with half extents 1, turned 45°
        // about Y, reaches about 0.71 + 0 + 0.71 = 1.41 along world X.
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
