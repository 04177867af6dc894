/*
 * Turns the argument list into a GameOptions record, a help request or a single error message, and
 * builds the usage text. Parse walks the arguments once, splitting each into a name and a value
 * and passing most values to a Parse… helper, which returns null on success or the message to
 * show. Rules that span several options wait until the loop ends, so options may come in any
 * order. The data folder is settled last, from --data-dir or from the environment through
 * DefaultDataDir. The first problem found ends the parse, and the options gathered so far are
 * dropped.
 */
using System.Globalization;
using System.Text;
using Velmora.Content;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora;

/// <summary>Outcome of reading the command line: options, a request for help, or one line naming the problem.</summary>
public sealed record CommandLineResult(GameOptions? Options, bool Help, string? Error);

/// <summary>
/// Reads the command line by hand (a dozen flags do not need a parsing library). Options take
/// their value as the next argument or after '='; each may be given once, except
/// <c>--screenshot</c>. Options that only make sense for a race need <c>--race</c>.
/// </summary>
public static class CommandLineOptions
{
    /// <summary>
    /// Both window limits are inclusive and apply to width and height separately; ParseWindow
    /// checks against them and quotes them in its message.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>Highest <c>--fps</c> cap; past it only "none" (0) makes sense.</summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// Looked at only when --replay, --quick-race and --race are all absent. The error names the
    /// first match in this array's order, not the order typed: "--opponents 3 --car 1" complains
    /// about --car.
    /// </summary>
    private static readonly string[] NeedRace = ["--car", "--opponents", "--quit-after-race"];

    /// <summary>The car of a quick race without --car: the one chosen in the garage, read when the race starts.</summary>
    public const int QuickRaceSavedCar = -1;

    /// <summary>
    /// A recording fixes these choices already, so Parse refuses them beside --replay.
    /// --quit-after-race is not in the list and may be combined with a replay.
    /// </summary>
    private static readonly string[] ReplayTakesNo = ["--race", "--quick-race", "--skill", "--car", "--opponents", "--seed", "--autopilot"];

    /// <summary>
    /// A new option belongs in exactly one of WithValue and Flags and also needs a case in Parse's
    /// switch. Without the list entry it is refused as unknown; without the case it is accepted and
    /// does nothing, because the switch has no default.
    /// </summary>
    private static readonly string[] WithValue =
        ["--data-dir", "--race", "--quick-race", "--skill", "--replay", "--car", "--opponents", "--seed", "--max-seconds", "--screenshot", "--window", "--log", "--fps", "--quality"];

    /// <summary>
    /// Parse answers a plain --help before it consults this list; the entry here makes "--help=x"
    /// report that it takes no value instead of being an unknown option.
    /// </summary>
    private static readonly string[] Flags =
        ["--headless", "--autopilot", "--quit-after-race", "--no-ads", "--mute", "--fullscreen", "--frame-stats", "--help"];

    /// <summary>The usage text, ending with a newline.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <param name="environment">Reads an environment variable (for the default data folder); the process's by default.</param>
    public static CommandLineResult Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        // Only DefaultDataDir reads through this function, so a caller can pass a lookup of its
        // own and get a default folder that does not depend on the process's variables.
        environment ??= Environment.GetEnvironmentVariable;
        // Help is looked for before anything else, so it wins over mistakes elsewhere on the line.
        // It also matches where a value would stand: "--log -h" asks for help.
        if (args.Any(a => a is "--help" or "-h"))
        {
            return new CommandLineResult(null, true, null);
        }
        var o = new GameOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var screenshots = new List<ScreenshotRequest>();
        string? dataDir = null;
        // These wait in locals because the quick race settings also need --car and --opponents,
        // which may come later on the line.
        int quickTrack = -1, quickLaps = 1;
        var skill = Race.AiSkill.Normal;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            // Only the first '=' splits, so "--log=a=b" gives the value "a=b". With eq > 2 at
            // least one letter must follow the dashes: "--=x" stays whole and is reported as
            // unknown. "--log=" gives an empty value, not null, so it gets past the missing-value
            // check and is caught in its own case.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            bool takesValue = WithValue.Contains(name);
            if (!takesValue && !Flags.Contains(name))
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }
            if (!takesValue && value is not null)
            {
                return Fail($"{name} takes no value");
            }
            if (takesValue && value is null)
            {
                // A following argument that starts with two dashes is taken as the next option,
                // not as a value; such a value can still be given after '='. A single dash passes,
                // so "--seed -5" reaches ParseInt and gets its range message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{name} needs a value");
                }
                // Moving i on here keeps the loop from reading the value again as an option.
                value = args[++i];
            }
            // The name test comes first, so --screenshot skips the duplicate check and is recorded
            // by the Add below; for the other options that second Add changes nothing.
            if (name != "--screenshot" && !seen.Add(name))
            {
                return Fail($"{name} is given more than once");
            }
            seen.Add(name);

            string? error = null;
            // The value! uses rely on the checks above: a name in WithValue has a value by now. A
            // case may store a result even when it sets an error, since the check after the switch
            // then discards the options.
            switch (name)
            {
                case "--data-dir":
                    error = value!.Length == 0 ? "--data-dir needs a folder" : null;
                    dataDir = value;
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--race":
                    error = ParseRace(value!, ref o);
                    break;
                case "--quick-race":
                    error = ParseQuickRace(value!, out quickTrack, out quickLaps);
                    break;
                case "--skill":
                    error = ParseSkill(value!, out skill);
                    break;
                case "--replay":
                    error = value!.Length == 0 ? "--replay needs a replay file" : null;
                    o = o with { ReplayFile = value };
                    break;
                case "--car":
                    error = ParseInt(name, value!, 0, GameLimits.CarCount - 1, out int car);
                    o = o with { Car = car };
                    break;
                case "--opponents":
                    // The kind of race may not be known yet, so the quick race's limit applies
                    // here; the checks after the loop hold --race to GameLimits.MaxOpponents.
                    error = ParseInt(name, value!, 0, Race.QuickRaceSettings.MaxOpponents, out int opponents);
                    o = o with { Opponents = opponents };
                    break;
                case "--seed":
                    error = ParseInt(name, value!, 0, int.MaxValue, out int seed);
                    // SeedGiven records that the seed was chosen on the command line, which the
                    // number alone cannot show.
                    o = o with { Seed = seed, SeedGiven = true };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--quit-after-race":
                    o = o with { QuitAfterRace = true };
                    break;
                case "--max-seconds":
                    error = ParseSeconds(value!, out double max);
                    o = o with { MaxSeconds = max };
                    break;
                case "--screenshot":
                    error = ParseScreenshot(value!, screenshots);
                    break;
                case "--no-ads":
                    o = o with { NoAds = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--window":
                    error = ParseWindow(value!, ref o);
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--log":
                    error = value!.Length == 0 ? "--log needs a file name" : null;
                    o = o with { LogFile = value };
                    break;
                case "--quality":
                    error = RenderQualityNames.TryParse(value!.Trim(), out var quality) ? null : $"--quality must be low, medium or high, not '{value}'";
                    o = o with { Quality = quality };
                    break;
                case "--fps":
                    error = ParseInt(name, value!, 0, MaxFps, out int fps);
                    o = o with { Fps = fps };
                    break;
                case "--frame-stats":
                    o = o with { FrameStats = true };
                    break;
            }
            if (error is not null)
            {
                return Fail(error);
            }
        }
        // The order of these branches matters: --replay is settled first, then the clash of the
        // two races, then a quick race. The last branch therefore knows that neither --replay nor
        // --quick-race was given.
        if (seen.Contains("--replay"))
        {
            foreach (var option in ReplayTakesNo)
            {
                if (seen.Contains(option))
                {
                    return Fail($"--replay plays the race as recorded; it takes no {option}");
                }
            }
        }
        else if (seen.Contains("--race") && seen.Contains("--quick-race"))
        {
            return Fail("--race and --quick-race are two different races; give one");
        }
        else if (seen.Contains("--quick-race"))
        {
            // The opponent count is taken from the options only if --opponents was given;
            // otherwise it is GameLimits.MaxOpponents. For example "--quick-race 12,3 --car 2"
            // gives track 12, 3 laps, that opponent count, normal skill and car 2; without --car
            // the car is -1, the garage's choice.
            o = o with { QuickRace = new Race.QuickRaceSettings(quickTrack, quickLaps, seen.Contains("--opponents") ? o.Opponents : GameLimits.MaxOpponents, skill, o.Car ?? QuickRaceSavedCar) };
        }
        else
        {
            // This also refuses --skill beside --race, not just on its own.
            if (seen.Contains("--skill"))
            {
                return Fail("--skill needs --quick-race TRACK[,LAPS]");
            }
            if (!seen.Contains("--race"))
            {
                foreach (var option in NeedRace)
                {
                    if (seen.Contains(option))
                    {
                        return Fail($"{option} needs --race MODE,LEVEL or --quick-race TRACK[,LAPS]");
                    }
                }
            }
            else if (o.Opponents > GameLimits.MaxOpponents)
            {
                return Fail($"--opponents must be a whole number from 0 to {GameLimits.MaxOpponents} for --race (a quick race takes up to {Race.QuickRaceSettings.MaxOpponents}), not '{o.Opponents}'");
            }
        }
        string dir;
        if (dataDir is not null)
        {
            // The path is made absolute against the current working folder, so a later change of
            // that folder does not move the saved data. A given folder also means the environment
            // is not read, so a missing home folder is no error then.
            dir = Path.GetFullPath(dataDir);
        }
        else if (DefaultDataDir(environment, DesktopSystems.Current) is { } d)
        {
            dir = d;
        }
        else
        {
            var missing = DesktopSystems.Current == DesktopSystem.Windows ? "LOCALAPPDATA is not set" : "HOME is not set";
            return Fail($"no home folder to keep saved data in ({missing}); give --data-dir DIR");
        }
        // Screenshots keep the order of the command line; the list is empty when none was asked
        // for.
        return new CommandLineResult(o with { DataDir = dir, Screenshots = screenshots }, false, null);
    }

    /// <summary>
    /// The data folder when none is given: %LOCALAPPDATA%\Velmora on Windows,
    /// ~/Library/Application Support/Velmora on macOS, else $XDG_DATA_HOME/velmora or
    /// ~/.local/share/velmora; null without a home folder. Paths are joined with the given system's
    /// separator, so the answer does not depend on the system asking.
    /// </summary>
    public static string? DefaultDataDir(Func<string, string?> environment, DesktopSystem system)
    {
        if (system == DesktopSystem.Windows)
        {
            // Local, not roaming: progress and replays belong to this machine.
            var local = environment("LOCALAPPDATA");
            if (IsWindowsRooted(local))
            {
                // Trailing separators go first so that the join has exactly one: "C:\" becomes
                // "C:" and then "C:\Velmora".
                return local!.TrimEnd('\\', '/') + "\\Velmora";
            }
            // The fallback when LOCALAPPDATA is unset, too short or not rooted; it rebuilds the
            // usual local folder under the user's profile, and gives null if that is not rooted
            // either.
            var profile = environment("USERPROFILE");
            return IsWindowsRooted(profile) ? profile!.TrimEnd('\\', '/') + "\\AppData\\Local\\Velmora" : null;
        }
        var home = environment("HOME");
        if (system == DesktopSystem.MacOS)
        {
            // A HOME of "/" trims to nothing and still gives a rooted path, "/Library/Application
            // Support/Velmora".
            return string.IsNullOrEmpty(home) ? null : home.TrimEnd('/') + "/Library/Application Support/Velmora";
        }
        // The base directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        // An unset, empty or relative value falls through to HOME, so a usable XDG_DATA_HOME works
        // even when HOME is missing.
        if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/'))
        {
            return xdg.TrimEnd('/') + "/velmora";
        }
        if (string.IsNullOrEmpty(home))
        {
            return null;
        }
        return home.TrimEnd('/') + "/.local/share/velmora";
    }

    // C:\folder or \\server\share; a relative or drive-relative path would move with the working folder.
    private static bool IsWindowsRooted(string? path) =>
        path is { Length: >= 3 } && ((char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal));

    /// <summary>
    /// Keeps the result's rule that an error comes with no options and no help request.
    /// </summary>
    private static CommandLineResult Fail(string message) => new(null, false, message);

    /// <summary>
    /// Sets Mode and Level together, and only once both are valid; on an error o is left as it was.
    /// </summary>
    private static string? ParseRace(string value, ref GameOptions o)
    {
        var parts = value.Split(',');
        if (parts.Length != 2)
        {
            return $"--race needs MODE,LEVEL (for example Race,0), not '{value}'";
        }
        RaceType? mode = null;
        // Comparing names rather than using Enum.TryParse keeps numbers out: "1,0" is an unknown
        // mode. Case and surrounding spaces do not matter.
        foreach (var m in Enum.GetValues<RaceType>())
        {
            if (string.Equals(m.ToString(), parts[0].Trim(), StringComparison.OrdinalIgnoreCase))
            {
                mode = m;
            }
        }
        if (mode is not { } found)
        {
            return $"--race: unknown mode '{parts[0]}' (one of {string.Join(", ", Enum.GetNames<RaceType>())})";
        }
        int last = GameLimits.LevelCount(found) - 1;
        var levelText = parts[1].Trim();
        // NumberStyles.None takes digits alone, so a minus sign already fails to parse and only
        // the upper end needs a test.
        if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > last)
        {
            return $"--race: {found} has levels 0 to {last}, not '{levelText}'";
        }
        o = o with { Mode = found, Level = level };
        return null;
    }

    /// <summary>
    /// The track may be a catalogue number or a name. The out values count only when null is
    /// returned.
    /// </summary>
    private static string? ParseQuickRace(string value, out int track, out int laps)
    {
        track = -1;
        laps = 1;
        var parts = value.Split(',');
        // Split gives at least one part even for an empty text, so the second test is what catches
        // a missing track. "12," has two parts and fails later, at its empty lap count.
        if (parts.Length is < 1 or > 2 || parts[0].Trim().Length == 0)
        {
            return $"--quick-race needs TRACK[,LAPS] (for example 12,3), not '{value}'";
        }
        var name = parts[0].Trim();
        int last = Generation.Tracks.TrackCatalog.Count - 1;
        // A number is tried before a name, so digits are read as an index. Text that does not fit
        // an int, or has a sign, goes on to the name search and ends as an unknown track.
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index > last)
            {
                return $"--quick-race: the tracks are 0 to {last}, not '{name}'";
            }
            track = index;
        }
        else
        {
            // The search runs to the end, so if two names matched, the later track would win. A
            // name containing a comma cannot be given, because the value is split on commas first.
            for (int i = 0; i <= last; i++)
            {
                if (string.Equals(Generation.Tracks.TrackCatalog.Definition(i).Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    track = i;
                }
            }
            if (track < 0)
            {
                return $"--quick-race: no track is called '{name}' (give its number, 0 to {last}, or its name)";
            }
        }
        if (parts.Length == 2)
        {
            var lapsText = parts[1].Trim();
            // With no second part laps keeps the 1 set at the top. A failed parse overwrites it
            // with 0, but then the error is returned.
            if (!int.TryParse(lapsText, NumberStyles.None, CultureInfo.InvariantCulture, out laps) || laps < 1 || laps > Race.QuickRaceSettings.MaxLaps)
            {
                return $"--quick-race: laps must be 1 to {Race.QuickRaceSettings.MaxLaps}, not '{lapsText}'";
            }
        }
        return null;
    }

    /// <summary>
    /// Matches the enum's names without regard to case, so digits are refused.
    /// </summary>
    private static string? ParseSkill(string value, out Race.AiSkill skill)
    {
        skill = Race.AiSkill.Normal;
        foreach (var s in Enum.GetValues<Race.AiSkill>())
        {
            if (string.Equals(s.ToString(), value.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                skill = s;
                return null;
            }
        }
        // The names are written out by hand here, so a change to AiSkill needs this message
        // changed too.
        return $"--skill must be easy, normal or hard, not '{value}'";
    }

    /// <summary>
    /// Both bounds are inclusive. Only plain digits pass: "+5", " 5", "1e3" and numbers too large
    /// for an int are refused.
    /// </summary>
    private static string? ParseInt(string what, string text, int min, int max, out int value)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // With int.MaxValue as the limit, as for --seed, the message says "or more" instead of
            // quoting a huge upper bound.
            return max == int.MaxValue
                ? $"{what} must be a whole number {min} or more, not '{text}'"
                : $"{what} must be a whole number from {min} to {max}, not '{text}'";
        }
        return null;
    }

    private static string? ParseSeconds(string text, out double seconds)
    {
        // "2.5" passes, while signs and exponents such as "1e3" do not. The finite test is needed
        // because double.TryParse accepts "NaN" and "Infinity" whatever the style, and NaN would
        // slip past the comparison with 0.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) || !double.IsFinite(seconds) || seconds <= 0)
        {
            return $"--max-seconds must be a positive number of seconds, not '{text}'";
        }
        return null;
    }

    private static string? ParseScreenshot(string text, List<ScreenshotRequest> list)
    {
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            return $"--screenshot needs FILE@SECONDS (for example shot.png@5), not '{text}'";
        }
        var secondsText = text[(at + 1)..];
        // Zero is allowed here, unlike for --max-seconds; a negative time fails because the style
        // takes no sign.
        if (!double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
        {
            return $"--screenshot: '{secondsText}' is not a number of seconds (in '{text}')";
        }
        list.Add(new ScreenshotRequest(text[..at], seconds));
        return null;
    }

    private static string? ParseWindow(string text, ref GameOptions o)
    {
        // Either case of x separates the sides. "1280x720x2" gives three parts and is refused, as
        // are spaces around the numbers. The options change only when both sides pass.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide
            && h is >= MinWindowSide and <= MaxWindowSide)
        {
            o = o with { WindowWidth = w, WindowHeight = h };
            return null;
        }
        return $"--window needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide} (for example 1280x720), not '{text}'";
    }

    /// <summary>
    /// Runs once, when Usage is initialised. The ranges come from the constants and counts the
    /// parser checks against, so they follow a change there, but a new option needs its row added
    /// by hand.
    /// </summary>
    private static string BuildUsage()
    {
        string Levels(RaceType m) => $"{m} (levels 0-{GameLimits.LevelCount(m) - 1})";
        var modes = string.Join(", ", Enum.GetValues<RaceType>().Select(Levels));
        var rows = new (string Option, string Meaning)[]
        {
            ("--data-dir DIR", @"saved progress, analytics and logs (default: $XDG_DATA_HOME/velmora or ~/.local/share/velmora; %LOCALAPPDATA%\Velmora on Windows, ~/Library/Application Support/Velmora on macOS)"),
            ("--headless", "no window and no sound device; 60 frames per game second, as fast as the CPU allows"),
            ("--race MODE,LEVEL", "straight into a race as if chosen in the menu; MODE is " + modes),
            ("--quick-race TRACK[,LAPS]", $"a free race on any track (0-{Generation.Tracks.TrackCatalog.Count - 1} or its name), 1-{Race.QuickRaceSettings.MaxLaps} laps (default 1)"),
            ("--skill LEVEL", "the quick race's opponents: easy, normal (default) or hard"),
            ("--car N", $"the player's car, 0-{GameLimits.CarCount - 1} (default: the car chosen in the garage)"),
            ("--opponents N", $"computer-driven opponents, 0-{GameLimits.MaxOpponents} (a quick race 0-{Race.QuickRaceSettings.MaxOpponents}; default {GameLimits.MaxOpponents})"),
            ("--seed N", "random seed; the same seed and options give the same race"),
            ("--autopilot", "the AI drives the player's car (also in races started from the menu)"),
            ("--quit-after-race", "exit when the result shows, printing one JSON line"),
            ("--replay FILE", "play a recorded race back (from DATA_DIR/replays); headless, print its result line"),
            ("--max-seconds S", "stop after S seconds of game time (exit code 3)"),
            ("--screenshot FILE@SECONDS", "save a PNG of the window at that game time (repeatable)"),
            ("--no-ads", "no adverts"),
            ("--mute", "no sound"),
            ("--window WxH", "window size in pixels, at most the display's (7680x4320 without one)"),
            ("--fullscreen", "start in fullscreen"),
            ("--log FILE", "write the development log to FILE"),
            ("--fps N", $"frame-rate cap, 1-{MaxFps}, or 0 for none; switches vsync off (default: vsync at the display's rate)"),
            ("--quality LEVEL", "picture quality for this run: low, medium or high (default: the settings' choice, medium)"),
            ("--frame-stats", "report frame timings"),
            ("--help", "this text"),
        };
        var sb = new StringBuilder();
        sb.Append("Usage: velmora [options]   (from the source: dotnet run --project src/Velmora -- [options])\n\n");
        foreach (var (option, meaning) in rows)
        {
            // The longest option texts are 25 characters, so padding to 27 leaves at least two
            // spaces before the meaning. PadRight never cuts, so an option of 27 or more would run
            // straight into its meaning.
            sb.Append("  ").Append(option.PadRight(27)).Append(meaning).Append('\n');
        }
        // This sentence repeats the rules held in NeedRace and in the --skill check, and has to be
        // kept in step with them by hand.
        sb.Append("\n--car, --opponents and --quit-after-race need --race or --quick-race; --skill needs --quick-race.\n");
        sb.Append("Exit codes: 0 done, 1 error, 2 bad arguments, 3 game-time limit reached.\n");
        return sb.ToString();
    }
}
