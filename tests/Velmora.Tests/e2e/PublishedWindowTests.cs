using System.Text.Json;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>The published game's window, started through a link from a folder that holds nothing of it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PublishedWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [PublishFact(NeedsDisplay = true)]
    public async Task The_published_window_finds_its_fonts_beside_the_binary_not_in_the_working_folder()
    {
        var build = await PublishedBuild.Get();
        string work = Directory.CreateDirectory(dir["elsewhere"]).FullName;
        string link = Path.Combine(work, "velmora");
        File.CreateSymbolicLink(link, build.Binary);
        string shot = dir["menu.png"];

        using var game = new GameProcess(build.StartInfo(link, work), dir["data"], "--mute", "--screenshot", shot + "@3", "--max-seconds", "4");
        var (code, _, err) = await game.WaitAsync(TimeSpan.FromMinutes(3));

        Assert.True(code == 3, $"exit {code}: {err}");
        Assert.DoesNotContain("fonts missing", err);
        Assert.True(new ScreenImage(shot).DistinctColors() > 50, "the menu is drawn");
    }

    [PublishFact(NeedsDisplay = true)]
    public async Task A_window_race_of_the_published_game_ends_as_the_built_game_s_headless_race()
    {
        // The copied cars, their per-frame hooks and the road drawn on first sight all run in the
        // native build's window. The window steps on the wall clock, so the frame count is its own
        // and the clock may land a tenth of a second apart; places and cash are the race's.
        var build = await PublishedBuild.Get();
        string shot = dir["race.png"];
        string[] race = ["--race", "Race,5", "--car", "7", "--autopilot", "--quit-after-race", "--seed", "7"];

        using var window = new GameProcess(build.StartInfo(build.Binary, dir.Path), dir["window"], [.. race, "--screenshot", shot + "@15"]);
        using var headless = new GameProcess(dir["headless"], [.. race, "--headless"]);
        var (code, line, err) = await window.WaitAsync(TimeSpan.FromMinutes(4));
        var expected = await headless.WaitAsync(TimeSpan.FromMinutes(3));

        Assert.True(code == 0, $"exit {code}: {err}");
        using var got = JsonDocument.Parse(line);
        using var want = JsonDocument.Parse(expected.Out);
        foreach (var field in want.RootElement.EnumerateObject().Where(f => f.Name is not ("frames" or "raceTime")))
        {
            Assert.True(got.RootElement.GetProperty(field.Name).GetRawText() == field.Value.GetRawText(), $"{field.Name}: {line} against {expected.Out}");
        }
        double raceTime = got.RootElement.GetProperty("raceTime").GetDouble();
        Assert.InRange(raceTime, want.RootElement.GetProperty("raceTime").GetDouble() - 0.11, want.RootElement.GetProperty("raceTime").GetDouble() + 0.11);
        Assert.True(new ScreenImage(shot).DistinctColors() > 500, "the race is drawn");
    }
}
