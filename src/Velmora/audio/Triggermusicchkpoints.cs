using Velmora.Platform.Engine.Physics;

namespace Velmora.Audio;

/// <summary>Calls <c>OnEnter</c> and <c>OnExit</c> for matching objects; nothing else.</summary>
public class Triggermusicchkpoints : TagTriggerZone
{
    protected override void Entered(Collider other)
    {
        Log("TriggerEnter");
        OnEnter.Invoke();
    }
}
