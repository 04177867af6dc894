namespace Velmora.Tests.E2e;

/// <summary>A 16-bit stereo WAV recording of the game and the measures the sound checks read from it.</summary>
internal sealed class RaceRecording
{
    public RaceRecording(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // parec writes a plain RIFF header; find the data chunk (a length of 0 or −1 means "until the end").
        int at = 12;
        while (at + 8 <= bytes.Length && !(bytes[at] == 'd' && bytes[at + 1] == 'a' && bytes[at + 2] == 't' && bytes[at + 3] == 'a'))
        {
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        }
        int start = at + 8;
        int frames = (bytes.Length - start) / 4;
        Left = new float[frames];
        Right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            short l = BitConverter.ToInt16(bytes, start + 4 * i), r = BitConverter.ToInt16(bytes, start + 4 * i + 2);
            Left[i] = l / 32768f;
            Right[i] = r / 32768f;
            if (l is short.MaxValue or short.MinValue || r is short.MaxValue or short.MinValue)
            {
                Clipped++;
            }
            Peak = Math.Max(Peak, Math.Max(Math.Abs(l), Math.Abs(r)) / 32768f);
        }
    }

    public const int Rate = 48000;
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Samples at full scale in either channel.</summary>
    public int Clipped { get; }

    public float Peak { get; }

    public double Seconds => Left.Length / (double)Rate;

    private int Frame(double seconds) => Math.Clamp((int)(seconds * Rate), 0, Left.Length);

    /// <summary>RMS of the mid (L+R)/2 and the side (L−R)/2 between two times.</summary>
    public (double Mid, double Side) Rms(double from, double to)
    {
        int a = Frame(from), b = Frame(to);
        double m = 0, s = 0;
        for (int i = a; i < b; i++)
        {
            double mid = (Left[i] + Right[i]) / 2, side = (Left[i] - Right[i]) / 2;
            m += mid * mid;
            s += side * side;
        }
        int n = Math.Max(1, b - a);
        return (Math.Sqrt(m / n), Math.Sqrt(s / n));
    }

    /// <summary>Power of the mid signal at <paramref name="hz"/> over a window (Goertzel).</summary>
    public double Tone(double from, double seconds, double hz)
    {
        int a = Frame(from), b = Frame(from + seconds);
        double coeff = 2 * Math.Cos(2 * Math.PI * hz / Rate), s1 = 0, s2 = 0;
        for (int i = a; i < b; i++)
        {
            double s0 = (Left[i] + Right[i]) / 2 + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        int n = Math.Max(1, b - a);
        return (s1 * s1 + s2 * s2 - coeff * s1 * s2) / ((double)n * n);
    }

    /// <summary>
    /// Times a tone at <paramref name="hz"/> starts (10 ms steps), each at least <paramref name="gap"/> after the last,
    /// where its power climbs past a tenth of its loudest before <c>until</c>.
    /// </summary>
    public List<double> Onsets(double hz, double gap, double until)
    {
        const double step = 0.01;
        var power = new List<double>();
        for (double t = 0; t + 0.03 < Math.Min(Seconds, until); t += step)
        {
            power.Add(Tone(t, 0.03, hz));
        }
        double top = power.Max();
        var onsets = new List<double>();
        for (int i = 1; i < power.Count; i++)
        {
            double t = i * step;
            if (power[i] > top * 0.1 && power[i - 1] <= top * 0.1 && (onsets.Count == 0 || t - onsets[^1] > gap))
            {
                onsets.Add(t);
            }
        }
        return onsets;
    }

    /// <summary>
    /// The fundamental of the mid signal (40–700 Hz) in a 60 ms window, by normalised autocorrelation on a
    /// copy brought down to 12 kHz; 0 when nothing in the window is periodic.
    /// </summary>
    public double Pitch(double at)
    {
        const int down = 4, rate = Rate / down, length = rate * 60 / 1000;
        int a = Frame(at);
        var x = new double[length];
        for (int i = 0; i < length; i++)
        {
            double sum = 0;
            for (int k = 0; k < down; k++)
            {
                int j = Math.Min(Left.Length - 1, a + i * down + k);
                sum += Left[j] + Right[j];
            }
            x[i] = sum;
        }
        int minLag = rate / 700, maxLag = rate / 40;
        double best = 0;
        int bestLag = 0;
        var score = new double[maxLag + 2];
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i + lag < length; i++)
            {
                xy += x[i] * x[i + lag];
                xx += x[i] * x[i];
                yy += x[i + lag] * x[i + lag];
            }
            score[lag] = xy / Math.Sqrt(xx * yy + 1e-12);
        }
        // The strongest repeat, then the shortest period that repeats nearly as well (a multiple of the
        // period scores as high as the period itself; a harmonic's period does not).
        for (int lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (score[lag] > best && score[lag] >= score[lag - 1] && score[lag] >= score[lag + 1])
            {
                best = score[lag];
                bestLag = lag;
            }
        }
        if (best < 0.5)
        {
            return 0;
        }
        for (int k = 5; k >= 2; k--)
        {
            int sub = (int)Math.Round((double)bestLag / k);
            if (sub < minLag)
            {
                continue;
            }
            int peak = sub;
            for (int l = Math.Max(minLag, sub - 1); l <= Math.Min(maxLag, sub + 1); l++)
            {
                peak = score[l] > score[peak] ? l : peak;
            }
            if (score[peak] >= 0.9 * best)
            {
                bestLag = peak;
                break;
            }
        }
        return best > 0 ? (double)rate / bestLag : 0;
    }
}
