using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// Escape (or the bound pause key, P, or the gamepad's Start) pauses a running race and resumes a paused one, as the
/// pause and resume buttons do. It does nothing on the result panels or while an advert is up,
/// so a key press never skips them; over the settings it closes them, unless the controls
/// screen is open there.
/// </summary>
public class PauseKey : Component
{
    protected override void Update()
    {
        // Escape always; the bound pause keys and pad controls too (P and Start unless rebound).
        var bindings = World.Services.Get<DriveBindings>();
        bool bound = bindings is null ? Input.GetPadButtonDown(PadButton.Start) : PausePressed(bindings);
        bool pressed = Input.GetKeyDown(Key.Escape) || bound;
        if (!pressed || World.EventSystem.navigation.backTaken)
        {
            return;
        }
        var gm = GameManager.instance;
        if (gm is null || !gm.IsAlive || gm.isGameOver || gm.levelFail)
        {
            return;
        }
        if (World.Services.Get<Velmora.Platform.Services.IAdvertising>() is { IsShowing: true })
        {
            return;
        }
        if (gm.settings_UI is { activeSelf: true })
        {
            // Over the settings, the controls screen keeps its keys: a key it is waiting for, its own back.
            if (gm.settings_UI.GetComponentInChildren<BindingsScreen>() is not null)
            {
                return;
            }
            gm.Settings(false);
            return;
        }
        bool paused = gm.pause_UI is { activeSelf: true };
        gm.Pause(!paused);
    }

    private bool held;

    private bool PausePressed(DriveBindings bindings)
    {
        bool was = held;
        held = bindings.Held(Input, DriveAction.Pause);
        return held && !was;
    }
}
