using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Tests.Vehicle;

/// <summary>
/// A closed (or open) road along a centre line on flat ground: tarmac within
/// <see cref="HalfWidth"/> of the line, a grass verge beyond, then the barrier (everything
/// further out counts as inside it, its depth measured from the verge's outer edge).
/// </summary>
internal sealed class TestTrack : ITrackSurface
{
    public TestTrack(Vector3[] centre, bool closed, float halfWidth = 7f, float verge = 4f)
    {
        Centre = centre;
        Closed = closed;
        HalfWidth = halfWidth;
        Verge = verge;
    }

    public Vector3[] Centre { get; }
    public bool Closed { get; }
    public float HalfWidth { get; }
    public float Verge { get; }

    /// <summary>Ground height as a function of x and z (flat by default).</summary>
    public Func<float, float, float>? Height { get; init; }

    public float GrassGrip { get; init; } = 0.55f;
    public float GrassDrag { get; init; } = 0.8f;

    /// <summary>Sideways distance from the centre line (always ≥ 0) and the unit direction back towards it.</summary>
    public float Offset(Vector3 p, out Vector3 towardLine)
    {
        float best = float.MaxValue;
        var bestPoint = Vector3.Zero;
        int segments = Closed ? Centre.Length : Centre.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Centre[i];
            var b = Centre[(i + 1) % Centre.Length];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-9f, ab.LengthSquared()), 0f, 1f);
            var q = new Vector2(a.X, a.Z) + ab * t;
            float d = Vector2.DistanceSquared(q, new Vector2(p.X, p.Z));
            if (d < best)
            {
                best = d;
                bestPoint = new Vector3(q.X, 0f, q.Y);
            }
        }
        var back = bestPoint - new Vector3(p.X, 0f, p.Z);
        float dist = back.Length();
        towardLine = dist > 1e-6f ? back / dist : Vector3.Zero;
        return dist;
    }

    public SurfaceSample Sample(Vector3 position)
    {
        float h = Height?.Invoke(position.X, position.Z) ?? 0f;
        var normal = Vector3.UnitY;
        if (Height is not null)
        {
            const float e = 0.5f;
            float dx = (Height(position.X + e, position.Z) - Height(position.X - e, position.Z)) / (2 * e);
            float dz = (Height(position.X, position.Z + e) - Height(position.X, position.Z - e)) / (2 * e);
            normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
        }
        float off = Offset(position, out var back);
        if (off <= HalfWidth)
        {
            return new SurfaceSample(h, normal, 1f, 0f, false, Vector3.Zero, 0f);
        }
        if (off <= HalfWidth + Verge)
        {
            return new SurfaceSample(h, normal, GrassGrip, GrassDrag, false, Vector3.Zero, 0f);
        }
        return new SurfaceSample(h, normal, GrassGrip, GrassDrag, true, back, off - HalfWidth - Verge);
    }

    /// <summary>
    /// A rounded rectangle driven clockwise seen from above, starting at the middle of the
    /// left straight heading +Z: straights <paramref name="width"/> × <paramref name="length"/>
    /// between the corner arcs' centres, corners of <paramref name="radius"/>.
    /// </summary>
    public static Vector3[] RoundedRectangle(float width, float length, float radius, float step = 4f)
    {
        var pts = new List<Vector3>();
        // Corner centres, clockwise from the top left; the left straight runs along x = −width/2 − radius.
        float hx = width / 2f, hz = length / 2f;
        void Straight(Vector3 from, Vector3 to)
        {
            int n = Math.Max(1, (int)MathF.Round((to - from).Length() / step));
            for (int i = 0; i < n; i++)
            {
                pts.Add(Vector3.Lerp(from, to, (float)i / n));
            }
        }
        void Arc(Vector3 c, float startDeg)
        {
            // Clockwise seen from above with +X right, +Z up the page: angle measured from +X towards +Z, decreasing.
            int n = Math.Max(2, (int)MathF.Round(MathF.PI / 2f * radius / step));
            for (int i = 0; i < n; i++)
            {
                float a = (startDeg - 90f * i / n) * MathF.PI / 180f;
                pts.Add(c + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius);
            }
        }
        float x0 = -hx - radius, x1 = hx + radius, z0 = -hz - radius, z1 = hz + radius;
        Straight(new Vector3(x0, 0, 0), new Vector3(x0, 0, hz));
        Arc(new Vector3(-hx, 0, hz), 180f);
        Straight(new Vector3(-hx, 0, z1), new Vector3(hx, 0, z1));
        Arc(new Vector3(hx, 0, hz), 90f);
        Straight(new Vector3(x1, 0, hz), new Vector3(x1, 0, -hz));
        Arc(new Vector3(hx, 0, -hz), 0f);
        Straight(new Vector3(hx, 0, z0), new Vector3(-hx, 0, z0));
        Arc(new Vector3(-hx, 0, -hz), -90f);
        Straight(new Vector3(x0, 0, -hz), new Vector3(x0, 0, 0));
        return [.. pts];
    }

    /// <summary>A straight open road along +Z from z = <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Vector3[] Straight(float from, float to, float step = 10f)
    {
        var pts = new List<Vector3>();
        for (float z = from; z <= to + 1e-3f; z += step)
        {
            pts.Add(new Vector3(0, 0, z));
        }
        return [.. pts];
    }
}

/// <summary>Small scenes for the vehicle tests: a world, a track, cars and routes.</summary>
internal static class Rig
{
    public const float Frame = 1f / 60f;

    public static World World(ITrackSurface? surface = null)
    {
        var w = new World();
        var scene = w.NewScene();
        if (surface is not null)
        {
            scene.SetService(surface);
        }
        return w;
    }

    public static CarController Car(World w, string name, Vector3 position, float yawDegrees = 0f, Action<CarController>? tune = null)
    {
        var go = w.CreateObject(name);
        go.transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yawDegrees, 0f));
        var car = go.AddComponent<CarController>();
        tune?.Invoke(car);
        return car;
    }

    /// <summary>A car driven by a fixed set of controls each step.</summary>
    public static (CarController Car, ScriptedDriver Driver) Scripted(World w, string name, Vector3 position, float yawDegrees = 0f, Action<CarController>? tune = null)
    {
        var car = Car(w, name, position, yawDegrees, tune);
        var driver = new ScriptedDriver();
        car.driver = driver;
        car.canControl = true;
        return (car, driver);
    }

    public static AIRoute Route(World w, Vector3[] points, bool closed = true, float[]? speeds = null)
    {
        var route = w.CreateObject("route").AddComponent<AIRoute>();
        route.points = points;
        route.closed = closed;
        route.speeds = speeds ?? [];
        return route;
    }

    public static (CarController Car, AIDriver Ai) AiCar(World w, string name, AIRoute route, Vector3 position, float yawDegrees = 0f, Action<CarController>? tune = null)
    {
        var car = Car(w, name, position, yawDegrees, tune);
        var ai = car.gameObject.AddComponent<AIDriver>();
        ai.route = route;
        car.canControl = true;
        return (car, ai);
    }

    public static void Run(World w, float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            w.Step(Frame);
            eachFrame?.Invoke();
        }
    }

    /// <summary>Runs until <paramref name="until"/> holds (checked every frame); returns the game time taken, or infinity.</summary>
    public static float RunUntil(World w, float maxSeconds, Func<bool> until)
    {
        float start = w.Time.time;
        int frames = (int)MathF.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            w.Step(Frame);
            if (until())
            {
                return w.Time.time - start;
            }
        }
        return float.PositiveInfinity;
    }
}

/// <summary>Drives with whatever controls the test sets.</summary>
internal sealed class ScriptedDriver : ICarDriver
{
    public CarControls Controls;

    public void Drive(CarController car, ref CarControls controls) => controls = Controls;
}
