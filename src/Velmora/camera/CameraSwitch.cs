using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Settings;

namespace Velmora.Camera;

/// <summary>
/// Beside the race's <see cref="ChaseCamera"/>: the camera key steps to the next
/// <see cref="RaceView"/> (kept in the settings, so the next race starts in it) and the
/// look-back key, held, turns the view round. Both work only while the race runs, not paused
/// nor once it is over; the intro and end cameras are other cameras and never change.
/// </summary>
public class CameraSwitch : Component
{
    public ChaseCamera? chase;

    private static readonly DriveBindings Defaults = new();

    private RaceView view;
    private bool cameraHeld;

    /// <summary>The view in use.</summary>
    public RaceView View => view;

    protected override void OnEnable()
    {
        view = World.Services.Get<GameSettings>()?.CameraView ?? view;
        cameraHeld = true; // a key already down when the chase view starts is not a press
        Show(snap: false);
    }

    protected override void Update()
    {
        if (chase is null)
        {
            return;
        }
        var bindings = World.Services.Get<DriveBindings>() ?? Defaults;
        var gm = GameManager.instance;
        bool running = Time.timeScale > 0f && (gm is null || (gm.IsAlive && !gm.isGameOver && !gm.levelFail));
        bool held = bindings.Held(Input, DriveAction.Camera);
        if (running && held && !cameraHeld)
        {
            view = RaceViews.Next(view);
            World.Services.Get<GameSettings>()?.CameraView = view;
            Show(snap: true);
        }
        cameraHeld = held;
        chase.lookBack = running && bindings.Held(Input, DriveAction.LookBack);
    }

    private void Show(bool snap)
    {
        if (chase is null)
        {
            return;
        }
        RaceViews.Apply(chase, view);
        if (snap)
        {
            chase.Snap();
        }
    }
}
