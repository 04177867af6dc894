using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Race;

/// <summary>
/// Hands the race's result to the scene's <see cref="IRaceResultSink"/> once, when the race
/// controller brings up the level-complete or level-failed panel (at the player's crossing, or
/// when the clock runs out). The place is read right then, before any later crossing can raise
/// the count; a race lost on time has no place (0). Inert when no sink is registered.
/// </summary>
public class RaceResultReporter : Component
{
    private RaceType chosenMode;
    private int chosenLevel;
    private bool reported;
    private GameManager? race;

    protected override void Awake()
    {
        // The level as chosen: completing it advances the selection before the result is read.
        chosenMode = GameConstants.raceType;
        chosenLevel = GameConstants.currentLevel;
    }

    protected override void Start()
    {
        if (GameManager.instance is { IsAlive: true } controller)
        {
            race = controller;
            race.Ended += Report;
        }
    }

    protected override void OnDestroy()
    {
        if (race is not null)
        {
            race.Ended -= Report;
        }
    }

    private void Report()
    {
        if (reported || race is null)
        {
            return;
        }
        var sink = World.Services.Get<IRaceResultSink>();
        if (sink is null)
        {
            return;
        }
        reported = true;
        bool complete = race.phase == RacePhase.Complete;
        int place = race.State.FailReason == FailReason.TimeUp ? 0 : race.playerRank;
        sink.Report(new RaceResult(chosenMode, chosenLevel, place, complete, race._t, race.score, PlayerPrefs.GetInt(PrefKeys.Cash), Time.frameCount));
    }
}
