/*
 * Runs whole quick races without a display and compares what the race shows and reports with the
 * laps kept in QuickRaceRules. The first test steps a race to its end, checking the standings on
 * the way and the result afterwards; the second follows the settings through a restart and a
 * return to the menu. The last two run the same seeded race at different skills, resetting the
 * static state in between so that only the skill differs.
 */
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Race;

/// <summary>A quick race run headless: laps, standings that count them, the finish, and a free race's silence.</summary>
public sealed class QuickRaceTests : GameStateTest
{
    [Fact]
    public void A_two_lap_race_of_seven_cars_counts_laps_in_the_standings_and_ends_at_the_players_second_crossing()
    {
        var race = GameRace.StartQuick(new QuickRaceSettings(Track: 5, Laps: 2, Opponents: 6, AiSkill.Normal, Car: 7), seed: 3);
        QuickRaceRules? rules = null;
        bool sawLapTwo = false, sawMixedLaps = false;
        // The cap of 12000 frames, 200 s at 60 a second, keeps a race that does not finish from
        // looping forever; the missing result then raises the exception below.
        for (int frame = 0; frame < 60 * 200 && race.Result is null; frame++)
        {
            race.Step();
            // The rules may not exist in the first frames, so the lookup is repeated until it
            // succeeds and its result is then kept.
            rules ??= QuickRaceRules.In(race.World);
            // Standings are compared on every 20th frame only, and not before the rules have
            // entries.
            if (rules is null || frame % 20 != 0 || rules.Entries.Count == 0)
            {
                continue;
            }
            var player = rules.Player!;
            if (player.Laps.Laps == 1)
            {
                sawLapTwo = true;
                Assert.Equal("LAP 2/2", rules.lapLabel!.text);
                Assert.Null(race.Result);
            }
            // The standings as shown: finished cars first in their order, then by laps and distance.
            var expected = rules.Entries.OrderBy(e => e.Place > 0 ? e.Place : int.MaxValue).ThenByDescending(e => e.Laps.Progress).Select(e => e.Car.name).ToList();
            // Takes the bare car name out of a line: the text after the first ". ", without the
            // player's mark. "5 . Player 5" followed by the mark becomes "Player 5".
            var shown = RankManager.instance!.txtRanks.Take(expected.Count)
                .Select(t => t.text[(t.text.IndexOf(". ", StringComparison.Ordinal) + 2)..].Replace(RankManager.YouMark, "", StringComparison.Ordinal)).ToList();
            Assert.Equal(expected, shown);
            Assert.Equal(rules.PlaceOf(player), race.Race.playerCar_inScene!.GetComponent<Velmora.Cars.PlayerScript>()!.position);
            // A car a lap ahead yet nearer the line than one still on its first lap: only the laps can order them.
            var second = rules.Entries.Where(e => e.Place == 0 && e.Laps.Laps == 1).ToList();
            var first = rules.Entries.Where(e => e.Place == 0 && e.Laps.Laps == 0).ToList();
            // Taking one lap length off a car on its second lap gives its distance past the line.
            // On a 1000 m track, progress of 1100 leaves 100, which is less than a first-lap car's
            // 900 although the first car leads.
            sawMixedLaps |= second.Count > 0 && first.Count > 0 && second.Min(e => e.Laps.Progress - rules.locator!.Length) < first.Max(e => e.Laps.Progress);
        }

        var result = race.Result ?? throw new Xunit.Sdk.XunitException("the quick race did not end");
        Assert.True(sawLapTwo);
        Assert.True(sawMixedLaps, "no moment had cars on different laps to order");
        var quick = result.Quick!;
        Assert.Equal((5, 2), (quick.Track, quick.Laps));
        Assert.Equal(2, quick.LapTimes.Count);
        // The race time must equal the sum of the lap times, so no time is lost or counted twice
        // between laps.
        Assert.Equal(result.RaceTime, quick.LapTimes.Sum(), 3);
        Assert.InRange(result.Place, 1, 7);
        Assert.Equal(rules!.Player!.Place, result.Place);
        Assert.StartsWith("{\"mode\":\"Quick\",\"track\":5,\"laps\":2,", result.ToJson());
        // A free race: no reward, no progress, none of the modes' analytics.
        Assert.Empty(race.Analytics.Events);
        Assert.All(race.World.Prefs.Entries.Keys, k => Assert.Contains(k, new[] { "Music", "Sound" }));
        Assert.False(race.Race.levelComplete_UI!.activeSelf || race.Race.levelFail_UI!.activeSelf);
        Assert.True(rules.board!.panel!.activeSelf);
    }

    [Fact]
    public void The_pause_panels_restart_races_the_same_quick_race_again_and_going_home_leaves_none_pending()
    {
        var quick = new QuickRaceSettings(Track: 8, Laps: 3, Opponents: 5, AiSkill.Easy, Car: 1);
        var race = GameRace.StartQuick(quick, autopilot: false);
        race.StepSeconds(8f);

        // Restart only requests the reload, and the two steps carry it out. The new scene must
        // then find the same settings, which is why its rules are looked up afresh.
        race.Race.RestartGame();
        race.Step(2);

        var again = QuickRaceRules.In(race.World);
        Assert.NotNull(again);
        Assert.Equal(quick, again.settings);
        // Five opponents and the player.
        Assert.Equal(6, GameManager.instance!.allCarsInScene.Count);

        race.StepSeconds(8f);
        race.Race.Home();
        race.Step(2);
        Assert.Equal("Menu", race.World.ActiveScene.name);
        // A selection still pending here would turn the next race scene loaded into a quick race.
        Assert.Null(race.World.Services.Get<QuickRaceSelection>()!.Pending);
    }

    [Fact]
    public void Hard_opponents_get_further_than_easy_ones_on_the_same_track()
    {
        // Returns how far the leading opponent gets in 50 s. The static state is reset first and
        // the seed is fixed, so two calls differ only in skill.
        float Distance(AiSkill skill)
        {
            GameStatics.Reset();
            var race = GameRace.StartQuick(new QuickRaceSettings(Track: 2, Laps: 3, Opponents: 2, skill, Car: 0), seed: 4, autopilot: false);
            race.StepSeconds(50f);
            return QuickRaceRules.In(race.World)!.Entries.Where(e => !e.IsPlayer).Max(e => e.Laps.Progress);
        }

        float easy = Distance(AiSkill.Easy);
        float hard = Distance(AiSkill.Hard);
        // The 5% margin keeps a tiny difference from passing: if the easy field reached 2000 m,
        // the hard one would need more than 2100 m.
        Assert.True(hard > easy * 1.05f, $"hard {hard} m, easy {easy} m");
    }

    [Fact]
    public void The_skill_scales_the_fields_pace_sets_braking_and_boost_and_leaves_the_cars_alone()
    {
        // Reads the driving values of the opponents after 7 s. The same seed and field size let
        // opponent i be compared across skills.
        List<(float Pace, float Skill, bool Boost, float Speed)> Field(AiSkill skill)
        {
            GameStatics.Reset();
            var race = GameRace.StartQuick(new QuickRaceSettings(Track: 0, Laps: 1, Opponents: 3, skill, Car: 0), seed: 6, autopilot: false);
            race.StepSeconds(7f);
            return [.. race.Race.ai_CarsIn_Scene.Select(c => (c.GetComponent<AIDriver>()!.pace, c.GetComponent<AIDriver>()!.skill, c.GetComponent<AIDriver>()!.useBoostOnStraights, c.GetComponent<Velmora.Cars.PlayerScript>()!.speed))];
        }

        var normal = Field(AiSkill.Normal);
        foreach (var (skill, profile) in new[] { (AiSkill.Easy, SkillProfile.Easy), (AiSkill.Hard, SkillProfile.Hard) })
        {
            var field = Field(skill);
            for (int i = 0; i < field.Count; i++)
            {
                // Dividing by the Normal factor recovers the driver's own pace, and multiplying by
                // the profile's factor gives the expected one. For example, a pace of 0.9 with
                // factors 1 and 0.8 would become 0.72.
                Assert.Equal(normal[i].Pace / SkillProfile.Normal.PaceFactor * profile.PaceFactor, field[i].Pace, 4);
                Assert.Equal(profile.Skill, field[i].Skill);
                Assert.Equal(profile.Boost, field[i].Boost);
                // No car is made faster or slower: only how it is driven.
                Assert.Equal(normal[i].Speed, field[i].Speed);
            }
        }
    }
}
