using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>How hard a driver leans on the car, in m/s² and m/s.</summary>
internal readonly record struct DrivingStyle(float LateralAccel, float BrakeDecel, float DriveAccel, float TopSpeed)
{
    /// <summary>What the AI lines are rated for; they leave acceleration to the car.</summary>
    public static readonly DrivingStyle Ai = new(12f, 9f, float.PositiveInfinity, 62f);

    /// <summary>A tidy human lap on arcade grip, the base of the time targets.</summary>
    public static readonly DrivingStyle Reference = new(15f, 11f, 6f, 65f);
}

/// <summary>AI lines: a lateral offset per centreline sample and the speed that line allows.</summary>
internal static class RacingLine
{
    public const float MaxOffset = 2.5f;
    public const float RouteSpacing = 5f;

    /// <summary>Per-sample offsets for a line leaning <paramref name="bias"/> metres right, pulled to apexes by <paramref name="apex"/>.</summary>
    public static float[] Offsets(IReadOnlyList<CenterlineSample> samples, float halfWidth, float bias, float apex)
    {
        int n = samples.Count;
        float step = samples[1].Distance - samples[0].Distance;
        var inside = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Curvature 1/40 m or tighter pulls fully to the inside.
            inside[i] = Math.Clamp(samples[i].Curvature * 40f, -1f, 1f);
        }
        // Widen so the line starts drifting in before the corner and eases out after.
        inside = Smooth(Smooth(inside, (int)(15f / step)), (int)(15f / step));
        float limit = MathF.Min(MaxOffset, halfWidth - 1.5f);
        var offsets = new float[n];
        for (int i = 0; i < n; i++)
        {
            offsets[i] = Math.Clamp(bias + apex * inside[i], -limit, limit);
        }
        return offsets;
    }

    /// <summary>Corner speed limits with braking looked back from each corner, in m/s.</summary>
    public static float[] Speeds(IReadOnlyList<CenterlineSample> samples, float[] offsets, DrivingStyle style, out float[] positionsStep)
    {
        int n = samples.Count;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = samples[i].At(offsets[i]);
            pts[i] = new Vector2(p.X, p.Z);
        }
        positionsStep = new float[n];
        for (int i = 0; i < n; i++)
        {
            positionsStep[i] = Vector2.Distance(pts[i], pts[(i + 1) % n]);
        }

        // Curvature of the line itself through points a few metres either side.
        const int Reach = 3;
        var v = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = pts[(i - Reach + n) % n];
            var b = pts[i];
            var c = pts[(i + Reach) % n];
            float k = MengerCurvature(a, b, c);
            v[i] = k > 1e-5f ? MathF.Min(style.TopSpeed, MathF.Sqrt(style.LateralAccel / k)) : style.TopSpeed;
        }

        // Two laps round so the wrap at the finish line is covered.
        for (int pass = 0; pass < 2 * n; pass++)
        {
            int i = n - 1 - pass % n;
            int next = (i + 1) % n;
            v[i] = MathF.Min(v[i], MathF.Sqrt(v[next] * v[next] + 2f * style.BrakeDecel * positionsStep[i]));
        }
        if (float.IsFinite(style.DriveAccel))
        {
            for (int pass = 0; pass < 2 * n; pass++)
            {
                int i = pass % n;
                int prev = (i - 1 + n) % n;
                v[i] = MathF.Min(v[i], MathF.Sqrt(v[prev] * v[prev] + 2f * style.DriveAccel * positionsStep[prev]));
            }
        }
        return v;
    }

    /// <summary>
    /// How rubbered-in the road is along a line, per sample, 0…1: some everywhere the cars
    /// drive, most where the line itself bends tightly (40 m radius or less, spread a little
    /// either side for the braking and the exit), with slow swells round the lap so the band
    /// is never one even stripe. Whole cycles per lap, so the finish line shows no seam.
    /// </summary>
    public static float[] Wear(IReadOnlyList<CenterlineSample> samples, float[] offsets)
    {
        int n = samples.Count;
        float step = samples[1].Distance - samples[0].Distance;
        float length = samples[n - 1].Distance + step;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = samples[i].At(offsets[i]);
            pts[i] = new Vector2(p.X, p.Z);
        }
        const int Reach = 3;
        var tight = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = MengerCurvature(pts[(i - Reach + n) % n], pts[i], pts[(i + Reach) % n]);
            tight[i] = Math.Clamp(k * 40f, 0f, 1f);
        }
        tight = Smooth(tight, (int)(8f / step));
        float slow = 2f * MathF.PI * MathF.Max(1f, MathF.Round(length / 170f)) / length;
        float quick = 2f * MathF.PI * MathF.Max(2f, MathF.Round(length / 60f)) / length;
        var wear = new float[n];
        for (int i = 0; i < n; i++)
        {
            float d = samples[i].Distance;
            float swell = 0.5f + 0.3f * MathF.Sin(d * slow + 0.6f) + 0.2f * MathF.Sin(d * quick + 2.1f);
            wear[i] = Math.Clamp(0.32f + 0.18f * swell + 0.5f * tight[i], 0f, 1f);
        }
        return wear;
    }

    /// <summary>Seconds for a lap at the given per-sample speeds.</summary>
    public static float LapSeconds(float[] speeds, float[] steps)
    {
        float t = 0f;
        for (int i = 0; i < speeds.Length; i++)
        {
            float next = speeds[(i + 1) % speeds.Length];
            t += steps[i] / ((speeds[i] + next) / 2f);
        }
        return t;
    }

    private static float MengerCurvature(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        float denom = Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(a, c);
        return denom > 1e-6f ? 2f * MathF.Abs(cross) / denom : 0f;
    }

    private static float[] Smooth(float[] values, int radius)
    {
        int n = values.Length;
        if (radius <= 0)
        {
            return values;
        }
        var result = new float[n];
        float sum = 0f;
        for (int k = -radius; k <= radius; k++)
        {
            sum += values[(k + n) % n];
        }
        for (int i = 0; i < n; i++)
        {
            result[i] = sum / (2 * radius + 1);
            sum += values[(i + radius + 1) % n] - values[(i - radius + n) % n];
        }
        return result;
    }
}
