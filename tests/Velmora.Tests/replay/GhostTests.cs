using Velmora.Platform.Backend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;
using Velmora.Tests.Support;

namespace Velmora.Tests.Replay;

/// <summary>The ghost of the best race on a track with a car: driven from the kept replay's line, felt by nothing.</summary>
public sealed class GhostTests : GameStateTest, IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private (string Line, World World) Run(string args, int expectedCode = ExitCodes.Ok)
    {
        var stdout = new StringWriter();
        World? world = null;
        GameStatics.Reset();
        int code = Program.Run([.. args.Split(' '), "--headless", "--car", "5", "--autopilot", "--quit-after-race", "--seed", "3", "--data-dir", dir.Path], stdout, new StringWriter(), _ => null, w => world = w);
        Assert.Equal(expectedCode, code);
        return (stdout.ToString(), world!);
    }

    private static string WithoutCash(string line) => System.Text.RegularExpressions.Regex.Replace(line, "\"cash\":[0-9]+", "");

    [Theory]
    [InlineData("--quick-race 5 --opponents 0", true)]
    [InlineData("--race Time,1 --opponents 2", true)]
    [InlineData("--race Race,1 --opponents 2", false)]
    public void The_second_race_brings_the_ghost_of_the_first_and_runs_exactly_as_without_it(string race, bool ghosted)
    {
        var first = Run(race);
        Assert.Empty(first.World.ComponentsOf<GhostCar>());

        var second = Run(race);

        // (The balance in a mode's line grows with each race paid.)
        Assert.Equal(WithoutCash(first.Line), WithoutCash(second.Line));
        var ghosts = second.World.ComponentsOf<GhostCar>();
        if (!ghosted)
        {
            Assert.Empty(ghosts);
            return;
        }
        Assert.Single(ghosts);
        // Half way through the same race again: the ghost has kept level with the player's car.
        var third = Run(race + " --max-seconds 25", ExitCodes.TimeLimit);
        var ghost = (GhostCar)Assert.Single(third.World.ComponentsOf<GhostCar>());
        var model = ghost.model!;
        Assert.DoesNotContain(model.GetComponentsInChildren<Collider>(), c => c.enabled);
        Assert.Null(model.GetComponentInChildren<Rigidbody>());
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.InRange(r.tint.a, 0.2f, 0.6f));
        var player = GameManager.instance!.playerCar_inScene!.transform.position;
        Assert.InRange(System.Numerics.Vector3.Distance(player, model.transform.position), 0f, 0.05f);
    }
}
