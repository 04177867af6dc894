using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Audio;

/// <summary>Toggles the zone's own sound (playing ↔ stopped) on each matching entry, then calls <c>OnEnter</c>.</summary>
public class Triggermusic : TagTriggerZone
{
    protected override void Entered(Collider other)
    {
        Log("TriggerEnter");
        var source = GetComponent<AudioSource>();
        if (source is not null)
        {
            if (source.isPlaying)
            {
                source.Stop();
            }
            else
            {
                source.Play();
            }
        }
        OnEnter.Invoke();
    }
}
