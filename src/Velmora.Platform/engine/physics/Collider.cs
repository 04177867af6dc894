using System.Numerics;

namespace Velmora.Platform.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Triggers report contacts to the components of both
/// objects (enter once per contact, exit once when it ends); a contact needs a rigid body on
/// at least one side. Shapes are in the object's local space, scaled by its transform.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }

    /// <summary>Shape centre in local space.</summary>
    public Vector3 center { get; set; }

    /// <summary>The rigid body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    internal Vector3 prevCenter;
    internal bool hasPrev;

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => transform.TransformPoint(center);

    /// <summary>Radius of a sphere around the shape (used to skip far pairs).</summary>
    internal abstract float BoundingRadius { get; }

    protected override void OnDisable() => hasPrev = false;
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    public Vector3 WorldHalfExtents => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    internal override float BoundingRadius => WorldHalfExtents.Length();
}

/// <summary>A sphere.</summary>
public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    internal override float BoundingRadius => WorldRadius;
}

/// <summary>A body's detailed collision shape; contacts use its bounding box.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh { get; set; }

    internal Vector3 LocalHalfExtents => sharedMesh is null ? new Vector3(0.5f) : (sharedMesh.BoundsMax - sharedMesh.BoundsMin) * 0.5f;

    internal Vector3 LocalBoxCenter => sharedMesh is null ? center : center + (sharedMesh.BoundsMax + sharedMesh.BoundsMin) * 0.5f;

    internal override float BoundingRadius => (LocalHalfExtents * Vector3.Abs(transform.lossyScale)).Length();
}
