using Velmora.Platform.Engine;

namespace Velmora.Platform.Cinematics;

/// <summary>A bound action of a cutscene, called once when the playhead reaches <paramref name="time"/> (seconds).</summary>
public readonly record struct CutsceneMark(float time, Action action);

/// <summary>A shot of a cutscene: from <paramref name="start"/> (seconds) until the next shot starts, <paramref name="camera"/> is raised.</summary>
public readonly record struct CutsceneShot(float start, VirtualCamera camera);

/// <summary>
/// Plays a cutscene on scaled game time (a time scale of 0 holds it). Every frame while
/// playing, the playhead advances by the frame time; marks whose time has been reached are
/// called once each, in time order (list order on equal times); the current shot's camera has
/// its priority raised by <see cref="shotPriorityBoost"/>, and lowered again when the shot
/// ends. At <see cref="duration"/> the remaining marks run, the shot ends, and then
/// <see cref="end"/> is called once.
/// </summary>
public sealed class CutscenePlayer : Component
{
    private readonly List<CutsceneMark> pending = [];
    private VirtualCamera? raised;

    /// <summary>Length in seconds.</summary>
    public float duration { get; set; } = 5f;

    public bool playOnAwake { get; set; } = true;

    public List<CutsceneMark> marks { get; } = [];

    public List<CutsceneShot> shots { get; } = [];

    /// <summary>Called once when the cutscene reaches its end.</summary>
    public Action? end { get; set; }

    /// <summary>Added to a shot camera's priority while its shot is current.</summary>
    public int shotPriorityBoost { get; set; } = 100;

    /// <summary>Seconds played.</summary>
    public float time { get; private set; }

    public bool isPlaying { get; private set; }

    public void AddMark(float at, Action action) => marks.Add(new CutsceneMark(at, action));

    public void AddShot(float start, VirtualCamera camera) => shots.Add(new CutsceneShot(start, camera));

    protected override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <summary>Starts from the beginning; every mark will be called again.</summary>
    public void Play()
    {
        time = 0f;
        pending.Clear();
        pending.AddRange(marks);
        // Stable by time: marks on the same time keep their list order.
        for (int i = 1; i < pending.Count; i++)
        {
            var m = pending[i];
            int j = i - 1;
            while (j >= 0 && pending[j].time > m.time)
            {
                pending[j + 1] = pending[j];
                j--;
            }
            pending[j + 1] = m;
        }
        isPlaying = true;
        SetShot(CurrentShot());
    }

    /// <summary>Stops where it is, without the remaining marks or the end action.</summary>
    public void Stop()
    {
        isPlaying = false;
        SetShot(null);
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }
        time = MathF.Min(time + Time.deltaTime, duration);
        FireDueMarks();
        if (!isPlaying)
        {
            return;
        }
        if (time >= duration)
        {
            isPlaying = false;
            SetShot(null);
            end?.Invoke();
            return;
        }
        SetShot(CurrentShot());
    }

    private void FireDueMarks()
    {
        while (pending.Count > 0 && pending[0].time <= time + 1e-5f)
        {
            var m = pending[0];
            pending.RemoveAt(0);
            m.action();
            if (!isPlaying)
            {
                // A mark stopped the cutscene.
                return;
            }
        }
    }

    private VirtualCamera? CurrentShot()
    {
        VirtualCamera? current = null;
        float best = float.NegativeInfinity;
        foreach (var s in shots)
        {
            if (s.start <= time + 1e-5f && s.start >= best)
            {
                best = s.start;
                current = s.camera;
            }
        }
        return current;
    }

    private void SetShot(VirtualCamera? cam)
    {
        if (cam == raised)
        {
            return;
        }
        if (raised is not null)
        {
            raised.priority -= shotPriorityBoost;
        }
        raised = cam;
        if (raised is not null)
        {
            raised.priority += shotPriorityBoost;
        }
    }
}
