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
/// A write that fails (a full disk, an I/O error) is told once through the failure callback;
/// from then on lines are dropped: the log may fail, the game may not.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Most bytes one run appends before the log stops with a closing line.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private readonly StreamWriter writer;
    private readonly string name;
    private readonly Action<string>? failed;
    private readonly long maxBytes;
    private long written;
    private bool full;
    private bool broken;
    private string? last;
    private long repeats;

    /// <param name="failed">Told once, in one line, when writing first fails.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, Action<string>? failed = null)
        : this(OpenAppend(path), path, maxBytes, failed)
    {
    }

    /// <summary>Over any stream (tests give one that fails).</summary>
    internal FileLogSink(Stream stream, string name, long maxBytes = DefaultMaxBytes, Action<string>? failed = null)
    {
        this.maxBytes = maxBytes;
        this.name = name;
        this.failed = failed;
        // One line ending on every system, so a log reads the same wherever it was written.
        writer = new StreamWriter(stream) { AutoFlush = false, NewLine = "\n" };
    }

    // The file is named on the command line, so a link the user made is followed and a terminal
    // or /dev/null is taken; a pipe (which could stall the game) or a folder is refused.
    private static FileStream OpenAppend(string path) => DataFile.OpenAppend(path, followLinks: true, devices: true);

    public void Write(string line)
    {
        if (broken)
        {
            return;
        }
        if (line == last)
        {
            repeats++;
            return;
        }
        try
        {
            FlushRepeats();
            Append(line);
            writer.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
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

    // The first failure is told and ends the log; the writer's unwritten buffer is let go.
    private void Fail(Exception e)
    {
        broken = true;
        failed?.Invoke($"cannot write the log file {name} ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}); later log lines are dropped");
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    public void Dispose()
    {
        if (!broken)
        {
            try
            {
                FlushRepeats();
                writer.Flush();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                Fail(e);
            }
        }
        try
        {
            writer.BaseStream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to tell: the failure that matters was told as it came.
        }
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
