namespace Velmora.Platform.Engine;

/// <summary>Receives development log lines.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>Keeps every line in memory (tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = [];
    public IReadOnlyList<string> Lines => lines;
    public void Write(string line) => lines.Add(line);
    public void Clear() => lines.Clear();
    public int Count(string line) => lines.Count(l => l == line);
}

/// <summary>
/// Appends lines to a file. A line repeated frame after frame is written once, followed by
/// a count when the run of repeats ends, so a per-frame line cannot fill the disk; lines that
/// alternate are stopped by a cap on what one run writes (<see cref="DefaultMaxBytes"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Most bytes one run appends before the log stops with a closing line.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private readonly StreamWriter writer;
    private readonly long maxBytes;
    private long written;
    private bool full;
    private string? last;
    private long repeats;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = maxBytes;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
    }

    public void Write(string line)
    {
        if (line == last)
        {
            repeats++;
            return;
        }
        FlushRepeats();
        Append(line);
        writer.Flush();
        last = line;
    }

    private void FlushRepeats()
    {
        if (repeats > 0)
        {
            Append($"(last line repeated {repeats} more times)");
            repeats = 0;
        }
    }

    private void Append(string line)
    {
        if (full)
        {
            return;
        }
        written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        if (written > maxBytes)
        {
            full = true;
            writer.WriteLine("(log size limit reached; later lines are not written)");
            return;
        }
        writer.WriteLine(line);
    }

    public void Dispose()
    {
        FlushRepeats();
        writer.Flush();
        writer.Dispose();
    }
}

/// <summary>The development log: fixed diagnostic lines the game writes, fanned out to sinks.</summary>
public sealed class DevLog
{
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Write(string line)
    {
        foreach (var s in sinks)
        {
            s.Write(line);
        }
    }
}
