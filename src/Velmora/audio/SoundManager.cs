using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// Plays every music track and sound effect by <see cref="Effects"/> id and keeps the sound
/// and music switches ("Sound", "Music"). One music track and one effect sound at a time, each
/// on its own source. The first manager created registers itself and survives scene loads;
/// any later one removes itself.
/// </summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    /// <summary>Effect source (ids 4 to 16); muted by the sound switch.</summary>
    public AudioSource audio = null!;

    /// <summary>Music source (ids 0 to 3); muted by the music switch.</summary>
    public AudioSource bg_audio = null!;

    public AudioClip? mainMenu;
    public AudioClip? gamePlay;
    public AudioClip? levelComplete;
    public AudioClip? levelFail;

    public AudioClip? click;
    public AudioClip? purchased;
    public AudioClip? boost;
    public AudioClip? selectMode;
    public AudioClip? nextCar;
    public AudioClip? ok;
    public AudioClip? startRace;
    public AudioClip? nextLevel;
    public AudioClip? _3;
    public AudioClip? _2;
    public AudioClip? _1;
    public AudioClip? _G0;
    public AudioClip? _collideCar;

    protected override void Awake()
    {
        // A manager of another world (a test's, say) does not count as registered here.
        var current = instance;
        if (current is not null && !current.gameObject.destroyed && current.gameObject.engine == World)
        {
            // Off at once, so it never starts before the removal at the end of the frame.
            enabled = false;
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // Every launch begins with both switches on.
        PlayerPrefs.SetInt(PrefKeys.Sound, 1);
        PlayerPrefs.SetInt(PrefKeys.Music, 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Plays the clip of the id from its start; ids outside 0 to 16 do nothing.</summary>
    public void PlayAudioClip(Effects _effects)
    {
        switch (_effects)
        {
            case Effects.MainMenu:
                PlayMusic(mainMenu);
                Log("Method Call");
                break;
            case Effects.GamePlay:
                PlayMusic(gamePlay);
                break;
            case Effects.LevelComplete:
                PlayMusic(levelComplete);
                break;
            case Effects.LevelFail:
                PlayMusic(levelFail);
                break;
            case Effects.Click:
                PlayEffect(click);
                break;
            case Effects.Purchased:
                PlayEffect(purchased);
                break;
            case Effects.Boost:
                PlayEffect(boost);
                break;
            case Effects.SelectMode:
                PlayEffect(selectMode);
                break;
            case Effects.NextCar:
                PlayEffect(nextCar);
                break;
            case Effects.Ok:
                PlayEffect(ok);
                break;
            case Effects.StartRace:
                PlayEffect(startRace);
                break;
            case Effects.NextLevel:
                PlayEffect(nextLevel);
                break;
            case Effects.Three:
                PlayEffect(_3);
                break;
            case Effects.Two:
                PlayEffect(_2);
                break;
            case Effects.One:
                PlayEffect(_1);
                break;
            case Effects.Go:
                PlayEffect(_G0);
                break;
            case Effects.CarCollide:
                PlayEffect(_collideCar);
                break;
            default:
                break;
        }
    }

    private void PlayMusic(AudioClip? track)
    {
        bg_audio.clip = track;
        bg_audio.Play();
    }

    private void PlayEffect(AudioClip? effect)
    {
        audio.clip = effect;
        audio.Play();
    }

    /// <summary>Stops the music, whatever it plays; the argument only names the caller's intent.</summary>
    public void stopmusic(Effects soundname) => bg_audio.Stop();

    /// <summary>Flips the saved sound switch and mutes or unmutes the effect source.</summary>
    public void Sound()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Sound) != 0)
        {
            PlayerPrefs.SetInt(PrefKeys.Sound, 0);
            audio.mute = true;
        }
        else
        {
            PlayerPrefs.SetInt(PrefKeys.Sound, 1);
            audio.mute = false;
        }
    }

    /// <summary>Flips the saved music switch and mutes or unmutes the music source.</summary>
    public void Music()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Music) != 0)
        {
            PlayerPrefs.SetInt(PrefKeys.Music, 0);
            bg_audio.mute = true;
        }
        else
        {
            PlayerPrefs.SetInt(PrefKeys.Music, 1);
            bg_audio.mute = false;
        }
    }

    /// <summary>Unmutes (true) or mutes (false) the effect source; the saved switch stays.</summary>
    public void _Sound(bool on) => audio.mute = !on;

    /// <summary>Unmutes (true) or mutes (false) the music source; the saved switch stays.</summary>
    public void _Music(bool on) => bg_audio.mute = !on;
}
