/*
 * Keeps one node of the scene hierarchy, storing only local position, rotation and scale and
 * deriving the world values from them. Setters for world values convert through the parent into
 * local ones, so all changes end in the local fields and in MarkDirty, which invalidates the node
 * and its descendants. Reading a world value calls Refresh, which recomputes a stale cache after
 * bringing the ancestors up to date. SetParent alone changes the links, keeping parent and
 * children in step and telling the world and the owner.
 */
using System.Numerics;

namespace Velmora.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered
/// children. World values are derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the cache. Once SetParent has finished, a clean
    /// node has only clean ancestors, since Refresh updates the parent first and MarkDirty spreads
    /// downwards.
    /// </summary>
    private bool dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public ListView<Transform> Children => new(children);
    public string name => gameObject.name;
    public Transform root => parent is null ? this : parent.root;

    public Vector3 localPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (parent is null)
            {
                localPosition = value;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            if (parent is null)
            {
                localRotation = value;
            }
            else
            {
                // Solves world = parent * local for local: under a parent yawed 90 degrees, a
                // world yaw of 120 is stored as 30.
                localRotation = Quaternion.Inverse(parent.rotation) * value;
            }
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>Scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    public Vector3 forward => MathUtil.Forward(rotation);
    public Vector3 right => MathUtil.Right(rotation);
    public Vector3 up => MathUtil.Up(rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, so the sibling order stays too.
        if (newParent == parent)
        {
            return;
        }
        // Walks up from the new parent; a cycle would make root and Refresh recurse without end.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
            }
        }
        // World values and activity must be read before the links change, because they depend on
        // the old parent.
        var worldPos = position;
        var worldRot = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        gameObject.world?.HierarchyChanged();
        // With a new parent at x 4, unrotated and unscaled, a node at world x 10 gets local x 6;
        // without this step it keeps local x 10 and lands at 14. Local scale is kept either way,
        // so world scale may change.
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        // Needed when the local values were kept, as no setter has then invalidated the cache.
        MarkDirty();
        gameObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root also gives 0.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName)
            {
                return c;
            }
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>
    /// Applies rotation only, so the vector's length is kept whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not the parent's.
    /// </summary>
    public void Rotate(float x, float y, float z) => localRotation = localRotation * MathUtil.Euler(x, y, z);

    public void LookAt(Vector3 worldTarget) => rotation = MathUtil.LookRotation(worldTarget - position);

    public void LookAt(Transform target) => LookAt(target.position);

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so a transform counts as a child of itself.
        for (var p = this; p is not null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    private void MarkDirty()
    {
        // Only a stale leaf can stop here; a node with children still passes the mark on.
        if (dirty && children.Count == 0)
        {
            return;
        }
        dirty = true;
        foreach (var c in children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        // Row vectors apply the left factor first: with scale 2 and translation 5, x 1 becomes 7,
        // where the reverse order would give 12.
        var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = m_localRotation;
        }
        else
        {
            worldMatrix = local * parent.localToWorldMatrix;
            // Quaternions compose in the opposite order to the matrices above. Normalizing keeps
            // rounding errors from building up along a deep chain.
            worldRotation = Quaternion.Normalize(parent.rotation * m_localRotation);
        }
        dirty = false;
    }
}
