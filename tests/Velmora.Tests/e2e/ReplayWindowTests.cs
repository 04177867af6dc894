using System.Globalization;
using System.Text.Json;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>A quick race recorded headless, played back in the real window to its result panel.</summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-e2e-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact]
    public async Task A_quick_race_replayed_in_the_window_ends_on_its_result_panel_with_the_place_chart()
    {
        // Recorded in a process of its own: this collection runs beside the in-process game tests.
        string stdout;
        using (var race = new GameProcess(dir, "--headless", "--quick-race", "5", "--opponents", "2", "--car", "7", "--autopilot", "--quit-after-race", "--seed", "3"))
        {
            var (recorded, output, error) = await race.WaitAsync(TimeSpan.FromMinutes(2));
            Assert.True(recorded == 0, $"exit {recorded}: {error}");
            stdout = output;
        }
        using var line = JsonDocument.Parse(stdout);
        double finish = line.RootElement.GetProperty("frames").GetInt32() / 60.0;
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(dir, "replays")));

        string shot = Path.Combine(dir, "result.png");
        string At(double s) => s.ToString("0.00", CultureInfo.InvariantCulture);
        using var game = new GameProcess(dir, "--replay", replay, "--mute", "--screenshot", shot + "@" + At(finish + 1.0), "--max-seconds", At(finish + 1.5));
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromMinutes(4));
        Assert.True(code == 3, $"exit {code}: {err}");

        // The chart's orange line in its frame on the right of the panel, the gold title above.
        var image = new ScreenImage(shot);
        var orange = image.Find(682, 166, 1102, 396, c => c.R > 220 && c.G is > 100 and < 170 && c.B < 70);
        Assert.True(orange.Count > 300, $"only {orange.Count} orange pixels where the place chart is drawn");
        var gold = image.Find(300, 60, 980, 120, c => c.R > 220 && c.G > 170 && c.B < 110);
        Assert.True(gold.Count > 300, $"only {gold.Count} gold pixels where the result title is");
    }
}
