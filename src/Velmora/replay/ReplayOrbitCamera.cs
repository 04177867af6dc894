using System.Numerics;
using Velmora.Platform.Engine;
using EngineCamera = Velmora.Platform.Engine.Camera;

namespace Velmora.Replay;

/// <summary>
/// A free camera for watching a replay: O switches it on and off; while on, it circles the
/// player's car (Left/Right round it, Up/Down higher or lower, the mouse wheel or +/− nearer
/// or further). It runs on unscaled time, so it still moves while the race is paused. It sits
/// above every race camera, so when on, it is the one shown.
/// </summary>
public sealed class ReplayOrbitCamera : Component
{
    public const float Depth = 10f;

    public EngineCamera? view { get; set; }

    /// <summary>Degrees round the car (0 behind it), degrees above the horizon, metres from it.</summary>
    public float yaw { get; set; }
    public float pitch { get; set; } = 18f;
    public float distance { get; set; } = 12f;

    public bool on => view is { } v && v.gameObject.activeSelf;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.O) && view is not null)
        {
            view.gameObject.SetActive(!view.gameObject.activeSelf);
        }
        if (!on)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        float turn = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        float lift = (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
        yaw = MathUtil.Wrap360(yaw + turn * 90f * dt);
        pitch = Math.Clamp(pitch + lift * 45f * dt, 3f, 80f);
        float zoom = -Input.mouseScroll * 1.5f + ((Input.GetKey(Key.S) ? 1f : 0f) - (Input.GetKey(Key.W) ? 1f : 0f)) * 10f * dt;
        distance = Math.Clamp(distance + zoom, 4f, 60f);
    }

    protected override void LateUpdate()
    {
        var car = World.Services.Get<ReplaySession>()?.Car;
        if (!on || car is null || view is null)
        {
            return;
        }
        var target = car.transform.position + new Vector3(0f, 1f, 0f);
        var heading = car.transform.forward;
        float baseYaw = MathF.Atan2(heading.X, heading.Z);
        float a = baseYaw + MathF.PI + yaw * MathUtil.Deg2Rad;
        float p = pitch * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Sin(a) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(a) * MathF.Cos(p)) * distance;
        view.transform.position = target + offset;
        view.transform.LookAt(target);
    }
}
