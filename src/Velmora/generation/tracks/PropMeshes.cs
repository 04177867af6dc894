using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>
/// Meshes of the race props: checkpoint gates, the finish gantry and the boost canister. Each is
/// built once per size and shared by every level that uses it.
/// </summary>
internal static class PropMeshes
{
    public const float GateHeight = 6f;
    private const float PostSize = 0.7f;
    /// <summary>Height of a checkpoint gate's banner, which carries its sign.</summary>
    public const float BannerHeight = 1.9f;

    private static readonly Dictionary<(string, int), Mesh> cache = [];
    private static readonly Lock gate = new();

    public static readonly Color GateGlow = new(1f, 0.58f, 0.1f);
    public static readonly Color GateTrim = new(1f, 0.95f, 0.8f);
    public static readonly Color BoostGlow = new(0.25f, 0.85f, 1f);

    /// <summary>Two glowing posts and a banner spanning <paramref name="width"/> metres, in the gate's own space (+Z through it).</summary>
    public static Mesh CheckpointGate(float width) => Cached("gate", width, () =>
    {
        var b = new MeshBuilder();
        float half = width / 2f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(side * half, GateHeight / 2f, 0f), new Vector3(PostSize, GateHeight, PostSize), GateGlow, top: GateTrim);
            // A light band round each post near its foot.
            b.Box(new Vector3(side * half, 1.2f, 0f), new Vector3(PostSize + 0.12f, 0.25f, PostSize + 0.12f), GateTrim);
        }
        b.Box(new Vector3(0f, GateHeight - BannerHeight / 2f, 0f), new Vector3(width, BannerHeight, 0.3f), GateGlow);
        b.Box(new Vector3(0f, GateHeight - BannerHeight - 0.08f, 0f), new Vector3(width, 0.16f, 0.34f), GateTrim);
        return b.ToMesh("checkpoint-gate");
    });

    /// <summary>The finish gantry: dark posts and a chequered banner over the line.</summary>
    public static Mesh FinishGantry(float width) => Cached("finish", width, () =>
    {
        var b = new MeshBuilder();
        var post = new Color(0.16f, 0.17f, 0.2f);
        var black = new Color(0.06f, 0.06f, 0.07f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        float half = width / 2f;
        float height = GateHeight + 1f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(side * half, height / 2f, 0f), new Vector3(0.8f, height, 0.8f), post);
        }
        int squares = Math.Max(4, (int)MathF.Round(width / 1.2f));
        float size = width / squares;
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                var color = (row + k) % 2 == 0 ? black : white;
                float x = -half + (k + 0.5f) * size;
                b.Box(new Vector3(x, height - 0.45f - row * 0.9f, 0f), new Vector3(size, 0.9f, 0.3f), color);
            }
        }
        return b.ToMesh("finish-gantry");
    });

    /// <summary>The boost canister, standing on its base at the origin.</summary>
    public static Mesh BoostCanister() => Cached("nos", 0f, () =>
    {
        var b = new MeshBuilder();
        var cap = new Color(0.92f, 0.95f, 1f);
        var band = new Color(1f, 0.55f, 0.1f);
        Cylinder(b, new Vector3(0f, 0.15f, 0f), 0.42f, 0.9f, 10, BoostGlow, cap);
        Cylinder(b, new Vector3(0f, 0.5f, 0f), 0.45f, 0.16f, 10, band, band);
        Cylinder(b, new Vector3(0f, 1.05f, 0f), 0.18f, 0.22f, 8, cap, cap);
        return b.ToMesh("nos-canister");
    });

    /// <summary>A closed vertical cylinder standing on <paramref name="baseCenter"/>.</summary>
    private static void Cylinder(MeshBuilder b, Vector3 baseCenter, float radius, float height, int sides, Color side, Color caps)
    {
        var top = baseCenter + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var o0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
            var o1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
            // Wound so every face points outwards.
            b.Quad(baseCenter + o0, baseCenter + o1, top + o1, top + o0, side);
            b.Triangle(top, top + o0, top + o1, caps);
            b.Triangle(baseCenter, baseCenter + o1, baseCenter + o0, caps);
        }
    }

    private static Mesh Cached(string kind, float size, Func<Mesh> make)
    {
        var key = (kind, (int)MathF.Round(size * 10f));
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var mesh))
            {
                mesh = make();
                cache[key] = mesh;
            }
            return mesh;
        }
    }
}
