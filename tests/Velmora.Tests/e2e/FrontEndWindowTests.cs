using System.Text.Json;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>
/// The whole front end in the real window, driven from outside with real input events:
/// first-run panel, consent, a mode card, a level, the garage's race button, then a pause.
/// </summary>
[Collection(WindowCollection.Name)]
public class FrontEndWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-e2e-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact(NeedsXdotool = true)]
    public async Task A_new_player_gets_from_launch_to_a_paused_race_with_the_mouse_and_escape()
    {
        string log = Path.Combine(dir, "dev.log");
        string shot = Path.Combine(dir, "paused.png");
        using var game = new GameProcess(dir, "--mute", "--max-seconds", "32", "--log", log, "--screenshot", shot + "@31");
        // Screen positions in the 1280×720 window: the first-run panel's button, consent's
        // accept, the main menu's play, the Race card, level 1, the advert's close, race.
        Xdo.Run(
            Xdo.FindWindow,
            Xdo.Click(640, 568, 2),
            Xdo.Click(790, 552, 2.5),
            Xdo.Click(220, 243, 1),
            Xdo.Click(205, 380, 1),
            Xdo.Click(298, 285, 1),
            Xdo.Click(640, 507, 1),
            Xdo.Click(1146, 655, 9),
            Xdo.Key("Escape", 1));
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(code == 3, $"exit {code}: {err}");

        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
        Assert.Equal(1, prefs["FirstPlay"]);
        Assert.Equal(1, prefs["privace_once"]);
        Assert.Equal(300, prefs["Cash"]);
        Assert.Equal(1, prefs["Car0"]);
        Assert.Equal(1, prefs["0Level0"]);

        // The race started (its start event) and Escape paused it (the pause asks for an advert,
        // which the advert cap holds back this early in the session).
        var events = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Contains(events, e => e.Contains("\"M0_LevelStart\":0"));
        var lines = File.ReadAllLines(log);
        int raceStart = Array.FindIndex(lines, l => l.StartsWith("Curnt level", StringComparison.Ordinal));
        Assert.True(raceStart >= 0, "the race scene never started");
        Assert.Contains(lines.Skip(raceStart), l => l.StartsWith("Advert: interstitial", StringComparison.Ordinal));
        Assert.True(File.Exists(shot));
    }
}
