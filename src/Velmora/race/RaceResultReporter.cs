using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// Sits on a finish line after its <see cref="Track.FinishScript"/> and hands the race's
/// result to the scene's <see cref="IRaceResultSink"/> once, at the player's crossing that
/// brings up the level-complete or level-failed panel. The place is read right then, before any
/// later crossing can raise the count. Inert when no sink is registered.
/// </summary>
public class RaceResultReporter : Component
{
    private RaceType chosenMode;
    private int chosenLevel;
    private bool reported;

    protected override void Awake()
    {
        // The level as chosen: completing it advances the selection before the result is read.
        chosenMode = GameConstants.raceType;
        chosenLevel = GameConstants.currentLevel;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (reported || other.tag != "Player" || GameManager.instance is not { IsAlive: true } race)
        {
            return;
        }
        bool complete = race.levelComplete_UI is { activeSelf: true };
        bool fail = race.levelFail_UI is { activeSelf: true };
        if (!complete && !fail)
        {
            return;
        }
        var sink = World.Services.Get<IRaceResultSink>();
        if (sink is null)
        {
            return;
        }
        reported = true;
        sink.Report(new RaceResult(
            chosenMode,
            chosenLevel,
            race.playerRank,
            complete,
            race._t,
            race.score,
            PlayerPrefs.GetInt(PrefKeys.Cash),
            Time.frameCount));
    }
}
