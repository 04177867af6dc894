using System.Collections.Frozen;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Sounds;

/// <summary>
/// Every sound of the game, shared. A clip's length is known as soon as it is asked for; its
/// samples are synthesised when first read (by a sound device playing it, or by
/// <see cref="Preload"/>), so a run with no sound device synthesises nothing. Clips are cached
/// instances: treat their sample arrays as read-only.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Engine speed at which the "engine" clip plays at its own pitch: play it at rpm / EngineBaseRpm.</summary>
    public const float EngineBaseRpm = 3000f;

    /// <summary>Fundamental of the "engine" clip at <see cref="EngineBaseRpm"/>.</summary>
    public const float EngineBaseFrequency = EngineSound.BaseFrequency;

    // Name, sample rate, frames (declared so a clip's length is known without rendering it;
    // a test holds each to what its generator renders) and generator.
    static readonly (string Name, int Rate, int Frames, Func<float[]> Make)[] Generators =
    [
        ("mainMenu", Music.SampleRate, SongFrames(100, 8), Music.MainMenu),
        ("gamePlay", Music.SampleRate, SongFrames(144, 12), Music.GamePlay),
        ("levelComplete", Music.SampleRate, SongFrames(120, 4), Music.LevelComplete),
        ("levelFail", Music.SampleRate, SongFrames(80, 3), Music.LevelFail),
        ("click", SoundEffects.SampleRate, EffectFrames(0.045), SoundEffects.Click),
        ("purchased", SoundEffects.SampleRate, EffectFrames(0.95), SoundEffects.Purchased),
        ("boost", SoundEffects.SampleRate, EffectFrames(1.3), SoundEffects.Boost),
        ("selectMode", SoundEffects.SampleRate, EffectFrames(0.17), SoundEffects.SelectMode),
        ("nextCar", SoundEffects.SampleRate, EffectFrames(0.34), SoundEffects.NextCar),
        ("ok", SoundEffects.SampleRate, EffectFrames(0.27), SoundEffects.Ok),
        ("startRace", SoundEffects.SampleRate, EffectFrames(0.8), SoundEffects.StartRace),
        ("nextLevel", SoundEffects.SampleRate, EffectFrames(1.05), SoundEffects.NextLevel),
        ("_3", SoundEffects.SampleRate, EffectFrames(SoundEffects.BeepSeconds), () => SoundEffects.Beep(SoundEffects.Three, go: false)),
        ("_2", SoundEffects.SampleRate, EffectFrames(SoundEffects.BeepSeconds), () => SoundEffects.Beep(SoundEffects.Two, go: false)),
        ("_1", SoundEffects.SampleRate, EffectFrames(SoundEffects.BeepSeconds), () => SoundEffects.Beep(SoundEffects.One, go: false)),
        ("_G0", SoundEffects.SampleRate, EffectFrames(SoundEffects.GoSeconds), () => SoundEffects.Beep(SoundEffects.Go, go: true)),
        ("_collideCar", SoundEffects.SampleRate, EffectFrames(0.55), SoundEffects.CollideCar),
        ("engine", EngineSound.SampleRate, EngineSound.FrameCount, EngineSound.Render),
        ("crowd", CrowdSound.SampleRate, CrowdSound.FrameCount, CrowdSound.Render),
        ("cheer", CrowdSound.SampleRate, CrowdSound.FrameCount, CrowdSound.Cheer),
        ("raceDusk", Music.SampleRate, SongFrames(124, 8), Music.RaceDusk),
        ("raceNight", Music.SampleRate, SongFrames(150, 8), Music.RaceNight),
        ("skid", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Skid),
        ("wind", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Wind),
        ("road", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Road),
        ("gravel", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Gravel),
        ("rumble", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Rumble),
        ("scrape", WorldSounds.SampleRate, WorldSounds.LoopFrames, WorldSounds.Scrape),
        ("impact", WorldSounds.SampleRate, (int)(WorldSounds.ImpactSeconds * WorldSounds.SampleRate), WorldSounds.Impact),
        ("lap", WorldSounds.SampleRate, (int)(WorldSounds.CueSeconds * WorldSounds.SampleRate), WorldSounds.LapCue),
        ("finalLap", WorldSounds.SampleRate, (int)(WorldSounds.FinalCueSeconds * WorldSounds.SampleRate), WorldSounds.FinalLapCue),
        .. EngineClips(),
    ];

    /// <summary>Engine speed at which a car's engine clip ("engine0" … "engine7", "-off" off load) plays at its own pitch.</summary>
    public const float CarEngineBaseRpm = EngineSynth.BaseRpm;

    /// <summary>The name of car engine <paramref name="voice"/>'s clip, on load or off.</summary>
    public static string EngineClipName(int voice, bool onLoad) => EngineNames[Math.Clamp(voice, 0, EngineNames.Length / 2 - 1) * 2 + (onLoad ? 0 : 1)];

    /// <summary>Firings per second of car engine <paramref name="voice"/> at <paramref name="rpm"/>, as the clip played at rpm / <see cref="CarEngineBaseRpm"/> gives them.</summary>
    public static float EngineFiringHz(int voice, float rpm) => EngineVoice.Cars[Math.Clamp(voice, 0, EngineVoice.Cars.Length - 1)].FiringHz(rpm);

    /// <summary>The playback factor of car engine <paramref name="voice"/> (its pitch on top of rpm / base rpm).</summary>
    public static float EnginePitch(int voice) => EngineVoice.Cars[Math.Clamp(voice, 0, EngineVoice.Cars.Length - 1)].Pitch;

    /// <summary>Which of the eight engines a computer car of <paramref name="model"/> has.</summary>
    public static int EngineForModel(string model) => EngineVoice.ForModel(model);

    static readonly string[] EngineNames = [.. Enumerable.Range(0, EngineVoice.Cars.Length).SelectMany(i => new[] { "engine" + i, "engine" + i + "-off" })];

    static IEnumerable<(string, int, int, Func<float[]>)> EngineClips()
    {
        for (int i = 0; i < EngineVoice.Cars.Length; i++)
        {
            var voice = EngineVoice.Cars[i];
            uint seed = 900u + (uint)i;
            yield return ("engine" + i, EngineSynth.SampleRate, EngineSynth.FrameCount, () => EngineSynth.Render(voice, true, seed));
            yield return ("engine" + i + "-off", EngineSynth.SampleRate, EngineSynth.FrameCount, () => EngineSynth.Render(voice, false, seed + 50u));
        }
    }

    /// <summary>Frames of a song of whole bars at <paramref name="bpm"/> in four-beat bars, as <c>Song.Render</c> makes them.</summary>
    static int SongFrames(double bpm, int bars) => (int)Math.Round(bars * 4 * (Music.SampleRate * 60.0 / bpm));

    /// <summary>Frames of an effect of <paramref name="seconds"/>, as the effects' buffers are sized.</summary>
    static int EffectFrames(double seconds) => (int)(seconds * SoundEffects.SampleRate);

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
    public static void Preload() => Parallel.ForEach(Names, name =>
    {
        // A clip a sound device already took (and let go of) is not made again.
        var clip = Get(name);
        if (!clip.SamplesReleased)
        {
            _ = clip.Samples;
        }
    });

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

    /// <summary>A fresh copy, bypassing the cache: its length known at once, its samples rendered on first read.</summary>
    internal static AudioClip Generate(string name)
    {
        foreach (var g in Generators)
        {
            if (g.Name == name)
            {
                return new AudioClip(name, g.Frames, g.Rate, g.Make);
            }
        }
        throw new KeyNotFoundException($"no sound named '{name}'");
    }
}
