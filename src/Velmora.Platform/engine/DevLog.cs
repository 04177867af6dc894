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
/// a count when the run of repeats ends, so a per-frame line cannot fill the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private string? last;
    private long repeats;

    public FileLogSink(string path)
    {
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
        writer.WriteLine(line);
        writer.Flush();
        last = line;
    }

    private void FlushRepeats()
    {
        if (repeats > 0)
        {
            writer.WriteLine($"(last line repeated {repeats} more times)");
            repeats = 0;
        }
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
