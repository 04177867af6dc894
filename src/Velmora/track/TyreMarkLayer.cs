using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>
/// The dark streaks sliding tyres leave on the track, kept for the whole race: one mesh of
/// <see cref="Capacity"/> quads made once, filled in turn (the oldest streak goes when it is
/// full), rewritten in place at the end of a frame that added any. Draw-only: a headless run
/// never adds to it.
/// </summary>
public sealed class TyreMarkLayer : Component
{
    public const int Capacity = 2048;

    /// <summary>Lift off the road, so the marks never fight it for depth.</summary>
    public const float Lift = 0.03f;

    private static readonly Color32 Mark = new(18, 18, 20, 150);

    private readonly Vector3[] vertices = new Vector3[Capacity * 4];
    private readonly Vector3[] normals = new Vector3[Capacity * 4];
    private readonly Color32[] colors = new Color32[Capacity * 4];
    private readonly ushort[] indices = new ushort[Capacity * 6];
    private int next;
    private bool changed;

    /// <summary>The marks' mesh, made when first drawn.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>Quads laid so far, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Makes the layer's object with its renderer under <paramref name="root"/>.</summary>
    public static TyreMarkLayer Add(GameObject root)
    {
        var go = root.CreateChild("TyreMarks");
        var layer = go.AddComponent<TyreMarkLayer>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.castShadows = false;
        // Made on first draw: a headless run never builds the arrays' mesh.
        renderer.meshSource = () => layer.Build();
        return layer;
    }

    private Mesh Build()
    {
        Array.Fill(normals, Vector3.UnitY);
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        // Unused quads are fully transparent and of no size.
        Mesh = new Mesh("tyre-marks", vertices, normals, colors, indices);
        return Mesh;
    }

    /// <summary>A streak of <paramref name="width"/> from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public void Add(Vector3 from, Vector3 to, float width)
    {
        if (Mesh is null)
        {
            return;
        }
        var along = to - from;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-4f)
        {
            return;
        }
        var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) * (width * 0.5f);
        var up = new Vector3(0f, Lift, 0f);
        int v = next * 4;
        vertices[v] = from - side + up;
        vertices[v + 1] = from + side + up;
        vertices[v + 2] = to + side + up;
        vertices[v + 3] = to - side + up;
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = Mark;
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        changed = true;
    }

    protected override void LateUpdate()
    {
        if (changed)
        {
            changed = false;
            Mesh?.MarkChanged();
        }
    }
}
