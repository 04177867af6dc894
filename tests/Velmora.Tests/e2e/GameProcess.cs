using System.Diagnostics;

namespace Velmora.Tests.E2e;

/// <summary>The real program, started as its own process with a fresh data directory.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    public GameProcess(string dataDir, params string[] args)
        : this(new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { typeof(Velmora.Program).Assembly.Location } }, dataDir, args)
    {
    }

    /// <summary>Another build of the game (<paramref name="info"/> names it and where it starts), with the same options.</summary>
    public GameProcess(ProcessStartInfo info, string dataDir, params string[] args)
    {
        DataDir = dataDir;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        process = Process.Start(info)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public string DataDir { get; }

    /// <summary>Waits for the program to end; returns its exit code, output and errors.</summary>
    public async Task<(int Code, string Out, string Err)> WaitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {limit.TotalSeconds} s; stderr: {await stderr}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }
}

/// <summary>Sends real X input with xdotool: every key and button is held for a few frames.</summary>
internal static class Xdo
{
    public static void Run(params string[] steps)
    {
        string script = string.Join('\n', steps);
        using var p = Process.Start(new ProcessStartInfo("bash") { ArgumentList = { "-c", "set -e\n" + script }, RedirectStandardError = true, UseShellExecute = false })!;
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("xdotool script timed out");
        }
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>Finds the game's window and focuses it; later lines use $WID.</summary>
    public const string FindWindow = """
        WID=$(xdotool search --sync --name '^Velmora$' | head -1)
        xdotool windowfocus --sync "$WID" || true
        sleep 1
        """;

    public static string Click(int x, int y, double after = 0.8) => $"""
        xdotool mousemove --window "$WID" {x} {y}; sleep 0.15
        xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep {after.ToString(System.Globalization.CultureInfo.InvariantCulture)}

        """;

    public static string Key(string key, double after = 0.8) => Hold(key, 0.15, after);

    /// <summary>Holds <paramref name="key"/> down for <paramref name="seconds"/>, then waits <paramref name="after"/>.</summary>
    public static string Hold(string key, double seconds, double after = 0.5) => $"""
        xdotool keydown {key}; sleep {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}; xdotool keyup {key}; sleep {after.ToString(System.Globalization.CultureInfo.InvariantCulture)}

        """;
}
