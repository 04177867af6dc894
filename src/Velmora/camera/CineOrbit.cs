using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Race;

namespace Velmora.Camera;

/// <summary>
/// The end-of-race camera: circles slowly round the player's car at a fixed radius and height,
/// looking at it. Takes the race controller's player car when it has no target.
/// </summary>
public class CineOrbit : Component
{
    public Transform? target;
    public float radius = 9f;
    public float height = 3.2f;

    /// <summary>Degrees per second round the car.</summary>
    public float orbitSpeed = 14f;

    public float lookHeight = 0.9f;

    private float angle;
    private bool placed;

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        target ??= GameManager.instance?.playerCar_inScene?.transform;
        if (target is null)
        {
            return;
        }
        if (!placed)
        {
            // Start from behind the car, where the chase camera was.
            angle = MathUtil.ToEuler(target.rotation).Y + 180f;
            placed = true;
        }
        angle = MathUtil.Wrap360(angle + orbitSpeed * Time.unscaledDeltaTime);
        float rad = angle * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Sin(rad) * radius, height, MathF.Cos(rad) * radius);
        transform.position = target.position + offset;
        transform.LookAt(target.position + Vector3.UnitY * lookHeight);
    }
}
