/*
 * Starts seeded races through GameRace and checks the field that was spawned: driver names on the
 * grid, in the live standings and on the results board, and the paint of the opponents' cars. The
 * tests step or run the race first, then read names from Ranking or the shown texts and colours
 * from CarPaint. Tests that start several races in a loop call GameStatics.Reset before each one.
 * Two tests also count repeats or repaints over all their races, so they fail if the draw never
 * produced the case they are about.
 */
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Content.Race;

/// <summary>Who lines up on the grid of the real race scene.</summary>
public class FieldTests : GameStateTest
{
    [Fact]
    public void No_driver_appears_twice_in_a_race_even_when_a_model_does()
    {
        int repeatedModels = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            GameStatics.Reset();
            var r = GameRace.Start(RaceType.Race, 0, seed: seed);
            r.Step();
            var ai = r.Race.ai_CarsIn_Scene;
            var drivers = ai.Select(c => c.GetComponent<Ranking>()!.playername).ToList();
            Assert.Equal(drivers.Count, drivers.Distinct().Count());
            Assert.DoesNotContain("YOU", drivers);
            var models = ai.Select(c => c.transform.GetChild(0).name).ToList();
            // Adds the surplus only: four cars of models A, A, B and C give 4 - 3 = 1. The sum
            // runs over all eight seeds, so one race without a repeat does not fail the test.
            repeatedModels += models.Count - models.Distinct().Count();
        }
        // The grid is drawn with repeats, so the spare names were needed.
        Assert.True(repeatedModels > 0);
    }

    [Theory]
    [InlineData(3, -1)]
    [InlineData(8, -1)]
    [InlineData(1, 2)]
    [InlineData(5, 4)]
    public void A_full_quick_race_field_names_each_driver_once_even_of_one_model(int seed, int onlyModel)
    {
        var quick = new QuickRaceSettings(Track: 11, Laps: 1, Opponents: QuickRaceSettings.MaxOpponents, AiSkill.Normal, Car: 3);
        var r = GameRace.StartQuick(quick, seed: seed);
        // A value of -1 keeps the seeded draw. The list has to be cut down before the Step below,
        // after which the spawned cars are read.
        if (onlyModel >= 0)
        {
            // The worst draw: every opponent of the same model.
            r.Race.car_AI = [r.Race.car_AI[onlyModel]];
        }
        r.Step();
        var drivers = r.Race.ai_CarsIn_Scene.Select(c => c.GetComponent<Ranking>()!.playername).ToList();
        Assert.Equal(QuickRaceSettings.MaxOpponents, drivers.Count);
        Assert.Equal(drivers.Count, drivers.Distinct().Count());
        Assert.DoesNotContain("YOU", drivers);
        Assert.All(drivers, d => Assert.DoesNotMatch(@"^Player \d", d));

        // The live standings name the same drivers, each once, and the player as "YOU".
        r.StepSeconds(8f);
        var lines = RankManager.instance!.txtRanks.Select(t => t.text).Where(t => t.Length > 0).ToList();
        Assert.Equal(QuickRaceSettings.MaxOpponents + 1, lines.Count);
        // A line such as "1 . YOU" has its separator at index 1, so the slice starts at 1 + 3 = 4
        // and leaves the name.
        var shown = lines.Select(l => l[(l.IndexOf(" . ", StringComparison.Ordinal) + 3)..]).ToList();
        // Both sides are sorted, so only the set of names counts and not who is leading at this
        // moment.
        Assert.Equal([.. drivers.Append("YOU").Order(StringComparer.Ordinal)], shown.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_results_board_names_each_driver_once_and_marks_the_player()
    {
        var r = GameRace.Start(RaceType.Race, 5, seed: 7, opponents: 4);
        r.RunToResult();
        // Let the rest of the field cross too.
        r.StepSeconds(25f);
        var line = r.ShownRoot.GetComponentInChildren<FinishScript>()!;
        var rows = new[] { line.p1name!, line.p2name!, line.p3name!, line.p4name!, line.p5name! };
        var names = rows.Select(t => t.text).Where(t => t.Length > 0).ToList();
        Assert.Equal(5, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        var you = Assert.Single(rows, t => t.text == "YOU");
        Assert.Equal(line.playerRowColor, you.color);
        Assert.All(rows.Where(t => t != you), t => Assert.Equal(line.rowColor, t.color));
        Assert.All(new[] { line.time1!, line.time2!, line.time3!, line.time4!, line.time5! }, t => Assert.Matches(@"^\d\d:\d\d\.\d\d$", t.text));
    }

    [Fact]
    public void No_opponent_wears_the_players_colour_whichever_car_the_player_drives()
    {
        int repainted = 0;
        for (int car = 0; car < Velmora.Content.GameLimits.CarCount; car++)
        {
            GameStatics.Reset();
            var r = GameRace.Start(RaceType.Race, 0, car: car, seed: car + 1);
            r.Step();
            var own = r.Race.playerCar_inScene!.GetComponent<Velmora.Cars.CarPaint>()!;
            foreach (var ai in r.Race.ai_CarsIn_Scene)
            {
                var paint = ai.GetComponent<Velmora.Cars.CarPaint>()!;
                Assert.True(Velmora.Cars.CarPaint.Distance(paint.paint, own.paint) >= CarSpawner.PaintDistance, $"car {car}: {ai.name} is {paint.paint}, the player {own.paint}");
                // What is drawn is the colour recorded.
                Assert.Same(paint.bodyIn!(paint.paint), paint.body!.mesh);
                // The recorded renderer must be the one on the car's own Body object, or the mesh
                // check above would say nothing about the visible car.
                Assert.Same(ai.transform.GetChild(0).Find("Body")!.gameObject.GetComponent<Velmora.Platform.Engine.MeshRenderer>(), paint.body);
                // Models are matched by the name of the first child; Single throws if two
                // templates share one.
                var template = r.Race.car_AI.Single(t => t.transform.GetChild(0).name == ai.transform.GetChild(0).name);
                if (template.GetComponent<Velmora.Cars.CarPaint>()!.paint != paint.paint)
                {
                    repainted++;
                }
            }
        }
        Assert.True(repainted > 0);
    }
}
