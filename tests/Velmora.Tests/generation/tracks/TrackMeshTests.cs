/*
 * Checks the generated meshes of each catalogue track: sound geometry within a size budget, road
 * chunks that join up round the lap, and ground that stays below the road. The track is built anew
 * for each case and is only read afterwards. Long loops over vertices and triangles use a plain
 * comparison with Assert.Fail, so a message is put together when something is wrong and not for
 * every element.
 */
using System.Numerics;
using Velmora.Generation.Tracks;
using static Velmora.Tests.Generation.Tracks.TrackProbe;

namespace Velmora.Tests.Generation.Tracks;

public class TrackMeshTests
{
    public static TheoryData<int> Tracks => AllTracks;

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Meshes_are_well_formed_and_within_budget(int index)
    {
        var track = TrackCatalog.Build(index);
        int triangles = 0;
        // The crate mesh is not among the World meshes, so it is added here to get the same checks
        // and count towards the total.
        foreach (var mesh in track.Meshes.World.Append(track.Meshes.Crate))
        {
            // With at most 65535 vertices, the highest index is 65534, which fits in 16 bits.
            Assert.True(mesh.Vertices.Length <= 65535, mesh.Name);
            Assert.True(mesh.TriangleCount > 0, $"{mesh.Name} is empty");
            Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
                Assert.True(a < mesh.Vertices.Length && b < mesh.Vertices.Length && c < mesh.Vertices.Length, mesh.Name);
                // Wound to face the way its normals point, so culling keeps the right side.
                var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
                // The three normals are added because they may differ on a curved surface. A
                // triangle with no area gives 0 and passes; a negative result means that the
                // winding opposes the normals.
                if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f)
                {
                    Assert.Fail($"{mesh.Name} triangle {t / 3} faces backwards");
                }
            }
            triangles += mesh.TriangleCount;
        }
        Assert.True(triangles < 60000, $"{triangles} triangles");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Road_chunks_cover_the_lap_in_cullable_pieces_facing_up(int index)
    {
        var track = TrackCatalog.Build(index);
        float covered = 0f;
        foreach (var chunk in track.Meshes.Chunks)
        {
            // Here covered holds the end of the previous chunk, so chunks must come in lap order,
            // the first starting at 0. A gap or overlap of more than about 1 cm fails.
            Assert.Equal(covered, chunk.StartDistance, 1e-2f);
            Assert.InRange(chunk.EndDistance - chunk.StartDistance, 40f, 90f);
            covered = chunk.EndDistance;
            // Known before the kerbs are made, so the look has a renderer exactly where they are.
            Assert.Equal(chunk.HasKerbs, chunk.Kerbs is not null);
            // An upward part above 0.5 keeps each normal within 60 degrees of straight up.
            Assert.DoesNotContain(chunk.Road.Normals, n => n.Y <= 0.5f);
            var size = chunk.Road.BoundsMax - chunk.Road.BoundsMin;
            // Height is left out: the larger of the two horizontal extents is what counts.
            Assert.True(MathF.Max(size.X, size.Z) < 120f, $"{chunk.Road.Name} is too big to cull");
        }
        Assert.Equal(track.Length, covered, 1e-2f);
        // Only bending stretches get kerbs.
        Assert.Contains(track.Meshes.Chunks, c => c.Kerbs is null);
        Assert.Contains(track.Meshes.Chunks, c => c.Kerbs is not null);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Ground_reaches_well_past_the_track_and_sits_under_the_road(int index)
    {
        var track = TrackCatalog.Build(index);
        var ground = track.Meshes.Ground;
        // The track's bounds are flat, with their Y holding world Z, which is why Z is compared
        // with Y here.
        Assert.True(ground.BoundsMin.X < track.BoundsMin.X - 200f && ground.BoundsMin.Z < track.BoundsMin.Y - 200f);
        Assert.True(ground.BoundsMax.X > track.BoundsMax.X + 200f && ground.BoundsMax.Z > track.BoundsMax.Y + 200f);
        // Ground vertices near the road are below it, so it never pokes through.
        foreach (var v in ground.Vertices)
        {
            // Vertices more than 20 m beyond the barrier offset are dropped before they are
            // projected. The projected distance below then decides which of the rest are compared.
            if (track.Surface.DistanceToCentreline(v) > track.BarrierOffset + 20f)
            {
                continue;
            }
            var at = Project(track, v);
            if (at.Off < track.BarrierOffset)
            {
                // Ground level with the road fails as well, so it must lie strictly below.
                if (v.Y >= at.Height)
                {
                    Assert.Fail($"ground above the road at {v}");
                }
            }
        }
    }
}
