using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>A car's elapsed-time counter (it counts up, whatever its field's name); the finish line stops it.</summary>
public class Timer : Component
{
    /// <summary>The timer that started last.</summary>
    public static Timer? instance;

    /// <summary>Seconds counted while running.</summary>
    public float timeRemaining;

    /// <summary>For a computer-driven car, its spawn number minus one.</summary>
    public int carindex;

    public bool timerIsRunning = true;

    protected override void Start() => instance = this;

    protected override void Update()
    {
        if (timerIsRunning)
        {
            timeRemaining += Time.deltaTime;
        }
    }
}
