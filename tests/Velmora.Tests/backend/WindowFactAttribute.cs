using Velmora.Platform.Backend;

namespace Velmora.Tests.Backend;

/// <summary>
/// A test that opens a real window. Skipped, saying why, where there is no display; with
/// CI=true it always runs, so a continuous-integration machine without one fails loudly.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            return;
        }
        if (!DisplayProbe.TryConnect(null, out var reason))
        {
            Skip = $"needs a display ({reason})";
        }
    }
}

/// <summary>raylib keeps one window per process: window tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
