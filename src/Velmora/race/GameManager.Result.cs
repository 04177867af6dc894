using System.Globalization;
using Velmora.Audio;
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora.Race;

/// <summary>The end of the race: reward by place, the two panels, the progress keys and the ways off the level-complete panel.</summary>
public partial class GameManager
{
    /// <summary>Cash by finishing place (index 1–4); any other place pays <see cref="OtherPlaceReward"/>.</summary>
    private static readonly int[] PlaceRewards = [0, 500, 400, 300, 200];

    public const int OtherPlaceReward = 100;

    /// <summary>Called by the finish line when the player has won the level.</summary>
    public void LevelComplete()
    {
        Log("Yes Level complete");
        State.Complete();
        SetAnalyticsLevelComplete();
        // The row's caption says what it is; the value reads as the results board's times do.
        _timeTaken?.text = Track.FinishScript.TimeText(_t);
        SetScore();
        // The reward and the unlocks are one commit: a kill keeps both or neither.
        PlayerPrefs.Batch(() =>
        {
            CashBalance.Add(PlayerPrefs, score);
            SoundManager.instance?.PlayAudioClip(Effects.LevelComplete);
            if (_score is not null)
            {
                _score.text = score.ToString(CultureInfo.InvariantCulture);
            }
            gamePlay_UI?.SetActive(false);
            levelComplete_UI?.SetActive(true);
            UnLockNextLevel();
        });
        World.Services.Get<IAdvertising>()?.ShowInterstitial();
        Ended?.Invoke();
    }

    /// <summary>
    /// Called when the player has lost the level (by the finish line, or by the clock running
    /// out); nothing is paid or opened. The reason the race state holds is shown on the panel.
    /// </summary>
    public void LevelFail()
    {
        SetAnalyticsLevelFailed();
        SoundManager.instance?.PlayAudioClip(Effects.LevelFail);
        State.Fail(FailReason.Place);
        if (failReasonText is not null)
        {
            failReasonText.text = FailReasonText(State.FailReason, playerRank);
        }
        if (failHintText is not null)
        {
            failHintText.text = FailHintText(State.FailReason);
        }
        gamePlay_UI?.SetActive(false);
        levelFail_UI?.SetActive(true);
        World.Services.Get<IAdvertising>()?.ShowInterstitial();
        Ended?.Invoke();
    }

    /// <summary>Raised once the level-complete or level-failed panel has come up.</summary>
    public event Action? Ended;

    /// <summary>The fail panel's reason line.</summary>
    public static string FailReasonText(FailReason reason, int place) => reason switch
    {
        FailReason.TimeUp => "TIME UP",
        _ => "FINISHED " + Ordinal(place).ToUpperInvariant(),
    };

    /// <summary>The fail panel's hint: a race lost on the clock is not lost on places.</summary>
    public static string FailHintText(FailReason reason) => reason switch
    {
        FailReason.TimeUp => "Cross the line before the clock runs out.",
        _ => PlaceHint,
    };

    /// <summary>The hint of a race lost on places.</summary>
    public const string PlaceHint = "Finish in the top three to win the level.";

    /// <summary>1st, 2nd, 3rd, 4th … 11th, 12th, 13th, 21st …</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // The clock ran out before the player finished: the fail path, seen from the finish line.
    private void TimeUp()
    {
        Log("Time has run out!");
        var line = levelManager?.level[temp_Level].GetComponentInChildren<Track.FinishScript>();
        line?.ShowResultCameras();
        line?.ShowUnfinished();
        LevelFail();
    }

    public void SetScore()
    {
        Log("Mode = " + GameConstants.currentMode.ToString(CultureInfo.InvariantCulture));
        int rank = (instance ?? this).playerRank;
        score = rank is >= 1 and <= 4 ? PlaceRewards[rank] : OtherPlaceReward;
    }

    private void UnLockNextLevel()
    {
        int level = GameConstants.currentLevel;
        switch (GameConstants.raceType)
        {
            case RaceType.Race:
                UnlockRace(level);
                break;
            case RaceType.Time:
                UnlockMode(1, level, finishedAt: 6, finishedValue: 2, noProgressAbove: 10, advanceBelow: 6);
                break;
            case RaceType.CheckPoint:
                UnlockMode(2, level, finishedAt: 5, finishedValue: 1, noProgressAbove: 5, advanceBelow: 5);
                break;
            case RaceType.ChampionLeague:
                UnlockMode(3, level, finishedAt: 5, finishedValue: 1, noProgressAbove: 5, advanceBelow: 5);
                break;
        }
    }

    // A won Race level is marked and advanced on every win, a replay included.
    private void UnlockRace(int level)
    {
        var prefs = PlayerPrefs;
        if (level == 5)
        {
            prefs.SetInt(PrefKeys.M0Unlocked, 1);
        }
        if (level > 5)
        {
            return;
        }
        prefs.SetInt(PrefKeys.Level(0, level + 1), 1);
        if (prefs.GetInt(PrefKeys.Level(0, level)) != 1)
        {
            Log("Else Part GameConstants.currentLevel " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        prefs.SetInt(PrefKeys.LevelCompleted(0, level), 1);
        if (level < 5)
        {
            GameConstants.currentLevel = level + 1;
        }
    }

    // The other modes change nothing more once the next level is open, so going on replays the level.
    private void UnlockMode(int mode, int level, int finishedAt, int finishedValue, int noProgressAbove, int advanceBelow)
    {
        var prefs = PlayerPrefs;
        if (level == finishedAt)
        {
            prefs.SetInt(PrefKeys.ModeUnlocked(mode), finishedValue);
        }
        if (level > noProgressAbove)
        {
            return;
        }
        if (prefs.GetInt(PrefKeys.Level(mode, level)) != 1)
        {
            return;
        }
        if (prefs.GetInt(PrefKeys.Level(mode, level + 1)) != 0)
        {
            return;
        }
        prefs.SetInt(PrefKeys.Level(mode, level + 1), 1);
        prefs.SetInt(PrefKeys.LevelCompleted(mode, level), 1);
        if (level < advanceBelow)
        {
            GameConstants.currentLevel = level + 1;
        }
    }

    /// <summary>Pays the race's reward once more.</summary>
    public void Reward_2X() => CashBalance.Add(PlayerPrefs, score);

    /// <summary>The level-complete panel's claim button: on to the next level.</summary>
    public void Claim()
    {
        DisableRewardButtons();
        SoundManager.instance?.stopmusic(Effects.LevelComplete);
        NextLevel();
    }

    /// <summary>Caption of the claim button once the doubled reward is paid.</summary>
    public const string ContinueCaption = "CONTINUE";

    private bool rewardDoubled;

    /// <summary>
    /// The doubled-reward choice: pays the race's reward again and shows it and the new balance
    /// on the panel, where the player sees them; the claim button, now reading CONTINUE, goes on
    /// to the next level. Paid once per race.
    /// </summary>
    public void Reward()
    {
        if (rewardDoubled)
        {
            return;
        }
        rewardDoubled = true;
        Reward_2X();
        SetCashLabel(WinPanelCash);
        if (_score is not null)
        {
            _score.text = (2L * score).ToString(CultureInfo.InvariantCulture);
        }
        if (reward_2X_Btn is not null)
        {
            reward_2X_Btn.interactable = false;
        }
        if (claim_Btn?.GetComponentInChildren<Platform.Engine.UI.Text>() is { } caption)
        {
            caption.text = ContinueCaption;
        }
    }

    private void DisableRewardButtons()
    {
        if (claim_Btn is not null)
        {
            claim_Btn.interactable = false;
        }
        if (reward_2X_Btn is not null)
        {
            reward_2X_Btn.interactable = false;
        }
    }
}
