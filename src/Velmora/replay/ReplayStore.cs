using System.Globalization;
using Velmora.Platform.Engine;

namespace Velmora.Replay;

/// <summary>
/// The replays folder (<c>DATA_DIR/replays</c>). Files are named by a running number and the race
/// (<c>000042-race-2-car7.vrp</c>); a personal best (the fastest completed race of its mode, level
/// and car so far) ends in <c>-pb.vrp</c> and is kept for good, of the others the last
/// <see cref="KeepRecent"/> are kept. Each file is written to a temporary name, flushed and
/// renamed, so a kill leaves a whole replay or none. Trouble with the disk is reported, never thrown.
/// </summary>
public sealed class ReplayStore(string dataDir, Action<string>? warn = null)
{
    public const int KeepRecent = 20;
    public const string Extension = ".vrp";
    private const string BestSuffix = "-pb" + Extension;

    public string Folder { get; } = Path.Combine(dataDir, "replays");

    /// <summary>Saves a finished race; returns its path, or null when it could not be written.</summary>
    public string? Save(ReplayData data)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var files = Directory.GetFiles(Folder, "*" + Extension);
            bool best = data.Complete && IsBest(data, files);
            int number = files.Select(Number).DefaultIfEmpty(0).Max() + 1;
            var name = string.Create(CultureInfo.InvariantCulture, $"{number:000000}-{data.RecordKey}{(best ? BestSuffix : Extension)}");
            var path = Path.Combine(Folder, name);
            AtomicFile.Replace(path, ReplayFormat.Write(data));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"could not save the replay in {Folder} ({e.Message.ReplaceLineEndings(" ")})");
            return null;
        }
    }

    /// <summary>The best completed replay kept for a record key, or null.</summary>
    public string? BestFor(string recordKey)
    {
        if (!Directory.Exists(Folder))
        {
            return null;
        }
        return LatestBest(Directory.GetFiles(Folder, "*" + Extension), recordKey);
    }

    // The highest-numbered personal best of a record key among the folder's files.
    private static string? LatestBest(string[] files, string recordKey)
    {
        string suffix = "-" + recordKey + BestSuffix;
        return files.Where(f => Path.GetFileName(f).EndsWith(suffix, StringComparison.Ordinal)).OrderByDescending(Number).FirstOrDefault();
    }

    private bool IsBest(ReplayData data, string[] files)
    {
        if (LatestBest(files, data.RecordKey) is not { } previous)
        {
            return true;
        }
        try
        {
            return data.RaceTime < ReplayFormat.Read(File.ReadAllBytes(previous)).RaceTime;
        }
        catch (ReplayFormatException)
        {
            // A best from an older simulation (or a damaged one) no longer competes.
            return true;
        }
    }

    private void Prune()
    {
        var recent = Directory.GetFiles(Folder, "*" + Extension)
            .Where(f => !f.EndsWith(BestSuffix, StringComparison.Ordinal))
            .OrderByDescending(Number)
            .Skip(KeepRecent);
        foreach (var old in recent)
        {
            File.Delete(old);
        }
    }

    private static int Number(string path)
    {
        var name = Path.GetFileName(path);
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && int.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
