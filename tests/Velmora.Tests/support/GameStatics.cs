using Velmora.Audio;
using Velmora.Camera;
using Velmora.Cars;
using Velmora.Frontend;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Rewards;
using Velmora.State;
using Velmora.Track;
using Timer = Velmora.Track.Timer;

namespace Velmora.Tests.Support;

/// <summary>
/// Tests that touch the game's process-wide state (the race selection, the registered
/// instances, the control scheme) run in this collection, one at a time and never beside
/// another collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    /// <summary>
    /// Back to a fresh process: no registered instances, a zeroed race selection. The one list
    /// of the game's statics; every test base calls it, and a test checks it misses none.
    /// </summary>
    public static void Reset()
    {
        GameConstants.ResetForNewProcess();
        GameManager.instance = null;
        SoundManager.instance = null;
        RankManager.instance = null;
        WaypointsManager.instance = null;
        PlayerScript.instance = null;
        Timer.instance = null;
        TimeDisplay.instance = null;
        ReferenceManager.ResetForTests();
        QuickRaceRules.ResetForTests();
        Menu.instance = null;
        LevelSelection.instance = null;
        CarSelection.Instance = null;
        RewardManager.Instance = null;
        RewardManager.RaceCashLabels = null;
        OrbitMovement.instance = null;
        OrbitMovement.HorizontalInput = 0f;
        FixedTouchField.instance = null;
        DrivingControls.Scheme = ControlScheme.TouchButtons;
        DrivingControls.OnScreen = true;
    }
}

/// <summary>Base of tests in <see cref="GameStatics"/>: each test starts from a fresh process state.</summary>
[Collection(GameStatics.Name)]
public abstract class GameStateTest
{
    protected GameStateTest() => GameStatics.Reset();
}
