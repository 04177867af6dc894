using Velmora.Generation.Sprites;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>The archive a player installs: what it holds, and that the game in it runs from any folder as the built one does.</summary>
public sealed class PublishedBuildTests : IDisposable
{
    /// <summary>
    /// Applies to a single WaitAsync, which kills the process and throws when it runs out. The race
    /// test waits twice in turn, so it can take up to twice this long.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [PublishFact]
    public async Task The_archive_holds_the_game_raylib_its_fonts_with_their_licence_a_desktop_entry_the_window_icon_and_a_read_me()
    {
        var build = await PublishedBuild.Get();

        // The fonts folder ships whole, whatever it holds.
        Assert.Contains("DejaVuSans.ttf", SystemArchive.SourceFonts());
        Assert.Contains("BebasNeue-Bold.otf", SystemArchive.SourceFonts());
        Assert.Equal(
            new[] { "velmora/README.txt", "velmora/libraylib.so", "velmora/velmora", "velmora/velmora.desktop", "velmora/velmora.png" }
                .Concat(SystemArchive.SourceFonts().Select(f => "velmora/fonts/" + f)).Order(StringComparer.Ordinal),
            build.Files.Keys.Order(StringComparer.Ordinal));
        Assert.True(build.Files["velmora/velmora"].HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), $"binary mode {build.Files["velmora/velmora"]}");

        // The entry starts the name the README links the binary as, and names the icon beside it.
        var entry = File.ReadAllLines(Path.Combine(build.Folder, "velmora.desktop"))
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("velmora", entry["Exec"]);
        Assert.Equal("velmora", entry["Icon"]);

        // The picture is the window's icon, pixel for pixel.
        var png = new ScreenImage(Path.Combine(build.Folder, "velmora.png"));
        var icon = GameIcon.Sprite;
        Assert.Equal((icon.Width, icon.Height), (png.Width, png.Height));
        for (int i = 0; i < icon.Pixels.Length; i++)
        {
            var p = png[i % icon.Width, i / icon.Width];
            Assert.Equal(icon.Pixels[i], new(p.R, p.G, p.B, p.A));
        }
    }

    // Race,1 with seed 11 is one of the races that ends a few frames early when the native code
    // rounds differently from the JIT's.
    [PublishTheory]
    [InlineData(false, "Race,0", "1")]
    [InlineData(true, "Race,0", "1")]
    [InlineData(false, "Race,1", "11")]
    public async Task The_published_game_races_from_another_folder_with_the_result_of_the_built_game(bool throughLink, string selection, string seed)
    {
        var build = await PublishedBuild.Get();
        string work = Directory.CreateDirectory(dir["elsewhere"]).FullName;
        string exe = build.Binary;
        if (throughLink)
        {
            // Neither the link's folder nor the working folder holds the libraries and fonts,
            // which lie beside the link's target.
            exe = Path.Combine(work, "velmora");
            File.CreateSymbolicLink(exe, build.Binary);
        }
        string[] race = ["--headless", "--race", selection, "--car", "7", "--autopilot", "--quit-after-race", "--seed", seed];

        // The two games run at the same time, so each gets a data folder of its own and neither
        // sees the other's saved progress.
        using var published = new GameProcess(build.StartInfo(exe, work), dir["published"], race);
        using var built = new GameProcess(dir["built"], race);
        var (code, line, err) = await published.WaitAsync(Limit);
        var expected = await built.WaitAsync(Limit);

        Assert.True(code == 0, $"exit {code}: {err}");
        // The level is taken from the last character of the selection, so a row here can name
        // levels 0 to 9 only.
        Assert.StartsWith($"{{\"mode\":\"Race\",\"level\":{selection[^1]},", line);
        Assert.Equal(expected.Out, line);
        Assert.True(File.Exists(Path.Combine(dir["published"], "prefs.json")), "the race's progress is saved in the data folder given");
        // StartInfo pointed HOME at this folder, so an entry here would mean that a published run
        // wrote outside its data folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(build.Home));
    }

    [PublishTheory]
    [InlineData("--help", 0, "Usage: velmora ")]
    [InlineData("--car=eight", 2, "velmora: ")]
    public async Task The_published_game_answers_help_and_a_bad_argument_as_the_built_one(string arg, int exit, string start)
    {
        var build = await PublishedBuild.Get();

        using var game = new GameProcess(build.StartInfo(build.Binary, dir.Path), dir["data"], arg);
        var (code, stdout, stderr) = await game.WaitAsync(Limit);

        Assert.Equal(exit, code);
        // Help is expected on standard output with exit code 0, a bad argument on standard error
        // with 2, so the exit code picks the stream to check.
        Assert.StartsWith(start, exit == 0 ? stdout : stderr);
    }
}
