using Velmora.Audio;
using Velmora.Generation.Sounds;
using Velmora.Platform.Engine;
using Velmora.Settings;

namespace Velmora.Content.Sounds;

/// <summary>
/// Builds the sound manager object: a looping music source, an effect source and every clip
/// from <see cref="SoundLibrary"/>. Every scene that can be the first one loaded builds one; the
/// first survives scene loads and later ones remove themselves.
/// </summary>
public static class SoundManagerRig
{
    /// <summary>Music volume a fresh manager starts with: a little under the effects, so the countdown and clicks cut through.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>Adds the sound manager to <paramref name="scene"/> unless this world already has a live one (a race started from the command line).</summary>
    public static SoundManager? EnsureIn(Scene scene)
    {
        if (SoundManager.instance is { IsAlive: true } live)
        {
            if (live.gameObject.world == scene.World)
            {
                return null;
            }
            // A registration left by another world in this process is stale here.
            SoundManager.instance = null;
        }
        return Create(scene);
    }

    public static SoundManager Create(Scene scene)
    {
        var go = scene.CreateObject("SoundManager");
        var effects = go.AddComponent<AudioSource>();
        effects.group = AudioGroup.Interface;
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.group = AudioGroup.Music;
        music.volume = scene.World.Services.Get<GameSettings>()?.MusicVolume ?? MusicVolume;

        var manager = new SoundManager
        {
            audio = effects,
            bg_audio = music,
            mainMenu = SoundLibrary.Get("mainMenu"),
            gamePlay = SoundLibrary.Get("gamePlay"),
            levelComplete = SoundLibrary.Get("levelComplete"),
            levelFail = SoundLibrary.Get("levelFail"),
            click = SoundLibrary.Get("click"),
            purchased = SoundLibrary.Get("purchased"),
            boost = SoundLibrary.Get("boost"),
            selectMode = SoundLibrary.Get("selectMode"),
            nextCar = SoundLibrary.Get("nextCar"),
            ok = SoundLibrary.Get("ok"),
            startRace = SoundLibrary.Get("startRace"),
            nextLevel = SoundLibrary.Get("nextLevel"),
            _3 = SoundLibrary.Get("_3"),
            _2 = SoundLibrary.Get("_2"),
            _1 = SoundLibrary.Get("_1"),
            _G0 = SoundLibrary.Get("_G0"),
            _collideCar = SoundLibrary.Get("_collideCar"),
            raceThemes = [SoundLibrary.Get("gamePlay"), SoundLibrary.Get("raceDusk"), SoundLibrary.Get("raceNight")],
        };
        go.Add(manager);
        return manager;
    }
}
