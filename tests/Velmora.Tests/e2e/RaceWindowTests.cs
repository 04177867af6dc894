using System.Text.Json;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>A short race in the real window, from the command line to its result line.</summary>
[Collection(WindowCollection.Name)]
public class RaceWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-e2e-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public async Task An_autopilot_race_in_the_window_prints_its_result_and_draws_the_track()
    {
        string shot = Path.Combine(dir, "race.png");
        using var game = new GameProcess(dir, "--race", "Race,0", "--autopilot", "--quit-after-race", "--mute", "--seed", "7", "--screenshot", shot + "@12");
        var (code, stdout, err) = await game.WaitAsync(TimeSpan.FromMinutes(6));
        Assert.True(code == 0, $"exit {code}: {err}");

        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var result = JsonDocument.Parse(line);
        var root = result.RootElement;
        Assert.Equal("Race", root.GetProperty("mode").GetString());
        Assert.Equal(0, root.GetProperty("level").GetInt32());
        Assert.InRange(root.GetProperty("place").GetInt32(), 1, 5);
        Assert.True(root.GetProperty("raceTime").GetDouble() > 20, line);

        // Mid-race: sky, track, cars and HUD make a picture of many colours, not a blank frame.
        var image = new ScreenImage(shot);
        Assert.True(image.DistinctColors() > 500, $"only {image.DistinctColors()} colours in the race screenshot");
    }
}
