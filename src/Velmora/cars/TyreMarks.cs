using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;
using Velmora.Track;

namespace Velmora.Cars;

/// <summary>
/// Lays tyre marks under a car's rear wheels while it slides (<see cref="CarController.skidding"/>)
/// on the track's <see cref="TyreMarkLayer"/>. Draw-only: it rests in a headless run, and the
/// race reads nothing of it.
/// </summary>
public sealed class TyreMarks : Component
{
    /// <summary>Shortest streak laid, in metres: shorter steps wait for the next frame.</summary>
    public const float Step = 0.6f;

    public const float Width = 0.32f;

    private CarController? car;
    private Transform? left, right;
    private TyreMarkLayer? layer;
    private Vector3 lastLeft, lastRight;
    private bool laying;

    protected override void Start()
    {
        car = GetComponent<CarController>();
        foreach (var wheel in GetComponentsInChildren<WheelVisual>())
        {
            if (wheel.steers)
            {
                continue;
            }
            if (wheel.transform.localPosition.X < 0f)
            {
                left = wheel.transform;
            }
            else
            {
                right = wheel.transform;
            }
        }
        layer = FindObjectOfType<TyreMarkLayer>();
    }

    protected override void LateUpdate()
    {
        if (!World.IsDrawn || car is null || layer is null || left is null || right is null || !car.skidding)
        {
            laying = false;
            return;
        }
        var l = Ground(left.position);
        var r = Ground(right.position);
        if (!laying)
        {
            laying = true;
            lastLeft = l;
            lastRight = r;
            return;
        }
        if (Vector3.DistanceSquared(l, lastLeft) < Step * Step)
        {
            return;
        }
        layer.Add(lastLeft, l, Width);
        layer.Add(lastRight, r, Width);
        lastLeft = l;
        lastRight = r;
    }

    // The wheel's centre is a radius above the road.
    private static Vector3 Ground(Vector3 wheel) => wheel - new Vector3(0f, Generation.Cars.CarModels.WheelRadius, 0f);
}
