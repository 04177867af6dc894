namespace Velmora.Race;

/// <summary>
/// Counts one car's laps from its distance along a closed track (0 at the finish line, growing
/// in the direction of travel up to the track's length). Each sample is unwrapped into a running
/// distance: a step that goes past the line forward adds a lap's worth, one that goes back over
/// it takes it away again. A lap counts the first time the running distance passes the next
/// whole lap, so backing over the line and driving over it again, or any number of crossings in
/// one step, never counts a lap twice. Crossing times are found between the two samples.
/// </summary>
public sealed class LapCounter
{
    private readonly float length;
    private readonly List<float> crossings = [];
    private bool started;
    private float last;
    private float lastTime;

    /// <param name="length">The lap's length in metres.</param>
    public LapCounter(float length)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "a lap needs a positive length");
        }
        this.length = length;
    }

    /// <summary>Running distance in metres since the race started (a car on the grid starts at its grid distance).</summary>
    public float Progress { get; private set; }

    /// <summary>Whole laps completed so far (the line crossings counted).</summary>
    public int Laps => crossings.Count;

    /// <summary>Race time of each counted crossing, in seconds.</summary>
    public IReadOnlyList<float> Crossings => crossings;

    /// <summary>Takes the car's distance along the track at a moment of the race; returns the laps completed by it (usually 0 or 1).</summary>
    public int Sample(float distance, float time)
    {
        if (!float.IsFinite(distance))
        {
            return 0;
        }
        float d = ((distance % length) + length) % length;
        if (!started)
        {
            started = true;
            Progress = d;
            last = d;
            lastTime = time;
            return 0;
        }
        float step = d - last;
        // The shorter way round: a car never covers half a lap between two samples.
        if (step > length / 2f)
        {
            step -= length;
        }
        else if (step < -length / 2f)
        {
            step += length;
        }
        float before = Progress;
        Progress += step;
        last = d;
        int added = 0;
        while (Progress >= (crossings.Count + 1) * length)
        {
            float line = (crossings.Count + 1) * length;
            // Timed where the step meets the line, the step taken as straight and even.
            float f = before < line && Progress > before ? (line - before) / (Progress - before) : 1f;
            crossings.Add(lastTime + (time - lastTime) * Math.Clamp(f, 0f, 1f));
            added++;
        }
        lastTime = time;
        return added;
    }

    /// <summary>Each completed lap's time: the first from <paramref name="start"/> (the race's start) to the first crossing.</summary>
    public float[] LapTimes(float start = 0f)
    {
        var laps = new float[crossings.Count];
        float from = start;
        for (int i = 0; i < laps.Length; i++)
        {
            laps[i] = crossings[i] - from;
            from = crossings[i];
        }
        return laps;
    }
}
