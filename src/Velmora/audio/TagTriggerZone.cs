using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Platform.Engine.UI;

namespace Velmora.Audio;

/// <summary>
/// A trigger volume that reacts to objects carrying one of <see cref="tags"/>. The list is
/// walked in order and the action runs once per matching entry, so a tag listed twice acts
/// twice and an empty list makes the zone inert.
/// </summary>
public abstract class TagTriggerZone : Component
{
    public string[] tags = [];

    /// <summary>Listeners called on a matching entry.</summary>
    public UIEvent OnEnter = new();

    /// <summary>Listeners called on a matching exit.</summary>
    public UIEvent OnExit = new();

    protected sealed override void OnTriggerEnter(Collider other)
    {
        foreach (var t in tags)
        {
            if (other.gameObject.CompareTag(t))
            {
                Entered(other);
            }
        }
    }

    protected sealed override void OnTriggerExit(Collider other)
    {
        foreach (var t in tags)
        {
            if (other.gameObject.CompareTag(t))
            {
                OnExit.Invoke();
            }
        }
    }

    /// <summary>One matching entry.</summary>
    protected abstract void Entered(Collider other);
}
