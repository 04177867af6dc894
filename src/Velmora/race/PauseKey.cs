using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>Escape (or the pad's Start) pauses the running race and resumes it from the pause panel.</summary>
public class PauseKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetPadButtonDown(PadButton.Start))
        {
            return;
        }
        if (GameManager.instance is not { IsAlive: true } race || !race.isGameStarted || race.isGameOver || race.levelFail)
        {
            return;
        }
        if (race.settings_UI is { activeSelf: true })
        {
            race.Settings(false);
        }
        else
        {
            race.Pause(race.pause_UI is not { activeSelf: true });
        }
    }
}
