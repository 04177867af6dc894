using Velmora.Audio;
using Velmora.Platform.Engine;

namespace Velmora.Content.Sounds;

/// <summary>
/// The "SoundManager" scene object: the sound manager with its effect and music sources and
/// every clip of <see cref="SoundLibrary"/>. The first scene built makes it and it survives every
/// load after; a scene started straight from the command line makes its own when none is there.
/// </summary>
public static class SoundManagerObject
{
    public const string Name = "SoundManager";

    /// <summary>Music plays a little under the effects so the countdown and clicks cut through.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>Adds the sound manager to <paramref name="scene"/> unless this world already has a live one.</summary>
    public static SoundManager? EnsureIn(Scene scene)
    {
        if (SoundManager.instance is { IsAlive: true } live)
        {
            if (live.gameObject.engine == scene.World)
            {
                return null;
            }
            // A registration left by another world in this process is stale here.
            SoundManager.instance = null;
        }
        return Create(scene);
    }

    /// <summary>Builds the object; a second one removes itself when it wakes, as the manager's own rule says.</summary>
    public static SoundManager Create(Scene scene)
    {
        SoundLibrary.Preload();
        var o = scene.CreateObject(Name);
        var sm = o.AddComponent<SoundManager>();
        sm.audio = o.CreateChild("Effects").AddComponent<AudioSource>();
        sm.bg_audio = o.CreateChild("Music").AddComponent<AudioSource>();
        sm.bg_audio.loop = true;
        sm.bg_audio.volume = MusicVolume;
        sm.mainMenu = SoundLibrary.Get("mainMenu");
        sm.gamePlay = SoundLibrary.Get("gamePlay");
        sm.levelComplete = SoundLibrary.Get("levelComplete");
        sm.levelFail = SoundLibrary.Get("levelFail");
        sm.click = SoundLibrary.Get("click");
        sm.purchased = SoundLibrary.Get("purchased");
        sm.boost = SoundLibrary.Get("boost");
        sm.selectMode = SoundLibrary.Get("selectMode");
        sm.nextCar = SoundLibrary.Get("nextCar");
        sm.ok = SoundLibrary.Get("ok");
        sm.startRace = SoundLibrary.Get("startRace");
        sm.nextLevel = SoundLibrary.Get("nextLevel");
        sm._3 = SoundLibrary.Get("_3");
        sm._2 = SoundLibrary.Get("_2");
        sm._1 = SoundLibrary.Get("_1");
        sm._G0 = SoundLibrary.Get("_G0");
        sm._collideCar = SoundLibrary.Get("_collideCar");
        return sm;
    }
}
