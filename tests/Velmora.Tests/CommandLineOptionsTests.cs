/*
 * Pins down how CommandLineOptions turns an argument array and an environment lookup into options,
 * a help request or a one-line error. Tests pass a command line as one string to Parse, which
 * splits it at spaces and supplies a fixed environment. Good goes through Parse, checks that it
 * succeeded and returns the options for the field checks, while the table of bad lines reads the
 * result itself and looks for a fragment of its message. The data folder tests vary the
 * environment instead, so the machine's own variables play no part. The one shared field is only
 * read, so the tests can run in any order.
 */
using Velmora.Content;
using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Tests;

public class CommandLineOptionsTests
{
    /// <summary>
    /// HOME is the only variable here, so the XDG setting counts as missing and the default folder
    /// comes from the home folder. The dictionary is shared by the tests, so a variable added here
    /// would change their results too.
    /// </summary>
    private static readonly Dictionary<string, string> Env = new() { ["HOME"] = "/home/pat" };

    /// <summary>
    /// Splits at each space, so a value that holds a space cannot be written in these lines; such a
    /// test must call CommandLineOptions.Parse with its own array. Without an environment given,
    /// Env is used.
    /// </summary>
    private static CommandLineResult Parse(string line, IReadOnlyDictionary<string, string>? env = null)
    {
        // Splitting an empty string gives an array of one empty string, not an empty array.
        // Without this case the plain launch would be tested with one empty argument.
        var args = line.Length == 0 ? [] : line.Split(' ');
        env ??= Env;
        // A missing variable comes back as null, as it does from
        // Environment.GetEnvironmentVariable.
        return CommandLineOptions.Parse(args, k => env.GetValueOrDefault(k));
    }

    /// <summary>
    /// For lines that must parse. The error is checked first, so a failing test shows the parser's
    /// own message; only after both checks is Options taken as not null.
    /// </summary>
    private static GameOptions Good(string line)
    {
        var r = Parse(line);
        Assert.Null(r.Error);
        Assert.False(r.Help);
        return r.Options!;
    }

    [Fact]
    public void No_arguments_mean_a_plain_launch()
    {
        var o = Good("");
        // This is the Linux form of the path. The other systems' forms are checked further down,
        // through DefaultDataDir with the system passed in.
        Assert.Equal("/home/pat/.local/share/velmora", o.DataDir);
        Assert.False(o.HasRace);
        Assert.Null(o.Car);
        // Opponents has its default even with no race asked for, yet giving --opponents without a
        // race is an error, so the parser has to tell a default from a given value.
        Assert.Equal(4, o.Opponents);
        // Zero is a valid seed, so the seed's number alone could not show whether one was given.
        Assert.False(o.SeedGiven);
        Assert.False(o.Headless);
        Assert.Null(o.MaxSeconds);
        Assert.Empty(o.Screenshots);
        Assert.Null(o.LogFile);
        Assert.Null(o.WindowWidth);
    }

    /// <summary>
    /// Covers both ways of giving a value, after a space and after an equals sign. Time goes up to
    /// level 6 where the other modes end at 5, so the rows include the highest level of Race, Time
    /// and ChampionLeague.
    /// </summary>
    [Theory]
    [InlineData("--race Race,0", RaceType.Race, 0)]
    [InlineData("--race race,5", RaceType.Race, 5)]
    [InlineData("--race TIME,6", RaceType.Time, 6)]
    [InlineData("--race=CheckPoint,3", RaceType.CheckPoint, 3)]
    [InlineData("--race championleague,5", RaceType.ChampionLeague, 5)]
    public void Race_takes_a_mode_in_any_case_and_a_level_in_range(string line, RaceType mode, int level)
    {
        var o = Good(line);
        Assert.Equal(mode, o.Mode);
        Assert.Equal(level, o.Level);
    }

    [Fact]
    public void Every_option_lands_in_its_field()
    {
        // The race has to be on this line: --car, --opponents and --quit-after-race are refused
        // without one. Quick races, skill, quality and the frame rate are checked in tests of
        // their own.
        var o = Good("--data-dir /tmp/v --headless --race Time,2 --car 7 --opponents 0 --seed 42 --autopilot --quit-after-race "
            + "--max-seconds 12.5 --screenshot a.png@1.5 --screenshot out/b@c.png@10 --no-ads --mute --window 800x600 "
            + "--fullscreen --log run.log --frame-stats");
        Assert.Equal("/tmp/v", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(RaceType.Time, o.Mode);
        Assert.Equal(2, o.Level);
        Assert.Equal(7, o.Car);
        Assert.Equal(0, o.Opponents);
        Assert.Equal(42, o.Seed);
        Assert.True(o.SeedGiven);
        Assert.True(o.Autopilot);
        Assert.True(o.QuitAfterRace);
        Assert.Equal(12.5, o.MaxSeconds);
        Assert.Equal([new ScreenshotRequest("a.png", 1.5), new ScreenshotRequest("out/b@c.png", 10)], o.Screenshots);
        Assert.True(o.NoAds);
        Assert.True(o.Mute);
        Assert.Equal(800, o.WindowWidth);
        Assert.Equal(600, o.WindowHeight);
        Assert.True(o.Fullscreen);
        Assert.Equal("run.log", o.LogFile);
        Assert.True(o.FrameStats);

        // The host gets its own settings object built from the options, so a few values are
        // followed through that second step as well.
        var host = o.ToHostSettings();
        Assert.Equal(12.5, host.MaxSeconds);
        Assert.True(host.Mute);
        Assert.Equal(2, host.Screenshots.Count);
    }

    /// <summary>
    /// No option and --fps 0 are different cases: the first leaves the limit null and vsync on, the
    /// second sets a limit of 0 and turns vsync off. Both ends of the range, 0 and 1000, are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("", null, true)]
    [InlineData("--fps 0", 0, false)]
    [InlineData("--fps=144", 144, false)]
    [InlineData("--fps 1000", 1000, false)]
    public void Fps_sets_the_window_cap_and_takes_vsync_off_only_when_given(string line, int? limit, bool vsync)
    {
        var host = Good(line).ToHostSettings();
        Assert.Equal(limit, host.FrameRateLimit);
        Assert.Equal(vsync, host.VSync);
    }

    /// <summary>
    /// In the last row the race value is wrong and comes before --help, yet no error is reported,
    /// so the parser must not give up at the first bad option.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--race Nope,9 --help")]
    public void Help_wins(string line)
    {
        var r = Parse(line);
        Assert.True(r.Help);
        Assert.Null(r.Error);
    }

    /// <summary>
    /// Each row holds only the part of the message that matters. A word starting with two dashes is
    /// not taken as a value, so --race --headless lacks one, but a single dash is: --max-seconds -3
    /// is refused for its range. NaN and Infinity are there because they can parse as doubles, and
    /// 99999999999 because it is beyond an int's 2147483647. The opponents' limit depends on the
    /// race: 4 with --race, 6 with --quick-race.
    /// </summary>
    [Theory]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("race", "unexpected argument 'race'")]
    [InlineData("--race", "--race needs a value")]
    [InlineData("--race --headless", "--race needs a value")]
    [InlineData("--race Race", "--race needs MODE,LEVEL")]
    [InlineData("--race Drift,0", "unknown mode 'Drift'")]
    [InlineData("--race Race,6", "Race has levels 0 to 5, not '6'")]
    [InlineData("--race Time,7", "Time has levels 0 to 6, not '7'")]
    [InlineData("--race CheckPoint,6", "CheckPoint has levels 0 to 5")]
    [InlineData("--race ChampionLeague,6", "ChampionLeague has levels 0 to 5")]
    [InlineData("--race Race,-1", "Race has levels 0 to 5, not '-1'")]
    [InlineData("--race Race,x", "not 'x'")]
    [InlineData("--race Race,1,2", "--race needs MODE,LEVEL")]
    [InlineData("--race Race,0 --car 8", "--car must be a whole number from 0 to 7, not '8'")]
    [InlineData("--race Race,0 --car -1", "--car must be a whole number from 0 to 7")]
    [InlineData("--race Race,0 --opponents 5", "--opponents must be a whole number from 0 to 4")]
    [InlineData("--seed abc", "--seed must be a whole number 0 or more, not 'abc'")]
    [InlineData("--seed 99999999999", "--seed must be a whole number")]
    [InlineData("--max-seconds 0", "--max-seconds must be a positive number")]
    [InlineData("--max-seconds -3", "--max-seconds must be a positive number")]
    [InlineData("--max-seconds=-3", "--max-seconds must be a positive number")]
    [InlineData("--max-seconds NaN", "--max-seconds must be a positive number")]
    [InlineData("--max-seconds Infinity", "--max-seconds must be a positive number")]
    [InlineData("--screenshot shot.png", "--screenshot needs FILE@SECONDS")]
    [InlineData("--screenshot @5", "--screenshot needs FILE@SECONDS")]
    [InlineData("--screenshot a.png@", "--screenshot needs FILE@SECONDS")]
    [InlineData("--screenshot a.png@soon", "'soon' is not a number of seconds")]
    [InlineData("--window 800", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 800x600x2", "--window needs WIDTHxHEIGHT")]
    [InlineData("--car 1", "--car needs --race MODE,LEVEL")]
    [InlineData("--opponents 2", "--opponents needs --race")]
    [InlineData("--quit-after-race", "--quit-after-race needs --race")]
    [InlineData("--headless --headless", "--headless is given more than once")]
    [InlineData("--race Race,0 --race Time,0", "--race is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--log=", "--log needs a file name")]
    [InlineData("--quick-race 20", "the tracks are 0 to 19, not '20'")]
    [InlineData("--quick-race -1", "no track is called '-1'")]
    [InlineData("--quick-race 3,0", "laps must be 1 to 5, not '0'")]
    [InlineData("--quick-race 3,6", "laps must be 1 to 5, not '6'")]
    [InlineData("--quick-race 3,two", "laps must be 1 to 5, not 'two'")]
    [InlineData("--quick-race 3,2,1", "--quick-race needs TRACK[,LAPS]")]
    [InlineData("--quick-race Atlantis", "no track is called 'Atlantis'")]
    [InlineData("--quick-race 3 --opponents 7", "--opponents must be a whole number from 0 to 6")]
    [InlineData("--quick-race 3 --skill brutal", "--skill must be easy, normal or hard, not 'brutal'")]
    [InlineData("--skill hard", "--skill needs --quick-race")]
    [InlineData("--race Race,0 --skill hard", "--skill needs --quick-race")]
    [InlineData("--race Race,0 --quick-race 3", "--race and --quick-race are two different races")]
    [InlineData("--replay r.vrp --race Race,0", "--replay plays the race as recorded; it takes no --race")]
    [InlineData("--replay r.vrp --seed 3", "it takes no --seed")]
    [InlineData("--replay=", "--replay needs a replay file")]
    [InlineData("--quality ultra", "--quality must be low, medium or high, not 'ultra'")]
    [InlineData("--quality", "--quality needs a value")]
    [InlineData("--fps fast", "--fps must be a whole number from 0 to 1000, not 'fast'")]
    [InlineData("--fps -1", "--fps must be a whole number from 0 to 1000, not '-1'")]
    [InlineData("--fps 1001", "--fps must be a whole number from 0 to 1000")]
    [InlineData("--fps 60.5", "--fps must be a whole number")]
    [InlineData("--fps", "--fps needs a value")]
    [InlineData("--fps 30 --fps 60", "--fps is given more than once")]
    public void Bad_command_lines_name_the_problem_in_one_line(string line, string expected)
    {
        var r = Parse(line);
        // A failed parse gives no options at all, so a caller cannot carry on with a half-read
        // line.
        Assert.Null(r.Options);
        Assert.False(r.Help);
        Assert.NotNull(r.Error);
        Assert.Contains(expected, r.Error);
        Assert.DoesNotContain('\n', r.Error);
    }

    /// <summary>
    /// Null means the command line said nothing about quality, which keeps that case apart from a
    /// chosen level.
    /// </summary>
    [Theory]
    [InlineData("--quality low", RenderQuality.Low)]
    [InlineData("--quality=HIGH", RenderQuality.High)]
    [InlineData("", null)]
    public void Quality_is_taken_for_the_run_in_any_letter_case(string line, RenderQuality? quality) =>
        Assert.Equal(quality, Good(line).Quality);

    /// <summary>
    /// The first row shows the defaults: 1 lap, 4 opponents, normal skill, and -1 when no car is
    /// given. The others reach the ends of the ranges: tracks 0 and 19, 5 laps, 0 and 6 opponents.
    /// </summary>
    [Theory]
    [InlineData("--quick-race 12", 12, 1, 4, AiSkill.Normal, -1)]
    [InlineData("--quick-race 0,5 --opponents 6 --skill HARD --car 2", 0, 5, 6, AiSkill.Hard, 2)]
    [InlineData("--quick-race=19,3 --opponents 0 --skill easy", 19, 3, 0, AiSkill.Easy, -1)]
    public void A_quick_race_takes_any_track_laps_opponents_skill_and_car(string line, int track, int laps, int opponents, AiSkill skill, int car)
    {
        var o = Good(line);
        Assert.Equal(new QuickRaceSettings(track, laps, opponents, skill, car), o.QuickRace);
        // A quick race lives in its own field and does not count as HasRace; code that asks
        // whether the game opens in a race has to use StartsInRace.
        Assert.False(o.HasRace);
        Assert.True(o.StartsInRace);
    }

    [Fact]
    public void A_quick_race_track_may_be_named_in_any_letter_case()
    {
        // Calls the parser directly because the track's name has spaces, which the Parse helper
        // would split. The comma ends the name: the text before it finds track 2, the figure after
        // it gives 2 laps.
        var r = CommandLineOptions.Parse(["--quick-race", "dune SEA speedway,2"], k => Env.GetValueOrDefault(k));
        Assert.Equal((2, 2), (r.Options!.QuickRace!.Track, r.Options.QuickRace.Laps));
    }

    /// <summary>
    /// The XDG folder counts only when it is an absolute path. Empty, relative and missing values
    /// all fall back to .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/pat", "/data/xdg/velmora")]
    [InlineData("", "/home/pat", "/home/pat/.local/share/velmora")]
    [InlineData("relative/xdg", "/home/pat", "/home/pat/.local/share/velmora")]
    [InlineData(null, "/root", "/root/.local/share/velmora")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home };
        // A null row leaves the variable out altogether, which is a different case from the row
        // that sets it to an empty string.
        if (xdg is not null)
        {
            env["XDG_DATA_HOME"] = xdg;
        }
        Assert.Equal(expected, Parse("", env).Options!.DataDir);
    }

    // Each system's own place, chosen from the environment alone so every row runs anywhere.
    [Theory]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=C:\\Users\\pat\\AppData\\Local|USERPROFILE=C:\\Users\\pat|HOME=/home/pat", "C:\\Users\\pat\\AppData\\Local\\Velmora")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=D:\\local\\", "D:\\local\\Velmora")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=\\\\server\\pat", "\\\\server\\pat\\Velmora")]
    [InlineData(DesktopSystem.Windows, "USERPROFILE=C:\\Users\\pat", "C:\\Users\\pat\\AppData\\Local\\Velmora")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=local|USERPROFILE=C:\\Users\\pat", "C:\\Users\\pat\\AppData\\Local\\Velmora")]
    [InlineData(DesktopSystem.Windows, "LOCALAPPDATA=C:relative|XDG_DATA_HOME=/data/xdg|HOME=/home/pat", null)]
    [InlineData(DesktopSystem.Windows, "HOME=/home/pat", null)]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/pat|XDG_DATA_HOME=/data/xdg|LOCALAPPDATA=C:\\x", "/Users/pat/Library/Application Support/Velmora")]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/pat/", "/Users/pat/Library/Application Support/Velmora")]
    [InlineData(DesktopSystem.MacOS, "XDG_DATA_HOME=/data/xdg", null)]
    [InlineData(DesktopSystem.Linux, "HOME=/home/pat|XDG_DATA_HOME=/data/xdg|LOCALAPPDATA=C:\\x", "/data/xdg/velmora")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/pat|XDG_DATA_HOME=relative", "/home/pat/.local/share/velmora")]
    [InlineData(DesktopSystem.Linux, "HOME=/", "/.local/share/velmora")]
    [InlineData(DesktopSystem.Linux, "LOCALAPPDATA=C:\\x", null)]
    public void Each_system_keeps_saved_data_in_its_own_place(DesktopSystem system, string variables, string? expected)
    {
        // Pairs are parted by a bar and each is cut at its first equals sign only, so a value
        // could hold another one. HOME=/home/pat|XDG_DATA_HOME=relative gives two entries.
        var env = variables.Split('|').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // Each system reads only its own variables. On Windows LOCALAPPDATA must be a full path,
        // so local or C:relative is passed over for USERPROFILE, and with neither usable the
        // result is null even though HOME is set.
        Assert.Equal(expected, CommandLineOptions.DefaultDataDir(k => env.GetValueOrDefault(k), system));
    }

    [Fact]
    public void A_data_folder_given_wins_over_every_system_s_default()
    {
        var env = new Dictionary<string, string> { ["HOME"] = "/home/pat", ["XDG_DATA_HOME"] = "/data/xdg", ["LOCALAPPDATA"] = @"C:\Users\pat\AppData\Local" };
        // The relative folder is resolved against the current directory, so the expected value is
        // worked out the same way instead of being written down.
        Assert.Equal(Path.GetFullPath("saves"), Parse("--data-dir saves", env).Options!.DataDir);
    }

    [Fact]
    public void Without_a_home_folder_a_data_folder_must_be_given()
    {
        var none = new Dictionary<string, string>();
        // With no variables there is no default folder on any system, so the error has to name the
        // option that gets the player going again.
        Assert.Contains("--data-dir", Parse("", none).Error);
        Assert.Equal(Path.GetFullPath("saves"), Parse("--data-dir saves", none).Options!.DataDir);
    }

    [Fact]
    public void Usage_lists_every_option_and_the_level_ranges()
    {
        foreach (var option in new[]
        {
            "--help", "--data-dir DIR", "--headless", "--race MODE,LEVEL", "--car N", "--opponents N", "--seed N", "--autopilot",
            "--quit-after-race", "--max-seconds S", "--screenshot FILE@SECONDS", "--no-ads", "--mute", "--window WxH",
            "--fullscreen", "--log FILE", "--frame-stats",
        })
        {
            // The two spaces before and the one after tie the match to an entry of the option
            // list, so a mention inside a sentence or a longer option name does not pass for it.
            Assert.Contains("  " + option + " ", CommandLineOptions.Usage);
        }
        // These ranges are the ones the parser enforces in the rows above, so a change to a mode's
        // levels has to reach the usage text as well.
        Assert.Contains("Time (levels 0-6)", CommandLineOptions.Usage);
        Assert.Contains("ChampionLeague (levels 0-5)", CommandLineOptions.Usage);
    }
}
