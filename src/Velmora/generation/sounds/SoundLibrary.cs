using System.Collections.Frozen;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Sounds;

/// <summary>
/// Every sound of the game, synthesised on first use and then shared. Clips are cached
/// instances: treat their sample arrays as read-only.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Engine speed at which the "engine" clip plays at its own pitch: play it at rpm / EngineBaseRpm.</summary>
    public const float EngineBaseRpm = 3000f;

    /// <summary>Fundamental of the "engine" clip at <see cref="EngineBaseRpm"/>.</summary>
    public const float EngineBaseFrequency = EngineSound.BaseFrequency;

    static readonly (string Name, int Rate, Func<float[]> Make)[] Generators =
    [
        ("mainMenu", Music.SampleRate, Music.MainMenu),
        ("gamePlay", Music.SampleRate, Music.GamePlay),
        ("levelComplete", Music.SampleRate, Music.LevelComplete),
        ("levelFail", Music.SampleRate, Music.LevelFail),
        ("click", SoundEffects.SampleRate, SoundEffects.Click),
        ("purchased", SoundEffects.SampleRate, SoundEffects.Purchased),
        ("boost", SoundEffects.SampleRate, SoundEffects.Boost),
        ("selectMode", SoundEffects.SampleRate, SoundEffects.SelectMode),
        ("nextCar", SoundEffects.SampleRate, SoundEffects.NextCar),
        ("ok", SoundEffects.SampleRate, SoundEffects.Ok),
        ("startRace", SoundEffects.SampleRate, SoundEffects.StartRace),
        ("nextLevel", SoundEffects.SampleRate, SoundEffects.NextLevel),
        ("_3", SoundEffects.SampleRate, () => SoundEffects.Beep(SoundEffects.Three, go: false)),
        ("_2", SoundEffects.SampleRate, () => SoundEffects.Beep(SoundEffects.Two, go: false)),
        ("_1", SoundEffects.SampleRate, () => SoundEffects.Beep(SoundEffects.One, go: false)),
        ("_G0", SoundEffects.SampleRate, () => SoundEffects.Beep(SoundEffects.Go, go: true)),
        ("_collideCar", SoundEffects.SampleRate, SoundEffects.CollideCar),
        ("engine", EngineSound.SampleRate, EngineSound.Render),
        ("crowd", CrowdSound.SampleRate, CrowdSound.Render),
    ];

    static readonly FrozenDictionary<string, Lazy<AudioClip>> Cache = Generators.ToFrozenDictionary(
        g => g.Name,
        g => new Lazy<AudioClip>(() => Generate(g.Name), LazyThreadSafetyMode.ExecutionAndPublication),
        StringComparer.Ordinal);

    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Generators.Select(g => g.Name).ToArray());

    /// <exception cref="KeyNotFoundException">No sound has that name.</exception>
    public static AudioClip Get(string name) =>
        Cache.TryGetValue(name, out var clip) ? clip.Value : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>
    /// Generates every clip not made yet, several at once; call it from a loading screen so no
    /// later <see cref="Get"/> has to wait for synthesis.
    /// </summary>
    public static void Preload() => Parallel.ForEach(Names, name => Get(name));

    /// <summary>Starts <see cref="Preload"/> on the thread pool; a later <see cref="Get"/> waits only for its own clip.</summary>
    public static Task PreloadInBackground() => Task.Run(Preload);

    /// <summary>Writes every clip as name.wav into <paramref name="directory"/>, for listening outside the game.</summary>
    public static IReadOnlyList<string> ExportWav(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (string name in Names)
        {
            string path = Path.Combine(directory, name + ".wav");
            WavWriter.Write(Get(name), path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Synthesises a fresh copy, bypassing the cache.</summary>
    internal static AudioClip Generate(string name)
    {
        foreach (var g in Generators)
        {
            if (g.Name == name)
            {
                return new AudioClip(name, g.Make(), g.Rate);
            }
        }
        throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
