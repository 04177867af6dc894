using System.Diagnostics;
using Velmora.Platform.Engine;

namespace Velmora.EngineBench;

/// <summary>The preference store: reads and unchanged writes in memory, changed writes on a real disk.</summary>
internal static class PrefsBench
{
    /// <summary>About as many entries as a player's save holds (levels, cars, settings, cash).</summary>
    public const int Keys = 40;

    public sealed record Result(double LookupNs, double ReadNs, double UnchangedNs, double BareUs, double ChangedUs, double DoubleUs, double FrameOfFourUs, double FourApartUs, long FileBytes);

    /// <summary>A frame of the game that changes four entries (a race result: cash and three unlocks).</summary>
    private sealed class FourWrites : Component
    {
        public int Value;

        protected override void Update()
        {
            Value++;
            PlayerPrefs.SetInt("Cash", Value);
            PlayerPrefs.SetInt("0Level1", Value);
            PlayerPrefs.SetInt("0LevelCompleted0", Value);
            PlayerPrefs.SetInt("M0_Unlocked", Value);
        }
    }

    private const int MemoryOps = 5_000_000;

    public static Result Run(int writes, int rounds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "velmora-enginebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            return Measure(dir, writes, rounds);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Result Measure(string dir, int writes, int rounds)
    {
        var prefs = new PlayerPrefs(new FilePrefsStorage(Path.Combine(dir, "store")));
        var plain = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Keys; i++)
        {
            prefs.SetInt("0Level" + i, i);
            plain["0Level" + i] = i;
        }
        prefs.SetInt("Cash", 1000);
        plain["Cash"] = 1000;
        // A key built at run time, as the game's are, so no lookup is answered by a reference check.
        string key = string.Concat("Ca", "sh");

        double lookup = double.MaxValue, read = double.MaxValue, unchanged = double.MaxValue;
        for (int r = 0; r <= rounds; r++)
        {
            // Round 0 warms up.
            double l = Ns(MemoryOps, () => Sink(plain.TryGetValue(key, out int v) ? v : 0));
            double g = Ns(MemoryOps, () => Sink(prefs.GetInt(key)));
            double u = Ns(MemoryOps, () => prefs.SetInt(key, 1000));
            if (r > 0)
            {
                lookup = Math.Min(lookup, l);
                read = Math.Min(read, g);
                unchanged = Math.Min(unchanged, u);
            }
        }

        string file = Path.Combine(dir, "store", FilePrefsStorage.FileName);
        var content = File.ReadAllBytes(file);
        string bareTarget = Path.Combine(dir, "bare.json");
        File.WriteAllBytes(bareTarget, content);
        var bare = new List<double>();
        var changed = new List<double>();
        var twice = new List<double>();
        var frames = new List<double>();
        var apart = new List<double>();
        int value = 0;

        // The same store under a world: its frames commit their writes once, at the frame's end.
        var world = new World(new PlayerPrefs(new FilePrefsStorage(Path.Combine(dir, "frame"))));
        world.NewScene("Bench");
        world.CreateObject("writer").AddComponent<FourWrites>();
        for (int i = 0; i < Keys; i++)
        {
            world.Prefs.SetInt("0Level" + i, i);
        }
        world.Step(1f / 60f);
        // Alternate the three in every round, so a busy moment of the disk falls on all of them.
        for (int r = 0; r <= rounds; r++)
        {
            double b = Us(writes, () => Replace(bareTarget, content));
            double c = Us(writes, () => prefs.SetInt(key, value++));
            double t = Us(writes, () =>
            {
                Replace(bareTarget + ".bak", content);
                Replace(bareTarget, content);
            });
            double f = Us(writes, () => world.Step(1f / 60f));
            // What the same four writes cost when each was saved on its own.
            double a = Us(writes, () =>
            {
                prefs.SetInt(key, value++);
                prefs.SetInt("0Level1", value);
                prefs.SetInt("0LevelCompleted0", value);
                prefs.SetInt("M0_Unlocked", value);
            });
            if (r > 0)
            {
                bare.Add(b);
                changed.Add(c);
                twice.Add(t);
                frames.Add(f);
                apart.Add(a);
            }
        }
        return new Result(lookup, read, unchanged, Median(bare), Median(changed), Median(twice), Median(frames), Median(apart), content.Length);
    }

    // The bare cost of replacing a small file durably: write beside, flush to the disk, rename over.
    private static void Replace(string target, byte[] bytes)
    {
        string temp = target + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    private static int sink;

    private static void Sink(int v) => sink ^= v;

    private static double Ns(int ops, Action op) => Elapsed(ops, op).TotalNanoseconds / ops;

    private static double Us(int ops, Action op) => Elapsed(ops, op).TotalMicroseconds / ops;

    private static TimeSpan Elapsed(int ops, Action op)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < ops; i++)
        {
            op();
        }
        return Stopwatch.GetElapsedTime(start);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
