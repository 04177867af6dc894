using Velmora.Platform.Vehicle;

namespace Velmora.Replay;

/// <summary>
/// Stands between the player's car and its driver (the player's controls or the autopilot) and
/// notes every step: the controls, the boost state, and a move of the car the driver made; and
/// every few steps the car's place and heading, the line a ghost of this race drives.
/// </summary>
public sealed class RecordingDriver(ICarDriver? inner, ReplayData data) : ICarDriver
{
    public ICarDriver? Inner { get; } = inner;

    public void Drive(CarController car, ref CarControls controls)
    {
        var position = car.transform.position;
        var rotation = car.transform.rotation;
        if (data.Steps.Count % ReplayData.GhostEvery == 0)
        {
            var f = car.transform.forward;
            data.Ghost.Add(new System.Numerics.Vector4(position, MathF.Atan2(f.X, f.Z)));
        }
        Inner?.Drive(car, ref controls);
        var step = new ReplayStep
        {
            Controls = controls,
            BoostActivated = car.boostActivated,
            BoostPressed = car.boostButton?.pressed ?? false,
        };
        if (car.transform.position != position || car.transform.rotation != rotation)
        {
            step.Placed = true;
            step.Position = car.transform.position;
            step.Rotation = car.transform.rotation;
        }
        data.Steps.Add(step);
    }
}
