using Velmora.Platform.Engine;

namespace Velmora.Cars;

/// <summary>A free-roaming test object driven by the "Vertical" (forward/back) and "Horizontal" (turn) axes; not the race car.</summary>
public class Player : Component
{
    /// <summary>Units per second at full deflection.</summary>
    public float moveSpeed = 20f;

    /// <summary>Degrees per second at full deflection.</summary>
    public float rotationSpeed = 30f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float v = Input.GetAxis("Vertical");
        float h = Input.GetAxis("Horizontal");
        if (v != 0f)
        {
            transform.position += transform.forward * (moveSpeed * v * dt);
        }
        if (h != 0f)
        {
            transform.Rotate(0f, rotationSpeed * h * dt, 0f);
        }
    }
}
