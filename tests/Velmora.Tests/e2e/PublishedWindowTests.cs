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
}
