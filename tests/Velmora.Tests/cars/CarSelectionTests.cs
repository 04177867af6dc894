/*
 * Drives the garage screen through its public methods and checks what it shows, saves and starts.
 * Each test builds a GarageFixture from a set of saved preferences, browses, buys or plays, and
 * steps the world where a frame has to pass. The outcome is then read from the controls, from the
 * saved preferences and from GameConstants. GameConstants is static and outlives a test, so tests
 * that depend on a value there set it first. The prices in play are 300 for car 1, 600 for car 2
 * and 1000 for car 3.
 */
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Cars;

[Collection(GameStatics.Name)]
public class CarSelectionTests
{
    /// <summary>
    /// Builds the saved preferences. Car 0 is owned in every case; the selected car is not added by
    /// itself, so a test that wants it owned must also list it in cars. Listing a car twice does no
    /// harm.
    /// </summary>
    private static Dictionary<string, int> Owned(int cash, int selected, params int[] cars)
    {
        var prefs = new Dictionary<string, int> { [PrefKeys.Cash] = cash, [PrefKeys.SelectedCar] = selected, [PrefKeys.Car(0)] = 1 };
        foreach (var c in cars)
        {
            prefs[PrefKeys.Car(c)] = 1;
        }
        return prefs;
    }

    [Fact]
    public void The_garage_opens_on_the_saved_car_placed_on_the_stand()
    {
        var f = new GarageFixture(Owned(0, 2, 2));
        Assert.Equal(2, f.ShownCar);
        Assert.Equal(2, f.Garage.currentCar);
        var car = f.Garage.vehicle[2].transform;
        Assert.Equal(f.Garage.carPos.position, car.position);
        Assert.Equal(f.Garage.carPos.rotation, car.rotation);
        // The label carries the price of an owned car too; it is the buy controls round it that
        // are hidden.
        Assert.Equal("600", f.Garage.priceText.text);
        Assert.True(f.BuyControlsHidden);
        Assert.Same(f.Garage, Velmora.Cars.CarSelection.Instance);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(3, 1f)]
    public void Stat_bars_read_speed_against_500_brake_against_80000_torque_against_3000(int car, float speedFill)
    {
        // For car 0 the brake is 20000 / 80000 = 0.25 and the torque 750 / 3000 = 0.25; for car 3
        // both come to exactly 1. A speed bar of 0.5 stands for 250.
        var f = new GarageFixture(Owned(0, car, car));
        Assert.Equal(speedFill, f.Garage.totalSpeed.fillAmount, 4);
        Assert.Equal(20000f * (car + 1) / 80000f, f.Garage.braking.fillAmount, 4);
        Assert.Equal(MathF.Min(1f, 750f * (car + 1) / 3000f), f.Garage.engineTorque.fillAmount, 4);
    }

    [Fact]
    public void A_price_equal_to_the_cash_buys_the_car_and_chooses_it()
    {
        var f = new GarageFixture(Owned(300, 0));
        f.Garage.NextCar();
        f.T.Step();
        // Counted after browsing and a frame, so that only the purchase itself adds to it.
        int saves = f.T.SaveCount;
        f.Garage.PurchaseCar();
        Assert.Equal(saves + 1, f.T.SaveCount); // price, car and choice in one commit
        // The price of 300 takes the whole 300, which pins the comparison as "at least", not "more
        // than".
        Assert.Equal(0, f.T.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, f.T.Prefs.GetInt(PrefKeys.Car(1)));
        Assert.True(f.Garage.congragulation_Panel.activeSelf);
        Assert.True(f.BuyControlsHidden);
        Assert.Equal("purchased", f.Sound.audio.clip?.name);
        Assert.Equal(1, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(1, GameConstants.currentCar);
    }

    [Fact]
    public void Short_of_cash_the_purchase_shows_the_panel_and_changes_nothing()
    {
        // One short of the price of car 1, the nearest failing case to the test above.
        var f = new GarageFixture(Owned(299, 0));
        f.Garage.NextCar();
        f.T.Step();
        f.Garage.PurchaseCar();
        Assert.True(f.Garage.buyVehiclePanel.activeSelf);
        Assert.False(f.Garage.congragulation_Panel.activeSelf);
        Assert.Equal(1, f.T.Log.Count("NoMoney"));
        Assert.Equal(299, f.T.Prefs.GetInt(PrefKeys.Cash));
        // The key must not exist at all; reading it as 0 would not tell a missing key from one
        // written as 0.
        Assert.False(f.T.Prefs.HasKey(PrefKeys.Car(1)));
        Assert.Equal(0, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void Browsing_past_either_end_does_nothing(int start, bool forward)
    {
        // All four cars are owned, so ownership cannot be what stops the browsing.
        var f = new GarageFixture(Owned(0, start, 1, 2, 3));
        int plays = f.Sound.audio.PlayCount;
        if (forward)
        {
            f.Garage.NextCar();
        }
        else
        {
            f.Garage.PrevCar();
        }
        Assert.Equal(start, f.Garage.currentCar);
        Assert.Equal(start, f.ShownCar);
        // The sound count shows that the call did nothing at all, rather than choosing the same
        // car again.
        Assert.Equal(plays, f.Sound.audio.PlayCount);
    }

    [Fact]
    public void Browsing_between_owned_cars_chooses_each_with_a_sound()
    {
        var f = new GarageFixture(Owned(0, 1, 1, 2));
        f.Garage.NextCar();
        Assert.Equal("nextCar", f.Sound.audio.clip?.name);
        // Moving to an owned car is itself the choice: the saved preference and the running value
        // change together, with no separate confirmation.
        Assert.Equal(2, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(2, GameConstants.currentCar);
        f.Garage.PrevCar();
        Assert.Equal(1, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(1, GameConstants.currentCar);
    }

    [Fact]
    public void Browsing_to_a_car_not_owned_shows_its_price_but_keeps_the_owned_choice()
    {
        var f = new GarageFixture(Owned(0, 2, 2));
        // Set by hand because the value is static; the check below then proves that browsing left
        // it alone.
        GameConstants.currentCar = 2;
        f.Garage.NextCar();
        Assert.Equal(3, f.ShownCar);
        Assert.True(f.BuyControlsShown);
        Assert.Equal("1000", f.Garage.priceText.text);
        Assert.Equal(2, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(2, GameConstants.currentCar);
        // An explicit choose binding cannot pick it either.
        f.Garage.SelectCar();
        Assert.Equal(2, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
    }

    [Fact]
    public void Car_zero_never_shows_buy_controls_even_when_its_key_is_not_set()
    {
        // Neither the selected car nor ownership of car 0 is saved here, as on a first start, so
        // both fall back to car 0.
        var f = new GarageFixture(new Dictionary<string, int> { [PrefKeys.Cash] = 5000 });
        Assert.Equal(0, f.ShownCar);
        Assert.True(f.BuyControlsHidden);
        // Going to car 1 and back makes the controls change, so the check covers hiding them again
        // and not only their first state.
        f.Garage.NextCar();
        f.Garage.PrevCar();
        Assert.True(f.BuyControlsHidden);
        Assert.Equal(0, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
    }

    [Fact]
    public void The_advert_unlock_gives_the_shown_car_for_free_and_chooses_it()
    {
        var f = new GarageFixture(Owned(50, 0));
        // Two steps lead to car 2, whose price of 600 is far above the 50 in hand, so a normal
        // purchase could not have unlocked it.
        f.Garage.NextCar();
        f.Garage.NextCar();
        f.Garage.unlockcarreward();
        Assert.Equal(1, f.T.Log.Count("yes Unlock"));
        Assert.Equal(1, f.T.Prefs.GetInt(PrefKeys.Car(2)));
        Assert.True(f.BuyControlsHidden);
        Assert.Equal(50, f.T.Prefs.GetInt(PrefKeys.Cash));
        // The congratulation panel belongs to a paid purchase and stays closed here.
        Assert.False(f.Garage.congragulation_Panel.activeSelf);
        Assert.Equal(2, f.T.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(2, GameConstants.currentCar);
    }

    [Fact]
    public void Arrow_rules_touch_only_their_own_button_and_a_middle_car_opens_both()
    {
        var f = new GarageFixture(Owned(0, 0, 1, 2, 3), start: false);
        // Set before the first frame, since the fixture has not started the garage yet. At car 0
        // the rule switches off the previous button and leaves the next one as it was, so this
        // false survives.
        f.Garage.nextbutton.interactable = false;
        f.T.Step();
        Assert.False(f.Garage.previousbutton.interactable);
        Assert.False(f.Garage.nextbutton.interactable);

        f.Garage.NextCar();
        Assert.True(f.Garage.previousbutton.interactable);
        Assert.True(f.Garage.nextbutton.interactable);

        f.Garage.NextCar();
        // The mirror case: on reaching the last car, the rule switches off the next button and
        // must leave this one alone.
        f.Garage.previousbutton.interactable = false;
        f.Garage.NextCar();
        Assert.False(f.Garage.nextbutton.interactable);
        Assert.False(f.Garage.previousbutton.interactable);
    }

    [Fact]
    public void Play_with_an_owned_car_starts_the_race()
    {
        var f = new GarageFixture(Owned(0, 1, 1));
        f.Garage.Play();
        f.T.Step();
        Assert.Equal("GamePlay", f.T.World.ActiveScene.name);
        Assert.Equal(1, GameConstants.currentCar);
    }

    /// <summary>
    /// The first gap decides: with 0 and 2 completed, level 1 is raced. With all six completed
    /// there is no gap, and the last level, 5, is raced again.
    /// </summary>
    [Theory]
    // completed Race levels, level raced
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 5)]
    public void Racing_straight_from_the_garage_is_a_full_race_on_the_first_level_not_completed(int[] completed, int level)
    {
        var prefs = Owned(0, 0);
        foreach (var l in completed)
        {
            prefs[PrefKeys.LevelCompleted(RaceType.Race, l)] = 1;
        }
        var f = new GarageFixture(prefs);
        // What an earlier visit to the menu left behind does not count.
        GameConstants.raceType = RaceType.Time;
        // These leftovers all differ from the expected values, so each one has to be overwritten
        // for the test to pass.
        GameConstants.currentMode = 1;
        GameConstants.currentLevel = 4;
        GameConstants.TotalAi_Cars = 0;
        f.Garage.Play();
        f.T.Step();
        Assert.Equal("GamePlay", f.T.World.ActiveScene.name);
        Assert.Equal(RaceType.Race, GameConstants.raceType);
        Assert.Equal(0, GameConstants.currentMode);
        Assert.Equal(level, GameConstants.currentLevel);
        Assert.Equal(4, GameConstants.TotalAi_Cars);
        Assert.Equal("startRace", f.Sound.audio.clip?.name);
    }

    [Fact]
    public void Racing_from_the_garage_after_a_level_button_races_that_level()
    {
        var f = new GarageFixture(Owned(0, 0));
        GameConstants.raceType = RaceType.CheckPoint;
        GameConstants.currentMode = 2;
        GameConstants.currentLevel = 3;
        GameConstants.TotalAi_Cars = 4;
        // This flag makes the difference from the test above: with it set, Play keeps the race
        // type and level already chosen.
        GameConstants.levelChosen = true;
        f.Garage.Play();
        f.T.Step();
        Assert.Equal(RaceType.CheckPoint, GameConstants.raceType);
        Assert.Equal(3, GameConstants.currentLevel);
    }

    /// <summary>
    /// Car 1 costs 300, so 200 falls short and 5000 is enough; the two cases lead to different
    /// responses.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(5000, false)]
    public void Play_with_a_car_not_owned_offers_it_for_sale_instead_of_starting(int cash, bool shortOfCash)
    {
        var notices = new Velmora.Platform.Services.NoticeBoard(() => 0);
        // Not started yet, so that the notice service is in place before the garage runs its first
        // frame.
        var f = new GarageFixture(Owned(cash, 0), start: false);
        f.T.World.Services.Set<Velmora.Platform.Services.INotices>(notices);
        f.T.Step();
        f.Garage.NextCar();
        // Hidden by hand, so that finding them shown afterwards proves Play brought them back.
        f.Garage.purchase_Button.SetActive(false);
        f.Garage.priceTag.SetActive(false);
        f.T.Step();
        f.Garage.Play();
        // Gives a scene change time to happen, so that its absence means something.
        f.T.Step(2);
        Assert.NotEqual("GamePlay", f.T.World.ActiveScene.name);
        Assert.True(f.BuyControlsShown);
        Assert.Equal(shortOfCash, f.Garage.buyVehiclePanel.activeSelf);
        Assert.Equal(0, GameConstants.currentCar);
        Assert.Equal(cash, f.T.Prefs.GetInt(PrefKeys.Cash));
        // Short of cash, the panel says why; otherwise the focus moves to BUY and a notice says why.
        Assert.Equal(shortOfCash ? [] : [Velmora.Cars.CarSelection.NotOwnedNotice(GarageFixture.Prices[1])], notices.Recent.Select(n => n.Message));
    }

    [Fact]
    public void The_cash_label_follows_the_store_every_frame()
    {
        var f = new GarageFixture(Owned(120, 0));
        Assert.Equal("120", f.Garage._cash.text);
        // Written straight to the store without telling the garage, so only its own reading each
        // frame can bring the label up to date.
        f.T.Prefs.SetInt(PrefKeys.Cash, 4321);
        f.T.Step();
        Assert.Equal("4321", f.Garage._cash.text);
        Assert.Equal(4321, f.Garage.cash);
    }
}
