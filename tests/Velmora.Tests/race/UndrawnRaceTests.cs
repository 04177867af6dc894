using System.Numerics;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class UndrawnRaceTests : GameStateTest
{
    // With nothing drawn (the headless host) the wheels and the map icons stay put; the race
    // itself must not notice: the same result, every car in the same place to the bit.
    [Theory]
    [InlineData(RaceType.Race, 2, 7, 1)]
    [InlineData(RaceType.CheckPoint, 4, 3, 3)]
    public void A_race_with_nothing_drawn_runs_exactly_as_a_drawn_one(RaceType mode, int level, int car, int seed)
    {
        var (drawn, drawnCars) = Run(mode, level, car, seed, isDrawn: true);
        var (undrawn, undrawnCars) = Run(mode, level, car, seed, isDrawn: false);
        Assert.Equal(drawn, undrawn);
        Assert.Equal(drawnCars, undrawnCars);
    }

    private static (Velmora.Race.RaceResult Result, List<(Vector3, Quaternion)> Cars) Run(RaceType mode, int level, int car, int seed, bool isDrawn)
    {
        GameStatics.Reset();
        var race = GameRace.Start(mode, level, car, seed, beforeStart: w => w.IsDrawn = isDrawn);
        var result = race.RunToResult();
        var cars = race.World.ComponentsOf<CarController>().Select(c => (c.transform.position, c.transform.rotation)).ToList();
        return (result, cars);
    }
}
