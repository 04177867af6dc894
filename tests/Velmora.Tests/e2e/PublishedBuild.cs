using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace Velmora.Tests.E2e;

/// <summary>
/// The installable archive, made once per test run by the one publish command the README gives,
/// into a temporary folder of its own, and unpacked there as a player would.
/// </summary>
internal sealed class PublishedBuild
{
    private static readonly Lazy<Task<PublishedBuild>> once = new(PublishAsync);

    private PublishedBuild(string root, string archive, Dictionary<string, UnixFileMode> files)
    {
        Root = root;
        Archive = archive;
        Files = files;
    }

    public static Task<PublishedBuild> Get() => once.Value;

    public string Root { get; }
    public string Archive { get; }

    /// <summary>Every regular file in the archive, by its path there, with its permissions.</summary>
    public IReadOnlyDictionary<string, UnixFileMode> Files { get; }

    /// <summary>The unpacked game folder.</summary>
    public string Folder => Path.Combine(Root, "unpacked", "velmora");

    public string Binary => Path.Combine(Folder, "velmora");

    /// <summary>
    /// A home folder of the published game's own, empty at the start: the game loads everything
    /// from beside its binary and leaves nothing here in a headless run.
    /// </summary>
    public string Home => Path.Combine(Root, "home");

    /// <summary>Starts <paramref name="exe"/> (the binary or a link to it) in <paramref name="workDir"/>.</summary>
    public ProcessStartInfo StartInfo(string exe, string workDir)
    {
        var info = new ProcessStartInfo(exe) { WorkingDirectory = workDir };
        Directory.CreateDirectory(Home);
        info.Environment["HOME"] = Home;
        return info;
    }

    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Velmora.sln")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("no Velmora.sln above " + AppContext.BaseDirectory);
    }

    private static async Task<PublishedBuild> PublishAsync()
    {
        string root = PublishRun.TempRoot("velmora-publish-");
        string output = Path.Combine(root, "out") + "/";
        await PublishRun.RunAsync("linux-x64", output);

        string archive = Path.Combine(output, "velmora-linux-x64.tar.gz");
        var files = new Dictionary<string, UnixFileMode>();
        await using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        {
            using var tar = new TarReader(gz);
            while (await tar.GetNextEntryAsync() is { } entry)
            {
                if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                {
                    files[entry.Name] = entry.Mode;
                }
            }
        }
        string unpacked = Path.Combine(root, "unpacked");
        Directory.CreateDirectory(unpacked);
        await using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        {
            await TarFile.ExtractToDirectoryAsync(gz, unpacked, overwriteFiles: false);
        }
        return new PublishedBuild(root, archive, files);
    }
}
