using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;

namespace Velmora.Audio;

/// <summary>Silences the crowd source on <see cref="musicof"/> when the zone starts, and the player's car's own source when it drives in.</summary>
public class Crowd_music : Component
{
    public GameObject? musicon;

    /// <summary>Carries the crowd source switched off at start.</summary>
    public GameObject? musicof;

    protected override void Start()
    {
        var crowd = musicof?.GetComponent<AudioSource>();
        if (crowd is not null)
        {
            crowd.enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player")
        {
            return;
        }
        var source = other.gameObject.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.enabled = false;
        }
    }
}
