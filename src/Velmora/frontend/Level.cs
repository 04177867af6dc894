using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// A level button of a mode's level list. Every level is offered open, whatever the saved
/// progress says; a level the player has completed (its "…LevelCompleted…" key) shows a tick. Pressing it stores the mode and level in <see cref="GameConstants"/>, stops
/// the menu music and asks for an interstitial advert; the scene's bindings lead on to the race.
/// </summary>
public class Level : Component
{
    public RaceType raceType;

    /// <summary>Level index within the mode, from 0.</summary>
    public int indx;

    /// <summary>The button's padlock overlay.</summary>
    public GameObject lockedImg = null!;

    /// <summary>The button's completed mark, shown once the level has been completed.</summary>
    public GameObject? completedImg;

    protected override void OnEnable() => SetLevelButton();

    /// <summary>Shows the button open: padlock hidden, button interactable.</summary>
    public void SetLevelButton()
    {
        lockedImg.SetActive(false);
        completedImg?.SetActive(PlayerPrefs.GetInt(PrefKeys.LevelCompleted(raceType, indx)) == 1);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = true;
        }
    }

    /// <summary>Press binding: stop the music, store the choice, ask for an interstitial.</summary>
    public void SelectLevel_Play()
    {
        SoundManager.instance?.stopmusic(Effects.MainMenu);
        GameConstants.raceType = raceType;
        GameConstants.currentLevel = indx;
        GameConstants.levelChosen = true;
        World.Services.Get<IAdvertising>()?.ShowInterstitial();
    }

    /// <summary>For the scene's event bindings: start-race sound, then straight into "GamePlay".</summary>
    internal void GotoGamePlay()
    {
        SoundManager.instance?.PlayAudioClip(Effects.StartRace);
        SceneManager.LoadScene("GamePlay");
    }
}
