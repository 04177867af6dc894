using System.Globalization;

namespace Velmora.Platform.Backend;

/// <summary>
/// Frame times gathered into a fixed histogram (rounded to 10 µs, up to 250 ms, one overflow bin), so a
/// run of any length records without allocating and percentiles stay exact to a bin.
/// </summary>
public sealed class FrameStats
{
    private const double BinMs = 0.01;
    private const int Bins = 25_000;
    private readonly int[] counts = new int[Bins + 1];

    public int Frames { get; private set; }

    public void Add(double milliseconds)
    {
        if (double.IsNaN(milliseconds) || milliseconds < 0)
        {
            return;
        }
        int bin = (int)Math.Min(Bins, Math.Round(milliseconds / BinMs));
        counts[bin >= Bins ? Bins : bin]++;
        Frames++;
    }

    /// <summary>The frame time below which the fraction <paramref name="q"/> of frames fall, in ms (0 with no frames).</summary>
    public double Percentile(double q)
    {
        if (Frames == 0)
        {
            return 0;
        }
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(q, 0, 1) * Frames));
        long seen = 0;
        for (int i = 0; i <= Bins; i++)
        {
            seen += counts[i];
            if (seen >= rank)
            {
                return i * BinMs;
            }
        }
        return Bins * BinMs;
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);

    /// <summary>The line printed at exit: <c>frame-stats frames=N median_ms=X p99_ms=Y</c>.</summary>
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"frame-stats frames={Frames} median_ms={Median:0.00} p99_ms={P99:0.00}");
}
