/*
 * Gives the track tests slow reference answers to compare with. Project tries each centreline
 * segment on the ground plane and keeps the nearest point, while Ahead turns two lap distances
 * into a forward gap, adding a lap when the gap crosses the line. The Along of one projection is
 * what the tests usually pass on to Ahead.
 */
using System.Numerics;
using Velmora.Generation.Tracks;

namespace Velmora.Tests.Generation.Tracks;

/// <summary>Slow, obvious answers to check the fast ones against.</summary>
internal static class TrackProbe
{
    public static TheoryData<int> AllTracks => new(Enumerable.Range(0, TrackCatalog.Count));

    public readonly record struct Projection(float Along, float Lateral, float Height)
    {
        public float Off => MathF.Abs(Lateral);
    }

    /// <summary>Nearest point on the centreline polyline, found by trying every segment.</summary>
    public static Projection Project(TrackLayout track, Vector3 point)
    {
        var c = track.Centerline;
        int n = c.Count;
        var p = Flat(point);
        float best = float.MaxValue;
        var result = default(Projection);
        for (int i = 0; i < n; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % n];
            var ab = Flat(b.Position) - Flat(a.Position);
            float t = Math.Clamp(Vector2.Dot(p - Flat(a.Position), ab) / ab.LengthSquared(), 0f, 1f);
            var q = Flat(a.Position) + ab * t;
            float d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                // The sign comes from the Right vector of the segment's start sample: positive to
                // the right, negative to the left, and zero on the line, where d is zero too.
                float side = MathF.Sign(Vector2.Dot(p - q, new Vector2(a.Right.X, a.Right.Z)));
                float along = a.Distance + t * track.Length / n;
                // Samples count as evenly spaced, so t spans Length / n metres. At the end of the
                // closing segment t = 1 gives the full Length, which the remainder turns into 0.
                result = new Projection(along % track.Length, side * d, a.Position.Y + (b.Position.Y - a.Position.Y) * t);
            }
        }
        return result;
    }

    /// <summary>Metres from <paramref name="from"/> forward to <paramref name="to"/> round the lap.</summary>
    public static float Ahead(TrackLayout track, float from, float to) =>
        ((to - from) % track.Length + track.Length) % track.Length;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
