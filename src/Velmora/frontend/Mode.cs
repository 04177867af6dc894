using System.Globalization;
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// A mode card: shows the share of the mode's levels completed (from the level keys) as a
/// percentage and a fill, and opens the next mode's unlock keys once the previous mode is
/// finished. It recounts when shown and again half a second later, and redraws every frame;
/// the select sound plays once, when the card appears.
/// </summary>
public class Mode : Component
{
    public RaceType raceType;

    private int modeIndx;

    /// <summary>Share of the levels completed, normally 0 to 1.</summary>
    public float completedPercentage;

    /// <summary>Unlocked levels minus one.</summary>
    public int completedLevels;

    /// <summary>Levels in the mode; at least 1.</summary>
    public int totalLevels;

    public GameObject lockedImage = null!;
    public Text percentrageText = null!;
    public Image fillImage = null!;

    private float percentage;

    private int shownPercent = int.MinValue;
    private string shownText = "";

    protected override void OnEnable()
    {
        SoundManager.instance?.PlayAudioClip(Effects.SelectMode);
        GetCompletedLevel();
        Set_Modes();
        Invoke(GetCompletedLevel, 0.5f);
    }

    protected override void Update() => Set_Modes();

    /// <summary>Refreshes the card: unlock keys, padlock, button and figures.</summary>
    public void Set_Modes()
    {
        switch (raceType)
        {
            case RaceType.Race:
                modeIndx = 0;
                Open();
                Percentage();
                break;
            case RaceType.Time:
                modeIndx = 1;
                UnlockWhenFinished(PrefKeys.M0Unlocked, PrefKeys.M1Unlocked);
                break;
            case RaceType.CheckPoint:
                modeIndx = 2;
                UnlockWhenFinished(PrefKeys.M1Unlocked, PrefKeys.M2Unlocked);
                break;
            case RaceType.ChampionLeague:
                // Once open, this card stays as open as the others.
                modeIndx = 3;
                UnlockWhenFinished(PrefKeys.M2Unlocked, PrefKeys.M3Unlocked);
                break;
            default:
                break;
        }
    }

    private void UnlockWhenFinished(string previousKey, string ownKey)
    {
        if (PlayerPrefs.GetInt(previousKey) == 1)
        {
            PlayerPrefs.SetInt(ownKey, 1);
            PlayerPrefs.SetInt(PrefKeys.Level(modeIndx, 0), 1);
            Open();
            Percentage();
        }
        else
        {
            Open();
        }
    }

    private void Open()
    {
        lockedImage.SetActive(false);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.interactable = true;
        }
    }

    private void GetCompletedLevel()
    {
        completedLevels = 0;
        int count = -1;
        for (int i = 0; i < totalLevels; i++)
        {
            if (PlayerPrefs.GetInt(PrefKeys.Level(modeIndx, i)) == 1)
            {
                count++;
            }
        }
        completedLevels = count;
        Calculate_Avg();
    }

    private void Calculate_Avg()
    {
        // A card without levels shows nothing done rather than dividing by zero.
        completedPercentage = totalLevels > 0 ? completedLevels / (float)totalLevels : 0f;
        Log(completedPercentage.ToString(CultureInfo.InvariantCulture) + " = " + completedLevels.ToString(CultureInfo.InvariantCulture)
            + " / " + totalLevels.ToString(CultureInfo.InvariantCulture));
        percentage = completedPercentage * 100f;
    }

    private void Percentage()
    {
        if (PlayerPrefs.GetInt(PrefKeys.LevelCompleted(modeIndx, 5)) == 1)
        {
            fillImage.fillAmount = 1f;
            percentrageText.text = "100 %";
            return;
        }
        fillImage.fillAmount = completedPercentage;
        int whole = (int)MathF.Round(percentage, MidpointRounding.AwayFromZero);
        if (whole != shownPercent)
        {
            shownPercent = whole;
            shownText = whole.ToString(CultureInfo.InvariantCulture) + " %";
        }
        percentrageText.text = shownText;
    }
}
