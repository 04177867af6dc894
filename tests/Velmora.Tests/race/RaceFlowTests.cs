using Velmora.Cars;
using Velmora.Race;
using Velmora.State;
using Velmora.Tests.Support;
using Velmora.Track;

namespace Velmora.Tests.Race;

public class RaceFlowTests : GameStateTest
{
    [Fact]
    public void After_the_intro_the_opponents_drive_their_routes_and_finish_while_the_standings_follow()
    {
        GameConstants.TotalAi_Cars = 4;
        var f = new RaceFixture(new RaceSceneOptions { Intro = true, IntroDuration = 2f, AiModels = ["Lamborghini", "Maclaren", "Mustang", "Nissan", "Nissan turbo"] }).Load();
        var race = f.Race;
        var player = race.playerCar_inScene!;
        Assert.Equal(RacePhase.SetUp, race.phase);
        f.StepSeconds(2.1f);
        Assert.Equal(RacePhase.Racing, race.phase);

        f.StepSeconds(30f);
        // The player's car stood still: the four opponents crossed first and are on the board.
        Assert.Equal(4, race.playerRank);
        var line = f.Root(0).GetComponentInChildren<FinishScript>()!;
        Assert.All(new[] { line.p1name!, line.p2name!, line.p3name!, line.p4name! }, l => Assert.StartsWith("Driver ", l.text, StringComparison.Ordinal));
        Assert.Equal("", line.p5name!.text);
        Assert.Equal(5, player.GetComponent<PlayerScript>()!.position);
        Assert.Equal("POSITION: 5 / 5", race._position!.text);
        // The standings lead with the first car across the line, as the board does.
        Assert.Equal("1 . " + BoardLeader(race, line), RankManager.instance!.txtRanks[0].text);
        // The player's own line is marked and coloured apart from the others.
        Assert.Equal("5 . Player 5" + RankManager.YouMark, RankManager.instance.txtRanks[4].text);
        Assert.Equal(RankManager.instance.playerColor, RankManager.instance.txtRanks[4].color);
        Assert.All(RankManager.instance.txtRanks.Take(4), l => Assert.Equal(RankManager.instance.lineColor, l.color));
        Assert.False(race.isGameOver);
        Assert.InRange(race._t, 29.9f, 30.1f);

        // Now the player crosses in fifth place and fails.
        f.Cross(player);
        Assert.Equal("5th", race.winPosText!.text);
        Assert.True(race.levelFail);
        Assert.True(race.levelFail_UI!.activeSelf);
        Assert.Equal(RacePhase.Failed, race.phase);
    }

    private static string BoardLeader(GameManager race, FinishScript line) =>
        race.ai_CarsIn_Scene.Single(c => "Driver " + c.transform.GetChild(0).name == line.p1name!.text).name;
}
