using System.Globalization;
using Velmora.State;

namespace Velmora.RaceBench;

/// <summary>
/// Whole headless races against real time and against an empty world stepped in the same run:
/// speed-up (goal 200× or more), full collections during the race (goal none), and the bytes
/// allocated per frame once the race is under way, against what the standings reports would
/// cost if each car made a new one every frame (they are now updated in place).
/// Usage: Velmora.RaceBench [--mode Race] [--level 2] [--car 7] [--seed 1] [--races 3]
/// </summary>
public static class Program
{
    public const double SpeedUpGoal = 200;
    private const int Cars = 5;

    public static int Main(string[] args)
    {
        var mode = RaceType.Race;
        int level = 2, car = 7, seed = 1, races = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--mode": mode = Enum.Parse<RaceType>(v, ignoreCase: true); break;
                case "--level": level = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--car": car = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--races": races = int.Parse(v, CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        double report = RaceRun.StandingsReportBytes();
        double expected = report * Cars;
        var baseline = RaceRun.EmptyWorld(20_000);
        Console.WriteLine($"standings report: {report:0} B; expected per frame with {Cars} cars: {expected:0} B");
        Console.WriteLine($"baseline {baseline.Name}: {baseline.SteadyMicrosPerFrame:0.00} µs/frame, {baseline.SteadyBytesPerFrame:0.0} B/frame, {baseline.SpeedUp:0}× real time");
        Console.WriteLine();
        Console.WriteLine("run  result                  frames  game s   build s  frames s  speed-up (frames / all)  µs/frame  ×empty  B/frame  ×reports  gen2");
        bool ok = true;
        for (int r = 0; r < races; r++)
        {
            var run = RaceRun.Race(mode, level, car, seed);
            string result = run.Result is { } res ? $"{(res.Complete ? "complete" : "fail")} P{res.Place} {res.RoundedRaceTime:0.0}s" : "no result";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(r == 0 ? "cold" : "warm"),-4} {result,-22} {run.Frames,7} {run.GameSeconds,7:0.0} {run.BuildSeconds,9:0.000} {run.WallSeconds - run.BuildSeconds,9:0.000} {run.FramesSpeedUp,9:0}× {run.SpeedUp,9:0}×     {run.SteadyMicrosPerFrame,9:0.0} {run.SteadyMicrosPerFrame / baseline.SteadyMicrosPerFrame,7:0.0} {run.SteadyBytesPerFrame,8:0.0} {run.SteadyBytesPerFrame / expected,9:0.00} {run.Gen2Collections,5}"));
            ok &= run.Result is not null && run.FramesSpeedUp >= SpeedUpGoal && run.Gen2Collections == 0;
        }
        Console.WriteLine();
        Console.WriteLine("build s: the race scene's build (the first one in a process synthesises the sounds and compiles the code);");
        Console.WriteLine("frames s: every frame from the set-up through the intro to the result line.");
        Console.WriteLine(ok
            ? $"goals met: every race's frames ran at {SpeedUpGoal}× real time or more, with no full collection"
            : "goals NOT met");
        return ok ? 0 : 1;
    }
}
