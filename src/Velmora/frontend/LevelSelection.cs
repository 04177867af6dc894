using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// The mode and level selection screen: a layer of mode cards (<see cref="Mode"/>) and a layer
/// of level lists, one panel per mode. Choosing a card stores the mode in
/// <see cref="GameConstants"/> and opens that mode's levels. Two cards carry extra lock overlays
/// (<see cref="modelocks"/>) that a rewarded advert removes for good. The main menu enables this
/// component while the screen is open.
/// </summary>
public class LevelSelection : Component
{
    /// <summary>Set each time the screen is enabled; the advert rewards reach it here.</summary>
    public static LevelSelection? instance;

    public GameObject raceMode = null!;
    public GameObject timeMode = null!;
    public GameObject checkPointMode = null!;
    public GameObject championLeagueMode = null!;

    /// <summary>The level layer.</summary>
    public GameObject levelSelection = null!;

    /// <summary>The mode card layer.</summary>
    public GameObject ModeSelection = null!;

    /// <summary>Lock overlays of two mode cards (entries 0 and 1).</summary>
    public GameObject[] modelocks = [];

    private int cash;

    public Text _casH = null!;
    public Text _cash = null!;

    public Level[] levelBtns = [];

    private readonly CashText cashLabel = new();

    protected override void OnEnable()
    {
        instance = this;
        OpenMode(GameConstants.raceType);
        ModeSelection.SetActive(true);
    }

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.ModeUnlock) == 1)
        {
            modelocks[0].SetActive(false);
        }
        if (PlayerPrefs.GetInt(PrefKeys.ModeUnlock2) == 1)
        {
            modelocks[1].SetActive(false);
        }
    }

    protected override void Update()
    {
        cash = PlayerPrefs.GetInt(PrefKeys.Cash);
        var text = cashLabel.Of(cash);
        _casH.text = text;
        _cash.text = text;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Opponents in a race chosen from a mode card or straight from the garage.</summary>
    public const int FullField = 4;

    /// <summary>Mode card Race: choose the mode and open its levels.</summary>
    public void Race() => ChooseMode(RaceType.Race, 0);

    /// <summary>Mode card Time: choose the mode and open its levels.</summary>
    public new void Time() => ChooseMode(RaceType.Time, 1);

    /// <summary>Mode card CheckPoint: choose the mode and open its levels.</summary>
    public void CheckPoint() => ChooseMode(RaceType.CheckPoint, 2);

    private void ChooseMode(RaceType type, int modeDigit)
    {
        SoundManager.instance?.PlayAudioClip(Effects.SelectMode);
        GameConstants.raceType = type;
        GameConstants.currentMode = modeDigit;
        OpenMode(GameConstants.raceType);
        levelSelection.SetActive(true);
        ModeSelection.SetActive(false);
        GameConstants.TotalAi_Cars = LevelSelection.FullField;
    }

    /// <summary>Shows the level panel of one mode and hides the other three.</summary>
    public void OpenMode(RaceType _raceType)
    {
        if (_raceType is < RaceType.Race or > RaceType.ChampionLeague)
        {
            return;
        }
        raceMode.SetActive(_raceType == RaceType.Race);
        timeMode.SetActive(_raceType == RaceType.Time);
        checkPointMode.SetActive(_raceType == RaceType.CheckPoint);
        championLeagueMode.SetActive(_raceType == RaceType.ChampionLeague);
    }

    /// <summary>Back button of the level layer: return to the mode cards.</summary>
    public void OpenModeSelection()
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        levelSelection.SetActive(false);
        ModeSelection.SetActive(true);
    }

    /// <summary>Removes the first lock overlay for good.</summary>
    public void modeunlock()
    {
        PlayerPrefs.SetInt(PrefKeys.ModeUnlock, 1);
        modelocks[0].SetActive(false);
    }

    /// <summary>Removes the second lock overlay for good.</summary>
    public void modeunlock2()
    {
        PlayerPrefs.SetInt(PrefKeys.ModeUnlock2, 1);
        modelocks[1].SetActive(false);
    }

    /// <summary>Refreshes every level button, first to last.</summary>
    public void UpdateLevels()
    {
        foreach (var level in levelBtns)
        {
            level.SetLevelButton();
        }
    }
}
