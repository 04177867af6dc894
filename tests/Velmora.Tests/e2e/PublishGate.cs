using Velmora.Platform.Backend;

namespace Velmora.Tests.E2e;

/// <summary>
/// Publishing the installable build takes a minute or two, so its tests run under CI=true or when
/// VELMORA_TEST_PUBLISH=1 asks, and are skipped, saying how to run them, otherwise.
/// </summary>
internal static class PublishGate
{
    public static string? SkipReason(bool needsDisplay)
    {
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (!ci && Environment.GetEnvironmentVariable("VELMORA_TEST_PUBLISH") != "1")
        {
            return "publishes the installable build: set VELMORA_TEST_PUBLISH=1 to run (always runs under CI=true)";
        }
        if (!OperatingSystem.IsLinux())
        {
            return "the installable build is for Linux";
        }
        if (needsDisplay && !ci && !DisplayProbe.TryConnect(null, out var reason))
        {
            return $"needs a display ({reason})";
        }
        return null;
    }
}
