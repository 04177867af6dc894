using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Camera;

/// <summary>The race's camera views, in the order the camera key steps through them.</summary>
public enum RaceView
{
    /// <summary>The chase camera at its usual distance.</summary>
    Near,

    /// <summary>The chase camera farther back and higher, more of the road ahead in view.</summary>
    Far,

    /// <summary>On the bonnet, rigid with the car.</summary>
    Hood,

    Count,
}

/// <summary>What each <see cref="RaceView"/> sets on the chase camera.</summary>
public static class RaceViews
{
    /// <summary>The bonnet seat: centred, low over the bonnet just ahead of every body's windscreen, so the bonnet fills the foot of the picture.</summary>
    public static readonly Vector3 HoodSeat = new(0f, 1.05f, 0.9f);

    /// <summary>The view after this one, wrapping round.</summary>
    public static RaceView Next(RaceView view) => (RaceView)(((int)view + 1) % (int)RaceView.Count);

    /// <summary>The name the view is stored under in the settings file.</summary>
    public static string Name(RaceView view) => view switch
    {
        RaceView.Far => "far",
        RaceView.Hood => "hood",
        _ => "near",
    };

    public static void Apply(ChaseCamera cam, RaceView view)
    {
        (cam.distanceScale, cam.height, cam.lookHeight, cam.mount) = view switch
        {
            RaceView.Far => (1.5f, 3.9f, 1.3f, null),
            // Looking level, a little below the seat, along the car.
            RaceView.Hood => (1f, 2.6f, 0.85f, HoodSeat),
            _ => (1f, 2.6f, 1.1f, (Vector3?)null),
        };
    }
}
