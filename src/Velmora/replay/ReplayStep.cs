using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Replay;

/// <summary>
/// What the player's car was asked to do in one physics step: the controls its driver filled,
/// the race's boost activation and the on-screen boost control's state as the step began, and
/// where a driver put the car back on the road (the autopilot's recovery), if it did.
/// </summary>
public struct ReplayStep
{
    public CarControls Controls;
    public bool BoostActivated;
    public bool BoostPressed;

    /// <summary>True when the driver moved the car this step; <see cref="Position"/> and <see cref="Rotation"/> say where.</summary>
    public bool Placed;
    public Vector3 Position;
    public Quaternion Rotation;
}
