using Velmora.Audio;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;
using Velmora.Settings;

namespace Velmora.Race;

/// <summary>The race screen's buttons: pause, settings, sound switches, driving controls, restart, next level, home.</summary>
public partial class GameManager
{
    /// <summary>Name of the menu scene.</summary>
    public const string MenuScene = "Menu";

    public void ButtonClick() => SoundManager.instance?.PlayAudioClip(Effects.Click);

    // Set by the pause panel; a modal panel up (an advert, its "Reward earned!" dialog) holds the
    // race as well, so nothing starts or runs behind it.
    private bool paused, heldByModal;

    /// <summary>True while the pause panel holds the race (the player paused it).</summary>
    public bool IsPaused => paused;

    /// <summary>True while a modal panel covers the race and holds its time.</summary>
    public bool HeldByModal => heldByModal;

    private void HoldWhileModal()
    {
        bool up = World.Services.Get<IAdvertising>() is { IsShowing: true };
        if (up != heldByModal)
        {
            heldByModal = up;
            ApplyTimeScale();
        }
    }

    private void ApplyTimeScale() => Time.timeScale = paused || heldByModal ? 0f : 1f;

    public void Pause(bool _paused)
    {
        ButtonClick();
        paused = _paused;
        if (_paused)
        {
            ApplyTimeScale();
            gamePlay_UI?.SetActive(false);
            pause_UI?.SetActive(true);
            World.Services.Get<IAdvertising>()?.ShowInterstitial();
        }
        else
        {
            ApplyTimeScale();
            gamePlay_UI?.SetActive(true);
            pause_UI?.SetActive(false);
        }
    }

    /// <summary>Shows or hides the settings panel; the race keeps running.</summary>
    public void Settings(bool _open)
    {
        ButtonClick();
        settings_UI?.SetActive(_open);
    }

    public void Sound()
    {
        ButtonClick();
        SoundManager.instance?.Sound();
    }

    public void Music()
    {
        ButtonClick();
        SoundManager.instance?.Music();
    }

    /// <summary>0 steering wheel, 1 touch buttons, 2 tilt; other values change nothing.</summary>
    public void Controls(int x)
    {
        DrivingControls.SetScheme(x);
        World.Services.Get<GameSettings>()?.ChooseOnScreen(x);
    }

    /// <summary>The keyboard and pad scheme: no on-screen driving controls.</summary>
    public void KeyboardControls()
    {
        DrivingControls.OnScreen = false;
        World.Services.Get<GameSettings>()?.KeyboardScheme = true;
    }

    public void RestartGame()
    {
        ButtonClick();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        SoundManager.instance?.stopmusic(Effects.LevelFail);
    }

    /// <summary>Loads the race scene again for whatever level is now selected.</summary>
    public void NextLevel()
    {
        SoundManager.instance?.PlayAudioClip(Effects.NextLevel);
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    public void Home()
    {
        ButtonClick();
        SceneManager.LoadScene(MenuScene);
        SoundManager.instance?.stopmusic(Effects.LevelFail);
        World.Services.Get<IAdvertising>()?.ShowInterstitial();
    }
}
