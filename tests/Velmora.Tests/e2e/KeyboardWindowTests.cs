using System.Text.Json;
using Velmora.Platform.Vehicle;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>The real game in the real window, driven with real key presses only: no mouse at all.</summary>
[Collection(WindowCollection.Name)]
public class KeyboardWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-e2e-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Checks the race scene started and the player's car moved in it; returns the log line it started on.</summary>
    private static int AssertCarMovedInRace(string[] lines)
    {
        int raceStart = Array.FindIndex(lines, l => l.StartsWith("Curnt level", StringComparison.Ordinal));
        Assert.True(raceStart >= 0, "the race scene never started");
        Assert.Contains(lines.Skip(raceStart), l => l == PlayerDriver.MovedLine);
        return raceStart;
    }

    [WindowFact(NeedsXdotool = true)]
    public async Task A_new_player_gets_from_first_launch_to_a_race_and_back_to_the_menu_with_the_keyboard()
    {
        string log = Path.Combine(dir, "dev.log");
        string shot = Path.Combine(dir, "menu-again.png");
        using var game = new GameProcess(dir, "--mute", "--max-seconds", "40", "--log", log, "--screenshot", shot + "@38");
        // Every screen opens on its main action: welcome, consent, play, the Race card, level 1, race.
        Xdo.Run(
            Xdo.FindWindow,
            // The window's own title and the icon the game draws (where xprop is there to read it).
            """
            if command -v xprop >/dev/null; then xprop -id "$WID" _NET_WM_ICON | grep -q 'Icon (64 x 64)'; fi

            """,
            Xdo.Key("Return", 2.5),
            Xdo.Key("Return", 2.5),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 8),
            Xdo.Hold("Up", 3),
            Xdo.Key("Escape", 1),
            // Pause panel: resume, restart, settings, home.
            Xdo.Key("Down", 0.4),
            Xdo.Key("Down", 0.4),
            Xdo.Key("Down", 0.4),
            Xdo.Key("Return", 4),
            // Back in the menu, the focus is on play again.
            Xdo.Key("Return", 1));
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(code == 3, $"exit {code}: {err}");

        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
        Assert.Equal(1, prefs["FirstPlay"]);
        Assert.Equal(1, prefs["privace_once"]);
        var lines = File.ReadAllLines(log);
        int raceStart = AssertCarMovedInRace(lines);
        // "Run Banner" is the menu's play button: pressed once on the way in, once after coming home.
        Assert.Contains(lines.Take(raceStart), l => l == "Run Banner");
        Assert.Contains(lines.Skip(raceStart), l => l == "Run Banner");
        Assert.True(File.Exists(shot));
    }

    [WindowFact(NeedsXdotool = true, NeedsXmessage = true)]
    public async Task Another_window_taking_the_focus_pauses_the_race_and_nothing_runs_on()
    {
        string log = Path.Combine(dir, "dev.log");
        string early = Path.Combine(dir, "map-early.png"), late = Path.Combine(dir, "map-late.png");
        using var game = new GameProcess(dir, "--race", "Race,0", "--mute", "--max-seconds", "30", "--log", log);
        // The minimap (the opponents' markers on it), read twice two seconds apart while another window has the focus.
        const string clock = "-crop 240x240+24+456 +repage";
        Xdo.Run(
            Xdo.FindWindow,
            "sleep 12\n",
            "xmessage -geometry 200x80+10+10 other &\n",
            "OID=$(xdotool search --sync --class Xmessage | head -1); xdotool windowfocus --sync \"$OID\"; sleep 1.5\n",
            $"import -window \"$WID\" {clock} {early}; sleep 2; import -window \"$WID\" {clock} {late}\n",
            "kill %1 || true\n");
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(code == 3, $"exit {code}: {err}");
        Assert.Contains(Velmora.Race.FocusPause.PausedLine, File.ReadAllLines(log));
        Assert.True(new ScreenImage(early).SameAs(new ScreenImage(late)), "the race ran on without the focus");
    }

    [WindowFact(NeedsXdotool = true)]
    public async Task Throttle_rebound_to_another_key_drives_the_car_and_is_kept_in_the_settings()
    {
        // A returning player: the menu comes up at once.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"FirstPlay":1,"privace_once":1,"Cash":300,"Car0":1,"0Level0":1,"Sound":1,"Music":1}""");
        string log = Path.Combine(dir, "dev.log");
        using var game = new GameProcess(dir, "--mute", "--max-seconds", "36", "--log", log);
        Xdo.Run(
            Xdo.FindWindow,
            // Play, quick race, garage, settings.
            Xdo.Key("Down", 0.4),
            Xdo.Key("Down", 0.4),
            Xdo.Key("Down", 0.4),
            Xdo.Key("Return", 1),
            // Settings: from its first control, Shift+Tab wraps to close, then to the keys and pad button.
            "xdotool keydown shift; sleep 0.05\n",
            Xdo.Key("Tab", 0.3),
            Xdo.Key("Tab", 0.3),
            "xdotool keyup shift; sleep 0.3\n",
            Xdo.Key("Return", 1),
            // The controls screen opens on throttle's first key: wait for a key, then K.
            Xdo.Key("Return", 0.6),
            Xdo.Key("k", 1.5),
            Xdo.Key("Escape", 0.6),
            Xdo.Key("Escape", 0.6),
            Xdo.Key("Up", 0.4),
            Xdo.Key("Up", 0.4),
            Xdo.Key("Up", 0.4),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 1.2),
            Xdo.Key("Return", 8),
            Xdo.Hold("k", 4));
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(code == 3, $"exit {code}: {err}");

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var throttle = settings.RootElement.GetProperty("controls").GetProperty("bindings").GetProperty("Throttle").GetProperty("keys");
        Assert.Equal("K", throttle[0].GetString());
        AssertCarMovedInRace(File.ReadAllLines(log));
    }
}
