using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Backend;

namespace Velmora.Tests.E2e;

/// <summary>
/// The game's sound as a player hears it: a two-lap quick race in the real window, played into a
/// private PulseAudio daemon's null sink, recorded, and checked against a table.
/// </summary>
[Collection(WindowCollection.Name)]
public class SoundWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact(NeedsPulseAudio = true)]
    public async Task A_recorded_two_lap_quick_race_is_clean_placed_and_has_the_engine_to_the_end()
    {
        // The music off, so the engines' notes and levels are measured, not the themes'.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"audio\":{\"master\":1,\"music\":0,\"effects\":1}}\n");
        using var pulse = new PulseCapture("velmora" + Environment.ProcessId);
        pulse.StartRecording();
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { typeof(Velmora.Program).Assembly.Location } };
        foreach (var (k, v) in pulse.Environment)
        {
            info.Environment[k] = v;
        }
        using var game = new GameProcess(info, dir, "--quick-race", "5,2", "--opponents", "4", "--car", "7", "--autopilot", "--quit-after-race", "--no-ads", "--seed", "3");
        var (code, output, err) = await game.WaitAsync(TimeSpan.FromSeconds(240));
        await Task.Delay(800);
        pulse.StopRecording();
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.DoesNotContain("no sound device", err, StringComparison.Ordinal);

        using var result = JsonDocument.Parse(output.Trim());
        var laps = result.RootElement.GetProperty("lapTimes").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        double raceTime = result.RootElement.GetProperty("raceTime").GetDouble();
        var recording = new RaceRecording(pulse.Wav);
        Assert.True(recording.Seconds > raceTime, $"recorded {recording.Seconds:F1} s of a {raceTime:F1} s race");

        var rows = SoundChecks.Table(recording, laps[0], raceTime);
        string kept = "";
        if (!rows.All(r => r.Passed))
        {
            // Kept for a listen and a spectrogram.
            kept = Path.Combine(Path.GetTempPath(), "velmora-sound-failed.wav");
            File.Copy(pulse.Wav, kept, overwrite: true);
        }
        Assert.True(rows.All(r => r.Passed), "\n" + SoundChecks.Format(rows) + "recording kept as " + kept);
    }
}
