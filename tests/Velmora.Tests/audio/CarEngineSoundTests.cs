/*
 * Runs a seeded one-lap quick race headless and checks on each frame what the player's car does to
 * its two engine voices. The on-load voice is the AudioSource on the car object itself; the
 * off-load voice is the one CarEngineSound holds. The loop compares gear and volume with the frame
 * before, so both are carried over at the end of each pass.
 */
using Velmora.Audio;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Tests.Support;

namespace Velmora.Tests.Audio;

/// <summary>The player's engine as heard in a headless race: pitch by rpm, the throttle's timbre, the cut at each shift.</summary>
public sealed class CarEngineSoundTests : GameStateTest
{
    [Fact]
    public void The_note_follows_the_rpm_the_throttle_crossfades_the_voices_and_each_shift_cuts_the_drive()
    {
        var race = GameRace.StartQuick(new QuickRaceSettings(Track: 5, Laps: 1, Opponents: 1, AiSkill.Normal, Car: 3), seed: 2);
        race.Step();
        var carObject = race.Race.playerCar_inScene!;
        var car = carObject.GetComponent<CarController>()!;
        var sound = carObject.GetComponent<CarEngineSound>()!;
        var onLoad = carObject.GetComponent<AudioSource>()!;
        var offLoad = sound.offLoad!;
        int shifts = 0, lastGear = car.gear;
        float lastOn = onLoad.volume;
        bool sawFullThrottle = false;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            race.Step();
            // Twice baseRpm with a pitch of 1 gives 2; the clamp holds the result between 0.15 and
            // 3.5.
            Assert.Equal(Math.Clamp(car.engineRPM / sound.baseRpm * sound.pitch, 0.15f, 3.5f), onLoad.pitch, 3);
            Assert.Equal(onLoad.pitch, offLoad.pitch);
            if (car.gear != lastGear)
            {
                shifts++;
                // The drop to under half must come within the very frame in which the gear number
                // changes.
                Assert.True(onLoad.volume < 0.5f * lastOn, $"no cut at the shift to gear {car.gear}: {lastOn} → {onLoad.volume}");
            }
            if (sound.Load > 0.95f && !car.shifting && !sound.AtLimiter)
            {
                sawFullThrottle = true;
                Assert.True(onLoad.volume > 2f * offLoad.volume, "on throttle the on-load voice leads");
            }
            lastGear = car.gear;
            lastOn = onLoad.volume;
        }
        // Without this the timbre check could pass by never having run.
        Assert.True(sawFullThrottle);
        Assert.True(shifts >= 2, $"{shifts} shifts in 30 s");
    }
}
