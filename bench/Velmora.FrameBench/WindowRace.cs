using System.Diagnostics;
using Velmora.Content;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.RaceBench;
using Velmora.State;

namespace Velmora.FrameBench;

/// <summary>What one window run measured: the game's frames and the bare draws between them.</summary>
internal sealed record FrameRun(
    FrameStats Game,
    FrameStats Bare,
    double GameBytesPerFrame,
    double HostBytesPerFrame,
    double BareBytesPerFrame,
    (int DrawCalls, long Triangles, int Culled) LastFrame,
    double MixMsPerFrame,
    int Voices);

/// <summary>
/// The real race scene (the game's own content, a fixed seed, the autopilot at the wheel) in a
/// window with no frame-rate cap. Once the intro is over, the run alternates blocks of game
/// frames with blocks of bare frames: the same world drawn as it stands, with nothing stepped.
/// Both kinds see the same meshes, HUD and text from the same stretch of track, so their
/// ratio is the game's own cost per frame over drawing alone.
/// </summary>
internal static class WindowRace
{
    /// <summary>Game seconds before measuring: the intro (5.5 s), the count-down and the start.</summary>
    public const float WarmupSeconds = 9f;

    /// <summary>Frames in each block before switching between game and bare frames.</summary>
    public const int Block = 40;

    public static FrameRun Run(RaceType mode, int level, int car, int seed, int width, int height, float seconds, RenderQuality quality = RenderQualityNames.Default)
    {
        RaceRun.ResetProcessState();
        var world = new World { Random = new SeededRandom(seed) };
        world.Services.Set(new RenderSettings { quality = quality });
        var options = new GameOptions { Mode = mode, Level = level, Car = car, Opponents = 4, Autopilot = true, Seed = seed, SeedGiven = true, NoAds = true, Mute = true };
        var lifetime = new AppLifetime();
        world.Services.Set<IApplicationLifetime>(lifetime);
        GameScenes.Register(world, options);
        GameScenes.StartRace(world, options);

        var host = new WindowHost(new WindowOptions
        {
            Width = width,
            Height = height,
            Mute = true,
            FrameRateLimit = 0,
            VSync = false,
            Title = "Velmora frame bench",
        }, Console.Error);

        var game = new FrameStats();
        var bare = new FrameStats();
        long gameBytes = 0, bareBytes = 0, hostBytesAtStart = -1;
        int gameFrames = 0, bareFrames = 0, inBlock = 0;
        long lastTicks = 0, lastBytes = 0;
        bool measuring = false;
        // The sound is mixed as the window's device would take it, with no device: its cost is timed apart.
        var mix = new MixMeter(new Velmora.Platform.Engine.Audio.AudioMixer(48000, 96));
        bool mixing = false;
        double mixMs = 0;
        int voices = 0;
        float measuredGameTime = 0, lastGameTime = 0;

        host.FrameEnded = () =>
        {
            if (!mixing)
            {
                world.Audio.Backend = mix;
                mixing = true;
            }
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            float t = world.Time.unscaledTime;
            if (!measuring)
            {
                if (t >= WarmupSeconds)
                {
                    measuring = true;
                    mix.TakeMilliseconds();
                    hostBytesAtStart = host.HostAllocatedBytes;
                    inBlock = 0;
                }
            }
            else
            {
                double ms = Stopwatch.GetElapsedTime(lastTicks, now).TotalMilliseconds;
                long allocated = bytes - lastBytes;
                if (host.Simulate)
                {
                    game.Add(ms);
                    gameBytes += allocated;
                    gameFrames++;
                    measuredGameTime += t - lastGameTime;
                    mixMs += mix.TakeMilliseconds();
                    voices = Math.Max(voices, mix.Mixer.ActiveVoices);
                }
                else
                {
                    bare.Add(ms);
                    bareBytes += allocated;
                    bareFrames++;
                    mix.TakeMilliseconds();
                }
                if (++inBlock == Block)
                {
                    inBlock = 0;
                    host.Simulate = !host.Simulate;
                }
                if (measuredGameTime >= seconds && !host.Simulate)
                {
                    lifetime.Quit();
                }
            }
            lastTicks = now;
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastGameTime = t;
        };
        int code = host.Run(world);
        if (code != WindowHost.ExitOk)
        {
            Console.Error.WriteLine($"window run ended with exit code {code}");
        }
        double hostBytes = hostBytesAtStart < 0 ? 0 : host.HostAllocatedBytes - hostBytesAtStart;
        world.NewScene();
        return new FrameRun(
            game,
            bare,
            gameFrames > 0 ? gameBytes / (double)gameFrames : 0,
            gameFrames + bareFrames > 0 ? hostBytes / (gameFrames + bareFrames) : 0,
            bareFrames > 0 ? bareBytes / (double)bareFrames : 0,
            host.LastFrame,
            gameFrames > 0 ? mixMs / gameFrames : 0,
            voices);
    }
}
