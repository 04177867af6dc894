using System.Numerics;
using Velmora.State;

namespace Velmora.Replay;

/// <summary>
/// One recorded race: the selection and seed it started from, the saved progress it saw, each
/// frame's host time and time scale, the player's car's <see cref="ReplayStep"/> per physics
/// step, and the result line it ended with (empty when the race was left before the end).
/// </summary>
public sealed class ReplayData
{
    public RaceType Mode { get; set; }
    public int Level { get; set; }

    /// <summary>Mode card digit of the selection (ChampionLeague races behind the CheckPoint card).</summary>
    public int ModeCard { get; set; }
    public int Car { get; set; }
    public int Opponents { get; set; }
    public int Seed { get; set; }

    /// <summary>Quick race: the track raced (-1 for a race of the game's modes), its laps and the opponents' skill (0 easy, 1 normal, 2 hard).</summary>
    public int QuickTrack { get; set; } = -1;
    public int Laps { get; set; } = 1;
    public int Skill { get; set; } = 1;

    /// <summary>The engine clock as the race scene was built (a race from the menu starts with the menu's time on it).</summary>
    public Platform.Engine.ClockState Clock { get; set; }

    /// <summary>The saved progress as the race began (the race reads cash, cars and settings from it).</summary>
    public Dictionary<string, int> Prefs { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Host seconds given to each frame, from the race scene's first frame.</summary>
    public List<float> FrameSeconds { get; } = [];

    /// <summary>Time scale at the start of each frame (same length as <see cref="FrameSeconds"/>).</summary>
    public List<float> FrameScales { get; } = [];

    public List<ReplayStep> Steps { get; } = [];

    /// <summary>Physics steps between two points of <see cref="Ghost"/>.</summary>
    public const int GhostEvery = 5;

    /// <summary>The player's car's line for a ghost: position (x, y, z) and heading (w, radians) every <see cref="GhostEvery"/> steps from the start.</summary>
    public List<Vector4> Ghost { get; } = [];

    /// <summary>
    /// Makes room for <paramref name="seconds"/> of race at <paramref name="framesPerSecond"/>
    /// frames and <paramref name="stepsPerSecond"/> physics steps a second, so a race that long
    /// records without growing its lists mid-race (a longer one grows them as usual).
    /// </summary>
    public void Reserve(int seconds, int framesPerSecond, int stepsPerSecond)
    {
        FrameSeconds.EnsureCapacity(seconds * framesPerSecond);
        FrameScales.EnsureCapacity(seconds * framesPerSecond);
        Steps.EnsureCapacity(seconds * stepsPerSecond);
        Ghost.EnsureCapacity(seconds * stepsPerSecond / GhostEvery + 1);
    }

    /// <summary>The race's result line as the original run printed it; empty if it never ended.</summary>
    public string ResultLine { get; set; } = "";

    /// <summary>The race clock at the end in seconds, and whether the race was completed (for personal bests).</summary>
    public float RaceTime { get; set; }
    public bool Complete { get; set; }

    /// <summary>Which races compete for a personal best: mode, level and car.</summary>
    public string RecordKey => QuickTrack >= 0
        ? $"quick-{QuickTrack}-{Laps}laps-car{Car}"
        : $"{Mode.ToString().ToLowerInvariant()}-{Level}-car{Car}";
}
