/*
 * Checks that gate posts block cars exactly when their gate is drawn. Post positions come from a
 * layout built again from TrackCatalog, and Solid asks the running scene's obstacle service about
 * those points. Pass moves the car through a gate so that the race collects it and shows the next.
 * The last test then drives over the place of a collected gate's post to see that nothing holds
 * the car.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.State;
using Velmora.Tests.Support;

namespace Velmora.Tests.Content.Race;

/// <summary>
/// A checkpoint gate's posts stop cars only while the gate is drawn: the next gate to collect
/// stands, the ones passed and the ones still to come are not there at all.
/// </summary>
public sealed class GatePostTests : GameStateTest
{
    private static bool Solid(GameRace r, Vector3 at) =>
        r.ShownRoot.scene!.GetService<TrackObstacles>()!.Solid.Deepest(at, 0.2f, 1f, out _, out _);

    /// <summary>
    /// Side is -1 for the left post and 1 for the right, each BarrierOffset away from the gate's
    /// centre.
    /// </summary>
    private static Vector3 PostOf(TrackLayout track, Gate gate, int side) => gate.Position + gate.Right * (side * track.BarrierOffset);

    // Through a gate along its direction: set down 4 m before it, then moved 4 m past it.
    private static void Pass(GameRace r, GameObject car, Transform gate)
    {
        GameRace.Teleport(car, gate.position - gate.forward * 4f, gate.rotation);
        // Lets the race see the car before the gate first. The 8 m jump that follows is made by
        // setting the position, so the steps after it must pick up the crossing.
        r.Step(2);
        car.transform.position = gate.position + gate.forward * 4f;
        r.Step(2);
    }

    [Theory]
    [InlineData(RaceType.CheckPoint, 1)]
    [InlineData(RaceType.ChampionLeague, 0)]
    public void Only_the_shown_gates_posts_are_solid(RaceType mode, int level)
    {
        var r = GameRace.Start(mode, level, autopilot: false);
        r.StepSeconds(1f);
        var race = r.Race;
        var track = TrackCatalog.Build(race.temp_Level);
        var gates = race.checkPointsContainer!.c_Points;
        var finish = track.FinishLine;
        // Here k is the number of gates collected so far. It runs up to and including gates.Count,
        // so the last round finds no gate shown: with three gates there are four rounds and three
        // passes.
        for (int k = 0; k <= gates.Count; k++)
        {
            for (int g = 0; g < gates.Count; g++)
            {
                bool shown = gates[g].gameObject.activeSelf;
                Assert.Equal(g == k, shown);
                for (int side = -1; side <= 1; side += 2)
                {
                    // Compares the two states, so a solid post at a hidden gate fails just as a
                    // missing post at the shown one does.
                    Assert.True(shown == Solid(r, PostOf(track, track.Checkpoints[g], side)), $"gate {g} shown {shown}, after {k} collected");
                }
            }
            Assert.True(Solid(r, PostOf(track, finish, 1)) && Solid(r, PostOf(track, finish, -1)), "the finish gantry is always drawn and solid");
            // In the last round there is no gate left to pass, and gates[k] would be out of range.
            if (k < gates.Count)
            {
                Pass(r, race.playerCar_inScene!, gates[k].transform);
            }
        }
        Assert.True(race.checkPointsCollected);
    }

    [Fact]
    public void Where_gates_are_not_drawn_their_posts_are_not_there()
    {
        var r = GameRace.Start(RaceType.Race, 1, autopilot: false);
        r.StepSeconds(1f);
        var track = TrackCatalog.Build(r.Race.temp_Level);
        Assert.All(track.Checkpoints, g => Assert.False(Solid(r, PostOf(track, g, 1)) || Solid(r, PostOf(track, g, -1))));
    }

    [Fact]
    public void Cutting_the_inside_kerb_past_the_first_gate_the_player_drives_on()
    {
        // The playtest's place: through the first gate of CheckPoint level 1, then along the
        // kerb's outer edge where the gate's post used to stand, full throttle.
        var r = GameRace.Start(RaceType.CheckPoint, 1, autopilot: false);
        // Gets past the intro, so that the car answers the throttle.
        r.StepSeconds(7f);
        var race = r.Race;
        var track = TrackCatalog.Build(race.temp_Level);
        var first = race.checkPointsContainer!.c_Points[0].transform;
        var car = race.playerCar_inScene!;
        Pass(r, car, first);
        var gate = track.Checkpoints[0];
        float kerbEdge = track.RoadWidth / 2f + TrackBuilder.KerbWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            // Starts 6 m before the gate, in line with the kerb's outer edge on this side.
            var start = gate.Position + gate.Right * (side * kerbEdge) - gate.Forward * 6f;
            GameRace.Teleport(car, start, first.rotation);
            var controller = car.GetComponent<CarController>()!;
            controller.PlaceAt(start, first.rotation);
            r.World.Input.SetKey(Velmora.Platform.Engine.Key.Up, true);
            float slow = 0f, longest = 0f;
            for (int f = 0; f < 180; f++)
            {
                r.Step();
                // Adds up time below 5 in either direction and starts again from zero once the car
                // is faster. The longest single stretch is kept, so several short slow spells are
                // not added together.
                slow = MathF.Abs(controller.speed) < 5f ? slow + GameRace.Dt : 0f;
                longest = MathF.Max(longest, slow);
            }
            // Released before the next side, so that the car is not set down there with the
            // throttle still held.
            r.World.Input.SetKey(Velmora.Platform.Engine.Key.Up, false);
            Assert.True(longest < 1f, $"held {longest:F1} s on the {(side < 0 ? "left" : "right")} kerb past the first gate");
            // Measured along the gate's direction from the start 6 m before it, so more than 10 m
            // means over 4 m beyond the gate.
            Assert.True(Vector3.Dot(car.transform.position - start, gate.Forward) > 10f, "did not get past the gate");
        }
    }
}
