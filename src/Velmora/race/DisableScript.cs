using System.Collections;
using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>
/// Hides its object once the object's animation has finished, checking at once when enabled and
/// then every 0.1 s. Put it after the <see cref="Animation"/> on the object, so the animation has
/// started by the time the first check runs.
/// </summary>
public class DisableScript : Component
{
    private Animation? anim;

    /// <summary>Seconds between checks while the animation plays.</summary>
    public const float CheckInterval = 0.1f;

    protected override void OnEnable()
    {
        anim = GetComponent<Animation>();
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (anim is { isPlaying: true })
        {
            yield return new WaitForSeconds(CheckInterval);
        }
        gameObject.SetActive(false);
    }
}
