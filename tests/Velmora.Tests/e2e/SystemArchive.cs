using System.IO.Compression;

namespace Velmora.Tests.E2e;

/// <summary>
/// A Windows or macOS archive, made once per test run by its publish command into a temporary
/// folder, with every entry's Unix permissions as the zip keeps them, and unpacked there.
/// </summary>
internal sealed class SystemArchive
{
    private static readonly Dictionary<string, Lazy<Task<SystemArchive>>> builds = new()
    {
        ["win-x64"] = new(() => MakeAsync("win-x64")),
        ["osx-arm64"] = new(() => MakeAsync("osx-arm64")),
        ["osx-x64"] = new(() => MakeAsync("osx-x64")),
    };

    private SystemArchive(string zip, string unpacked, TimeSpan buildTime, Dictionary<string, UnixFileMode> entries)
    {
        Zip = zip;
        Unpacked = unpacked;
        BuildTime = buildTime;
        Entries = entries;
    }

    public static Task<SystemArchive> Get(string profile) => builds[profile].Value;

    public string Zip { get; }

    /// <summary>The folder the zip was unpacked into.</summary>
    public string Unpacked { get; }

    public TimeSpan BuildTime { get; }

    /// <summary>Every file in the zip, by its path there, with its Unix permissions.</summary>
    public IReadOnlyDictionary<string, UnixFileMode> Entries { get; }

    /// <summary>The files of the fonts folder in the source, which every build ships whole.</summary>
    public static IEnumerable<string> SourceFonts()
    {
        var dir = Path.Combine(PublishedBuild.RepoRoot(), "src", "Velmora.Platform.Raylib", "fonts");
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'));
    }

    private static async Task<SystemArchive> MakeAsync(string profile)
    {
        string root = PublishRun.TempRoot("velmora-" + profile + "-");
        string output = Path.Combine(root, "out") + "/";
        var time = await PublishRun.RunAsync(profile, output);
        string zip = Path.Combine(output, $"velmora-{profile}.zip");
        var entries = new Dictionary<string, UnixFileMode>();
        using (var archive = ZipFile.OpenRead(zip))
        {
            foreach (var e in archive.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                entries[e.FullName] = (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF);
            }
        }
        string unpacked = Path.Combine(root, "unpacked");
        ZipFile.ExtractToDirectory(zip, unpacked);
        return new SystemArchive(zip, unpacked, time, entries);
    }
}

/// <summary>
/// The Windows and macOS tests run one after another: each waits for its own publish, so no test
/// waits behind every other system's build and stays within the hang limit.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OtherSystemsCollection
{
    public const string Name = "other systems' builds";
}
