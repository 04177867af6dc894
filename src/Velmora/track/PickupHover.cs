using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>Spins its object about the vertical and bobs it up and down, so a pickup catches the eye.</summary>
public class PickupHover : Component
{
    /// <summary>Degrees per second about +Y.</summary>
    public float spinSpeed = 90f;

    /// <summary>Height of the bob either side of the start height, metres.</summary>
    public float bobHeight = 0.25f;

    /// <summary>Bobs per second.</summary>
    public float bobRate = 0.6f;

    private Vector3 home;
    private float angle;
    private float phase;

    protected override void Start()
    {
        home = transform.localPosition;
        // Neighbouring pickups should not bob in step.
        phase = MathF.Abs(home.X + home.Z) % 1f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        angle = MathUtil.Wrap360(angle + spinSpeed * dt);
        phase = (phase + bobRate * dt) % 1f;
        transform.localRotation = MathUtil.Euler(0f, angle, 0f);
        transform.localPosition = home + new Vector3(0f, bobHeight * MathF.Sin(phase * 2f * MathF.PI), 0f);
    }
}
