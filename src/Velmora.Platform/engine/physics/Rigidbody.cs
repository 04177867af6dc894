using System.Numerics;

namespace Velmora.Platform.Engine.Physics;

/// <summary>
/// A body moved by the physics step: velocity in world units per second, yaw-dominant angular
/// velocity in radians per second, and linear drag that slows it by <c>drag × dt</c> of its
/// speed each step. A kinematic body is not moved by the step (code places it).
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool isKinematic { get; set; }

    /// <summary>The step leaves the body's rotation alone (code still may turn it).</summary>
    public bool freezeRotation { get; set; }

    public void AddForce(Vector3 force, float dt) => velocity += force / MathF.Max(mass, 1e-6f) * dt;

    public void MovePosition(Vector3 p) => transform.position = p;

    internal void Integrate(float dt)
    {
        if (isKinematic)
        {
            return;
        }
        velocity *= MathF.Max(0f, 1f - drag * dt);
        angularVelocity *= MathF.Max(0f, 1f - angularDrag * dt);
        if (velocity != Vector3.Zero)
        {
            transform.position += velocity * dt;
        }
        if (freezeRotation)
        {
            return;
        }
        var w = angularVelocity;
        float angle = w.Length() * dt;
        if (angle > 1e-7f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            transform.rotation = Quaternion.Normalize(q * transform.rotation);
        }
    }
}
