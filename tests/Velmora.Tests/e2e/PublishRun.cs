using System.Diagnostics;

namespace Velmora.Tests.E2e;

/// <summary>
/// Runs one publish command the README gives. Publishes run one at a time: every profile
/// restores into the game project's one restore output, so two at once would trip each other.
/// </summary>
internal static class PublishRun
{
    private static readonly SemaphoreSlim one = new(1, 1);

    /// <summary>A temporary folder of its own, removed when the test run ends.</summary>
    public static string TempRoot(string prefix)
    {
        string root = Directory.CreateTempSubdirectory(prefix).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A game still closing holds a file: the system's temporary folder is swept anyway.
            }
        };
        return root;
    }

    /// <summary>Publishes with <paramref name="profile"/>, packing into <paramref name="packageDir"/>; returns how long it took.</summary>
    public static async Task<TimeSpan> RunAsync(string profile, string packageDir)
    {
        await one.WaitAsync();
        try
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                ArgumentList = { "publish", Path.Combine(PublishedBuild.RepoRoot(), "src", "Velmora"), "-p:PublishProfile=" + profile, "-p:PackageDir=" + packageDir, "-nologo" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var clock = Stopwatch.StartNew();
            using var publish = Process.Start(info)!;
            var log = publish.StandardOutput.ReadToEndAsync();
            var errors = publish.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10));
            try
            {
                await publish.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                publish.Kill(entireProcessTree: true);
                throw new TimeoutException($"dotnet publish ({profile}) took over 10 minutes");
            }
            if (publish.ExitCode != 0)
            {
                throw new InvalidOperationException($"dotnet publish ({profile}) exited {publish.ExitCode}:\n{await log}\n{await errors}");
            }
            return clock.Elapsed;
        }
        finally
        {
            one.Release();
        }
    }
}
