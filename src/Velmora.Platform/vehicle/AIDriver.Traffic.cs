using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Platform.Vehicle;

/// <summary>Traffic: keeping clear of the other cars, passing slower ones, staying on the road while doing it.</summary>
public sealed partial class AIDriver
{
    /// <summary>Sideways distance, centre to centre, at which one car passes another.</summary>
    private const float PassGap = 3f;

    /// <summary>Closer than this sideways, two cars share a lane.</summary>
    private const float SameLane = 2.3f;

    private const float FollowGap = 7f;
    private const float LaneReturnRate = 0.8f;
    private const int MaxTracked = 16;

    private readonly float[] nearDs = new float[MaxTracked];
    private readonly float[] nearLat = new float[MaxTracked];
    private int nearCount;
    private float laneHold;

    // Where each other car (by its place in the scene's list of cars) was last found along
    // the route: where the next search starts.
    private int[] lastSegments = [];

    /// <summary>
    /// Looks at the cars around: picks a passing lane round a slower car ahead, or the speed
    /// (m/s) to follow it at when there is no room; edges away from a car alongside.
    /// </summary>
    private float Traffic(CarController car, AIRoute r, float v, float dt)
    {
        float follow = float.PositiveInfinity;
        var cars = World.ComponentsOf<CarController>();
        float scan = 10f + MathF.Max(0f, v) * 1.6f;
        float spacing = MathF.Max(0.5f, r.Length / r.Count);
        int window = (int)MathF.Ceiling((scan + 10f) / spacing) + 2;
        var pos = car.transform.position;
        nearCount = 0;
        float blockDs = float.PositiveInfinity, blockLat = 0f, blockSpeed = 0f;
        bool alongside = false;
        float sideLat = 0f;
        if (lastSegments.Length < cars.Count)
        {
            int old = lastSegments.Length;
            Array.Resize(ref lastSegments, cars.Count);
            Array.Fill(lastSegments, -1, old, cars.Count - old);
        }
        for (int i = 0; i < cars.Count; i++)
        {
            var other = (CarController)cars[i];
            if (ReferenceEquals(other, car) || other.body is not { } body || !other.gameObject.activeInHierarchy)
            {
                continue;
            }
            var op = other.transform.position;
            float reach = scan + 10f;
            if (Vector3.DistanceSquared(op, pos) > reach * reach)
            {
                continue;
            }
            float so = r.Project(op, segment, window, lastSegments[i], out lastSegments[i], out float ol);
            float ds = r.Delta(progress, so);
            if (nearCount < MaxTracked)
            {
                nearDs[nearCount] = ds;
                nearLat[nearCount] = ol;
                nearCount++;
            }
            int otherSegment = lastSegments[i];
            r.PositionAt(so, ref otherSegment, out var otherDir);
            float ov = Vector3.Dot(body.velocity, otherDir);
            float length = car.halfLength + other.halfLength;
            if (ds > length * 0.5f && ds < scan && MathF.Abs(ol - laneTarget) < SameLane && v - ov > -0.5f)
            {
                if (ds < blockDs)
                {
                    blockDs = ds;
                    blockLat = ol;
                    blockSpeed = ov;
                }
            }
            else if (MathF.Abs(ds) < length + 1f && MathF.Abs(ol - lateral) < SameLane + 0.4f)
            {
                alongside = true;
                sideLat = ol;
            }
        }

        if (!float.IsPositiveInfinity(blockDs))
        {
            float closing = v - blockSpeed;
            if (blockDs < 6f + MathF.Max(0f, closing) * 2.5f + v * 0.3f)
            {
                // A cautious driver only pulls out to pass a clearly slower car.
                bool worthIt = closing > (1f - Math.Clamp(skill, 0f, 1f)) * 3f;
                if (worthIt && TryPass(r, blockLat, blockDs))
                {
                    laneHold = 2f;
                }
                else
                {
                    follow = blockSpeed + MathF.Max(0f, blockDs - FollowGap) * 0.6f;
                    if (blockDs < FollowGap * 0.6f)
                    {
                        follow = MathF.Min(follow, blockSpeed - 1f);
                    }
                }
            }
        }
        else if (alongside)
        {
            // Give a car alongside room, on whichever side this car already is.
            float away = lateral >= sideLat ? sideLat + PassGap : sideLat - PassGap;
            if (MathF.Abs(away) <= maxLaneOffset && OnRoad(r, progress + 10f, away))
            {
                laneTarget = away;
            }
            laneHold = 1f;
        }
        else
        {
            laneHold -= dt;
            if (laneHold <= 0f && ReturnIsClear())
            {
                laneTarget = CarHandling.MoveTowards(laneTarget, lineOffset, LaneReturnRate * dt);
            }
        }
        return follow;
    }

    /// <summary>Chooses a side to pass a car at <paramref name="blockLat"/>: free of other cars and on the road.</summary>
    private bool TryPass(AIRoute r, float blockLat, float blockDs)
    {
        float left = blockLat - PassGap;
        float right = blockLat + PassGap;
        bool rightFirst = MathF.Abs(right - laneOffset) < MathF.Abs(left - laneOffset);
        for (int k = 0; k < 2; k++)
        {
            float lane = (k == 0) == rightFirst ? right : left;
            if (MathF.Abs(lane) > maxLaneOffset || Occupied(lane, blockDs))
            {
                continue;
            }
            if (!OnRoad(r, progress + blockDs, lane) || !OnRoad(r, progress + blockDs + 15f, lane))
            {
                continue;
            }
            laneTarget = lane;
            return true;
        }
        return false;
    }

    /// <summary>Another car sits in that lane near the stretch where the pass would happen.</summary>
    private bool Occupied(float lane, float blockDs)
    {
        for (int i = 0; i < nearCount; i++)
        {
            float ds = nearDs[i];
            if (ds > -6f && ds < blockDs + 15f && MathF.Abs(nearLat[i] - lane) < SameLane && MathF.Abs(ds - blockDs) > 0.01f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Nobody beside the car on the way back to the line.</summary>
    private bool ReturnIsClear()
    {
        float lo = MathF.Min(lineOffset, lateral) - SameLane;
        float hi = MathF.Max(lineOffset, lateral) + SameLane;
        for (int i = 0; i < nearCount; i++)
        {
            float lat = nearLat[i];
            if (nearDs[i] > -6f && nearDs[i] < 8f && lat > lo && lat < hi && MathF.Abs(lat - lateral) > 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Pulls a lane back towards the line where it would leave the road.</summary>
    private float KeepOnRoad(AIRoute r, float lane)
    {
        lane = Math.Clamp(lane, -maxLaneOffset, maxLaneOffset);
        if (MathF.Abs(lane) <= 0.25f || gameObject.scene?.GetService<ITrackSurface>() is not { } surface)
        {
            return lane;
        }
        // One place along the route for every lane tried.
        var at = r.PositionAt(progress + lookAhead + 6f, ref roadCheckSegment, out var dir);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        for (int i = 0; i < 8 && MathF.Abs(lane) > 0.25f; i++)
        {
            if (OnRoad(surface, at, right, lane))
            {
                break;
            }
            lane -= MathF.Sign(lane) * 0.5f;
        }
        return lane;
    }

    /// <summary>The car's outer side, at a lane and a distance along the route, is on good road.</summary>
    private bool OnRoad(AIRoute r, float s, float lane)
    {
        var surface = gameObject.scene?.GetService<ITrackSurface>();
        if (surface is null || lane == 0f)
        {
            return true;
        }
        var at = r.PositionAt(s, ref roadCheckSegment, out var dir);
        return OnRoad(surface, at, new Vector3(dir.Z, 0f, -dir.X), lane);
    }

    // Callers rule out lane 0 (the route's own line) before coming here.
    private static bool OnRoad(ITrackSurface surface, Vector3 at, Vector3 right, float lane)
    {
        float edge = lane + MathF.Sign(lane) * 1.2f;
        var sample = surface.Sample(at + right * edge);
        return !sample.InBarrier && sample.Grip >= 0.95f;
    }
}
