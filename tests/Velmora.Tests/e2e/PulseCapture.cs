/*
 * Gives a sound test a private place to play into and record from. The constructor builds the
 * environment, starts the daemon and returns once its socket file exists. The caller then starts
 * recording, runs the game with the same environment, stops recording and reads the WAV. That
 * reading must come before disposal, which deletes the folder holding both socket and recording.
 */
using System.Diagnostics;

namespace Velmora.Tests.E2e;

/// <summary>
/// A private PulseAudio daemon with one null sink of its own name, its socket in a temporary
/// folder, and parec recording the sink's monitor to a WAV file; both stopped on dispose.
/// Programs started with <see cref="Environment"/> play into it.
/// </summary>
internal sealed class PulseCapture : IDisposable
{
    private readonly string runtime = Directory.CreateTempSubdirectory("velmora-pulse-").FullName;
    private readonly Process daemon;
    private Process? recorder;

    public PulseCapture(string sink)
    {
        Sink = sink;
        // Filled before the first call to Start, which copies these entries into the daemon's own
        // start info as well as parec's.
        Environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "native"),
            ["PULSE_SINK"] = sink,
            ["HOME"] = runtime,
        };
        // With -n no default script is loaded, only the two modules named here. Staying in the
        // foreground keeps the daemon the very process that Dispose kills.
        var info = Start("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
            "-L", $"module-native-protocol-unix socket={Path.Combine(runtime, "native")} auth-anonymous=1",
            "-L", $"module-null-sink sink_name={sink} rate=48000");
        daemon = Process.Start(info) ?? throw new InvalidOperationException("pulseaudio did not start");
        // Both pipes are drained, since a full one would block the daemon.
        _ = daemon.StandardError.ReadToEndAsync();
        _ = daemon.StandardOutput.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(10);
        // Ends on the socket, ten seconds or an early exit; the check below tells which.
        while (!File.Exists(Path.Combine(runtime, "native")) && DateTime.UtcNow < until && !daemon.HasExited)
        {
            Thread.Sleep(50);
        }
        if (!File.Exists(Path.Combine(runtime, "native")))
        {
            throw new InvalidOperationException("the private pulseaudio daemon did not open its socket");
        }
    }

    public string Sink { get; }

    public Dictionary<string, string> Environment { get; }

    public string Wav => Path.Combine(runtime, "capture.wav");

    public void StartRecording()
    {
        recorder = Process.Start(Start("parec", "-d", Sink + ".monitor", "--file-format=wav", "--format=s16le", "--rate=48000", "--channels=2", Wav))
            ?? throw new InvalidOperationException("parec did not start");
    }

    public void StopRecording()
    {
        // False for null or an exited recorder, so Dispose can call this again after the test has.
        if (recorder is { HasExited: false })
        {
            // SIGTERM lets parec write out what it holds.
            Process.Start("kill", ["-TERM", recorder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit(2000);
            recorder.WaitForExit(3000);
        }
    }

    public ProcessStartInfo Start(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (k, v) in Environment)
        {
            info.Environment[k] = v;
        }
        return info;
    }

    public void Dispose()
    {
        // The recorder stops while its daemon still runs.
        StopRecording();
        recorder?.Dispose();
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(3000);
        }
        daemon.Dispose();
        Directory.Delete(runtime, recursive: true);
    }
}
