using Velmora.Platform.Engine;

namespace Velmora.Audio;

/// <summary>Which race theme a track plays (an index into <see cref="SoundManager.raceThemes"/>), by its time of day.</summary>
public class RaceMusic : Component
{
    public int theme;

    /// <summary>Morning and noon drive to the bright theme, the afternoon and dusk to the shuffle, the night to the dark one.</summary>
    public static int ThemeFor(string timeOfDay) => timeOfDay switch
    {
        "Morning" or "Noon" => 0,
        "Night" => 2,
        _ => 1,
    };
}
