using Velmora.Platform.Engine;
using Velmora.Platform.Services;
using Velmora.Settings;

namespace Velmora.Race;

/// <summary>
/// Pauses a running race the moment the window loses the focus (unless the player turned
/// that off), so the race clock does not run on while another window is in front. Resuming is
/// left to the player. Nothing happens on the result panels or while already paused.
/// </summary>
public class FocusPause : Component
{
    /// <summary>The development log's line for a pause of this kind.</summary>
    public const string PausedLine = "paused: the window lost the focus";

    protected override void Update()
    {
        if (Input.focused || World.Services.Get<GameSettings>() is { PauseOnFocusLoss: false })
        {
            return;
        }
        var gm = GameManager.instance;
        if (gm is null || !gm.IsAlive || gm.isGameOver || gm.levelFail || Time.timeScale == 0f)
        {
            return;
        }
        if (gm.pause_UI is { activeSelf: true } || World.Services.Get<IAdvertising>() is { IsShowing: true })
        {
            return;
        }
        Log(PausedLine);
        gm.Pause(true);
    }
}
