using System.Globalization;
using Velmora.Platform.Engine;

namespace Velmora.Replay;

/// <summary>
/// The replays folder (<c>DATA_DIR/replays</c>). Files are named by a running number and the race
/// (<c>000042-race-2-car7.vrp</c>); a personal best (the fastest completed race of its mode, level
/// and car so far) ends in <c>-pb.vrp</c> and is kept for good, of the others the last
/// <see cref="KeepRecent"/> are kept. Each file is written to a temporary name, flushed and
/// renamed, so a kill leaves a whole replay or none. A new replay never takes an existing name;
/// when the running number nears its end the kept files are numbered again from 1, in order.
/// Replays are read through <see cref="DataFile"/> within the format's size. Trouble with the
/// disk is reported, never thrown.
/// </summary>
public sealed class ReplayStore(string dataDir, Action<string>? warn = null)
{
    public const int KeepRecent = 20;
    public const string Extension = ".vrp";
    private const string BestSuffix = "-pb" + Extension;

    /// <summary>Highest running number given; past it the kept replays are numbered again from 1.</summary>
    public const long MaxNumber = 999_999_999;

    public string Folder { get; } = Path.Combine(dataDir, "replays");

    /// <summary>Saves a finished race; returns its path, or null when it could not be written.</summary>
    public string? Save(ReplayData data)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var files = Directory.GetFiles(Folder, "*" + Extension);
            bool best = data.Complete && IsBest(data, files);
            long number = files.Select(Number).DefaultIfEmpty(0).Max() + 1;
            if (number > MaxNumber)
            {
                number = Renumber(files) + 1;
            }
            string path;
            // Neither the name nor its temporary may be taken by a folder (which no write removes).
            while (AtomicFile.EntryExists(path = Path.Combine(Folder, FileName(number, data.RecordKey + (best ? BestSuffix : Extension))))
                || Directory.Exists(path + AtomicFile.TempSuffix))
            {
                number++;
            }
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

    /// <summary>The best completed replay kept for a record key, or null (also when the folder cannot be listed, said once).</summary>
    public string? BestFor(string recordKey)
    {
        if (!Directory.Exists(Folder))
        {
            return null;
        }
        try
        {
            return LatestBest(Directory.GetFiles(Folder, "*" + Extension), recordKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!listFailureTold)
            {
                listFailureTold = true;
                warn?.Invoke($"cannot look in the replays folder {Folder} ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}); no ghost races");
            }
            return null;
        }
    }

    private bool listFailureTold;

    /// <summary>
    /// Reads a kept replay within the format's size; null, with the reason, when it cannot be
    /// read or is not a replay this build plays.
    /// </summary>
    public static ReplayData? TryReadFile(string path, out string? problem)
    {
        var outcome = DataFile.TryRead(path, out var bytes, out problem, ReplayFormat.MaxFileBytes);
        if (outcome != FileReadOutcome.Read)
        {
            problem ??= "no such file";
            return null;
        }
        try
        {
            return ReplayFormat.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            problem = e.Message;
            return null;
        }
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
        // A best from an older simulation (or a damaged or unreadable one) no longer competes;
        // it stays on disk under its own name.
        return TryReadFile(previous, out _) is not { } old || data.RaceTime < old.RaceTime;
    }

    // The kept replays, in their order, take the numbers 1, 2, 3…: each name only ever moves
    // down to one no file holds, so nothing is overwritten and every personal best stays.
    private static long Renumber(string[] files)
    {
        long next = 0;
        foreach (var file in files.Where(f => Number(f) > 0).OrderBy(Number).ThenBy(f => f, StringComparer.Ordinal))
        {
            next++;
            string name = Path.GetFileName(file);
            string target = Path.Combine(Path.GetDirectoryName(file)!, FileName(next, name[(name.IndexOf('-', StringComparison.Ordinal) + 1)..]));
            if (target != file)
            {
                File.Move(file, target, overwrite: false);
            }
        }
        return next;
    }

    private static string FileName(long number, string rest) => string.Create(CultureInfo.InvariantCulture, $"{number:000000}-{rest}");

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

    private static long Number(string path)
    {
        var name = Path.GetFileName(path);
        int dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && long.TryParse(name.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n <= long.MaxValue / 2 ? n : 0;
    }
}
