using System.Numerics;

namespace Velmora.Platform.Engine.Audio;

/// <summary>
/// How a positioned sound reaches the listener: inverse-distance rolloff from a reference
/// distance (full level inside it) that fades out over the last tenth before the maximum
/// distance, equal-power panning by the side the sound is on, a doppler factor from both
/// velocities and a low-pass that closes gently with distance. Pure functions.
/// </summary>
public static class SoundField
{
    /// <summary>Metres per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>How much of the way to one side a sound at the listener's side is panned (never fully into one ear).</summary>
    public const float PanWidth = 0.8f;

    /// <summary>Low-pass corner of a sound at the reference distance, and the lowest it closes to at the maximum.</summary>
    public const float OpenCutoff = 18000f;

    public const float FarCutoff = 2200f;

    /// <summary>Gain at <paramref name="distance"/>: 1 within <paramref name="reference"/>, reference / distance beyond, 0 from <paramref name="max"/> on.</summary>
    public static float Rolloff(float distance, float reference, float max)
    {
        if (!(distance < max))
        {
            return 0f;
        }
        reference = MathF.Max(reference, 0.01f);
        float g = distance <= reference ? 1f : reference / distance;
        // The last tenth fades out, so a car crossing the maximum distance does not click.
        float edge = (max - distance) / (0.1f * max);
        return edge < 1f ? g * edge : g;
    }

    /// <summary>Left and right gains for a sound at <paramref name="side"/> (−1 left … 1 right): equal power, both 1 in the middle.</summary>
    public static (float Left, float Right) Pan(float side)
    {
        float p = Math.Clamp(float.IsFinite(side) ? side : 0f, -1f, 1f) * PanWidth;
        return (MathF.Sqrt(1f - p), MathF.Sqrt(1f + p));
    }

    /// <summary>Where a sound is for the listener: its side (−1 … 1, along the listener's right) and its distance.</summary>
    public static (float Side, float Distance) Place(Vector3 source, Vector3 listener, Vector3 listenerRight)
    {
        var to = source - listener;
        float d = to.Length();
        if (d < 1e-4f)
        {
            return (0f, 0f);
        }
        float side = Vector3.Dot(to / d, listenerRight);
        // Close by, a sound is heard more from the middle: a car just beside the camera is not all in one ear.
        return (side * MathF.Min(1f, d / 3f), d);
    }

    /// <summary>
    /// Pitch factor of a moving source heard by a moving listener: above 1 while they close in,
    /// below 1 while they draw apart. <paramref name="scale"/> softens the effect (1 is physical).
    /// </summary>
    public static float Doppler(Vector3 source, Vector3 sourceVelocity, Vector3 listener, Vector3 listenerVelocity, float scale = 1f)
    {
        var to = listener - source;
        float d = to.Length();
        if (d < 1e-3f || scale <= 0f)
        {
            return 1f;
        }
        var u = to / d;
        float c = SpeedOfSound;
        float vs = Math.Clamp(Vector3.Dot(sourceVelocity, u) * scale, -0.5f * c, 0.5f * c);
        float vl = Math.Clamp(Vector3.Dot(listenerVelocity, u) * scale, -0.5f * c, 0.5f * c);
        float f = (c - vl) / (c - vs);
        return float.IsFinite(f) ? Math.Clamp(f, 0.5f, 2f) : 1f;
    }

    /// <summary>Low-pass corner frequency for a sound <paramref name="distance"/> away: open near, closing slowly far off.</summary>
    public static float Cutoff(float distance, float reference, float max)
    {
        reference = MathF.Max(reference, 0.01f);
        if (distance <= reference)
        {
            return OpenCutoff;
        }
        float t = Math.Clamp(MathF.Log(distance / reference) / MathF.Log(MathF.Max(max, reference * 1.01f) / reference), 0f, 1f);
        return OpenCutoff * MathF.Pow(FarCutoff / OpenCutoff, t);
    }
}
