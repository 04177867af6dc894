using Velmora.Platform.Engine;

namespace Velmora.State;

/// <summary>
/// The race selection the menu writes and the race scene reads. Process-wide: it survives
/// every scene load, is never saved, and starts at zero values in a fresh process.
/// </summary>
public class GameConstants : Component
{
    /// <summary>Mode of the race the race scene will run.</summary>
    public static RaceType raceType;

    /// <summary>Mode card last chosen (0 Race, 1 Time, 2 CheckPoint); names the mode in analytics and log lines.</summary>
    public static int currentMode;

    /// <summary>Level index inside the mode, from 0.</summary>
    public static int currentLevel;

    /// <summary>Garage index of the player's car.</summary>
    public static int currentCar;

    // Declared flags that nothing reads or writes.
    public static bool M1;
    public static bool M2;
    public static bool M3;
    public static bool M4;

    /// <summary>Number of computer-driven opponents in the next race.</summary>
    public static int TotalAi_Cars;

    /// <summary>True while the garage panel of the menu is open.</summary>
    public static bool freeCam;

    /// <summary>
    /// True once a level button has been pressed on this visit to the menu; the garage's race
    /// button then races that level. Cleared on the main screen.
    /// </summary>
    public static bool levelChosen;

    /// <summary>Back to the values of a fresh process (tests and a fresh start).</summary>
    public static void ResetForNewProcess()
    {
        raceType = RaceType.Race;
        currentMode = currentLevel = currentCar = TotalAi_Cars = 0;
        M1 = M2 = M3 = M4 = false;
        freeCam = false;
        levelChosen = false;
    }
}
