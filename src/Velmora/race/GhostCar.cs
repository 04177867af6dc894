using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>
/// The ghost: a see-through car driving the line of the player's best race on this track with
/// this car, step for step from the start (the line has a point every few physics steps; the
/// ghost glides between them). It has no body and no contacts: nothing in the race feels it.
/// It waits on the grid until the player's car is let go and goes when its line ends. G shows or hides it.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>Position (x, y, z) and heading (w, radians) every <see cref="stepsPerPoint"/> steps.</summary>
    public IReadOnlyList<Vector4> line { get; set; } = [];

    public int stepsPerPoint { get; set; } = 5;

    /// <summary>The see-through model, copied into the scene when the race begins.</summary>
    public GameObject? template { get; set; }

    /// <summary>The copy moved along the line.</summary>
    public GameObject? model { get; private set; }

    public bool shown { get; private set; } = true;

    private int steps;
    private Platform.Vehicle.CarController? player;

    protected override void Start()
    {
        if (template is not null)
        {
            model = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
        Place(0f);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.G))
        {
            shown = !shown;
            Place(steps / (float)stepsPerPoint);
        }
    }

    protected override void FixedUpdate()
    {
        // The line was noted once per step of the player's car under control: keep the same count.
        player ??= GameManager.instance?.playerCar_inScene?.GetComponent<Platform.Vehicle.CarController>();
        if (player is not { canControl: true } || line.Count < 2)
        {
            return;
        }
        steps++;
        Place(steps / (float)stepsPerPoint);
    }

    private void Place(float at)
    {
        if (model is null || line.Count == 0)
        {
            return;
        }
        int i = (int)MathF.Floor(at);
        bool ended = i >= line.Count - 1 && at > line.Count - 1;
        model.SetActive(shown && !ended);
        if (ended)
        {
            return;
        }
        i = Math.Clamp(i, 0, line.Count - 1);
        var a = line[i];
        var b = line[Math.Min(i + 1, line.Count - 1)];
        float t = Math.Clamp(at - i, 0f, 1f);
        var position = Vector3.Lerp(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), t);
        float turn = MathF.IEEERemainder(b.W - a.W, MathF.Tau);
        float yaw = a.W + turn * t;
        model.transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
