using System.Globalization;
using System.Text.Json;

namespace Velmora.Platform.Services;

/// <summary>
/// Analytics events appended to <c>DATA_DIR/analytics.jsonl</c>, one JSON object per line:
/// <c>{"time":"2025-01-02T03:04:05.678Z","name":"GamePlay","params":{"M0_LevelStart":3}}</c>
/// (time in UTC, ISO 8601). Each event goes to the file as it is written (no buffer of its
/// own, so closing has nothing left to fail on). The first failure to write (a full disk, an
/// I/O error) is logged once; from then on events are dropped, so no torn line is followed by
/// more: the game never stops for analytics.
/// </summary>
public sealed class JsonlAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Action<string> log;
    private readonly Func<DateTimeOffset> utcNow;
    private readonly Func<string, Stream> open;
    private Stream? stream;
    private bool failed;

    /// <param name="dataDir">Folder of the file (created when missing).</param>
    /// <param name="log">Where the one failure line goes.</param>
    /// <param name="utcNow">The clock stamped on each event.</param>
    public JsonlAnalytics(string dataDir, Action<string>? log = null, Func<DateTimeOffset>? utcNow = null)
        : this(dataDir, log, utcNow, OpenAppend)
    {
    }

    /// <summary>With the stream opener given (tests give one whose writes fail).</summary>
    internal JsonlAnalytics(string dataDir, Action<string>? log, Func<DateTimeOffset>? utcNow, Func<string, Stream> open)
    {
        FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        this.log = log ?? (_ => { });
        this.utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
        this.open = open;
    }

    // A regular file in the data folder only: never a pipe, never through a link out of it.
    private static FileStream OpenAppend(string path) => Engine.DataFile.OpenAppend(path, followLinks: false);

    public string FilePath { get; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (failed)
        {
            return;
        }
        var line = FormatLine(utcNow(), name, parameters);
        try
        {
            stream ??= open(FilePath);
            stream.Write(line);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failed = true;
            Close();
            log($"analytics: cannot write {FilePath} ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}); later events are dropped");
        }
    }

    /// <summary>One event as its line of UTF-8 JSON, newline included.</summary>
    public static byte[] FormatLine(DateTimeOffset time, string name, IReadOnlyDictionary<string, object> parameters)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case IFormattable f:
                w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Whatever was left unwritten is dropped with the rest; the failure was told.
        }
        stream = null;
    }
}
