using Velmora.Content;
using Velmora.Generation.Sprites;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Race;
using Velmora.Replay;
using Velmora.Settings;
using Velmora.State;

namespace Velmora;

/// <summary>
/// The program: reads the command line, opens the data folder, the saved progress and the log,
/// makes the world with its desktop services and scenes, loads the first scene and hands the
/// world to a host. Messages for the user go to standard error, one line each, prefixed
/// "velmora:"; standard output carries only the usage text and the race's result line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole program, with its streams and environment given (tests run it in-process).</summary>
    /// <param name="started">Tests: called with the world once the first scene is loaded, before the host runs.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?>? environment = null, Action<World>? started = null)
    {
        // One line ending on every system: result lines and messages are the same bytes everywhere.
        stdout.NewLine = "\n";
        stderr.NewLine = "\n";
        var parsed = CommandLineOptions.Parse(args, environment);
        if (parsed.Help)
        {
            stdout.Write(CommandLineOptions.Usage);
            return ExitCodes.Ok;
        }
        if (parsed.Error is { } error)
        {
            stderr.WriteLine(ErrorLine(error + HelpHint));
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        ReplayData? playback = null;
        if (options.ReplayFile is { } replayFile)
        {
            playback = ReadReplay(ReplayPath(replayFile, options.DataDir), stderr);
            if (playback is null)
            {
                return ExitCodes.Usage;
            }
            options = options with
            {
                QuickRace = playback.QuickTrack >= 0
                    ? new QuickRaceSettings(playback.QuickTrack, playback.Laps, playback.Opponents, (AiSkill)playback.Skill, playback.Car)
                    : null,
                Mode = playback.QuickTrack >= 0 ? null : playback.Mode,
                Level = playback.Level,
                Car = playback.Car,
                Opponents = playback.Opponents,
                Seed = playback.Seed,
                SeedGiven = true,
                Autopilot = false,
                QuitAfterRace = options.QuitAfterRace || options.Headless,
            };
        }
        if (!options.SeedGiven)
        {
            options = options with { Seed = FreshSeed() };
        }

        void Say(string line) => stderr.WriteLine(ErrorLine(line));

        if (WindowTooLarge(options) is { } tooLarge)
        {
            Say(tooLarge + HelpHint);
            return ExitCodes.Usage;
        }

        // One game per data folder: a second one would overwrite the first one's progress.
        // A headless run (scripts, tests) waits a little for the other to finish.
        using var dataLock = DataDirLock.TryAcquire(options.DataDir, options.Headless ? HeadlessLockWait : TimeSpan.Zero, out bool busy, out string? lockRefusal);
        if (lockRefusal is not null)
        {
            Say($"cannot lock the data folder: {Path.Combine(Path.GetFullPath(options.DataDir), DataDirLock.FileName)} is {lockRefusal}, not the lock file (remove it to play)");
            return ExitCodes.Error;
        }
        if (busy)
        {
            Say($"another Velmora is using {Path.GetFullPath(options.DataDir)}");
            return ExitCodes.Error;
        }

        FileLogSink? logFile = null;
        SettingsKeeper? keeper = null;
        Rewards.RewardClock? rewardClock = null;
        IAnalytics? analytics = null;
        Task? first = null;
        try
        {
            var log = new DevLog();
            if (options.LogFile is { } path)
            {
                logFile = OpenLog(path, Say);
                if (logFile is not null)
                {
                    log.AddSink(logFile);
                }
            }
            void Warn(string line)
            {
                log.Write(line);
                Say(line);
            }

            var notices = new NoticeBoard();
            // A replay plays in a sandbox: the progress it started from, in memory, and no analytics.
            var prefs = playback is not null
                ? new PlayerPrefs(new MemoryPrefsStorage(playback.Prefs))
                : new PlayerPrefs(new FilePrefsStorage(options.DataDir, line =>
                {
                    Warn(line);
                    notices.Show(line);
                })
                { ProgressKey = PrefKeys.FirstPlay });
            var world = new World(prefs, log) { Random = new SeededRandom(options.Seed) };
            analytics = playback is not null ? new SilentAnalytics() : new JsonlAnalytics(options.DataDir, Warn);
            RegisterServices(world, notices, analytics, Warn, options.Headless ? null : WindowClipboard.TrySet);
            if (!options.NoAds)
            {
                world.Services.Set<IAdvertising>(new DesktopAdvertising(world));
            }
            var lifetime = world.Services.Get<IApplicationLifetime>();
            var session = playback is not null
                ? new ReplaySession(playback, Say) { PlaybackEnded = options.Headless ? () => lifetime?.Quit() : null, PlaybackLeft = () => lifetime?.Quit() }
                : new ReplaySession(new ReplayStore(options.DataDir, Warn), Warn);
            session.Attach(world);
            world.Services.Set(new QuickRaceSelection(world, GameScenes.GamePlay));
            if (playback is null)
            {
                // A replay leaves the records alone: it is not a new race.
                world.Services.Set(new RecordsStore(options.DataDir, Warn));
            }
            var settingsFile = new SettingsFile(options.DataDir, Warn);
            var settings = settingsFile.Load();
            // Before the first scene, so its sound manager starts at the saved music volume.
            keeper = SettingsKeeper.Install(world, settings, settingsFile, options.Quality);
            // A replay's sandbox keeps the advert waits in memory, as it keeps the progress.
            var rewardTimes = playback is null ? new Rewards.RewardTimesFile(options.DataDir, Warn) : null;
            rewardClock = Rewards.RewardClock.Install(world, rewardTimes?.Load() ?? new Rewards.RewardCooldowns(), rewardTimes);
            IRaceResultSink? printer = options.QuitAfterRace ? new ResultLinePrinter(stdout, Say, world, lifetime) : null;
            world.Services.Set<IRaceResultSink>(new ReplayResultSink(session, printer));
            GameScenes.Register(world, options);
            var host = CreateHost(options, settings, Say, new LinePrefixWriter(stderr, "velmora: "));
            // The first scene is built on the thread pool while the window opens; nothing
            // else touches the world until the host waits for it, before its first frame.
            first = Task.Run(() => GameScenes.Start(world, options));
            void Ready()
            {
                first.GetAwaiter().GetResult();
                started?.Invoke(world);
            }
            if (host is WindowHost window)
            {
                window.Ready = Ready;
                // What the last scene held goes back to the system while the next one loads.
                world.SceneLoaded += static _ => FreedMemory.Release();
            }
            else
            {
                Ready();
            }
            return host.Run(world);
        }
        catch (Exception e)
        {
            // One line for the user; the whole story only in the log file.
            var where = logFile is not null ? $" (details in {options.LogFile})" : "";
            Say($"the game stopped on an error: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}{where}");
            logFile?.Write(e.ToString());
            return ExitCodes.Error;
        }
        finally
        {
            // A window that never opened never waited for the scene: let it finish before the
            // data folder's files close under it.
            if (first is { IsCompleted: false })
            {
                ((IAsyncResult)first).AsyncWaitHandle.WaitOne();
            }
            keeper?.Flush();
            rewardClock?.Flush();
            (analytics as IDisposable)?.Dispose();
            logFile?.Dispose();
        }
    }

    /// <summary>
    /// The file --replay names: as given, or else a bare file name (as the replay folder lists
    /// them) inside the data folder's replays.
    /// </summary>
    internal static string ReplayPath(string file, string dataDir)
    {
        if (File.Exists(file) || Path.GetFileName(file) != file)
        {
            return file;
        }
        string stored = Path.Combine(new ReplayStore(dataDir).Folder, file);
        return File.Exists(stored) ? stored : file;
    }

    /// <summary>Reads a replay for --replay; a file that cannot be played gets one line and null.</summary>
    private static ReplayData? ReadReplay(string file, TextWriter stderr)
    {
        var outcome = DataFile.TryRead(file, out var bytes, out var problem, ReplayFormat.MaxFileBytes);
        if (outcome == FileReadOutcome.Missing)
        {
            stderr.WriteLine(ErrorLine($"cannot read the replay {file} (no such file)"));
            return null;
        }
        if (outcome != FileReadOutcome.Read)
        {
            stderr.WriteLine(ErrorLine($"cannot read the replay {file} ({problem})"));
            return null;
        }
        try
        {
            return ReplayFormat.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine(ErrorLine($"the replay {file} {e.Message}"));
        }
        return null;
    }

    /// <summary>Ends the one line after a bad argument: where the options are told, instead of all of them.</summary>
    internal const string HelpHint = " (velmora --help lists the options)";

    /// <summary>A message as its one stderr line: the prefix, and every control character in it escaped.</summary>
    internal static string ErrorLine(string message) => "velmora: " + DataFile.OneLine(message);

    /// <summary>The desktop services every run has (advertising is added beside them unless --no-ads).</summary>
    internal static void RegisterServices(World world, NoticeBoard notices, IAnalytics analytics, Action<string> warn, Func<string, bool>? windowClipboard = null)
    {
        var launcher = new SystemProcessLauncher();
        world.Services.Set<INotices>(notices);
        world.Services.Set<NoticeBoard>(notices);
        world.Services.Set<IApplicationLifetime>(new AppLifetime());
        world.Services.Set(analytics);
        world.Services.Set<ILinkOpener>(new DesktopLinkOpener(launcher, warn, notices));
        world.Services.Set<IShareService>(new ClipboardShare(launcher, warn, notices, windowClipboard: windowClipboard));
    }

    /// <summary>The host for these options: the window, or with --headless none.</summary>
    internal static IGameHost CreateHost(GameOptions options, GameSettings settings, Action<string> say, TextWriter errors)
    {
        var host = options.ToHostSettings();
        if (options.Headless)
        {
            if (options.Screenshots.Count > 0)
            {
                say("--screenshot needs the window; no screenshots are taken in a headless run");
            }
            return new HeadlessHost(host, say, paced: false);
        }
        // The command line wins over the settings file for this run.
        return new WindowHost(new WindowOptions
        {
            Width = host.WindowWidth ?? settings.WindowSize.Width,
            Height = host.WindowHeight ?? settings.WindowSize.Height,
            Fullscreen = host.Fullscreen || settings.Fullscreen,
            Mute = host.Mute,
            FrameStats = host.FrameStats,
            MaxSeconds = host.MaxSeconds is { } max ? (float)max : null,
            Screenshots = host.Screenshots,
            // --fps paces the frames by itself, without vsync.
            FrameRateLimit = options.Fps is null ? settings.FrameRateLimit : host.FrameRateLimit,
            VSync = options.Fps is null && settings.VSync,
            Icon = GameIcon.Sprite,
        }, errors);
    }

    /// <summary>How long a headless run waits for another game to leave the data folder.</summary>
    internal static readonly TimeSpan HeadlessLockWait = TimeSpan.FromSeconds(5);

    /// <summary>The largest window asked for when no display says otherwise.</summary>
    public const int MaxWindowWidth = 7680, MaxWindowHeight = 4320;

    /// <summary>Why the asked-for window cannot be had (larger than the display, or than 7680×4320 without one), or null.</summary>
    internal static string? WindowTooLarge(GameOptions options)
    {
        if (options.WindowWidth is not { } w || options.WindowHeight is not { } h)
        {
            return null;
        }
        var screen = options.Headless ? null : DisplayProbe.ScreenSize();
        var (maxW, maxH) = screen ?? (MaxWindowWidth, MaxWindowHeight);
        if (w <= maxW && h <= maxH)
        {
            return null;
        }
        return screen is null
            ? $"--window {w}x{h} is larger than {maxW}x{maxH}, the largest window without a display that says its size"
            : $"--window {w}x{h} is larger than the display ({maxW}x{maxH})";
    }

    private static FileLogSink? OpenLog(string path, Action<string> say)
    {
        try
        {
            return new FileLogSink(path, failed: say);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say($"cannot open the log file {path} ({e.Message.ReplaceLineEndings(" ")}); going on without it");
            return null;
        }
    }

#pragma warning disable RS0030 // A run without --seed gets a fresh seed once, here, before the simulation starts.
    private static int FreshSeed() => Random.Shared.Next();
#pragma warning restore RS0030
}
