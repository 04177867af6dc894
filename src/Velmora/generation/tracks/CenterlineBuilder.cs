/*
 * Lays out a closed lap in plan, then samples it at even distances. Samples first works out each
 * corner's turn and arc ends and rejects shapes that cannot be built, then lists the pieces in
 * driving order from the finish line, and last walks that list with Evaluate for position and
 * direction and Elevation for height. Distances are measured in plan, so climbs do not lengthen
 * the lap. Plan vectors hold world X and Z in their X and Y.
 */
using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>
/// Turns a corner polygon into a dense centreline: straights between corners, each corner
/// rounded by a circular arc, heights eased between corners.
/// </summary>
internal static class CenterlineBuilder
{
    /// <summary>
    /// A target only: the real step is adjusted so that a whole number of samples fills the lap.
    /// </summary>
    public const float Spacing = 2f;

    private enum Kind { Straight, Arc }

    /// <summary>
    /// Start is the distance from the finish line; From and Dir are the position and heading there.
    /// Sign is +1 for a right turn and −1 for a left; Centre, Sign and Radius are unused on
    /// straights.
    /// </summary>
    private readonly record struct Piece(Kind Kind, float Start, float Length, Vector2 From, Vector2 Dir, Vector2 Centre, float Sign, float Radius);

    /// <summary>The shape's centreline, a sample every <see cref="Spacing"/> metres or so.</summary>
    public static Centerline Build(TrackShape shape)
    {
        var samples = Samples(shape, out float length);
        return new Centerline(samples, length);
    }

    private static CenterlineSample[] Samples(TrackShape shape, out float length)
    {
        var pts = shape.Points;
        int n = pts.Count;
        if (n < 4)
        {
            throw new ArgumentException($"track '{shape.Id}' needs at least four corners");
        }

        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            p[i] = new Vector2(pts[i].X, pts[i].Z);
        }

        // Per corner: where the arc starts and ends, and how far it turns.
        var arcIn = new Vector2[n];
        var arcOut = new Vector2[n];
        var turn = new float[n];
        var inDir = new Vector2[n];
        var tangentLen = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = Vector2.Normalize(p[i] - p[(i - 1 + n) % n]);
            var b = Vector2.Normalize(p[(i + 1) % n] - p[i]);
            // Signed angle between the legs, positive to the right: heading (1, 0) then (0, 1)
            // gives +π/2.
            turn[i] = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            if (pts[i].Radius < TrackBuilder.MinCornerRadius)
            {
                throw new ArgumentException($"track '{shape.Id}' corner {i} is tighter than {TrackBuilder.MinCornerRadius} m");
            }
            // Distance from the corner point to either end of its arc: a 90° turn of radius 20 m
            // takes 20 m from both legs.
            tangentLen[i] = pts[i].Radius * MathF.Tan(MathF.Abs(turn[i]) / 2f);
            inDir[i] = a;
            arcIn[i] = p[i] - a * tangentLen[i];
            arcOut[i] = p[i] + b * tangentLen[i];
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float leg = Vector2.Distance(p[i], p[j]);
            // The arcs at both ends must fit on the leg they share, or the straight between them
            // would run backwards. An exact fit is allowed and leaves no straight.
            if (tangentLen[i] + tangentLen[j] > leg)
            {
                throw new ArgumentException($"track '{shape.Id}': corners {i} and {j} are too close for their radii");
            }
        }

        // Lay the pieces out from the finish line on the leg 0 -> 1.
        var pieces = new List<Piece>(2 * n + 2);
        var corners = new float[n];
        // The fraction covers only the straight part of the leg, so the finish line never falls
        // inside an arc.
        var start = Vector2.Lerp(arcOut[0], arcIn[1 % n], Math.Clamp(shape.StartFraction, 0f, 1f));
        float s = 0f;
        void Straight(Vector2 from, Vector2 to)
        {
            float len = Vector2.Distance(from, to);
            // Skipping near-zero pieces also avoids dividing by a zero length.
            if (len > 1e-4f)
            {
                pieces.Add(new Piece(Kind.Straight, s, len, from, (to - from) / len, default, 0f, 0f));
                s += len;
            }
        }
        void Arc(int i)
        {
            float r = pts[i].Radius;
            float len = r * MathF.Abs(turn[i]);
            float sign = MathF.Sign(turn[i]);
            // Corner heights apply at the middle of the arc. This is recorded even when the arc is
            // skipped, because Elevation needs a distance for every corner.
            corners[i] = s + len / 2f;
            if (len > 1e-4f)
            {
                var centre = arcIn[i] + RightOf(inDir[i]) * (r * sign);
                pieces.Add(new Piece(Kind.Arc, s, len, arcIn[i], inDir[i], centre, sign, r));
                s += len;
            }
        }

        Straight(start, arcIn[1 % n]);
        // Corners run 1, 2, … n − 1, then 0, and the last straight returns to the start to close
        // the lap. Elevation relies on this order.
        for (int k = 1; k <= n; k++)
        {
            int i = k % n;
            Arc(i);
            Straight(arcOut[i], i == 0 ? start : arcIn[(i + 1) % n]);
        }
        length = s;

        var heights = pts.Select(q => q.Height).ToArray();
        bool flat = heights.All(h => h == heights[0]);

        int count = Math.Max(16, (int)MathF.Round(length / Spacing));
        // A lap of 1000.6 m gives 500 samples 2.0012 m apart. The last lies one step before the
        // finish line, so the first is not repeated.
        float ds = length / count;
        var samples = new CenterlineSample[count];
        int piece = 0;
        for (int k = 0; k < count; k++)
        {
            float d = k * ds;
            // d only grows, so the search carries on from the current piece instead of starting
            // again.
            while (piece < pieces.Count - 1 && d >= pieces[piece + 1].Start)
            {
                piece++;
            }
            Evaluate(pieces[piece], d, out var pos, out var dir, out float curvature);
            float h = heights[0];
            float slope = 0f;
            if (!flat)
            {
                Elevation(corners, heights, length, d, out h, out slope);
            }
            // slope is the rise per metre of plan distance and dir has unit length, so this tilts
            // the heading to the gradient; right stays level.
            var tangent = Vector3.Normalize(new Vector3(dir.X, slope, dir.Y));
            var right = new Vector3(-dir.Y, 0f, dir.X);
            samples[k] = new CenterlineSample(new Vector3(pos.X, h, pos.Y), tangent, right, d, curvature);
        }
        return samples;
    }

    /// <summary>Unit vector to the right of a 2D (x, z) direction.</summary>
    private static Vector2 RightOf(Vector2 dir) => new(-dir.Y, dir.X);

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * sn, v.X * sn + v.Y * c);
    }

    private static void Evaluate(in Piece piece, float d, out Vector2 pos, out Vector2 dir, out float curvature)
    {
        // The clamp absorbs rounding at the ends of a piece.
        float u = Math.Clamp(d - piece.Start, 0f, piece.Length);
        if (piece.Kind == Kind.Straight)
        {
            pos = piece.From + piece.Dir * u;
            dir = piece.Dir;
            curvature = 0f;
            return;
        }
        // Arc length over radius gives the angle swept; the sign makes right turns positive, as
        // Rotate and the curvature expect.
        float angle = piece.Sign * u / piece.Radius;
        pos = piece.Centre + Rotate(piece.From - piece.Centre, angle);
        dir = Rotate(piece.Dir, angle);
        curvature = piece.Sign / piece.Radius;
    }

    /// <summary>Height eased between corner heights, flat at each corner so crests never kink.</summary>
    private static void Elevation(float[] knots, float[] heights, float length, float d, out float h, out float slope)
    {
        int n = knots.Length;
        // Knots are in driving order starting with corner 1; corner 0 comes last.
        int prev = -1;
        float prevD = 0f, nextD = 0f;
        int next = -1;
        for (int k = 0; k < n; k++)
        {
            int i = (k + 1) % n;
            // Finds the last corner at or before d and the first one beyond it.
            if (knots[i] <= d)
            {
                prev = i;
                prevD = knots[i];
            }
            else
            {
                next = i;
                nextD = knots[i];
                break;
            }
        }
        // Before corner 1, the previous corner is corner 0 of the lap behind: with a 1000 m lap
        // and corner 0 at 950, prevD is −50.
        if (prev < 0)
        {
            prev = 0;
            prevD = knots[0] - length;
        }
        // Past corner 0, the next corner is corner 1 one lap ahead: at 100 m it counts as 1100.
        if (next < 0)
        {
            next = 1 % n;
            nextD = knots[next] + length;
        }
        float span = MathF.Max(nextD - prevD, 1e-3f);
        float t = (d - prevD) / span;
        float dh = heights[next] - heights[prev];
        h = heights[prev] + dh * (1f - MathF.Cos(MathF.PI * t)) / 2f;
        // The derivative of h by distance, zero at both corners and steepest halfway: 10 m over a
        // 100 m span peaks at about 0.157.
        slope = dh * MathF.PI * MathF.Sin(MathF.PI * t) / (2f * span);
    }
}
