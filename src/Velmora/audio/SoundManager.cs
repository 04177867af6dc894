using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// Plays every music track and effect of the game by <see cref="Effects"/> id and keeps the
/// sound and music switches ("Sound", "Music"). One track at a time on <see cref="bg_audio"/>,
/// one effect at a time on <see cref="audio"/>. Its object survives scene loads; a second
/// manager removes itself and leaves the first registered.
/// </summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    /// <summary>Effect source (ids 4–16); muted by the sound switch.</summary>
    public AudioSource audio = null!;

    /// <summary>Music source (ids 0–3); muted by the music switch.</summary>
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

    /// <summary>Race themes by the track's time of day (<see cref="raceTheme"/> picks one); <see cref="gamePlay"/> when empty.</summary>
    public AudioClip[] raceThemes = [];

    /// <summary>The theme the next race plays (an index into <see cref="raceThemes"/>); the race scene sets it.</summary>
    public int raceTheme;

    protected override void Awake()
    {
        if (instance is { IsAlive: true } && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!IsAlive)
        {
            return;
        }
        // Every launch begins with both switches on; the sources' mute flags are left alone.
        PlayerPrefs.SetInt(PrefKeys.Sound, 1);
        PlayerPrefs.SetInt(PrefKeys.Music, 1);
    }

    public void PlayAudioClip(Effects _effects)
    {
        int id = (int)_effects;
        if (id is < 0 or > 16)
        {
            return;
        }
        if (id <= 3)
        {
            // The menu and race themes loop; a result jingle plays once and leaves silence.
            bg_audio?.loop = id <= (int)Effects.GamePlay;
            Restart(bg_audio, ClipOf(_effects));
            if (_effects == Effects.MainMenu)
            {
                Log("Method Call");
            }
        }
        else if (audio is not null && ClipOf(_effects) is { } clip)
        {
            // Each effect gets a voice of its own, so a collision no longer cuts off a countdown
            // beep; when voices run short the countdown wins over collisions and clicks.
            audio.group = _effects == Effects.CarCollide ? AudioGroup.Effects : AudioGroup.Interface;
            audio.priority = PriorityOf(_effects);
            audio.ducksMusic = _effects is >= Effects.Three and <= Effects.Go;
            audio.PlayOneShot(clip);
        }
        else
        {
            Restart(audio, null);
        }
    }

    // The track's own theme when the scene names one, else the one set here; the plain race theme when there are none.
    private AudioClip? RaceTheme()
    {
        int theme = FindObjectOfType<RaceMusic>()?.theme ?? raceTheme;
        return theme >= 0 && theme < raceThemes.Length ? raceThemes[theme] : gamePlay;
    }

    /// <summary>How much an effect matters when voices run short: the countdown most, clicks least.</summary>
    public static int PriorityOf(Effects id) => id switch
    {
        >= Effects.Three and <= Effects.Go => 30,
        Effects.CarCollide or Effects.Boost => 20,
        Effects.Purchased or Effects.StartRace or Effects.NextLevel => 15,
        _ => 10,
    };

    protected override void Update()
    {
        // The race theme steps back under the results; a result jingle is heard in full.
        if (World is { } world && bg_audio is not null)
        {
            world.Audio.duckMusic = GameManager.instance is { isGameOver: true } && bg_audio.clip is { } playing && IsRaceTheme(playing);
        }
    }

    private bool IsRaceTheme(AudioClip clip) => clip == gamePlay || Array.IndexOf(raceThemes, clip) >= 0;

    /// <summary>Stops the music, whatever it plays; the argument only names what the caller means.</summary>
    public void stopmusic(Effects soundname) => bg_audio?.Stop();

    public void Sound() => Flip(PrefKeys.Sound, audio);

    public void Music() => Flip(PrefKeys.Music, bg_audio);

    /// <summary>Mutes or unmutes the effects without touching the saved switch.</summary>
    public void _Sound(bool on)
    {
        if (audio is not null)
        {
            audio.mute = !on;
        }
    }

    /// <summary>Mutes or unmutes the music without touching the saved switch.</summary>
    public void _Music(bool on)
    {
        if (bg_audio is not null)
        {
            bg_audio.mute = !on;
        }
    }

    private void Flip(string key, AudioSource? source)
    {
        bool wasOn = PlayerPrefs.GetInt(key) != 0;
        PlayerPrefs.SetInt(key, wasOn ? 0 : 1);
        if (source is not null)
        {
            source.mute = wasOn;
        }
    }

    private static void Restart(AudioSource? source, AudioClip? clip)
    {
        if (source is null)
        {
            return;
        }
        source.clip = clip;
        if (clip is null)
        {
            // An empty clip field plays nothing, and what played before is cut off.
            source.Stop();
            return;
        }
        source.Play();
    }

    /// <summary>The clip field that plays an id.</summary>
    public AudioClip? ClipOf(Effects id) => id switch
    {
        Effects.MainMenu => mainMenu,
        Effects.GamePlay => RaceTheme(),
        Effects.LevelComplete => levelComplete,
        Effects.LevelFail => levelFail,
        Effects.Click => click,
        Effects.Purchased => purchased,
        Effects.Boost => boost,
        Effects.SelectMode => selectMode,
        Effects.NextCar => nextCar,
        Effects.Ok => ok,
        Effects.StartRace => startRace,
        Effects.NextLevel => nextLevel,
        Effects.Three => _3,
        Effects.Two => _2,
        Effects.One => _1,
        Effects.Go => _G0,
        Effects.CarCollide => _collideCar,
        _ => null,
    };
}
