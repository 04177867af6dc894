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

    /// <summary>The test drives the window with xdotool; without it the test is skipped, saying so.</summary>
    public bool NeedsXdotool
    {
        get => needsXdotool;
        set
        {
            needsXdotool = value;
            if (value && Skip is null && !OnPath("xdotool"))
            {
                Skip = "needs xdotool to send real input (apt-get install xdotool)";
            }
        }
    }

    private bool needsXdotool;

    /// <summary>The test opens a second window with xmessage (x11-utils); without it the test is skipped, saying so.</summary>
    public bool NeedsXmessage
    {
        get => needsXmessage;
        set
        {
            needsXmessage = value;
            if (value && Skip is null && !OnPath("xmessage"))
            {
                Skip = "needs xmessage to take the focus away (apt-get install x11-utils)";
            }
        }
    }

    private bool needsXmessage;

    /// <summary>
    /// The test plays the game's sound into a private PulseAudio daemon and records it; without
    /// pulseaudio and parec it is skipped, saying so, except with CI=true, where it must run.
    /// </summary>
    public bool NeedsPulseAudio
    {
        get => needsPulseAudio;
        set
        {
            needsPulseAudio = value;
            if (value && Skip is null && Environment.GetEnvironmentVariable("CI") != "true" && !(OnPath("pulseaudio") && OnPath("parec")))
            {
                Skip = "needs pulseaudio and parec to record the sound (apt-get install pulseaudio pulseaudio-utils)";
            }
        }
    }

    private bool needsPulseAudio;

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>raylib keeps one window per process: window tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
