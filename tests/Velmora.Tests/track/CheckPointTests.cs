/*
 * Drives box-shaped cars through a row of trigger gates and checks what the gates do to the chain
 * and to the GameManager. The constructor builds the manager, an empty chain and the player's car;
 * each test then adds its gates and steps a frame so that the chain numbers them before anything
 * is driven. Through makes one crossing, and the results are read from the gates' active flags,
 * the race clock, the bonus text and checkPointsCollected.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Track;

public class CheckPointTests : GameStateTest
{
    private readonly World world = new();
    private readonly GameManager race;
    private readonly CheckPointsContainer container;
    private readonly GameObject player;

    public CheckPointTests()
    {
        world.NewScene();
        race = world.CreateObject("Race").AddComponent<GameManager>();
        // With the manager disabled the clock stands still while frames are stepped, so
        // timeRemaining can be compared exactly.
        race.enabled = false;
        race.extraTimeText = world.CreateObject("Extra").AddComponent<Text>();
        race.extraTimeText.gameObject.SetActive(false);
        var chain = world.CreateObject("CheckPoints");
        container = chain.AddComponent<CheckPointsContainer>();
        race.checkPointsContainer = container;
        // Gates reach only from x = -10 to 10, so a car parked at x = 100 touches none of them.
        player = Car("Player", new Vector3(100, 0, 0));
    }

    private void Gates(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var gate = container.gameObject.CreateChild("Gate " + i, new Vector3(0, 0, 20 * (i + 1)));
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(20, 5, 1);
            // Each gate gets the same number, 9, so the 0, 1, 2, 3 seen after the first frame must
            // come from the chain's own numbering.
            gate.AddComponent<CheckPoint>().indx = 9;
        }
    }

    private GameObject Car(string tag, Vector3 at)
    {
        var car = world.CreateObject(tag + " car");
        car.tag = tag;
        car.transform.position = at;
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
        return car;
    }

    private void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Crosses one gate by jumping from 3 m before it to 3 m past it. For gate 1 at z = 40 the 4 m
    /// long car covers 35 to 39, then 41 to 45, while the gate covers 39.5 to 40.5. Neither resting
    /// place overlaps it, so the hit has to come from the move between them. Teleport does the
    /// first placement; the plain position change is the one that crosses.
    /// </summary>
    private void Through(GameObject car, int gate)
    {
        float z = 20 * (gate + 1);
        RaceFixture.Teleport(car, new Vector3(0, 0, z - 3));
        Frames(2);
        car.transform.position = new Vector3(0, 0, z + 3);
        Frames(2);
    }

    private bool[] Shown() => [.. container.c_Points.Select(c => c.gameObject.activeSelf)];

    [Fact]
    public void The_chain_is_numbered_from_the_front_and_only_the_first_gate_shows()
    {
        Gates(4);
        Frames();
        Assert.Equal([0, 1, 2, 3], container.c_Points.Select(c => c.indx));
        Assert.Equal([true, false, false, false], Shown());
        Assert.Equal(4, race.totalCheckPoints);
    }

    [Fact]
    public void Gates_are_collected_in_order_and_the_last_completes_the_chain()
    {
        Gates(4);
        Frames();
        Through(player, 0);
        Through(player, 1);
        Assert.Equal([false, false, true, false], Shown());
        Through(player, 2);
        Assert.Equal([false, false, false, true], Shown());
        Assert.False(race.checkPointsCollected);
        Through(player, 3);
        Assert.Equal([false, false, false, false], Shown());
        Assert.True(race.checkPointsCollected);
    }

    [Fact]
    public void A_single_gate_completes_the_chain_at_once()
    {
        Gates(1);
        Frames();
        Assert.Equal([true], Shown());
        Through(player, 0);
        Assert.True(race.checkPointsCollected);
        Assert.Equal([false], Shown());
    }

    [Fact]
    public void A_hidden_gate_cannot_be_collected_and_a_computer_driven_car_collects_nothing()
    {
        Gates(2);
        Frames();
        // Gate 1 is still inactive here, so crossing it must leave gate 0 as the one to collect.
        Through(player, 1);
        Assert.Equal([true, false], Shown());
        // Built by the same helper as the player's car, so apart from its name and starting place
        // only the tag tells the two apart.
        var ai = Car("AICar", new Vector3(-100, 0, 0));
        Through(ai, 0);
        Assert.Equal([true, false], Shown());
        Assert.False(race.checkPointsCollected);
    }

    /// <summary>
    /// Four gates at 5 seconds each turn 20 into 40 in champion league; in the other mode the clock
    /// must stay at 20.
    /// </summary>
    [Theory]
    [InlineData(RaceType.ChampionLeague, 20f, 40f, true)]
    [InlineData(RaceType.CheckPoint, 20f, 20f, false)]
    public void In_champion_league_every_gate_adds_five_seconds_and_shows_the_bonus(RaceType mode, float before, float after, bool bonusShown)
    {
        race.raceType = mode;
        race.timeRemaining = before;
        Gates(4);
        Frames();
        Through(player, 0);
        if (bonusShown)
        {
            Assert.Equal(before + 5f, race.timeRemaining);
            Assert.Equal("+5 SEC", race.extraTimeText!.text);
        }
        for (int i = 1; i < 4; i++)
        {
            Through(player, i);
        }
        Assert.Equal(after, race.timeRemaining);
        // The text is checked a few frames after the last gate, so the bonus must still be showing
        // then.
        Assert.Equal(bonusShown, race.extraTimeText!.gameObject.activeSelf);
        Assert.True(race.checkPointsCollected);
    }

    [Fact]
    public void After_time_up_a_gate_driven_through_neither_restarts_the_clock_nor_shows_the_bonus()
    {
        race.raceType = RaceType.ChampionLeague;
        race.timeRemaining = 20f;
        Gates(3);
        Frames();
        // The chain is already set up and gate 0 is showing when the race fails, so the crossing
        // itself is a normal one. A bonus granted anyway would leave the clock at 5 instead of 0.
        race.State.Fail(FailReason.TimeUp);
        race.timeRemaining = 0f;
        Through(player, 0);
        Assert.Equal(0f, race.timeRemaining);
        Assert.False(race.extraTimeText!.gameObject.activeSelf);
    }
}
