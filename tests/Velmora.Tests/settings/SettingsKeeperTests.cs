/*
 * Tests the keeper that links the settings, their file, the display and the renderer while the
 * game runs. Once installed in a world it works as the world is stepped: a changed setting is
 * applied on the next step and written after `SaveDelay`, and a full-screen switch made in the
 * window flows back into the settings. Values given for one run only, such as a window size or
 * quality from the command line, are in force without being saved. The settings panel shows what
 * is in force and steps on from there.
 */
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;
using Velmora.Settings;
using Velmora.Tests.Support;

namespace Velmora.Tests.Settings;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the code under test
/// sets static state such as `DrivingControls.OnScreen`.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SettingsKeeperTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// `Calls` grows only through `SetWindowSize`, so starting values set by a test do not appear,
    /// and the list shows how often the keeper asked for a size.
    /// </summary>
    private sealed class FakeDisplay : IDisplay
    {
        public bool Fullscreen { get; set; }
        public DisplaySize WindowSize { get; set; } = new(1280, 720);
        public List<string> Calls { get; } = [];
        public void SetWindowSize(DisplaySize size)
        {
            WindowSize = size;
            Calls.Add("size " + size);
        }
        public IReadOnlyList<DisplaySize> Resolutions { get; } = [new(1280, 720), new(1920, 1080)];
        public bool VSync { get; set; }
        public int? FrameRateLimit { get; set; } = 60;
        public int RefreshRate => 60;
    }

    [Fact]
    public void A_change_is_applied_at_once_and_saved_a_moment_later_in_one_write()
    {
        var t = new TestWorld();
        var display = new FakeDisplay();
        t.World.Services.Set<IDisplay>(display);
        var file = new SettingsFile(dir.Path, _ => { });
        var settings = file.Load();
        SettingsKeeper.Install(t.World, settings, file);
        t.Step();
        Assert.False(DrivingControls.OnScreen);
        Assert.Same(settings.Bindings, t.World.Services.Get<DriveBindings>());

        for (int i = 0; i < 10; i++)
        {
            // Ten steps from 0.50 down to 0.50 - 9 × 0.02 = 0.32, the volume expected below.
            settings.MasterVolume = 0.5f - i * 0.02f; // a dragged slider
            t.Step();
        }
        settings.FrameRateLimit = 144;
        settings.WindowSize = new DisplaySize(1920, 1080);
        t.Step();
        Assert.Equal(0.32f, t.World.Audio.masterVolume, 3);
        Assert.Equal(144, display.FrameRateLimit);
        Assert.Equal(["size 1920×1080"], display.Calls);
        // The steps so far add up to less than the save delay, so the changes are live but not yet
        // on disk.
        Assert.False(File.Exists(dir[SettingsFile.FileName]));

        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Contains("\"frameRateLimit\": 144", File.ReadAllText(dir[SettingsFile.FileName]));

        // F11 in the window is kept as the full-screen setting.
        display.Fullscreen = true;
        t.Step();
        // Here the change travels from the display to the settings. The size list stays at one
        // entry, so taking it over does not set the window size again.
        Assert.True(settings.Fullscreen);
        Assert.Equal(["size 1920×1080"], display.Calls);
    }

    [Fact]
    public void The_program_names_a_bad_setting_on_standard_error_keeps_its_default_and_the_file()
    {
        string bad = """{"audio": {"master": 7}, "gameplay": {"speedUnits": "mph"}}""";
        File.WriteAllText(dir[SettingsFile.FileName], bad);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        GameSettings? seen = null;
        // Runs the whole program on the test's folder; the last callback gets hold of its world,
        // so the settings it really used can be read afterwards.
        int code = Velmora.Program.Run(["--headless", "--race", "Race,0", "--max-seconds", "1", "--data-dir", dir.Path], stdout, stderr, _ => null,
            w => seen = w.Services.Get<GameSettings>());
        Assert.Equal(3, code);
        Assert.Contains("velmora: settings.json: audio.master is 7, not a number from 0 to 1; keeping 1", stderr.ToString());
        Assert.Equal(SpeedUnit.MilesPerHour, seen!.SpeedUnits);
        Assert.Equal(1f, seen.MasterVolume);
        Assert.Equal(bad, File.ReadAllText(dir[SettingsFile.FileName])); // nothing changed, nothing written
    }

    [Fact]
    public void A_command_line_window_is_shown_as_it_is_stepped_from_and_never_saved_by_itself()
    {
        var t = new TestWorld();
        // --window 800x600 --fullscreen over a settings file of 1280x720 in a window.
        var display = new FakeDisplay { Fullscreen = true, WindowSize = new(800, 600) };
        t.World.Services.Set<IDisplay>(display);
        var file = new SettingsFile(dir.Path, _ => { });
        // With no file this gives the defaults, a 1280x720 window, which differ on purpose from
        // what the display already shows.
        var settings = file.Load();
        SettingsKeeper.Install(t.World, settings, file);
        var panel = MinimalPanel(t);
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);

        Assert.False(settings.Fullscreen);
        // Waiting past the save delay proves that the difference between window and settings does
        // not count as a change.
        Assert.False(File.Exists(dir[SettingsFile.FileName]));
        Assert.Equal("ON", panel.fullscreen.text);

        // Full screen off: the saved value already, so only the window follows.
        panel.ToggleFullscreen();
        t.Step(2);
        // The setting was false before and after the toggle, so a keeper that only watched for
        // changed settings would leave the window in full screen.
        Assert.False(display.Fullscreen);
        Assert.Equal("OFF", panel.fullscreen.text);
        Assert.Equal("800 x 600", panel.windowSize.text);

        // The next size after the one in force is the saved one: the window still follows.
        panel.NextWindowSize();
        t.Step(2);
        // From 800x600 the next size is 1280x720, which is also the saved one, so again the window
        // must follow although no setting changes.
        Assert.Equal(new DisplaySize(1280, 720), display.WindowSize);
        Assert.Equal("1280 x 720", panel.windowSize.text);

        // This step does change the setting, from 1280x720 to 1920x1080, and so is the first to
        // produce a file.
        panel.NextWindowSize();
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Equal("1920 x 1080", panel.windowSize.text);
        Assert.Contains("\"windowWidth\": 1920", File.ReadAllText(dir[SettingsFile.FileName]));
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(dir[SettingsFile.FileName]));
    }

    [Fact]
    public void A_command_line_quality_draws_the_run_unsaved_and_the_settings_button_steps_from_it()
    {
        var t = new TestWorld();
        var file = new SettingsFile(dir.Path, _ => { });
        var settings = file.Load();
        // The last argument is a quality for this run only: the renderer gets Low while the
        // settings stay at Medium.
        SettingsKeeper.Install(t.World, settings, file, Velmora.Platform.Engine.RenderQuality.Low);
        var panel = MinimalPanel(t);
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        var render = t.World.Services.Get<Velmora.Platform.Engine.RenderSettings>()!;
        Assert.Equal(Velmora.Platform.Engine.RenderQuality.Low, render.quality);
        Assert.Equal(Velmora.Platform.Engine.RenderQuality.Medium, settings.Quality);
        Assert.Equal("LOW", panel.quality.text);
        Assert.False(File.Exists(dir[SettingsFile.FileName]));

        // Stepping from the Low in force gives Medium, not High, even though Medium is already the
        // saved value. The step after that reaches High, which differs from the saved value and is
        // written.
        panel.NextQuality();
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Equal(Velmora.Platform.Engine.RenderQuality.Medium, render.quality);
        Assert.Equal("MEDIUM", panel.quality.text);
        panel.NextQuality();
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Equal(Velmora.Platform.Engine.RenderQuality.High, render.quality);
        Assert.Equal("HIGH", panel.quality.text);
        Assert.Contains("\"quality\": \"high\"", File.ReadAllText(dir[SettingsFile.FileName]));
    }

    [Fact]
    public void The_smooth_edges_row_shows_the_level_s_own_choice_and_a_toggle_is_drawn_and_saved()
    {
        var t = new TestWorld();
        var file = new SettingsFile(dir.Path, _ => { });
        var settings = file.Load();
        settings.Quality = Velmora.Platform.Engine.RenderQuality.High;
        SettingsKeeper.Install(t.World, settings, file);
        var panel = MinimalPanel(t);
        var render = t.World.Services.Get<Velmora.Platform.Engine.RenderSettings>()!;
        t.Step(2);
        // No choice has been made yet, so the row shows what the level does by itself, which is no
        // smoothing even at High.
        Assert.Equal("OFF", panel.smoothEdges!.text);
        Assert.False(render.smoothEdges);

        panel.ToggleSmoothEdges();
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Equal("ON", panel.smoothEdges.text);
        Assert.True(render.smoothEdges);
        Assert.Contains("\"antiAliasing\": true", File.ReadAllText(dir[SettingsFile.FileName]));

        // A level stepped to keeps the choice made.
        panel.StepQuality(-1);
        // One level down from High is Medium; the explicit "on" is not reset by the change of
        // level.
        t.Step(2);
        Assert.Equal("ON", panel.smoothEdges.text);
        // Toggling back stores an explicit false and does not return to "auto", as the text of the
        // file shows below.
        panel.ToggleSmoothEdges();
        t.StepSeconds(SettingsKeeper.SaveDelay + 0.1f);
        Assert.Equal("OFF", panel.smoothEdges.text);
        Assert.False(render.smoothEdges);
        Assert.Equal(Velmora.Platform.Engine.RenderQuality.Medium, render.quality);
        Assert.Contains("\"antiAliasing\": false", File.ReadAllText(dir[SettingsFile.FileName]));
    }

    private static Velmora.Frontend.SettingsPanel MinimalPanel(TestWorld t)
    {
        // Builds the panel by hand, with bare labels and sliders in place of a loaded scene. The
        // tests call it after the keeper is installed and before they step the world, so that the
        // first step finds the labels to fill.
        var panel = t.Scene.CreateObject("Settings").AddComponent<Velmora.Frontend.SettingsPanel>();
        panel.fullscreen = Label(t, "Fullscreen");
        panel.windowSize = Label(t, "WindowSize");
        panel.vsync = Label(t, "VSync");
        panel.frameLimit = Label(t, "FrameLimit");
        panel.quality = Label(t, "Quality");
        panel.smoothEdges = Label(t, "SmoothEdges");
        panel.pauseOnFocusLoss = Label(t, "Pause");
        panel.speedUnits = Label(t, "Units");
        panel.master = t.Scene.CreateObject("Master").AddComponent<Velmora.Platform.Engine.UI.Slider>();
        panel.effects = t.Scene.CreateObject("Effects").AddComponent<Velmora.Platform.Engine.UI.Slider>();
        return panel;
    }

    private static Velmora.Platform.Engine.UI.Text Label(TestWorld t, string name) =>
        t.Scene.CreateObject(name).AddComponent<Velmora.Platform.Engine.UI.Text>();
}
