using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.Platform.Vehicle;
using Velmora.Settings;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// Controller of the menu scene: switches between the main screen, the mode and level
/// selection and the garage, keeps the cash display current, opens the settings and exit
/// panels, forwards the sound switches, picks the on-screen driving controls, opens links and
/// quits. Interstitial adverts are asked for on opening the garage and the exit panel, and
/// skipped when there is no advertising service.
/// </summary>
public class Menu : Component
{
    public static Menu? instance;

    public GameObject mainMenu = null!;
    public GameObject levelSelection = null!;
    public GameObject carSelection = null!;
    public GameObject settings = null!;
    public GameObject exitPanel = null!;

    /// <summary>Carries the <see cref="Frontend.LevelSelection"/> component.</summary>
    public GameObject scripts = null!;

    public Text cashText = null!;

    /// <summary>Cash as last read from the store (every frame); the garage checks prices against it.</summary>
    public int cash;

    /// <summary>A panel the scene shows; the menu only hides it.</summary>
    public GameObject unlockpanel = null!;

    private readonly CashText cashLabel = new();

    protected override void Awake()
    {
        var current = instance;
        if (current is not null && !current.gameObject.destroyed && current.gameObject.world == World)
        {
            // Off at once, so it never starts before the removal at the end of the frame.
            enabled = false;
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        // Every visit to the menu starts on the main screen, with no level chosen yet.
        GameConstants.levelChosen = false;
        SoundManager.instance?.PlayAudioClip(Effects.MainMenu);
        GameConstants.currentCar = Cars.SavedCar.Read(PlayerPrefs);
        scripts.GetComponent<LevelSelection>()!.enabled = false;
    }

    protected override void Update()
    {
        cash = PlayerPrefs.GetInt(PrefKeys.Cash);
        cashText.text = cashLabel.Of(cash);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void ButtonClick() => SoundManager.instance?.PlayAudioClip(Effects.Click);

    private void OpenMenus(MenuType _menuType)
    {
        ButtonClick();
        var selection = scripts.GetComponent<LevelSelection>()!;
        switch (_menuType)
        {
            case MenuType.MainMenu:
                GameConstants.freeCam = false;
                selection.enabled = false;
                mainMenu.SetActive(true);
                levelSelection.SetActive(false);
                carSelection.SetActive(false);
                break;
            case MenuType.LevelSelection:
                GameConstants.freeCam = false;
                selection.enabled = true;
                mainMenu.SetActive(false);
                levelSelection.SetActive(true);
                carSelection.SetActive(false);
                break;
            case MenuType.CarSelection:
                GameConstants.freeCam = true;
                selection.enabled = false;
                mainMenu.SetActive(false);
                levelSelection.SetActive(false);
                carSelection.SetActive(true);
                break;
            default:
                break;
        }
    }

    /// <summary>Opens the mode and level selection.</summary>
    public void ModeSelection()
    {
        Log("Run Banner");
        OpenMenus(MenuType.LevelSelection);
    }

    /// <summary>Opens the garage, then an interstitial advert.</summary>
    public void CarSelection()
    {
        OpenMenus(MenuType.CarSelection);
        World.Services.Get<IAdvertising>()?.ShowInterstitial();
    }

    /// <summary>Back to the main screen; a level chosen before is forgotten.</summary>
    public void MainMenu()
    {
        GameConstants.levelChosen = false;
        OpenMenus(MenuType.MainMenu);
    }

    public void Setting(bool openSettings)
    {
        ButtonClick();
        settings.SetActive(openSettings);
    }

    /// <summary>Shows the exit panel with an interstitial advert, or hides it (no advert).</summary>
    public void ExitPanel(bool _open)
    {
        ButtonClick();
        if (_open)
        {
            exitPanel.SetActive(true);
            World.Services.Get<IAdvertising>()?.ShowInterstitial();
        }
        else
        {
            exitPanel.SetActive(false);
        }
    }

    /// <summary>Hands a link from a button binding to the system's browser or store app.</summary>
    public void OpenLink(string _link)
    {
        ButtonClick();
        World.Services.Get<ILinkOpener>()?.Open(_link);
    }

    public void QuitGame()
    {
        ButtonClick();
        World.Services.Get<IApplicationLifetime>()?.Quit();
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

    /// <summary>On-screen driving controls: 0 wheel, 1 touch buttons, 2 tilt; other values change nothing.</summary>
    public void Controls(int x)
    {
        ButtonClick();
        DrivingControls.SetScheme(x);
        World.Services.Get<GameSettings>()?.ChooseOnScreen(x);
    }

    /// <summary>The keyboard and pad scheme: no on-screen driving controls (kept in the settings file).</summary>
    public void KeyboardControls()
    {
        ButtonClick();
        DrivingControls.OnScreen = false;
        World.Services.Get<GameSettings>()?.KeyboardScheme = true;
    }

    public void unlockpanelof() => unlockpanel.SetActive(false);

    /// <summary>
    /// The coin reward of rewarded adverts: 500 more cash. It touches only the store, so it works
    /// without a live menu (in the race scene too); the cash labels pick it up on their next frame.
    /// </summary>
    public static void GiveCoinsreward(World world)
    {
        world.Log.Write("coins");
        CashBalance.Add(world.Prefs, 500);
    }
}
