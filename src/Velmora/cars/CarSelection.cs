using System.Globalization;
using Velmora.Audio;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora.Cars;

/// <summary>
/// The garage: browses the display cars one at a time on the stand, shows each car's stat bars
/// and price, buys cars with cash or unlocks the shown car for a rewarded advert, and chooses
/// the car for the next race. Ownership is "Car" + index (1 = owned), the choice "SelectedCar"
/// and <see cref="GameConstants.currentCar"/>. Car 0 is never for sale. The choice only ever
/// names an owned car: browsing to a car not owned shows it with its price and buy controls
/// but keeps the choice, buying or unlocking a car chooses it, and the play button with a car
/// not owned on the stand offers it for sale instead of starting the race.
/// </summary>
public class CarSelection : Component
{
    public static CarSelection? Instance;

    /// <summary>The display cars; index = car number (the race's car templates share the order).</summary>
    public PlayerScript[] vehicle = [];

    /// <summary>The display stand.</summary>
    public Transform carPos = null!;

    /// <summary>Index of the car on the stand.</summary>
    public int currentCar;

    public int currentSelectedCar;

    public string carPrice = "";

    public int cash;

    public Text _cash = null!;
    public Text priceText = null!;
    public Image totalSpeed = null!;
    public Image braking = null!;
    public Image engineTorque = null!;
    public GameObject purchase_Button = null!;
    public GameObject priceTag = null!;
    public GameObject Rewardbtn = null!;

    /// <summary>Full scale of the speed bar (km/h).</summary>
    public int maxSpeed = 500;

    /// <summary>Full scale of the brake bar.</summary>
    public int maxbrake = 80000;

    /// <summary>Full scale of the torque bar.</summary>
    public int maxtorque = 3000;

    public Button nextbutton = null!;
    public Button previousbutton = null!;

    /// <summary>Shown when the cash does not cover the price.</summary>
    public GameObject buyVehiclePanel = null!;

    /// <summary>Shown after a successful purchase.</summary>
    public GameObject congragulation_Panel = null!;

    private readonly CashText cashLabel = new();

    protected override void Start()
    {
        currentCar = SavedCar.Read(PlayerPrefs);
        ShowCar(currentCar);
        Instance = this;
    }

    protected override void Update()
    {
        cash = PlayerPrefs.GetInt(PrefKeys.Cash);
        _cash.text = cashLabel.Of(cash);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Forward button: the next car (no wrap-around).</summary>
    public void NextCar()
    {
        if (currentCar >= vehicle.Length - 1)
        {
            return;
        }
        SoundManager.instance?.PlayAudioClip(Effects.NextCar);
        currentCar++;
        ShowCar(currentCar);
        SelectCar();
    }

    /// <summary>Backward button: the previous car (no wrap-around).</summary>
    public void PrevCar()
    {
        if (currentCar <= 0)
        {
            return;
        }
        SoundManager.instance?.PlayAudioClip(Effects.NextCar);
        currentCar--;
        ShowCar(currentCar);
        SelectCar();
    }

    /// <summary>Chooses the car on the stand for the race, if the player owns it.</summary>
    public void SelectCar()
    {
        if (!IsOwned(currentCar))
        {
            return;
        }
        PlayerPrefs.SetInt(PrefKeys.SelectedCar, currentCar);
        GameConstants.currentCar = currentCar;
    }

    /// <summary>Buy button: buys the car on the stand if the cash covers its price.</summary>
    public void PurchaseCar()
    {
        int p = vehicle[currentCar].price;
        if (p <= MenuCash())
        {
            // Price, ownership and choice are one commit: a kill never takes the cash without the car.
            PlayerPrefs.Batch(() =>
            {
                PlayerPrefs.SetInt(PrefKeys.Cash, PlayerPrefs.GetInt(PrefKeys.Cash) - p);
                congragulation_Panel.SetActive(true);
                PlayerPrefs.SetInt(PrefKeys.Car(currentCar), 1);
                SetCars();
                SelectCar();
            });
            SoundManager.instance?.PlayAudioClip(Effects.Purchased);
        }
        else
        {
            buyVehiclePanel.SetActive(true);
            Log("NoMoney");
        }
    }

    /// <summary>Hides the buy controls for an owned car and shows them otherwise.</summary>
    public void SetCars()
    {
        bool owned = PlayerPrefs.GetInt(PrefKeys.Car(currentCar)) == 1;
        purchase_Button.SetActive(!owned);
        priceTag.SetActive(!owned);
        Rewardbtn.SetActive(!owned);
    }

    /// <summary>Fills the three stat bars from a car's tuning.</summary>
    public void UpdateInfo(PlayerScript _playerScript)
    {
        totalSpeed.fillAmount = _playerScript.speed / (float)maxSpeed;
        braking.fillAmount = _playerScript.brake / (float)maxbrake;
        engineTorque.fillAmount = _playerScript.maxEngineTorque / (float)maxtorque;
    }

    /// <summary>
    /// Play button: races with the car on the stand when it is owned; otherwise offers it for
    /// sale (buy controls, and the short-of-cash panel when the price is out of reach).
    /// </summary>
    public void Play()
    {
        if (IsOwned(currentCar))
        {
            SelectCar();
            if (!GameConstants.levelChosen)
            {
                ChooseNextRaceLevel();
            }
            SoundManager.instance?.PlayAudioClip(Effects.StartRace);
            SceneManager.LoadScene("GamePlay");
            return;
        }
        purchase_Button.SetActive(true);
        priceTag.SetActive(true);
        Rewardbtn.SetActive(true);
        if (vehicle[currentCar].price > MenuCash())
        {
            buyVehiclePanel.SetActive(true);
        }
        else
        {
            // Enough cash: the buy button takes the focus, so RACE answers with where to go next,
            // and the notice says why the race did not start.
            if (purchase_Button.GetComponent<Button>() is { } buy)
            {
                World.EventSystem.navigation.Focus(buy);
            }
            World.Services.Get<INotices>()?.Show(NotOwnedNotice(vehicle[currentCar].price));
        }
    }

    /// <summary>What RACE says on a car not owned while the cash covers its price.</summary>
    public static string NotOwnedNotice(int price) =>
        string.Create(CultureInfo.InvariantCulture, $"You do not own this car yet: BUY it for {price} to race it, or choose one of yours.");

    /// <summary>Levels of the Race mode, whose completion keys the garage's own race looks at.</summary>
    public const int RaceLevels = 6;

    // Straight from the main screen, with no mode card chosen: a full Race on the first level
    // not yet completed (the last one once all are), paid and recorded as any other.
    private void ChooseNextRaceLevel()
    {
        int level = 0;
        while (level < RaceLevels - 1 && PlayerPrefs.GetInt(PrefKeys.LevelCompleted(RaceType.Race, level)) == 1)
        {
            level++;
        }
        GameConstants.raceType = RaceType.Race;
        GameConstants.currentMode = (int)RaceType.Race;
        GameConstants.currentLevel = level;
        GameConstants.TotalAi_Cars = LevelSelection.FullField;
    }

    /// <summary>Reward of the car advert: the car on the stand becomes owned and chosen.</summary>
    public void unlockcarreward()
    {
        Log("yes Unlock");
        PlayerPrefs.SetInt(PrefKeys.Car(currentCar), 1);
        SetCars();
        SelectCar();
    }

    private void ShowCar(int carIndx)
    {
        foreach (var car in vehicle)
        {
            car.gameObject.SetActive(false);
        }
        var shown = vehicle[carIndx];
        shown.transform.position = carPos.position;
        shown.transform.rotation = carPos.rotation;
        shown.gameObject.SetActive(true);
        UpdateCarPrice();
        UpdateInfo(shown);
        SetCars();

        if (carIndx == vehicle.Length - 1)
        {
            nextbutton.interactable = false;
        }
        else if (carIndx == 0)
        {
            // Car 0 is never for sale.
            previousbutton.interactable = false;
            purchase_Button.SetActive(false);
            priceTag.SetActive(false);
            Rewardbtn.SetActive(false);
        }
        else
        {
            nextbutton.interactable = true;
            previousbutton.interactable = true;
        }
    }

    private void UpdateCarPrice()
    {
        carPrice = vehicle[currentCar].price.ToString(CultureInfo.InvariantCulture);
        priceText.text = carPrice;
    }

    // Car 0 is the free starter car, never offered for sale.
    private bool IsOwned(int car) => car == 0 || PlayerPrefs.GetInt(PrefKeys.Car(car)) == 1;

    private int MenuCash() => Menu.instance?.cash ?? PlayerPrefs.GetInt(PrefKeys.Cash);
}
