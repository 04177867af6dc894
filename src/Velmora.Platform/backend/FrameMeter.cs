using System.Buffers;
using System.Buffers.Text;

namespace Velmora.Platform.Backend;

/// <summary>
/// The F3 display's figures: frames per second, the mean frame time and the 99th-percentile
/// frame time over the last <see cref="Window"/> frames, refreshed about twice a second so
/// they can be read. Works in fixed buffers: adding a frame and formatting allocate nothing.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Frames the percentile looks back over (a few seconds at a high frame rate).</summary>
    public const int Window = 512;

    /// <summary>Milliseconds between refreshes of the shown figures.</summary>
    public const double RefreshMs = 500;

    /// <summary>The first figures come sooner, so the display is not blank for half a second.</summary>
    public const double FirstRefreshMs = 100;

    private readonly double[] recent = new double[Window];
    private readonly double[] sorted = new double[Window];
    private int filled, next;
    private double sinceRefresh;
    private int framesSinceRefresh;

    public int Fps { get; private set; }
    public double FrameMs { get; private set; }
    public double P99Ms { get; private set; }

    /// <summary>True once the figures have been computed at least once.</summary>
    public bool HasFigures { get; private set; }

    /// <summary>Records one frame of <paramref name="ms"/> milliseconds (negative or NaN is ignored).</summary>
    public void Add(double ms)
    {
        if (!(ms >= 0))
        {
            return;
        }
        recent[next] = ms;
        next = (next + 1) % Window;
        filled = Math.Min(filled + 1, Window);
        sinceRefresh += ms;
        framesSinceRefresh++;
        if (sinceRefresh >= (HasFigures ? RefreshMs : FirstRefreshMs))
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        Fps = (int)Math.Round(framesSinceRefresh * 1000 / sinceRefresh);
        FrameMs = sinceRefresh / framesSinceRefresh;
        Array.Copy(recent, sorted, filled);
        Array.Sort(sorted, 0, filled);
        int rank = Math.Max(1, (int)Math.Ceiling(0.99 * filled));
        P99Ms = sorted[rank - 1];
        HasFigures = true;
        sinceRefresh = 0;
        framesSinceRefresh = 0;
    }

    /// <summary>
    /// Writes <c>"123 fps  4.56 ms  p99 7.89 ms"</c> as UTF-8 into <paramref name="into"/>, zero
    /// terminated, and returns its length without the terminator (0 before the first refresh or
    /// when it does not fit).
    /// </summary>
    public int Format(Span<byte> into)
    {
        if (!HasFigures)
        {
            return 0;
        }
        int n = 0;
        bool ok = Utf8Formatter.TryFormat(Fps, into, out int w);
        n += w;
        ok = ok && Append(" fps  ", into, ref n);
        ok = ok && Number(FrameMs, into, ref n);
        ok = ok && Append(" ms  p99 ", into, ref n);
        ok = ok && Number(P99Ms, into, ref n);
        ok = ok && Append(" ms", into, ref n);
        if (!ok || n >= into.Length)
        {
            return 0;
        }
        into[n] = 0;
        return n;
    }

    private static bool Number(double value, Span<byte> into, ref int n)
    {
        bool ok = Utf8Formatter.TryFormat(Math.Min(value, 9999.99), into[n..], out int w, new StandardFormat('F', 2));
        n += w;
        return ok;
    }

    private static bool Append(ReadOnlySpan<char> text, Span<byte> into, ref int n)
    {
        if (n + text.Length > into.Length)
        {
            return false;
        }
        foreach (char c in text)
        {
            into[n++] = (byte)c;
        }
        return true;
    }
}
