namespace Velmora.Platform.Engine;

/// <summary>
/// The engine's clock. The host advances it once per frame; tests step it by hand.
/// Frame time is clamped to <see cref="MaximumDeltaTime"/> so a stalled window cannot fling cars;
/// scaled values stand still at a time scale of 0.
/// </summary>
public sealed class Time
{
    /// <summary>Fixed physics step (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Largest frame time taken from the host.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private float m_timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (or of the physics step while one runs).</summary>
    public float deltaTime { get; private set; }

    /// <summary>Unscaled, clamped seconds of the current frame.</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float time { get; private set; }

    /// <summary>Unscaled seconds since the engine started.</summary>
    public float unscaledTime { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public float fixedTime { get; private set; }

    public float fixedDeltaTime => FixedDeltaTime;

    /// <summary>Frames run so far.</summary>
    public int frameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long fixedStepCount { get; private set; }

    public bool inFixedStep { get; private set; }

    private float frameDelta;

    public float timeScale
    {
        get => m_timeScale;
        set => m_timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more") : value;
    }

    /// <summary>The clock's running totals, bit for bit (a replay starts its race from the recorded ones).</summary>
    public ClockState Snapshot() => new(time, unscaledTime, fixedTime, frameCount, fixedStepCount);

    /// <summary>Sets the running totals to a <see cref="Snapshot"/>: later frames then add up exactly as they did.</summary>
    public void Restore(ClockState state)
    {
        time = state.Time;
        unscaledTime = state.UnscaledTime;
        fixedTime = state.FixedTime;
        frameCount = state.FrameCount;
        fixedStepCount = state.FixedStepCount;
    }

    internal void BeginFrame(float hostSeconds)
    {
        // A host clock that misbehaves (NaN) must not poison every later time value.
        unscaledDeltaTime = float.IsNaN(hostSeconds) ? 0f : Math.Clamp(hostSeconds, 0f, MaximumDeltaTime);
        frameDelta = unscaledDeltaTime * m_timeScale;
        deltaTime = frameDelta;
        time += frameDelta;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        deltaTime = FixedDeltaTime;
    }

    internal void EndFixedStep()
    {
        inFixedStep = false;
        fixedTime += FixedDeltaTime;
        fixedStepCount++;
        deltaTime = frameDelta;
    }
}
