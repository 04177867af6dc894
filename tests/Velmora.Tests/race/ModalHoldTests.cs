/*
 * Checks that the race stands still while the advertising service reports an advert on screen, and
 * goes on once it closes. The tests share one pattern: flip IsShowing on the fake service, step
 * the race, and compare the clocks and car position with values noted earlier. They cover an
 * advert present from loading, one that opens in mid-race, and one that outlasts the pause panel.
 */
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

/// <summary>A modal panel over the race scene (an advert, its reward dialog) holds the race.</summary>
public class ModalHoldTests : GameStateTest
{
    [Fact]
    public void A_race_loaded_behind_an_advert_waits_for_it_and_then_starts()
    {
        var ads = new FakeAdvertising { IsShowing = true };
        var r = GameRace.Start(RaceType.Time, 0, ads: ads);
        r.Step();
        var car = r.Race.playerCar_inScene!;
        var grid = car.transform.position;
        float clock = r.Race.timeRemaining;

        // The 12 s wait is longer than the 8 s that are enough for a start below, so it is the
        // hold and not a lack of time that keeps the race from starting.
        r.StepSeconds(12f);
        Assert.True(r.Race.HeldByModal);
        Assert.False(r.Race.isGameStarted);
        Assert.Equal(0f, r.Race._t);
        Assert.Equal(clock, r.Race.timeRemaining);
        Assert.Equal(grid, car.transform.position);

        ads.IsShowing = false;
        r.StepSeconds(8f);
        Assert.False(r.Race.HeldByModal);
        Assert.True(r.Race.isGameStarted);
        Assert.True(r.Race._t > 1f);
    }

    [Fact]
    public void An_advert_during_the_race_stops_the_clock_and_the_cars_until_it_closes()
    {
        var ads = new FakeAdvertising();
        var r = GameRace.Start(RaceType.ChampionLeague, 0, ads: ads);
        r.StepSeconds(10f);
        Assert.True(r.Race.isGameStarted);
        var car = r.Race.playerCar_inScene!;
        ads.IsShowing = true;
        // One step lets the race notice the advert before the reference values are read; after
        // that they must match exactly.
        r.Step();
        float t = r.Race._t, clock = r.Race.timeRemaining;
        var at = car.transform.position;
        r.StepSeconds(30f);
        Assert.Equal(t, r.Race._t);
        Assert.Equal(clock, r.Race.timeRemaining);
        Assert.Equal(at, car.transform.position);
        Assert.Equal(RacePhase.Racing, r.Race.phase);
        Assert.False(r.Race._miniMap!.activeSelf);

        ads.IsShowing = false;
        r.StepSeconds(1f);
        Assert.True(r.Race._t > t);
        Assert.True(r.Race.timeRemaining < clock);
    }

    [Fact]
    public void Closing_the_pause_panel_under_an_advert_keeps_the_race_held()
    {
        var ads = new FakeAdvertising();
        var r = GameRace.Start(RaceType.Race, 0, ads: ads);
        r.StepSeconds(10f);
        r.Race.Pause(true);
        ads.IsShowing = true;
        r.Step();
        // Resuming normally sets the race going again, so here only the advert still on screen can
        // keep _t from moving.
        r.Race.Pause(false);
        float t = r.Race._t;
        r.StepSeconds(2f);
        Assert.Equal(t, r.Race._t);
        ads.IsShowing = false;
        r.StepSeconds(1f);
        Assert.True(r.Race._t > t);
    }
}
