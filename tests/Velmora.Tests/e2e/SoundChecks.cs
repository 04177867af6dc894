using System.Globalization;
using System.Text;

namespace Velmora.Tests.E2e;

/// <summary>The table of checks a recorded two-lap quick race must pass, each with the figure it measured.</summary>
internal static class SoundChecks
{
    public sealed record Row(string Check, bool Passed, string Figure);

    // The countdown beeps' notes (the game's own: 3, 2, 1, GO). Sounds start on the mixer's next
    // buffer (43 ms), so a beep may land up to a buffer late.
    private static readonly double[] BeepHz = [659.26, 739.99, 830.61, 1318.51];

    public static List<Row> Table(RaceRecording rec, double firstLap, double raceTime)
    {
        var rows = new List<Row>
        {
            new("no clipped samples", rec.Clipped == 0, $"{rec.Clipped} clipped, peak {Db(rec.Peak)} dBFS"),
        };

        // The countdown: 3, 2, 1 and GO one second apart; GO is the release.
        double go = FindCountdown(rec, out var beeps);
        rows.Add(new("countdown beeps one second apart", go > 0,
            beeps.Count == 0 ? "no 3-2-1-GO found" : string.Join(" ", beeps.Select(b => b.ToString("F2", CultureInfo.InvariantCulture)))));
        if (go <= 0)
        {
            return rows;
        }

        // Stereo: somewhere in the race an opponent is beside the player (the grid, a pass); the most
        // lopsided second of the race shows it.
        double sideRatio = 0, sideAt = 0;
        for (double t = go; t + 1 < go + raceTime; t += 0.5)
        {
            var w = rec.Rms(t, t + 1);
            double r = w.Side / Math.Max(1e-9, w.Mid);
            if (r > sideRatio)
            {
                (sideRatio, sideAt) = (r, t - go);
            }
        }
        rows.Add(new("left and right differ beside an opponent", sideRatio > 0.1, $"side/mid {sideRatio:F3} at {sideAt:F1} s"));

        // The engine's note: steady at idle before the release, then climbing through each gear
        // (a run of rising windows) and falling back at the shifts.
        var idle = Track(rec, go - 1.2, go - 0.1);
        var drive = Track(rec, go + 0.1, go + 8);
        double idleHz = Median(idle);
        int steadyIdle = idle.Count(p => idleHz > 0 && Math.Abs(p - idleHz) < idleHz * 0.05);
        int climbs = 0, shifts = 0, run = 0;
        double runStart = 0;
        for (int i = 1; i < drive.Count; i++)
        {
            bool up = drive[i] > idleHz * 1.3 && drive[i - 1] > idleHz * 1.3 && drive[i] >= drive[i - 1] * 0.995 && drive[i] < drive[i - 1] * 1.12;
            if (up)
            {
                if (run == 0)
                {
                    runStart = drive[i - 1];
                }
                run++;
                if (run == 4 && drive[i] > runStart * 1.08)
                {
                    climbs++;
                }
            }
            else
            {
                run = 0;
            }
            if (drive[i - 1] > 0 && drive[i] > idleHz && drive[i] < drive[i - 1] * 0.85)
            {
                shifts++;
            }
        }
        bool follows = idleHz > 0 && steadyIdle >= idle.Count * 2 / 3 && climbs > 0 && shifts > 0;
        rows.Add(new("the engine's fundamental follows the rpm", follows,
            $"idle {idleHz:F0} Hz ({steadyIdle}/{idle.Count} windows steady), {climbs} climbs and {shifts} falls in 8 s after release"));

        // The last lap: the player's engine is still there (the mix does not fall away after the first crossing).
        var lap1 = rec.Rms(go + 4, go + firstLap - 4);
        var lap2 = rec.Rms(go + firstLap + 4, go + raceTime - 4);
        double drop = 20 * Math.Log10(lap2.Mid / Math.Max(1e-9, lap1.Mid));
        var periodic = Track(rec, go + firstLap + 4, go + raceTime - 4).Count(p => p > 0) / Math.Max(1.0, (raceTime - firstLap - 8) / 0.05);
        rows.Add(new("the player's engine in the last lap", drop > -2.5 && periodic > 0.5, $"last lap {drop:+0.0;-0.0} dB against the first, pitched {periodic:P0} of the time"));
        return rows;
    }

    public static string Format(IEnumerable<Row> rows)
    {
        var sb = new StringBuilder();
        foreach (var r in rows)
        {
            sb.Append(r.Passed ? "  ok   " : "  FAIL ").Append(r.Check.PadRight(44)).Append(r.Figure).Append('\n');
        }
        return sb.ToString();
    }

    private static double FindCountdown(RaceRecording rec, out List<double> beeps)
    {
        // The countdown comes within the first minute (start-up, loading, the intro); the lap cues ring later on the same notes.
        var onsets = BeepHz.Select(hz => rec.Onsets(hz, 0.5, 60)).ToArray();
        beeps = [];
        foreach (double go in onsets[3])
        {
            var found = new List<double> { go };
            for (int k = 2; k >= 0; k--)
            {
                double want = go - (3 - k);
                double near = onsets[k].OrderBy(t => Math.Abs(t - want)).DefaultIfEmpty(-10).First();
                if (Math.Abs(near - want) > 0.1)
                {
                    break;
                }
                found.Insert(0, near);
            }
            if (found.Count == 4)
            {
                beeps = found;
                return go;
            }
        }
        return -1;
    }

    private static List<double> Track(RaceRecording rec, double from, double to)
    {
        var p = new List<double>();
        for (double t = from; t < to; t += 0.05)
        {
            p.Add(rec.Pitch(t));
        }
        return p;
    }

    private static double Median(List<double> x)
    {
        var v = x.Where(p => p > 0).OrderBy(p => p).ToList();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    private static string Db(double x) => (20 * Math.Log10(Math.Max(1e-9, x))).ToString("F1", CultureInfo.InvariantCulture);
}
