namespace Velmora.Tests.E2e;

/// <summary>
/// A test of the Windows build under Wine and a virtual display: gated like the other publish
/// tests, and skipped, saying what to install, where Wine or xvfb-run is missing outside CI (CI
/// installs both, so there a missing one fails the test).
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute() => Skip = PublishGate.SkipReason(needsDisplay: false) ?? ToolGate.SkipReason("wine", "xvfb-run", "wineserver");
}

/// <summary>A publish test that needs command-line tools beside the SDK.</summary>
public sealed class PublishToolFactAttribute : FactAttribute
{
    public PublishToolFactAttribute(params string[] tools) => Skip = PublishGate.SkipReason(needsDisplay: false) ?? ToolGate.SkipReason(tools);
}

internal static class ToolGate
{
    public static string? SkipReason(params string[] tools)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            return null;
        }
        var missing = tools.Where(t => !OnPath(t)).ToArray();
        return missing.Length == 0 ? null : $"needs {string.Join(", ", missing)} (on Debian: apt-get install wine wine64 xvfb binutils)";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));
}
