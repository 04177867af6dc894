/*
 * Checks the race screen against the state behind it: clock text and colours, position line,
 * minimap, boost bar and boost control, and the halting of cars. Each race test loads a fixture
 * with four opponents, and loading alone does not start the race. A test sets isGameStarted or
 * calls StartRace when it needs a running race, then steps the fixture so that the screen catches
 * up before it is read. Times are mostly checked as ranges, since the clock moves in steps.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class HudTests : GameStateTest
{
    /// <summary>
    /// A null clock passes no time of its own for the scene, and the tests without one rely on the
    /// time the race then has.
    /// </summary>
    private static RaceFixture Race(RaceType mode, float? clock = null)
    {
        GameConstants.raceType = mode;
        GameConstants.TotalAi_Cars = 4;
        return new RaceFixture(new RaceSceneOptions { LevelRoots = 20, SceneTimeRemaining = clock }).Load();
    }

    /// <summary>
    /// The fraction is dropped after the second is added: 65.3 becomes 66.3 and shows 01:06, while
    /// -0.01 becomes 0.99 and shows 00:00.
    /// </summary>
    [Theory]
    [InlineData(9.2f, "TIME: 00:10")]
    [InlineData(0.4f, "TIME: 00:01")]
    [InlineData(65.3f, "TIME: 01:06")]
    [InlineData(11.98f, "TIME: 00:12")]
    [InlineData(-0.01f, "TIME: 00:00")]
    [InlineData(599f, "TIME: 10:00")]
    public void DisplayTime_adds_a_second_and_shows_whole_minutes_and_seconds(float t, string text)
    {
        Assert.Equal(text, GameManager.ClockText(t));
    }

    [Fact]
    public void The_time_clock_counts_down_changes_colour_and_fails_the_race_when_it_runs_out()
    {
        var f = Race(RaceType.Time, clock: 12f);
        var label = f.Race.timerText!;
        var sceneColour = label.color;
        f.Step(10);
        // Ten steps before the start must leave the clock untouched.
        Assert.Equal(12f, f.Race.timeRemaining);
        f.Race.isGameStarted = true;
        f.Step();
        // One step takes the clock just below 12, and the added second brings the text back to
        // 00:12.
        Assert.Equal("TIME: 00:12", label.text);
        Assert.Equal(sceneColour, label.color);

        // About 9.8 s are left after this, just inside the yellow range.
        f.StepSeconds(2.2f);
        Assert.InRange(f.Race.timeRemaining, 5.01f, 9.99f);
        Assert.Equal(GameManager.ClockYellow, label.color);
        // About 4.8 s are left after this, so the clock has turned red.
        f.StepSeconds(5f);
        Assert.InRange(f.Race.timeRemaining, 3.01f, 5f);
        Assert.Equal(GameManager.ClockRed, label.color);

        f.StepSeconds(2f);
        Assert.InRange(f.Race.timeRemaining, 0.01f, 3f);
        // At or below 3 s the clock leaves its colour alone.
        label.color = Color.green;
        f.StepSeconds(1f);
        Assert.Equal(Color.green, label.color);

        // The steps so far add up to more than the 12 s, and the remaining time must stop at
        // exactly 0 and not go negative.
        f.StepSeconds(2f);
        Assert.Equal(0f, f.Race.timeRemaining);
        Assert.Equal("TIME: 00:00", label.text);
        Assert.True(f.Race.levelFail);
        Assert.Equal(FailReason.TimeUp, f.Race.State.FailReason);
        Assert.True(f.Race.levelFail_UI!.activeSelf);
        Assert.Equal("TIME UP", f.Race.failReasonText!.text);
        // Said once, when it happens; a failed race's clock is silent.
        Assert.Equal(1, f.Log.Count("Time has run out!"));
        f.Step(5);
        Assert.Equal(1, f.Log.Count("Time has run out!"));
    }

    [Theory]
    [InlineData(RaceType.Race)]
    [InlineData(RaceType.CheckPoint)]
    public void Untimed_modes_never_run_the_clock(RaceType mode)
    {
        var f = Race(mode);
        f.Race.isGameStarted = true;
        // Eleven seconds are more than the 10 on the clock, so a running clock would have reached
        // zero and logged it.
        f.StepSeconds(11f);
        Assert.Equal(10f, f.Race.timeRemaining);
        Assert.Equal(0, f.Log.Count("Time has run out!"));
    }

    [Fact]
    public void The_champion_league_clock_keeps_running_after_the_player_has_finished_and_decides_nothing()
    {
        var f = Race(RaceType.ChampionLeague);
        f.Race.isGameStarted = true;
        f.Race.isGameOver = true;
        f.StepSeconds(1f);
        // The clock is near 19 after one second, so this mode begins at about 20 s. The race time
        // _t stays at 0 because the race is already over.
        Assert.InRange(f.Race.timeRemaining, 18.9f, 19.1f);
        Assert.Equal(0f, f.Race._t);

        f.StepSeconds(20f);
        Assert.Equal(0f, f.Race.timeRemaining);
        // Running out after the finish leaves the phase at Complete and shows no failure panel.
        Assert.Equal(RacePhase.Complete, f.Race.phase);
        Assert.False(f.Race.levelFail_UI!.activeSelf);
        int before = f.Log.Count("Time has run out!");
        f.Step(5);
        // Unlike the time mode, which says it once, this clock logs the message on each step spent
        // at zero.
        Assert.Equal(before + 5, f.Log.Count("Time has run out!"));
    }

    [Fact]
    public void The_HUD_counts_and_shows_the_minimap_only_while_the_race_runs()
    {
        var f = Race(RaceType.Race);
        var race = f.Race;
        f.StepSeconds(1f);
        Assert.Equal(0f, race._t);
        // Before the start the label still holds its plain text, with no place in it.
        Assert.Equal("POSITION", race._position!.text);
        Assert.False(race._miniMap!.activeSelf);

        race.isGameStarted = true;
        f.Step();
        Assert.True(race._miniMap.activeSelf);
        Assert.StartsWith("POSITION: ", race._position.text, StringComparison.Ordinal);
        f.StepSeconds(2f);
        Assert.InRange(race._t, 1.9f, 2.1f);

        // The pause panel's dimming covers the whole race screen, the map included.
        race.Pause(true);
        f.Step();
        Assert.False(race._miniMap.activeSelf);
        race.Pause(false);
        f.Step();
        Assert.True(race._miniMap.activeSelf);

        race.isGameOver = true;
        // The race time is kept before the steps, because after the end it must not move at all.
        float t = race._t;
        f.Step(10);
        Assert.Equal(t, race._t);
        Assert.False(race._miniMap.activeSelf);
    }

    [Fact]
    public void The_position_line_shows_the_live_place_out_of_the_field_size()
    {
        var f = Race(RaceType.Race);
        f.Race.isGameStarted = true;
        var player = f.Race.playerCar_inScene!.GetComponent<PlayerScript>()!;
        player.position = 0;
        // Hold the standings off so only this test writes the place.
        Velmora.Track.RankManager.instance!.enabled = false;
        foreach (var car in f.Race.allCarsInScene)
        {
            car.GetComponent<Velmora.Track.TrackPoint>()!.enabled = false;
        }
        f.Step();
        // The field size is the four opponents and the player. A place of 0 is shown as it stands.
        Assert.Equal("POSITION: 0 / 5", f.Race._position!.text);
        player.position = 2;
        f.Step();
        Assert.Equal("POSITION: 2 / 5", f.Race._position.text);
    }

    /// <summary>
    /// The fill is the reserve divided by 100 and held at 1: 50 gives 0.5, and 150 gives 1 and not
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(150f, 1f)]
    [InlineData(5f, 0.05f)]
    public void The_boost_bar_follows_the_players_reserve_before_and_during_the_race(float reserve, float fill)
    {
        var f = Race(RaceType.Race);
        Assert.Equal(0.5f, f.Race.nosFillBar!.fillAmount, 3);
        f.Race.playerCar_inScene!.GetComponent<CarController>()!.boostReserve = reserve;
        // The race has not been started here, so the bar must follow the reserve even before the
        // start.
        f.Step();
        Assert.Equal(fill, f.Race.nosFillBar.fillAmount, 3);
    }

    [Fact]
    public void ActivateNos_holds_the_boost_control_until_the_reserve_is_down_to_five()
    {
        var f = Race(RaceType.Race);
        f.StartRace();
        var car = f.Race.playerCar_inScene!.GetComponent<CarController>()!;
        var effect = PlayerScript.instance!.speedParticle!;
        // The effect is reached through the static instance, so this makes sure that it belongs to
        // this race's player car.
        Assert.Same(f.Race.playerCar_inScene, PlayerScript.instance.gameObject);
        f.Race.ActivateNos();
        Assert.True(car.boostActivated);
        Assert.True(effect.activeSelf);
        f.Step(2);
        // The call alone keeps the button pressed, with no pointer on it.
        Assert.True(f.Race.nosButton!.pressed);
        Assert.True(car.boosting);
        Assert.True(car.boostReserve < 50f);
        // Not faster than 100 km/h: the car component hides the effect again.
        Assert.True(car.speed <= 100f);
        Assert.False(effect.activeSelf);

        f.StepSeconds(3f);
        // Starting from 50, the boost must use up at least 45 in roughly three seconds. Reaching 5
        // releases both the car's flag and the button.
        Assert.True(car.boostReserve <= 5f);
        Assert.False(car.boostActivated);
        Assert.False(f.Race.nosButton.pressed);
    }

    [Fact]
    public void ActivateNos_with_five_or_less_in_reserve_is_cleared_on_the_next_boost_update()
    {
        var f = Race(RaceType.Race);
        var car = f.Race.playerCar_inScene!.GetComponent<CarController>()!;
        // Exactly 5 already counts as used up. The activation is accepted at first and taken back
        // within two steps.
        car.boostReserve = 5f;
        f.Race.ActivateNos();
        Assert.True(car.boostActivated);
        f.Step(2);
        Assert.False(car.boostActivated);
        Assert.False(f.Race.nosButton!.pressed);
    }

    [Fact]
    public void StopGame_halts_the_opponents_and_switches_off_the_players_car()
    {
        var f = Race(RaceType.Race);
        f.StartRace();
        // Lets the opponents drive off first, since a speed of zero would prove nothing for cars
        // that had not moved.
        f.StepSeconds(1.5f);
        var player = f.Race.playerCar_inScene!.GetComponent<CarController>()!;
        // Gives the player a known speed, to show the difference below: the opponents' speed is
        // set to zero, while the player keeps 40 and has only its drag raised and its controller
        // switched off.
        player.speed = 40f;
        f.Race.StopGame();
        foreach (var ai in f.Race.ai_CarsIn_Scene.Select(c => c.GetComponent<CarController>()!))
        {
            Assert.False(ai.enabled);
            Assert.Equal(0f, ai.speed, 3);
            Assert.Equal(5f, ai.body!.drag);
        }
        Assert.False(player.enabled);
        Assert.Equal(5f, player.body!.drag);
        Assert.Equal(40f, player.speed, 2);
    }

    [Fact]
    public void StopGame_of_one_car_halts_only_that_car()
    {
        var f = Race(RaceType.Race);
        f.StartRace();
        f.StepSeconds(1.5f);
        var target = f.Race.ai_CarsIn_Scene[1].GetComponent<CarController>()!;
        f.Race.StopGame(target.gameObject);
        Assert.False(target.enabled);
        Assert.Equal(0f, target.speed, 3);
        Assert.Equal(5f, target.body!.drag);
        // The first opponent serves as the comparison and must still be driving.
        Assert.True(f.Race.ai_CarsIn_Scene[0].GetComponent<CarController>()!.enabled);
    }
}
