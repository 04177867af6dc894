using Velmora.Platform.Engine.Physics;

namespace Velmora.Audio;

/// <summary>
/// Takes a matching car out of physics on entry: its body becomes kinematic, its collider and
/// the mesh collider of its first child's first child are switched off; then <c>OnEnter</c>
/// runs. A car missing one of these parts stops the steps there, without the event. Nothing
/// is switched back on when it leaves.
/// </summary>
public class TriggerEvents : TagTriggerZone
{
    protected override void Entered(Collider other)
    {
        var car = other.gameObject;
        var body = car.GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }
        body.isKinematic = true;
        var collider = car.GetComponent<Collider>();
        if (collider is null)
        {
            return;
        }
        collider.enabled = false;
        if (car.transform.childCount == 0 || car.transform.GetChild(0).childCount == 0)
        {
            return;
        }
        var mesh = car.transform.GetChild(0).GetChild(0).gameObject.GetComponent<MeshCollider>();
        if (mesh is null)
        {
            return;
        }
        mesh.enabled = false;
        OnEnter.Invoke();
    }
}
