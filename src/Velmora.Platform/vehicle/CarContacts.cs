using System.Numerics;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// What keeps a car physical each step, driven or coasting: other cars pushed apart without
/// gaining energy, barriers that slow and deflect (the footprint's corners are checked where
/// the car is and where the step will take it, so it never ends up through a barrier), and
/// the ground under it (height, slope, tilt). Runs after the car's own handling.
/// </summary>
internal static class CarContacts
{
    private const float WallRestitution = 0.15f;
    private const float WallFriction = 0.3f;
    private const float WallAlignRate = 2f;

    /// <summary>Steepest heading into a wall a car keeps while pressed against it, in radians.</summary>
    private const float ScrapeAngle = 0.26f;

    /// <summary>How fast the wall turns a steeper nose back to <see cref="ScrapeAngle"/>, radians per second.</summary>
    private const float ScrapeTurnRate = 6f;

    /// <summary>Beyond this share of the heading into the wall (about 80°) the car is square on: the wall alone does not turn it.</summary>
    private const float HeadOn = 0.985f;

    /// <summary>How fast a car pushed square on into something under throttle is eased off to one side, radians per second.</summary>
    private const float HeadOnEaseRate = 1.5f;
    private const float CarRestitution = 0.1f;
    private const float CarFriction = 0.1f;
    private const float Skin = 0.02f;

    /// <summary>Height of a car's body for meeting obstacles, metres (a low kerb-side rock is still met).</summary>
    private const float CarHeight = 1.3f;

    /// <summary>How long a face just left is still counted, seconds: a car rocking in a corner keeps seeing both of its faces.</summary>
    private const float FaceMemory = 0.25f;

    /// <summary>Two faces further apart than this (their normals' dot product, about 60°) make a corner.</summary>
    private const float CornerDot = 0.5f;

    /// <summary>How near the wall, in metres, a car counts as pressed against it.</summary>
    private const float Reach = 0.25f;

    /// <summary>The surface under a point; with no track registered, level tarmac at the point's own height.</summary>
    public static SurfaceSample Sample(ITrackSurface? surface, Vector3 position) =>
        surface?.Sample(position) ?? new SurfaceSample(position.Y, Vector3.UnitY, 1f, 0f, false, Vector3.Zero, 0f);

    public static void Resolve(CarController car, Rigidbody body, ITrackSurface? surface, float dt)
    {
        var pos = car.transform.position;
        var v = body.velocity;
        v.Y = 0f;
        var impact = default(Hit);
        var obstacleFace = Vector3.Zero;
        var barrierFace = Vector3.Zero;
        bool byObstacle = false, byBarrier = false;

        CarPairs(car, ref pos, ref v, ref impact, dt);
        if (car.gameObject.scene?.GetService<TrackObstacles>() is { } obstacles)
        {
            byObstacle = Obstacles(car, obstacles.Solid, ref pos, ref v, ref impact, out obstacleFace, dt);
        }
        if (surface is not null)
        {
            byBarrier = Barriers(car, surface, ref pos, ref v, ref impact, out barrierFace, dt);
        }
        Remember(ref car.obstacleFace, ref car.obstacleFaceAge, byObstacle, obstacleFace, dt);
        Remember(ref car.barrierFace, ref car.barrierFaceAge, byBarrier, barrierFace, dt);
        bool pressed = byObstacle || byBarrier;
        // An obstacle and the barrier are taken together, so neither undoes the other's turn:
        // at a corner between them the car is turned out of it; side by side they make one face.
        if (pressed && car.obstacleFaceAge < FaceMemory && car.barrierFaceAge < FaceMemory && Vector3.Dot(car.obstacleFace, car.barrierFace) < CornerDot)
        {
            OutOfCorner(car, car.obstacleFace, car.barrierFace, dt);
        }
        else if (pressed)
        {
            var face = byObstacle && byBarrier ? obstacleFace + barrierFace : byObstacle ? obstacleFace : barrierFace;
            if (face.LengthSquared() > 1e-4f)
            {
                ScrapeAlong(car, Vector3.Normalize(face), v.Length(), dt);
            }
        }
        car.pressed = pressed;

        var ground = Sample(surface, pos);
        if (surface is not null)
        {
            pos.Y = ground.GroundHeight;
        }
        var n = ground.GroundNormal;
        if (n.Y > 0.2f && float.IsFinite(n.Y))
        {
            // Follow the slope through the step so the car lands on the ground, not under it.
            v.Y = -(n.X * v.X + n.Z * v.Z) / n.Y;
            car.groundUp = Vector3.Normalize(Vector3.Lerp(car.groundUp, Vector3.Normalize(n), 1f - MathF.Exp(-12f * dt)));
        }
        car.surfaceGrip = ground.Grip;
        if (impact.Speed > 0.5f)
        {
            car.impactCount++;
            car.lastImpactSpeed = impact.Speed;
            car.lastImpactNormal = impact.Normal;
        }
        car.transform.position = pos;
        body.velocity = v;
        car.WriteRotation();
    }

    /// <summary>Pairs are settled once per step, by the earlier of the two cars in creation order.</summary>
    private static void CarPairs(CarController car, ref Vector3 pos, ref Vector3 v, ref Hit impact, float dt)
    {
        var world = car.gameObject.world;
        if (world is null)
        {
            return;
        }
        var cars = world.ComponentsOf<CarController>();
        int self = -1;
        for (int i = 0; i < cars.Count; i++)
        {
            if (ReferenceEquals(cars[i], car))
            {
                self = i;
                break;
            }
        }
        if (self < 0)
        {
            return;
        }
        var fwd = car.Forward;
        float offset = MathF.Max(0f, car.halfLength - car.halfWidth);
        for (int j = self + 1; j < cars.Count; j++)
        {
            var other = (CarController)cars[j];
            var otherBody = other.body;
            if (otherBody is null || !other.gameObject.activeInHierarchy || other.gameObject.destroyQueued)
            {
                continue;
            }
            var op = other.transform.position;
            var ov = otherBody.velocity;
            float ovY = ov.Y;
            ov.Y = 0f;
            var d = pos - op;
            d.Y = 0f;
            float reach = car.halfLength + other.halfLength + 0.1f + (v - ov).Length() * dt;
            if (d.LengthSquared() > reach * reach)
            {
                continue;
            }
            // Each footprint is two circles (nose and tail). Looked at where the step will take
            // both cars, so a closing pair is stopped before it runs into each other.
            var ofwd = other.Forward;
            float oOffset = MathF.Max(0f, other.halfLength - other.halfWidth);
            float radius = car.halfWidth + other.halfWidth;
            float ahead = Overlap(pos + v * dt, fwd, offset, op + ov * dt, ofwd, oOffset, radius, out var normal);
            if (ahead <= 0f)
            {
                continue;
            }
            float now = Overlap(pos, fwd, offset, op, ofwd, oOffset, radius, out var nowNormal);
            if (now > 0f)
            {
                var push = nowNormal * (now * 0.5f);
                pos += push;
                op -= push;
                other.transform.position = op;
            }
            var rel = v - ov;
            float vn = Vector3.Dot(rel, normal);
            if (vn < 0f)
            {
                // Equal masses: each takes half of the impulse that stops the closing speed.
                float j2 = -(1f + CarRestitution) * vn * 0.5f;
                var tangent = rel - normal * vn;
                float tl = tangent.Length();
                var rub = tl > 1e-4f ? tangent / tl * MathF.Min(tl * 0.5f, CarFriction * j2) : Vector3.Zero;
                v += normal * j2 - rub;
                ov += rub - normal * j2;
                impact.Take(-vn, normal);
                other.impactCount++;
                other.lastImpactSpeed = -vn;
                other.lastImpactNormal = -normal;
            }
            ov.Y = ovY;
            otherBody.velocity = ov;
        }
    }

    /// <summary>Deepest overlap of two two-circle footprints, with the unit direction from the second to the first.</summary>
    private static float Overlap(Vector3 a, Vector3 aFwd, float aOffset, Vector3 b, Vector3 bFwd, float bOffset, float radius, out Vector3 normal)
    {
        float deepest = 0f;
        normal = Vector3.Zero;
        for (int i = -1; i <= 1; i += 2)
        {
            for (int k = -1; k <= 1; k += 2)
            {
                var d = a + aFwd * (i * aOffset) - (b + bFwd * (k * bOffset));
                d.Y = 0f;
                float dist = d.Length();
                float overlap = radius - dist;
                if (overlap > deepest)
                {
                    deepest = overlap;
                    var centres = a - b;
                    centres.Y = 0f;
                    normal = dist > 1e-4f ? d / dist : centres.LengthSquared() > 1e-8f ? Vector3.Normalize(centres) : new Vector3(aFwd.Z, 0f, -aFwd.X);
                }
            }
        }
        return deepest;
    }

    /// <summary>
    /// Trunks, posts and stands: the footprint as three circles along the car, looked at along
    /// the step (a thin post between two steps is still met), pushed out and bounced like a wall.
    /// </summary>
    private static bool Obstacles(CarController car, StaticObstacles obstacles, ref Vector3 pos, ref Vector3 v, ref Hit impact, out Vector3 face, float dt)
    {
        var fwd = car.Forward;
        float offset = MathF.Max(0f, car.halfLength - car.halfWidth);
        float r = car.halfWidth;
        bool touched = false;
        face = Vector3.Zero;
        for (int iteration = 0; iteration < 2; iteration++)
        {
            if (!Touching(obstacles, pos, fwd, offset, r, out var n, out float depth))
            {
                break;
            }
            pos += n * (depth + Skin);
            Bounce(ref v, n, ref impact);
            touched = true;
            face = n;
        }
        var step = v * dt;
        int samples = Math.Clamp((int)MathF.Ceiling(step.Length() / (r * 0.8f)), 1, 12);
        for (int s = 1; s <= samples; s++)
        {
            float t = (float)s / samples;
            if (Touching(obstacles, pos + step * t, fwd, offset, r, out var n, out float depth) && Vector3.Dot(v, n) < 0f)
            {
                // Go as far as the face, then bounce.
                pos += step * ((float)(s - 1) / samples);
                Bounce(ref v, n, ref impact);
                if (Touching(obstacles, pos + v * dt, fwd, offset, r, out var after, out float left))
                {
                    pos += after * (left + Skin);
                }
                touched = true;
                face = n;
                break;
            }
        }
        return touched || Touching(obstacles, pos + v * dt, fwd, offset, r + Reach, out face, out _);
    }

    private static bool Touching(StaticObstacles obstacles, Vector3 pos, Vector3 fwd, float offset, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        bool found = false;
        for (int k = -1; k <= 1; k++)
        {
            if (obstacles.Deepest(pos + fwd * (k * offset), r, CarHeight, out var n, out float d) && d > depth)
            {
                found = true;
                depth = d;
                normal = n;
            }
        }
        return found;
    }

    private static bool Barriers(CarController car, ITrackSurface surface, ref Vector3 pos, ref Vector3 v, ref Hit impact, out Vector3 wallNormal, float dt)
    {
        var fwd = car.Forward;
        var right = car.Right;
        float hl = car.halfLength, hw = car.halfWidth;
        bool touched = false;
        wallNormal = Vector3.Zero;

        // Where the car is: push every corner back out of the barrier, without adding speed.
        for (int iteration = 0; iteration < 3; iteration++)
        {
            if (!Deepest(surface, pos, fwd, right, hl, hw, out var n, out float depth))
            {
                break;
            }
            pos += n * (depth + Skin);
            Bounce(ref v, n, ref impact);
            touched = true;
            wallNormal = n;
        }

        // Where the step will take it: the corners at its end, then the path of the centre (a
        // fast car must not pass through a thin barrier between two steps).
        var end = pos + v * dt;
        if (Deepest(surface, end, fwd, right, hl, hw, out var wn, out float endDepth) && Vector3.Dot(v, wn) < 0f)
        {
            // Go as far as the face, then bounce.
            float room = MathF.Max(0f, -Vector3.Dot(v * dt, wn) - endDepth - Skin);
            pos -= wn * room;
            Bounce(ref v, wn, ref impact);
            touched = true;
            wallNormal = wn;
        }
        var step = v * dt;
        float stepLength = step.Length();
        int samples = Math.Clamp((int)MathF.Ceiling(stepLength), 1, 8);
        bool clearPath = surface.ClearOfBarriers(pos, stepLength * 1.001f + 0.01f);
        for (int s = 1; s <= samples && !clearPath; s++)
        {
            var at = pos + step * ((float)s / samples);
            if (surface.ClearOfBarriers(at, 0f))
            {
                continue;
            }
            var sample = surface.Sample(at);
            var n = Horizontal(sample.BarrierNormal);
            if (sample.InBarrier && Vector3.Dot(v, n) < 0f)
            {
                Bounce(ref v, n, ref impact);
                touched = true;
                wallNormal = n;
                break;
            }
        }

        // Pressed against the wall, or about to be: the bounce leaves the car a hair off the
        // face, so look a little wider than the footprint.
        return touched || Deepest(surface, pos + v * dt, fwd, right, hl + Reach, hw + Reach, out wallNormal, out _);
    }

    /// <summary>
    /// Nose into the wall: the wall turns it along itself, so the car scrapes on instead of
    /// sticking, even with the wheel held into the wall (the wall wins over the steering past
    /// a shallow angle). A car square on to the wall stops there; one still pushing under
    /// throttle is eased off to one side (the way it steers, else the way the face leans) until
    /// the wall can turn it along, so it never sits pinned with nowhere to go.
    /// </summary>
    private static void ScrapeAlong(CarController car, Vector3 wallNormal, float speed, float dt)
    {
        var fwd = car.Forward;
        float into = -Vector3.Dot(fwd, wallNormal);
        if (into < 0.05f)
        {
            return;
        }
        if (into > HeadOn)
        {
            if (car.throttle <= 0f)
            {
                return;
            }
            float lean = Vector3.Dot(car.Right, wallNormal);
            float side = car.steerState != 0f ? MathF.Sign(car.steerState) : lean < 0f ? -1f : 1f;
            car.yaw = CarHandling.WrapPi(car.yaw + side * HeadOnEaseRate * dt);
            return;
        }
        var tangent = new Vector3(wallNormal.Z, 0f, -wallNormal.X);
        if (Vector3.Dot(tangent, fwd) < 0f)
        {
            tangent = -tangent;
        }
        float target = MathF.Atan2(tangent.X, tangent.Z);
        float delta = CarHandling.WrapPi(target - car.yaw);
        float speedShare = Math.Clamp(speed / 10f, 0.2f, 1f);
        float turn = Math.Clamp(delta, -WallAlignRate * dt * speedShare, WallAlignRate * dt * speedShare);
        // Past the scrape angle the wall pushes the nose round at once.
        float excess = MathF.Abs(delta) - ScrapeAngle;
        if (excess > 0f)
        {
            turn = MathF.Sign(delta) * MathF.Max(MathF.Abs(turn), MathF.Min(excess, ScrapeTurnRate * dt));
        }
        car.yaw = CarHandling.WrapPi(car.yaw + turn);
    }

    private static void Remember(ref Vector3 face, ref float age, bool seen, Vector3 now, float dt)
    {
        if (seen && now != Vector3.Zero)
        {
            face = now;
            age = 0f;
        }
        else
        {
            age = MathF.Min(age + dt, 1f);
        }
    }

    /// <summary>
    /// Nose into a corner between an obstacle and the barrier under throttle: turned towards the
    /// nearer way out, along one face and away from the other, so the faces do not hold it.
    /// </summary>
    private static void OutOfCorner(CarController car, Vector3 a, Vector3 b, float dt)
    {
        if (car.throttle <= 0f)
        {
            return;
        }
        var fwd = car.Forward;
        var ta = Away(a, b, fwd);
        var tb = Away(b, a, fwd);
        var way = Vector3.Dot(ta, fwd) >= Vector3.Dot(tb, fwd) ? ta : tb;
        float delta = CarHandling.WrapPi(MathF.Atan2(way.X, way.Z) - car.yaw);
        float excess = MathF.Abs(delta) - ScrapeAngle;
        if (excess > 0f)
        {
            car.yaw = CarHandling.WrapPi(car.yaw + MathF.Sign(delta) * MathF.Min(excess, ScrapeTurnRate * dt));
        }
    }

    /// <summary>The direction along face <paramref name="n"/> that leads away from face <paramref name="other"/>.</summary>
    private static Vector3 Away(Vector3 n, Vector3 other, Vector3 fwd)
    {
        var t = new Vector3(n.Z, 0f, -n.X);
        float d = Vector3.Dot(t, other);
        return d < 0f || (d == 0f && Vector3.Dot(t, fwd) < 0f) ? -t : t;
    }

    /// <summary>The deepest of the footprint's corners and centre inside a barrier.</summary>
    private static bool Deepest(ITrackSurface surface, Vector3 pos, Vector3 fwd, Vector3 right, float hl, float hw, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        bool found = false;
        if (surface.ClearOfBarriers(pos, hl + hw))
        {
            return false;
        }
        for (int k = 0; k < 5; k++)
        {
            var p = k switch
            {
                0 => pos,
                1 => pos + fwd * hl + right * hw,
                2 => pos + fwd * hl - right * hw,
                3 => pos - fwd * hl + right * hw,
                _ => pos - fwd * hl - right * hw,
            };
            if (surface.ClearOfBarriers(p, 0f))
            {
                continue;
            }
            var s = surface.Sample(p);
            if (s.InBarrier && (!found || s.BarrierDepth > depth))
            {
                var n = Horizontal(s.BarrierNormal);
                if (n == Vector3.Zero)
                {
                    continue;
                }
                found = true;
                depth = MathF.Max(0f, s.BarrierDepth);
                normal = n;
            }
        }
        return found;
    }

    /// <summary>Takes the speed into a wall: a small bounce, and rubbing along it costs a share of the pace.</summary>
    private static void Bounce(ref Vector3 v, Vector3 n, ref Hit impact)
    {
        float vn = Vector3.Dot(v, n);
        if (vn >= 0f)
        {
            return;
        }
        var vt = v - n * vn;
        float tl = vt.Length();
        float loss = MathF.Min(tl, WallFriction * -vn);
        if (tl > 1e-4f)
        {
            vt *= (tl - loss) / tl;
        }
        v = vt - n * (vn * WallRestitution);
        impact.Take(-vn, n);
    }

    /// <summary>The hardest contact of a step: the speed into it and the direction it pushed.</summary>
    private struct Hit
    {
        public float Speed;
        public Vector3 Normal;

        public void Take(float speed, Vector3 normal)
        {
            if (speed > Speed)
            {
                Speed = speed;
                Normal = normal;
            }
        }
    }

    private static Vector3 Horizontal(Vector3 n)
    {
        n.Y = 0f;
        float l = n.Length();
        return l > 1e-6f && float.IsFinite(l) ? n / l : Vector3.Zero;
    }
}
