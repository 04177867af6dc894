/*
 * Tests how the settings are written to settings.json, read back and defended against a file that
 * is wrong in part or as a whole. Most tests save or write a text, load it through a new
 * `SettingsFile` on the same temporary folder, and compare the settings and the reported `lines`.
 * A bad value costs only itself: it is named and its default stays, while the rest is read. A file
 * that cannot be parsed is moved aside, and all settings fall back to their defaults.
 */
using System.Text;
using Velmora.Camera;
using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;
using Velmora.Settings;

namespace Velmora.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<string> lines = [];

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// This method hides the class of the same name, hence `System.IO.File` in full below. Each
    /// call gives a new instance with no memory of earlier loads, so tests of `SaveIfChanged` keep
    /// one instance for both loading and saving.
    /// </summary>
    private SettingsFile File() => new(dir.Path, lines.Add);

    private GameSettings LoadText(string json)
    {
        System.IO.File.WriteAllText(dir[SettingsFile.FileName], json);
        return File().Load();
    }

    [Fact]
    public void Every_setting_survives_a_save_and_a_load()
    {
        // Among these, the keyboard scheme, the pause on focus loss, the units and the camera view
        // are set away from their defaults, so losing one on the way would show.
        var s = new GameSettings
        {
            Fullscreen = true,
            WindowSize = new DisplaySize(1600, 900),
            VSync = true,
            FrameRateLimit = null,
            MasterVolume = 0.25f,
            MusicVolume = 0.5f,
            EffectsVolume = 0.75f,
            KeyboardScheme = false,
            PauseOnFocusLoss = false,
            SpeedUnits = SpeedUnit.MilesPerHour,
            CameraView = RaceView.Hood,
        };
        s.Bindings.BindKey(DriveAction.Throttle, 0, Key.K);
        s.Bindings.BindPad(DriveAction.Boost, 1, PadControl.Y);
        var file = File();
        file.Save(s);
        // Saving goes through a temporary file beside the real one, and none may be left behind
        // once it is done.
        Assert.False(System.IO.File.Exists(dir[SettingsFile.FileName + SettingsFile.TempSuffix]));

        var back = File().Load();
        Assert.Empty(lines);
        // Comparing the two texts covers all that `Serialize` writes; the checks after it look at
        // the loaded values themselves, in case the text leaves something out.
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(back));
        Assert.Equal(Key.K, back.Bindings.KeyOf(DriveAction.Throttle, 0));
        // Only slot 0 was rebound, so slot 1 still holds its default W.
        Assert.Equal(Key.W, back.Bindings.KeyOf(DriveAction.Throttle, 1));
        Assert.Equal(SpeedUnit.MilesPerHour, back.SpeedUnits);
        Assert.Equal(RaceView.Hood, back.CameraView);
        Assert.Null(back.FrameRateLimit);
    }

    [Fact]
    public void Swapped_keys_and_pad_controls_load_back_as_they_were_saved()
    {
        var s = new GameSettings();
        // Taking a key that another action holds swaps the two: Throttle gets Down and Brake gets
        // Throttle's old Up. In the same way Camera gives its C for LookBack's B, and LookBack
        // gives LeftBumper for Boost's A.
        Assert.Equal(BindOutcome.Swapped, s.Bindings.BindKey(DriveAction.Throttle, 0, Key.Down).Outcome);
        Assert.Equal(BindOutcome.Swapped, s.Bindings.BindKey(DriveAction.Camera, 0, Key.B).Outcome);
        Assert.Equal(BindOutcome.Swapped, s.Bindings.BindPad(DriveAction.LookBack, 0, PadControl.A).Outcome);
        File().Save(s);

        var back = File().Load();
        // A load that checked each action against the defaults of the others would report clashes
        // here, such as Throttle's Down against Brake's default Down. No line may appear.
        Assert.Empty(lines);
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(back));
        Assert.Equal(Key.Up, back.Bindings.KeyOf(DriveAction.Brake, 0));
        Assert.Equal(Key.C, back.Bindings.KeyOf(DriveAction.LookBack, 0));
        Assert.Equal(PadControl.LeftBumper, back.Bindings.PadOf(DriveAction.Boost, 0));
    }

    [Fact]
    public void A_file_without_the_camera_actions_gives_them_their_defaults_except_keys_it_bound_elsewhere()
    {
        // As written before the game had a camera key: C went to the handbrake.
        var s = LoadText("""{"controls": {"bindings": {"Handbrake": {"keys": ["Space", "C"], "pad": ["X", "None"]}}}}""");
        // The binding in the file wins over a default: the handbrake keeps C and the camera is
        // left with no key. Camera's pad control and LookBack clash with nothing and get their
        // defaults.
        Assert.Equal(Key.C, s.Bindings.KeyOf(DriveAction.Handbrake, 1));
        Assert.Equal(Key.None, s.Bindings.KeyOf(DriveAction.Camera, 0));
        Assert.Equal(PadControl.Y, s.Bindings.PadOf(DriveAction.Camera, 0));
        Assert.Equal(Key.B, s.Bindings.KeyOf(DriveAction.LookBack, 0));
        Assert.Contains("CAMERA goes without C, which the file gives to HANDBRAKE", Assert.Single(lines));
    }

    [Fact]
    public void No_file_means_the_desktop_defaults_and_nothing_written_until_a_change()
    {
        var file = File();
        var s = file.Load();
        Assert.True(s.KeyboardScheme);
        Assert.True(s.PauseOnFocusLoss);
        Assert.Equal(SpeedUnit.KilometresPerHour, s.SpeedUnits);
        // True here does not mean that a file was written; having nothing to save also counts as
        // success.
        Assert.True(file.SaveIfChanged(s));
        Assert.False(System.IO.File.Exists(dir[SettingsFile.FileName]));
        s.EffectsVolume = 0.5f;
        file.SaveIfChanged(s);
        Assert.Contains("\"effects\": 0.5", System.IO.File.ReadAllText(dir[SettingsFile.FileName]));
    }

    [Fact]
    public void The_engines_and_interface_volumes_are_kept_and_read_back()
    {
        var file = File();
        var s = file.Load();
        // Both values go through one save, and the two different numbers would reveal a mix-up
        // between the names.
        s.EnginesVolume = 0.25f;
        s.InterfaceVolume = 0.75f;
        file.SaveIfChanged(s);
        string text = System.IO.File.ReadAllText(dir[SettingsFile.FileName]);
        Assert.Contains("\"engines\": 0.25", text);
        Assert.Contains("\"interface\": 0.75", text);
        var back = File().Load();
        Assert.Equal((0.25f, 0.75f), (back.EnginesVolume, back.InterfaceVolume));
    }

    [Theory]
    [InlineData("""{"controls": {"scheme": "keyboard"}}""", true, ControlScheme.TouchButtons)]
    [InlineData("""{"controls": {"scheme": "wheel"}}""", false, ControlScheme.SteeringWheel)]
    [InlineData("""{"controls": {"scheme": "tilt"}}""", false, ControlScheme.Tilt)]
    [InlineData("""{"controls": {"scheme": "buttons"}}""", false, ControlScheme.TouchButtons)]
    [InlineData("""{"controls": {"scheme": "on-screen"}}""", false, ControlScheme.TouchButtons)] // as older files say it
    public void The_driving_scheme_is_read_by_its_name(string json, bool keyboard, ControlScheme onScreen)
    {
        var s = LoadText(json);
        Assert.Empty(lines);
        // The keyboard flag and the on-screen scheme are separate settings: "keyboard" sets the
        // flag and leaves the scheme at touch buttons, while the other names clear the flag and
        // pick a scheme.
        Assert.Equal(keyboard, s.KeyboardScheme);
        Assert.Equal(onScreen, s.OnScreenScheme);
    }

    [Theory]
    [InlineData("""{"audio": {"engines": 2}}""", "audio.engines is 2, not a number from 0 to 1")]
    [InlineData("""{"display": {"frameRateLimit": 75}}""", "display.frameRateLimit is 75")]
    [InlineData("""{"display": {"vsync": "yes"}}""", "display.vsync is \"yes\", not true or false")]
    [InlineData("""{"display": {"windowWidth": 10, "windowHeight": 720}}""", "display.windowWidth is 10")]
    [InlineData("""{"audio": {"master": 1.5}}""", "audio.master is 1.5, not a number from 0 to 1")]
    [InlineData("""{"controls": {"scheme": "joystick"}}""", "controls.scheme is \"joystick\"")]
    [InlineData("""{"controls": {"bindings": {"Throttle": {"keys": ["Banana"]}}}}""", "controls.bindings.Throttle.keys is \"Banana\"")]
    [InlineData("""{"controls": {"bindings": {"Throttle": {"keys": ["Escape"]}}}}""", "controls.bindings.Throttle.keys is \"Escape\"")]
    [InlineData("""{"controls": {"bindings": {"Throttle": {"keys": ["S"]}, "Brake": {"keys": ["S"]}}}}""", "controls.bindings.Brake.keys is \"S\"")] // one key, two actions
    [InlineData("""{"gameplay": {"speedUnits": "knots"}}""", "gameplay.speedUnits is \"knots\"")]
    [InlineData("""{"gameplay": {"cameraView": "roof"}}""", "gameplay.cameraView is \"roof\", not \"near\", \"far\" or \"hood\"; keeping \"near\"")]
    [InlineData("""{"display": {"quality": "ultra"}}""", "display.quality is \"ultra\", not \"low\", \"medium\" or \"high\"; keeping \"medium\"")]
    [InlineData("""{"display": {"quality": 2}}""", "display.quality is 2, not \"low\", \"medium\" or \"high\"")]
    [InlineData("""{"display": {"antiAliasing": "yes"}}""", "display.antiAliasing is \"yes\", not true, false or \"auto\"; keeping \"auto\"")]
    [InlineData("""{"display": {"antiAliasing": 1}}""", "display.antiAliasing is 1, not true, false or \"auto\"; keeping \"auto\"")]
    [InlineData("""{"gameplay": {"zoom": 2}}""", "unknown setting \"gameplay.zoom\" ignored")]
    [InlineData("""{"cheats": true}""", "unknown setting \"cheats\" ignored")]
    public void A_bad_or_unknown_value_is_named_and_its_default_kept_while_the_rest_is_read(string json, string said)
    {
        // Every case also carries one good value, which must still be read.
        var s = LoadText(json.Insert(1, "\"gameplay\": {\"pauseOnFocusLoss\": false}, "));
        // The good value goes in right after the opening brace, so the cases about "gameplay" hold
        // that name twice, and both objects have to be read. Just one line may be reported, and it
        // must be the bad value's.
        var line = Assert.Single(lines);
        Assert.StartsWith("settings.json: ", line);
        Assert.Contains(said, line);
        Assert.False(s.PauseOnFocusLoss);
        var defaults = new GameSettings();
        Assert.Equal(defaults.FrameRateLimit, s.FrameRateLimit);
        Assert.Equal(defaults.VSync, s.VSync);
        Assert.Equal(defaults.WindowSize, s.WindowSize);
        Assert.Equal(defaults.MasterVolume, s.MasterVolume);
        Assert.True(s.KeyboardScheme);
        // In the case where Throttle and Brake both ask for S, neither request is kept: Throttle
        // is back on Up and Brake has S only as the default of its second slot.
        Assert.Equal(Key.Up, s.Bindings.KeyOf(DriveAction.Throttle, 0));
        Assert.Equal(Key.S, s.Bindings.KeyOf(DriveAction.Brake, 1));
        Assert.Equal(SpeedUnit.KilometresPerHour, s.SpeedUnits);
        Assert.Equal(RaceView.Near, s.CameraView);
        Assert.Equal(RenderQuality.Medium, s.Quality);
        // Null is how "auto" is held in memory.
        Assert.Null(s.AntiAliasing);
    }

    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    [InlineData(null, "\"auto\"")]
    public void Smoothed_edges_are_saved_beside_the_quality_and_read_back(bool? smooth, string written)
    {
        File().Save(new GameSettings { Quality = RenderQuality.High, AntiAliasing = smooth });
        string text = System.IO.File.ReadAllText(dir[SettingsFile.FileName]);
        // The text also fixes the layout: antiAliasing comes directly after quality and closes its
        // object, as no comma follows it. A new display setting written after it would break this
        // check.
        Assert.Contains($"\"quality\": \"high\",\n    \"antiAliasing\": {written}\n", text);
        var back = File().Load();
        Assert.Equal(smooth, back.AntiAliasing);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(null, RenderQuality.Low, false)]
    [InlineData(null, RenderQuality.Medium, false)]
    [InlineData(null, RenderQuality.High, false)]   // the pass costs more than high's own extras
    [InlineData(false, RenderQuality.High, false)]
    [InlineData(true, RenderQuality.High, true)]
    [InlineData(true, RenderQuality.Low, true)]
    public void Edges_are_smoothed_only_when_chosen(bool? choice, RenderQuality level, bool smoothed)
    {
        // The same rule is answered by both the settings and the render settings, so a change to
        // one has to be made in the other. Null gives false at each level; an explicit choice wins
        // whatever the level.
        Assert.Equal(smoothed, new GameSettings { AntiAliasing = choice }.SmoothsEdgesAt(level));
        Assert.Equal(smoothed, new RenderSettings { quality = level, antiAliasing = choice }.smoothEdges);
    }

    [Theory]
    [InlineData(RenderQuality.Low, "low")]
    [InlineData(RenderQuality.Medium, "medium")]
    [InlineData(RenderQuality.High, "high")]
    public void The_quality_level_is_saved_by_name_and_read_back(RenderQuality quality, string name)
    {
        var file = File();
        file.Save(new GameSettings { Quality = quality });
        // Looks at the text as well as the value loaded back, because a level written as a number
        // could survive the round trip unnoticed.
        Assert.Contains($"\"quality\": \"{name}\"", System.IO.File.ReadAllText(dir[SettingsFile.FileName]));
        Assert.Equal(quality, File().Load().Quality);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("{\"display\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_used(string text)
    {
        // The three texts are cut-off JSON, valid JSON whose root is not an object, and an empty
        // file; all count as damage to the whole file and give a single line.
        var s = LoadText(text);
        var line = Assert.Single(lines);
        Assert.StartsWith("settings.json is damaged", line);
        Assert.True(s.KeyboardScheme);
        // The name ends in a part that varies, hence the pattern. The content must be unchanged
        // and the old name free, so that the next save cannot overwrite what the player had.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, SettingsFile.FileName + ".damaged-*"));
        Assert.Equal(text, System.IO.File.ReadAllText(aside));
        Assert.False(System.IO.File.Exists(dir[SettingsFile.FileName]));
    }

    [Fact]
    public void Something_that_is_not_a_file_is_named_and_left_alone()
    {
        // A directory under this name cannot be read as a file. Unlike a damaged file it is not
        // moved aside, only reported.
        Directory.CreateDirectory(dir[SettingsFile.FileName]);
        var s = File().Load();
        Assert.StartsWith("settings.json could not be read (", Assert.Single(lines));
        Assert.True(s.KeyboardScheme);
        Assert.True(Directory.Exists(dir[SettingsFile.FileName]));
    }

    [Fact]
    public void The_settings_never_touch_the_saved_progress()
    {
        // The progress file lies in the same folder, so a save that cleared or rewrote the folder
        // would be caught here.
        System.IO.File.WriteAllText(dir["prefs.json"], "{\"Cash\":300}");
        var s = new GameSettings { MasterVolume = 0.1f };
        File().Save(s);
        Assert.Equal("{\"Cash\":300}", System.IO.File.ReadAllText(dir["prefs.json"]));
        Assert.Contains("\"master\": 0.1", Encoding.UTF8.GetString(System.IO.File.ReadAllBytes(dir[SettingsFile.FileName])));
    }
}
