using System.Numerics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Engine.Physics;

/// <summary>
/// A 2D shape in canvas space, for user-interface shapes (a map border). Its centre is the
/// centre of the object's <see cref="RectTransform"/> rectangle when it has one, else the
/// transform's X and Y, plus <see cref="offset"/>.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 offset { get; set; }

    public Vector2 WorldCenter
    {
        get
        {
            var rt = GetComponent<RectTransform>();
            var c = rt is not null ? rt.WorldRect.Center : new Vector2(transform.position.X, transform.position.Y);
            return c + offset;
        }
    }

    /// <summary>Entry distance of a ray (unit direction) into the shape, or null; 0 when it starts inside.</summary>
    internal abstract float? Cast(Vector2 origin, Vector2 dir, float maxDistance);
}

/// <summary>An axis-aligned rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    internal override float? Cast(Vector2 origin, Vector2 dir, float maxDistance)
    {
        var c = WorldCenter;
        var min = c - size / 2f;
        var max = c + size / 2f;
        float tmin = 0f, tmax = maxDistance;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float d = axis == 0 ? dir.X : dir.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return null;
            }
        }
        return tmin;
    }
}

/// <summary>A circle.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal override float? Cast(Vector2 origin, Vector2 dir, float maxDistance)
    {
        var m = origin - WorldCenter;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return 0f;
        }
        float b = Vector2.Dot(m, dir);
        if (b > 0f)
        {
            return null;
        }
        float disc = b * b - c;
        if (disc < 0f)
        {
            return null;
        }
        float t = -b - MathF.Sqrt(disc);
        return t <= maxDistance ? t : null;
    }
}

/// <summary>One hit of a 2D ray.</summary>
public readonly record struct RaycastHit2D(Collider2D collider, Vector2 point, float distance);

/// <summary>2D ray casts against every active 2D collider.</summary>
public sealed class Physics2DWorld
{
    private readonly World world;

    internal Physics2DWorld(World world) => this.world = world;

    /// <summary>
    /// Every hit along the ray, nearest first, written into <paramref name="results"/>; returns
    /// how many were written (the nearest ones when there are more hits than room). A ray
    /// starting inside a shape hits it at distance 0.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float maxDistance = float.PositiveInfinity)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return 0;
        }
        var dir = Vector2.Normalize(direction);
        int n = 0;
        foreach (var c in world.ComponentsOf<Collider2D>())
        {
            var col = (Collider2D)c;
            if (!col.isActiveAndEnabled)
            {
                continue;
            }
            if (col.Cast(origin, dir, maxDistance) is not { } t)
            {
                continue;
            }
            // With the buffer full, a nearer hit still gets in and the farthest drops out.
            int k;
            if (n < results.Length)
            {
                k = n++;
            }
            else if (n > 0 && results[n - 1].distance > t)
            {
                k = n - 1;
            }
            else
            {
                continue;
            }
            while (k > 0 && results[k - 1].distance > t)
            {
                results[k] = results[k - 1];
                k--;
            }
            results[k] = new RaycastHit2D(col, origin + dir * t, t);
        }
        return n;
    }

    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float maxDistance = float.PositiveInfinity)
    {
        // Room for every collider, so no hit is ever dropped.
        var buffer = new RaycastHit2D[world.ComponentsOf<Collider2D>().Count];
        int n = RaycastAll(origin, direction, buffer, maxDistance);
        return n == buffer.Length ? buffer : buffer[..n];
    }
}
