using System.Diagnostics;
using System.Globalization;

namespace Velmora.EngineBench;

/// <summary>
/// Headless engine benchmark: the cost of one frame of a scene with many objects, and of the
/// preference store's reads and writes, each next to a baseline measured in the same run so the
/// ratios hold from machine to machine. Run it by hand, in Release, on an idle machine:
/// <c>dotnet run -c Release --project bench/Velmora.EngineBench</c>.
/// Options: <c>--objects N</c> (scene objects, default 2000), <c>--frames N</c> (per measured run,
/// default 1000), <c>--writes N</c> (changed writes per run, default 200), <c>--rounds N</c> (default 5).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int objects = 2000, frames = 1000, writes = 200, rounds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int value) || value <= 0)
            {
                Console.Error.WriteLine($"option {args[i]} needs a positive whole number");
                return 2;
            }
            switch (args[i++])
            {
                case "--objects": objects = value; break;
                case "--frames": frames = value; break;
                case "--writes": writes = value; break;
                case "--rounds": rounds = value; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i - 1]}");
                    return 2;
            }
        }
#if DEBUG
        Console.Error.WriteLine("warning: a Debug build measures unoptimised code; run with -c Release");
#endif
        PinToOneCore();

        var frame = FrameBench.Run(objects, frames, rounds);
        var prefs = PrefsBench.Run(writes, rounds);

        var o = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(o, $"engine frame, {objects} objects with one trivial component each, headless, best of {rounds} × {frames} frames"));
        Row("bare loop (baseline)", frame.BaselineMs * 1000, "µs", 1, "");
        Row("empty world frame", frame.EmptyMs * 1000, "µs", frame.EmptyMs / frame.BaselineMs, "");
        Row("engine frame", frame.FrameMs * 1000, "µs", frame.FrameMs / frame.BaselineMs,
            string.Create(o, $"{(double)frame.BytesPerRun / frame.Frames:0.##} B/frame; goal < 200 µs and 0 B: {(frame.FrameMs < 0.2 && frame.BytesPerRun == 0 ? "met" : "MISSED")}"));
        Console.WriteLine();
        Console.WriteLine(string.Create(o, $"preference store, {PrefsBench.Keys} keys"));
        Row("dictionary lookup (baseline)", prefs.LookupNs, "ns", 1, "");
        Row("read", prefs.ReadNs, "ns", prefs.ReadNs / prefs.LookupNs, "");
        Row("unchanged write", prefs.UnchangedNs, "ns", prefs.UnchangedNs / prefs.LookupNs, "");
        Console.WriteLine();
        Console.WriteLine(string.Create(o, $"changed write to disk, median of {rounds} × {writes}, {prefs.FileBytes} B file"));
        Row("write, flush, rename (baseline)", prefs.BareUs, "µs", 1, "");
        Row("changed write", prefs.ChangedUs, "µs", prefs.ChangedUs / prefs.BareUs,
            $"goal ≤ 1.5×: {(prefs.ChangedUs <= 1.5 * prefs.BareUs ? "met" : "MISSED")}");
        Row("two fsynced replaces (reference)", prefs.DoubleUs, "µs", prefs.DoubleUs / prefs.BareUs, "what a backup written in full costs");
        Console.WriteLine();
        Console.WriteLine("a frame that changes four entries, against one changed write saved on its own");
        Row("one changed write (baseline)", prefs.ChangedUs, "µs", 1, "");
        Row("frame of 4 writes, one commit", prefs.FrameOfFourUs, "µs", prefs.FrameOfFourUs / prefs.ChangedUs,
            $"goal ≤ 1×: {(prefs.FrameOfFourUs <= prefs.ChangedUs ? "met" : "MISSED")}");
        Row("4 writes saved one by one", prefs.FourApartUs, "µs", prefs.FourApartUs / prefs.ChangedUs, "as each write was saved before");
        return 0;
    }

    private static void Row(string name, double value, string unit, double ratio, string note) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-34} {value,10:0.00} {unit,-2} {ratio,8:0.00}×  {note}"));

    // One core, as the frame budget is quoted for; where the system refuses, the run says so.
    private static void PinToOneCore()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
            {
                Process.GetCurrentProcess().ProcessorAffinity = 1;
                return;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            Console.Error.WriteLine($"running unpinned: {e.Message}");
        }
    }
}
