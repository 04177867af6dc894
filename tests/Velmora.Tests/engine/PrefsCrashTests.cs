using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Engine;

/// <summary>Kills a process that is saving preferences, at random moments, and opens what it left.</summary>
public sealed class PrefsCrashTests : IDisposable
{
    private const int Keys = 7; // as the child writes them: counter N goes to key k(N mod 7)

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static string ChildPath => typeof(PrefsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "PrefsChild").Value!;

    [Fact]
    public void A_store_killed_mid_write_opens_clean_with_the_last_acknowledged_value()
    {
        var random = new Random(7013);
        int lastAck = 0;
        for (int run = 0; run < 50; run++)
        {
            var (ack, err) = RunAndKill(TimeSpan.FromMilliseconds(random.Next(2, 151)));
            Assert.True(ack > lastAck, $"run {run}: acknowledged {ack} after {lastAck} in the run before; stderr: {err}");
            Assert.DoesNotContain("notice", err);
            lastAck = ack;

            var reports = new List<string>();
            var storage = new FilePrefsStorage(dir.Path, reports.Add);
            var prefs = new PlayerPrefs(storage);
            Assert.Null(storage.Notice);
            Assert.Empty(reports);
            Assert.Empty(Directory.GetFiles(dir.Path, FilePrefsStorage.DamagedPrefix + "*"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*" + FilePrefsStorage.TempSuffix));

            // The acknowledged write is there; at most the one after it, saved but not yet printed, too.
            Assert.Equal(ack, prefs.GetInt("k" + ack % Keys));
            int highest = Enumerable.Range(0, Keys).Max(k => prefs.GetInt("k" + k));
            Assert.InRange(highest, ack, ack + 1);
        }
    }

    [Fact]
    public void A_batch_killed_mid_commit_is_found_whole_or_not_at_all()
    {
        var random = new Random(4127);
        int lastAck = 0;
        for (int run = 0; run < 30; run++)
        {
            var (ack, err) = RunAndKill(TimeSpan.FromMilliseconds(random.Next(2, 151)), "--batch");
            Assert.True(ack > lastAck, $"run {run}: acknowledged {ack} after {lastAck}; stderr: {err}");
            lastAck = ack;

            var prefs = new PlayerPrefs(new FilePrefsStorage(dir.Path));
            var values = Enumerable.Range(0, Keys).Select(k => prefs.GetInt("k" + k)).Distinct().ToList();
            // All seven keys from one commit: never some from one batch and some from the next.
            int value = Assert.Single(values);
            Assert.InRange(value, ack, ack + 1);
        }
    }

    // Starts the child, waits for its first acknowledged write, lets it run a while, kills it;
    // returns the last value it acknowledged (whole lines only) and what it said on stderr.
    private (int LastAck, string Err) RunAndKill(TimeSpan after, string? mode = null)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ChildPath);
        info.ArgumentList.Add(dir.Path);
        if (mode is not null)
        {
            info.ArgumentList.Add(mode);
        }
        using var child = Process.Start(info)!;
        var err = child.StandardError.ReadToEndAsync();
        var first = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int last = 0;
        var reading = Task.Run(async () =>
        {
            var stream = child.StandardOutput.BaseStream;
            var pending = new StringBuilder();
            var buffer = new byte[4096];
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
            {
                pending.Append(Encoding.ASCII.GetString(buffer, 0, n));
                string text = pending.ToString();
                int end = text.LastIndexOf('\n');
                if (end < 0)
                {
                    continue;
                }
                int start = text.LastIndexOf('\n', Math.Max(0, end - 1)) + 1;
                Volatile.Write(ref last, int.Parse(text.AsSpan(start, end - start), CultureInfo.InvariantCulture));
                pending.Remove(0, end + 1);
                first.TrySetResult();
            }
        });
        try
        {
            if (!first.Task.Wait(TimeSpan.FromSeconds(20)))
            {
                throw new TimeoutException($"the child acknowledged no write; stderr: {(child.HasExited ? err.Result : "(still running)")}");
            }
            Thread.Sleep(after);
        }
        finally
        {
            // SIGKILL: no handler, no flush, no finally block runs in the child.
            child.Kill();
            child.WaitForExit();
        }
        reading.Wait();
        return (Volatile.Read(ref last), err.Result);
    }
}
