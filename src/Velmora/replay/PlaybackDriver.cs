using Velmora.Platform.Vehicle;

namespace Velmora.Replay;

/// <summary>
/// Drives the player's car from a recording, one <see cref="ReplayStep"/> per step. The car's
/// own driver still runs first (it hands the car its boost control, as in the race recorded),
/// then the recorded step replaces whatever it asked for. Past the recording's end the car brakes.
/// </summary>
public sealed class PlaybackDriver(ICarDriver? inner, IReadOnlyList<ReplayStep> steps) : ICarDriver
{
    private int next;

    /// <summary>Steps asked for beyond the end of the recording (more than none means the replay went its own way).</summary>
    public int Overrun { get; private set; }

    public void Drive(CarController car, ref CarControls controls)
    {
        inner?.Drive(car, ref controls);
        if (next >= steps.Count)
        {
            Overrun++;
            controls = default;
            controls.Brake = 1f;
            return;
        }
        var step = steps[next++];
        if (step.Placed)
        {
            car.PlaceAt(step.Position, step.Rotation);
        }
        controls = step.Controls;
        car.boostActivated = step.BoostActivated;
        if (car.boostButton is { } button)
        {
            button.pressed = step.BoostPressed;
        }
    }
}
