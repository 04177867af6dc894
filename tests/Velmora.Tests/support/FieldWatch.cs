using System.Numerics;
using Velmora.Content.Race;
using Velmora.Generation.Tracks;
using Velmora.Platform.Vehicle;
using Velmora.Race;

namespace Velmora.Tests.Support;

/// <summary>
/// Watches every car of a race from the start to its own crossing of the finish line: when it
/// crossed (race seconds), its longest spell at a standstill, and whether it ever left the
/// world (through a barrier, off the ground, or to no number at all). Call <see cref="Observe"/>
/// after each frame; <see cref="AllFinished"/> says when to stop.
/// </summary>
public sealed class FieldWatch
{
    /// <summary>Below this, km/h, a racing car counts as stuck.</summary>
    public const float StuckKmh = 3f;

    private readonly TrackLayout track;
    private readonly List<CarController> cars = [];
    private float[] finish = [];
    private float[] stuck = [];
    private float[] stuckNow = [];
    private float[] lastAhead = [];
    private bool[] left = [];
    private float clock;

    public FieldWatch(TrackLayout track) => this.track = track;

    /// <summary>Index of the player's car in <see cref="Finish"/> (the last one spawned).</summary>
    public int Player => cars.Count - 1;

    public IReadOnlyList<float> Finish => finish;

    public IReadOnlyList<float> LongestStuck => stuck;

    public IReadOnlyList<bool> LeftWorld => left;

    public bool AllFinished => cars.Count > 0 && finish.All(float.IsFinite);

    /// <summary>The player's place among every car by crossing time (unfinished cars count behind).</summary>
    public int PlayerPlace => 1 + finish.Count(t => t < finish[Player]);

    /// <summary>Seconds from the first car's crossing to the fifth's (the whole field with four opponents).</summary>
    public float Spread
    {
        get
        {
            var sorted = finish.Where(float.IsFinite).Order().ToArray();
            return sorted.Length < 2 ? float.NaN : sorted[^1] - sorted[0];
        }
    }

    public void Observe(GameManager race, float dt)
    {
        if (!race.isGameStarted)
        {
            return;
        }
        if (cars.Count == 0)
        {
            foreach (var go in race.allCarsInScene)
            {
                cars.Add(go.GetComponent<CarController>()!);
            }
            int n = cars.Count;
            finish = [.. Enumerable.Repeat(float.PositiveInfinity, n)];
            stuck = new float[n];
            stuckNow = new float[n];
            lastAhead = [.. cars.Select(c => Ahead(c.transform.position))];
            left = new bool[n];
        }
        clock += dt;
        var line = track.FinishLine;
        for (int i = 0; i < cars.Count; i++)
        {
            if (float.IsFinite(finish[i]))
            {
                continue;
            }
            var car = cars[i];
            var p = car.transform.position;
            float ahead = Ahead(p);
            // Over the line from behind it, between the barriers, after most of a lap.
            if (lastAhead[i] < 0f && ahead >= 0f && clock > 15f && MathF.Abs(Vector3.Dot(p - line.Position, line.Right)) < line.Width / 2f + 2f)
            {
                finish[i] = clock;
            }
            lastAhead[i] = ahead;
            stuckNow[i] = MathF.Abs(car.speed) < StuckKmh ? stuckNow[i] + dt : 0f;
            stuck[i] = MathF.Max(stuck[i], stuckNow[i]);
            var s = track.Surface.Sample(p);
            if (!float.IsFinite(p.X + p.Y + p.Z) || (s.InBarrier && s.BarrierDepth > 1f) || MathF.Abs(p.Y - s.GroundHeight) > 3f)
            {
                left[i] = true;
            }
        }
    }

    // Measured from the nose: the finish line's trigger meets a car's contact box, not its centre.
    private float Ahead(Vector3 p) => Vector3.Dot(p - track.FinishLine.Position, track.FinishLine.Forward) + 2.2f;

    /// <summary>Runs a whole field: every car to the line, or <paramref name="maxSeconds"/> of racing.</summary>
    public static FieldWatch Run(GameRace race, int root, float maxSeconds = 240f)
    {
        var watch = new FieldWatch(TrackCatalog.Build(root));
        int limit = (int)((maxSeconds + RaceCameras.IntroSeconds) / GameRace.Dt);
        for (int f = 0; f < limit && !watch.AllFinished; f++)
        {
            race.Step();
            watch.Observe(race.Race, GameRace.Dt);
        }
        return watch;
    }
}
