using System.Diagnostics;
using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;

namespace Velmora.Platform.Backend;

/// <summary>
/// Runs the world with no window and no sound device: exactly 1/60 s of game time per frame,
/// as fast as the processor allows, so a run with the same seed and options is the same
/// every time. Stops when the game asks to quit (its exit code) or when
/// <see cref="HostSettings.MaxSeconds"/> of game time (frames × 1/60 s) have passed
/// (<see cref="ExitCodes.TimeLimit"/>). A paced host waits between frames to keep to real time
/// (a stand-in for the window); the game time per frame is the same.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;

    private readonly HostSettings settings;
    private readonly Action<string> say;
    private readonly bool paced;

    /// <param name="say">One-line messages for the user (standard error).</param>
    /// <param name="paced">Keep to 60 frames per real second instead of running flat out.</param>
    public HeadlessHost(HostSettings settings, Action<string>? say = null, bool paced = false)
    {
        this.settings = settings;
        this.say = say ?? (_ => { });
        this.paced = paced;
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long Frames { get; private set; }

    /// <summary>Frames allowed by a game-time limit: the first frame at or past the limit is the last.</summary>
    public static long FrameLimit(double maxSeconds) => (long)Math.Ceiling(maxSeconds * FramesPerSecond - 1e-9);

    public int Run(World world)
    {
        world.Input.live = false;
        world.IsDrawn = false;
        world.Audio.Backend = new NullAudioBackend();
        var lifetime = world.Services.Get<IApplicationLifetime>();
        long limit = settings.MaxSeconds is { } max ? FrameLimit(max) : long.MaxValue;
        long start = Stopwatch.GetTimestamp();
        long worst = 0;
        Frames = 0;
        int code;
        while (true)
        {
            if (lifetime is { QuitRequested: true })
            {
                code = lifetime is AppLifetime app ? app.ExitCode : ExitCodes.Ok;
                break;
            }
            if (Frames >= limit)
            {
                say(string.Create(CultureInfo.InvariantCulture, $"game-time limit of {settings.MaxSeconds} s reached; stopping"));
                code = ExitCodes.TimeLimit;
                break;
            }
            long before = Stopwatch.GetTimestamp();
            world.Step(FrameSeconds);
            worst = Math.Max(worst, Stopwatch.GetTimestamp() - before);
            Frames++;
            if (paced)
            {
                var ahead = TimeSpan.FromSeconds(Frames / (double)FramesPerSecond) - Stopwatch.GetElapsedTime(start);
                if (ahead > TimeSpan.Zero)
                {
                    Thread.Sleep(ahead);
                }
            }
        }
        if (settings.FrameStats)
        {
            ReportStats(Stopwatch.GetElapsedTime(start), TimeSpan.FromTicks(worst * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }
        return code;
    }

    private void ReportStats(TimeSpan wall, TimeSpan worst)
    {
        double gameSeconds = Frames / (double)FramesPerSecond;
        double rate = wall.TotalSeconds > 0 ? Frames / wall.TotalSeconds : 0;
        double mean = Frames > 0 ? wall.TotalMilliseconds / Frames : 0;
        say(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {Frames} frames, {gameSeconds:0.00} s of game time in {wall.TotalSeconds:0.00} s, {rate:0} frames/s, mean {mean:0.000} ms, worst {worst.TotalMilliseconds:0.000} ms"));
    }
}
