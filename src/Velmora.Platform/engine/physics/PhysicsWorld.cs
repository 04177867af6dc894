using System.Numerics;

namespace Velmora.Platform.Engine.Physics;

/// <summary>
/// The 3D physics step: moves the rigid bodies, then finds trigger contacts. A new contact is
/// looked for along the whole motion of the step (both shapes sampled at short intervals
/// between their old and new places), so a fast car cannot pass a thin gate unseen; a contact
/// ends when the shapes no longer overlap at the end of a step. Enter and exit are each
/// reported once per contact, to the enabled components of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> live = [];
    private readonly List<Vector3> liveCenters = [];
    private readonly List<Rigidbody?> liveBodies = [];

    // Each shape's bounding radius and smallest half extent, worked out once per step.
    private readonly List<float> liveRadii = [];
    private readonly List<float> liveExtents = [];

    // Each shape's path over the step as a ball: the middle of the path and half its length.
    private readonly List<Vector3> liveMids = [];
    private readonly List<float> liveHalfPaths = [];

    // Room for more contacts than a race ever has open at once: a new most-at-once mid-race
    // would otherwise grow these (allocate) in the middle of a frame.
    private const int ContactRoom = 64;
    private List<Contact> contacts = new(ContactRoom);
    private List<Contact> nextContacts = new(ContactRoom);
    private readonly HashSet<long> contactKeys = new(ContactRoom);
    private readonly List<Contact> exits = new(ContactRoom);
    private readonly List<Contact> enters = new(ContactRoom);

    internal PhysicsWorld(World world) => this.world = world;

    private readonly record struct Contact(Collider A, Collider B)
    {
        public long Key => Pack(A, B);
    }

    private static long Pack(Collider a, Collider b)
    {
        long x = a.creationOrder, y = b.creationOrder;
        return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
    }

    /// <summary>Contacts currently open.</summary>
    public int ContactCount => contacts.Count;

    public bool IsTouching(Collider a, Collider b) => contactKeys.Contains(Pack(a, b));

    /// <summary>
    /// Says an object was moved by a jump (a reset onto the track), so its next step is not
    /// swept along the jump and cannot touch gates on the way.
    /// </summary>
    public void Teleported(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Collider>(true))
        {
            c.hasPrev = false;
        }
    }

    internal void ForgetContacts(GameObject go)
    {
        // An object leaving the world gets no exit: it is simply gone from every contact.
        for (int i = contacts.Count - 1; i >= 0; i--)
        {
            var c = contacts[i];
            if (c.A.gameObject == go || c.B.gameObject == go)
            {
                contactKeys.Remove(c.Key);
                contacts.RemoveAt(i);
            }
        }
    }

    internal void Simulate(float dt)
    {
        foreach (var c in world.ComponentsOf<Rigidbody>())
        {
            var rb = (Rigidbody)c;
            if (rb.isActiveAndEnabled)
            {
                rb.Integrate(dt);
            }
        }
        FindContacts();
    }

    private void FindContacts()
    {
        live.Clear();
        liveCenters.Clear();
        liveBodies.Clear();
        liveRadii.Clear();
        liveExtents.Clear();
        liveMids.Clear();
        liveHalfPaths.Clear();
        foreach (var c in world.ComponentsOf<Collider>())
        {
            var col = (Collider)c;
            if (!col.isActiveAndEnabled)
            {
                continue;
            }
            var now = WorldShape.CenterOf(col);
            if (!col.hasPrev)
            {
                col.prevCenter = now;
                col.hasPrev = true;
            }
            live.Add(col);
            liveCenters.Add(now);
            liveBodies.Add(col.attachedRigidbody);
            liveRadii.Add(col.BoundingRadius);
            liveExtents.Add(MinExtent(col));
            liveMids.Add((col.prevCenter + now) * 0.5f);
            liveHalfPaths.Add(Vector3.Distance(col.prevCenter, now) * 0.5f);
        }

        nextContacts.Clear();
        enters.Clear();
        exits.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            for (int j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                if (!a.isTrigger && !b.isTrigger)
                {
                    continue;
                }
                var ra = liveBodies[i];
                var rb = liveBodies[j];
                if ((ra is null && rb is null) || (ra is not null && ra == rb))
                {
                    continue;
                }
                float reach = liveRadii[i] + liveRadii[j];
                // Shapes whose paths over the step stay apart by more than their sizes neither
                // touch now nor met on the way.
                float apart = (reach + liveHalfPaths[i] + liveHalfPaths[j]) * 1.001f + 0.01f;
                if (Vector3.DistanceSquared(liveMids[i], liveMids[j]) > apart * apart)
                {
                    continue;
                }
                long key = Pack(a, b);
                bool open = contactKeys.Contains(key);
                bool touching = open
                    ? Touching(a, liveCenters[i], b, liveCenters[j], reach)
                    : SweptTouching(a, b, liveCenters[i], liveCenters[j], reach, MathF.Min(liveExtents[i], liveExtents[j]));
                if (touching)
                {
                    var contact = a.creationOrder < b.creationOrder ? new Contact(a, b) : new Contact(b, a);
                    nextContacts.Add(contact);
                    if (!open)
                    {
                        enters.Add(contact);
                    }
                }
            }
        }
        foreach (var c in contacts)
        {
            if (!ContainsKey(nextContacts, c.Key))
            {
                exits.Add(c);
            }
        }
        (contacts, nextContacts) = (nextContacts, contacts);
        contactKeys.Clear();
        foreach (var c in contacts)
        {
            contactKeys.Add(c.Key);
        }
        for (int i = 0; i < live.Count; i++)
        {
            live[i].prevCenter = liveCenters[i];
        }

        foreach (var c in exits)
        {
            Dispatch(c.A, c.B, enter: false);
            Dispatch(c.B, c.A, enter: false);
        }
        foreach (var c in enters)
        {
            if (c.A.isActiveAndEnabled && c.B.isActiveAndEnabled)
            {
                Dispatch(c.A, c.B, enter: true);
                Dispatch(c.B, c.A, enter: true);
            }
        }
    }

    private static bool ContainsKey(List<Contact> list, long key)
    {
        foreach (var c in list)
        {
            if (c.Key == key)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Touching(Collider a, Vector3 ca, Collider b, Vector3 cb, float reach)
    {
        if (Vector3.DistanceSquared(ca, cb) > reach * reach)
        {
            return false;
        }
        return WorldShape.Overlap(WorldShape.Of(a, ca), WorldShape.Of(b, cb));
    }

    private static bool SweptTouching(Collider a, Collider b, Vector3 endA, Vector3 endB, float reach, float smallestExtent)
    {
        var startA = a.prevCenter;
        var startB = b.prevCenter;
        // Relative motion decides how finely the step is sampled.
        var rel = (endA - startA) - (endB - startB);
        float travel = rel.Length();
        // Skip pairs that stay far apart over the whole step.
        if (SegmentDistance(startA - startB, endA - endB) > reach)
        {
            return false;
        }
        float finest = MathF.Max(0.05f, smallestExtent);
        int samples = Math.Clamp((int)MathF.Ceiling(travel / finest), 1, 64);
        for (int s = 1; s <= samples; s++)
        {
            float t = (float)s / samples;
            if (Touching(a, Vector3.Lerp(startA, endA, t), b, Vector3.Lerp(startB, endB, t), reach))
            {
                return true;
            }
        }
        return false;
    }

    // Closest distance to the origin of the segment p0→p1.
    private static float SegmentDistance(Vector3 p0, Vector3 p1)
    {
        var d = p1 - p0;
        float len2 = d.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(-Vector3.Dot(p0, d) / len2, 0f, 1f);
        return (p0 + d * t).Length();
    }

    private static float MinExtent(Collider c) => c switch
    {
        SphereCollider s => s.WorldRadius,
        BoxCollider b => MathF.Min(b.WorldHalfExtents.X, MathF.Min(b.WorldHalfExtents.Y, b.WorldHalfExtents.Z)),
        MeshCollider m => MathF.Min(m.LocalHalfExtents.X, MathF.Min(m.LocalHalfExtents.Y, m.LocalHalfExtents.Z)),
        _ => 0.25f,
    };

    private static void Dispatch(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        if (go.destroyed || !go.activeInHierarchy)
        {
            return;
        }
        DispatchTo(go, other, enter);
        var body = self.attachedRigidbody;
        if (body is not null && body.gameObject != go)
        {
            DispatchTo(body.gameObject, other, enter);
        }
    }

    private static void DispatchTo(GameObject go, Collider other, bool enter)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.enabled || c is Collider)
            {
                continue;
            }
            if (enter)
            {
                c.CallTriggerEnter(other);
            }
            else
            {
                c.CallTriggerExit(other);
            }
        }
    }
}
