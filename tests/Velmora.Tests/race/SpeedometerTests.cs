/*
 * Runs a seeded race and compares the Speedometer's labels and rev fill with the player's
 * CarController, first just after the start and again after 12 seconds of driving.
 */
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Settings;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Race;

public class SpeedometerTests : GameStateTest
{
    [Theory]
    [InlineData(null, "KM/H", 1f)]
    [InlineData(SpeedUnit.KilometresPerHour, "KM/H", 1f)]
    [InlineData(SpeedUnit.MilesPerHour, "MPH", Speedometer.MphPerKmh)]
    public void Shows_the_players_speed_in_the_settings_unit_with_gear_and_revs(SpeedUnit? units, string caption, float factor)
    {
        var r = GameRace.Start(RaceType.Race, 0, seed: 3);
        // The null row sets no GameSettings here and expects kilometres per hour.
        if (units is { } chosen)
        {
            r.World.Services.Set(new GameSettings { SpeedUnits = chosen });
        }
        var meter = r.World.FindObjectOfType<Speedometer>()!;
        r.Step(2);
        Assert.Equal("0", meter.speedText!.text);
        Assert.Equal("N", meter.gearText!.text);
        Assert.Equal(caption, meter.unitText!.text);
        r.StepSeconds(12f);
        var car = r.Race.playerCar_inScene!.GetComponent<CarController>()!;
        // Makes sure the car is really moving, so that a meter stuck at 0 cannot pass.
        Assert.True(car.speed > 80f);
        // The converted speed is cut to a whole number and not rounded: 99.9 reads 99.
        Assert.Equal(((int)(car.speed * factor)).ToString(System.Globalization.CultureInfo.InvariantCulture), meter.speedText.text);
        Assert.Equal(car.gear.ToString(System.Globalization.CultureInfo.InvariantCulture), meter.gearText.text);
        Assert.Equal(car.normalizedRPM, meter.revFill!.fillAmount, 3);
        Assert.InRange(meter.revFill.fillAmount, 0.05f, 1f);
    }
}
