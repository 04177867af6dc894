using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Audio;

/// <summary>The crowd strip before the line ends the player's engine sound at the race's end, not at every lap.</summary>
public sealed class FinishStripTests : GameStateTest
{
    [Fact]
    public void In_a_two_lap_quick_race_the_players_engine_sounds_through_the_last_lap_and_stops_at_the_finish()
    {
        var race = GameRace.StartQuick(new QuickRaceSettings(Track: 5, Laps: 2, Opponents: 3, AiSkill.Normal, Car: 7), seed: 3);
        QuickRaceRules? rules = null;
        int lastLapFrames = 0;
        for (int frame = 0; frame < 60 * 200 && race.Result is null; frame++)
        {
            race.Step();
            rules ??= QuickRaceRules.In(race.World);
            // The second lap up to the run in to the line, where the strip ends the sound.
            if (rules?.Player is { Laps.Laps: 1 } p && p.Laps.Progress < 1.9f * rules.locator!.Length)
            {
                lastLapFrames++;
                Assert.True(race.Race.playerCar_inScene!.GetComponent<AudioSource>()!.enabled, "the engine went quiet after the first crossing");
            }
        }
        Assert.NotNull(race.Result);
        Assert.True(lastLapFrames > 60 * 20, "the race never ran a second lap");
        Assert.False(race.Race.playerCar_inScene!.GetComponent<AudioSource>()!.enabled);
    }

    [Fact]
    public void In_a_one_lap_race_the_strip_ends_the_engine_sound_as_before()
    {
        var race = GameRace.Start(RaceType.Race, 2, seed: GameRace.WonSeed);
        for (int frame = 0; frame < 60 * 200 && race.Result is null; frame++)
        {
            race.Step();
        }
        Assert.NotNull(race.Result);
        Assert.False(race.Race.playerCar_inScene!.GetComponent<AudioSource>()!.enabled);
    }
}
