using Velmora.Content;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Replay;

/// <summary>
/// The run's replay service. Recording (the usual case): each race scene starts from a seed of
/// its own (the <c>--seed</c> for the first race of a <c>--race</c> run, a fresh one drawn from
/// the game's generator after that), and the frame times, the player's car's steps and the
/// saved progress it started from are noted until the result shows; the race is then handed to
/// the <see cref="ReplayStore"/>. Playing back: the race scene starts from the recording's seed,
/// its frames take the recorded times and the player's car takes the recorded steps.
/// </summary>
public sealed class ReplaySession
{
    private readonly ReplayStore? store;
    private readonly Action<string> say;
    private World? world;
    private ReplayData? current;
    private CarController? car;
    private PlaybackDriver? playbackDriver;
    private int frame;
    private bool firstRace = true;
    private bool endedSaid;

    /// <summary>A recording session; <paramref name="store"/> null keeps the races in memory only.</summary>
    public ReplaySession(ReplayStore? store, Action<string>? say = null)
    {
        this.store = store;
        this.say = say ?? (_ => { });
    }

    /// <summary>A playback session of <paramref name="playback"/>.</summary>
    public ReplaySession(ReplayData playback, Action<string>? say = null)
    {
        Playback = playback;
        this.say = say ?? (_ => { });
    }

    /// <summary>The recording being played back; null while recording.</summary>
    public ReplayData? Playback { get; }

    /// <summary>The race being recorded or played back; null between races.</summary>
    public ReplayData? Current => current;

    /// <summary>The player's car of the race under way, once it is on the grid.</summary>
    public CarController? Car => car;

    /// <summary>The last race that ended while recording (saved or not).</summary>
    public ReplayData? LastRecorded { get; private set; }

    /// <summary>Where the last recorded race was saved; null when it was not.</summary>
    public string? LastSavedPath { get; private set; }

    /// <summary>Called when the playback has run out of recorded frames without a result.</summary>
    public Action? PlaybackEnded { get; set; }

    /// <summary>
    /// Called when the viewer leaves the recorded race for another scene or another race. A
    /// playback runs in a sandbox (its progress in memory, no analytics), so nothing played
    /// after it could be kept: the run closes rather than replaying the recording as a new
    /// race or letting the player race on unsaved.
    /// </summary>
    public Action? PlaybackLeft { get; set; }

    /// <summary>True once the viewer has left the recorded race.</summary>
    public bool Left { get; private set; }

    private bool playbackBegun;

    /// <summary>Installs the session on a world: the race scene calls <see cref="BeginRace"/>; other scenes end a recording.</summary>
    public void Attach(World w)
    {
        world = w;
        w.Services.Set(this);
        w.SceneLoaded += scene =>
        {
            if (scene.name != GameScenes.GamePlay)
            {
                Stop();
                if (Playback is not null && playbackBegun)
                {
                    Leave();
                }
            }
        };
    }

    /// <summary>Race length and frame rate a recording is given room for at its start.</summary>
    public const int ReservedSeconds = 240, ReservedFrameRate = 250;

    /// <summary>The race scene is being built: fix its seed and start noting (or feeding) its frames.</summary>
    public void BeginRace(GameOptions options, QuickRaceSettings? quick = null)
    {
        var w = world ?? throw new InvalidOperationException("the replay session is not attached to a world");
        car = null;
        playbackDriver = null;
        frame = 0;
        Ghost = null;
        if (Playback is { } p)
        {
            // The same race again (RESTART) plays the recording from its start; any other
            // selection is not the recording, and the viewer is done.
            if (playbackBegun && !IsRecordedRace(p, quick))
            {
                current = null;
                Leave();
                return;
            }
            playbackBegun = true;
            current = p;
            w.Time.Restore(p.Clock);
            w.Random = new SeededRandom(p.Seed);
            w.FrameClock = PlayFrame;
            return;
        }
        int seed = firstRace && options.StartsInRace ? options.Seed : w.Random.Next(int.MaxValue);
        firstRace = false;
        w.Random = new SeededRandom(seed);
        current = new ReplayData
        {
            Mode = State.GameConstants.raceType,
            Level = State.GameConstants.currentLevel,
            ModeCard = State.GameConstants.currentMode,
            Car = State.GameConstants.currentCar,
            Opponents = State.GameConstants.TotalAi_Cars,
            Seed = seed,
            Clock = w.Time.Snapshot(),
            Prefs = new Dictionary<string, int>(w.Prefs.Entries, StringComparer.Ordinal),
            QuickTrack = quick?.Track ?? -1,
            Laps = quick?.Laps ?? 1,
            Skill = (int)(quick?.Skill ?? AiSkill.Normal),
        };
        // Room for a few minutes at a high frame rate: the lists then do not grow (allocate)
        // while the race runs. Unused room is never written, so it costs address space only.
        current.Reserve(ReservedSeconds, ReservedFrameRate, (int)MathF.Round(1f / Platform.Engine.Time.FixedDeltaTime));
        w.FrameClock = RecordFrame;
        Ghost = quick is not null || current.Mode == RaceType.Time ? BestLine(current.RecordKey) : null;
    }

    private static bool IsRecordedRace(ReplayData p, QuickRaceSettings? quick) => quick is not null
        ? p.QuickTrack == quick.Track && p.Laps == quick.Laps && p.Car == quick.Car
        : p.QuickTrack < 0 && p.Mode == State.GameConstants.raceType && p.Level == State.GameConstants.currentLevel && p.Car == State.GameConstants.currentCar;

    private void Leave()
    {
        if (Left)
        {
            return;
        }
        Left = true;
        say("the replay is over");
        PlaybackLeft?.Invoke();
    }

    /// <summary>The line of the best race kept for this race's track and car (Quick race and Time mode), for a ghost; null for none.</summary>
    public IReadOnlyList<System.Numerics.Vector4>? Ghost { get; private set; }

    private string? ghostRefused;

    private IReadOnlyList<System.Numerics.Vector4>? BestLine(string key)
    {
        if (store?.BestFor(key) is not { } path)
        {
            return null;
        }
        if (ReplayStore.TryReadFile(path, out var problem) is not { } best)
        {
            // An old, damaged or unreadable best gives no ghost; the race goes on without one.
            if (path != ghostRefused)
            {
                ghostRefused = path;
                say($"no ghost: the best replay {path} cannot be used ({problem})");
            }
            return null;
        }
        return best.Ghost.Count > 1 ? best.Ghost : null;
    }

    /// <summary>The race's result: kept with the recording and saved; in playback, checked against the original.</summary>
    public void Finish(RaceResult result)
    {
        if (current is not { } data || world is null)
        {
            return;
        }
        string line = result.ToJson();
        if (Playback is not null)
        {
            if (data.ResultLine.Length > 0 && data.ResultLine != line)
            {
                say("the replay went differently from the race recorded (recorded " + data.ResultLine + ")");
            }
            world.FrameClock = null;
            world.Time.held = false;
            current = null;
            return;
        }
        data.ResultLine = line;
        data.RaceTime = result.RaceTime;
        data.Complete = result.Complete;
        // The frame now running ends the race: note its time as well.
        data.FrameSeconds.Add(lastSeconds);
        data.FrameScales.Add(frameScale);
        LastRecorded = data;
        LastSavedPath = store?.Save(data);
        Stop();
    }

    private float frameScale;

    private float RecordFrame(float hostSeconds)
    {
        var data = current!;
        AttachToCar();
        // A frame's time is noted once it has run (below, at the next frame or at the finish),
        // after the clamp the clock applies, with the time scale it started with.
        if (frame > 0)
        {
            data.FrameSeconds.Add(lastSeconds);
            data.FrameScales.Add(frameScale);
        }
        frame++;
        lastSeconds = hostSeconds;
        frameScale = world!.Time.timeScale;
        return hostSeconds;
    }

    private float lastSeconds;

    private float PlayFrame(float hostSeconds)
    {
        var w = world!;
        if (current is not { } data)
        {
            // Left the race (home from the pause panel): the frames are the host's own again.
            w.Time.held = false;
            return hostSeconds;
        }
        AttachToCar();
        // The viewer's pause holds the playback without using up a recorded frame; the frames
        // after it are fed exactly as recorded.
        bool hold = GameManager.instance is { IsAlive: true, IsPaused: true };
        w.Time.held = hold;
        if (hold)
        {
            return hostSeconds;
        }
        if (frame >= data.FrameSeconds.Count)
        {
            if (!endedSaid)
            {
                endedSaid = true;
                say("the replay ends here, before the race's result");
                PlaybackEnded?.Invoke();
            }
            return hostSeconds;
        }
        w.Time.timeScale = data.FrameScales[frame];
        return data.FrameSeconds[frame++];
    }

    private void AttachToCar()
    {
        if (car is not null || world is null)
        {
            return;
        }
        var cars = world.ComponentsOf<CarController>();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = (CarController)cars[i];
            if (c.gameObject.tag != RaceParts.PlayerTag || c.gameObject.scene != world.ActiveScene)
            {
                continue;
            }
            car = c;
            if (Playback is { } p)
            {
                playbackDriver = new PlaybackDriver(c.driver, p.Steps);
                c.driver = playbackDriver;
            }
            else
            {
                c.driver = new RecordingDriver(c.driver, current!);
            }
            return;
        }
    }

    private void Stop()
    {
        if (world is not null && Playback is null)
        {
            world.FrameClock = null;
        }
        world?.Time.held = false;
        current = null;
        car = null;
    }
}
