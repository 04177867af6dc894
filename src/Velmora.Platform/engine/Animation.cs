namespace Velmora.Platform.Engine;

/// <summary>
/// An animation controller: named boolean parameters that scene content (panel slides, say)
/// reacts to. The window reads them; the game sets them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    public IReadOnlyDictionary<string, bool> Parameters => bools;
}

/// <summary>
/// A timed animation on scaled time: plays for <see cref="length"/> seconds when its object is
/// shown (if <see cref="playAutomatically"/>) or when asked, then stops. <see cref="isPlaying"/>
/// is what scene behaviours look at; <see cref="normalizedTime"/> drives what the window shows.
/// </summary>
public sealed class Animation : Component
{
    public float length { get; set; } = 1f;
    public bool playAutomatically { get; set; } = true;
    public bool loop { get; set; }
    public bool isPlaying { get; private set; }
    public float elapsed { get; private set; }
    public float normalizedTime => length > 0 ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;

    public void Play()
    {
        elapsed = 0f;
        isPlaying = length > 0f;
    }

    public void Stop()
    {
        isPlaying = false;
    }

    protected override void OnEnable()
    {
        if (playAutomatically)
        {
            Play();
        }
    }

    protected override void OnDisable() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }
        elapsed += Time.deltaTime;
        if (elapsed >= length)
        {
            if (loop)
            {
                elapsed %= length;
            }
            else
            {
                elapsed = length;
                isPlaying = false;
            }
        }
    }
}
