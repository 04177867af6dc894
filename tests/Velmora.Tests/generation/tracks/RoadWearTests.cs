using System.Numerics;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;

namespace Velmora.Tests.Generation.Tracks;

public class RoadWearTests
{
    public static TheoryData<int> Tracks => TrackProbe.AllTracks;

    /// <summary>One road vertex on the asphalt's level, with where it sits across the road.</summary>
    private readonly record struct Across(int Sample, float Lateral, float Line, Color32 Color);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_asphalt_darkens_along_the_line_the_computer_cars_drive_and_not_at_the_edges(int index)
    {
        var track = TrackCatalog.Build(index);
        var plain = ThemePalette.For(track.Definition.Theme).Asphalt.ToColor32();
        float half = track.RoadWidth / 2f;
        int onLine = 0, edges = 0;
        foreach (var v in AsphaltVertices(track))
        {
            float fromLine = MathF.Abs(v.Lateral - v.Line);
            if (fromLine < 0.1f)
            {
                float darker = 1f - Luma(v.Color) / Luma(plain);
                Assert.InRange(darker, 0.03f, 0.16f);
                onLine++;
            }
            else if (MathF.Abs(v.Lateral) > half - 0.05f)
            {
                // The edge is shared with the run-off's strip: the asphalt's own vertex there is plain.
                edges += v.Color == plain ? 1 : 0;
            }
            else if (fromLine > TrackMeshBuilder.WearHalfWidth + 0.05f)
            {
                // Beside the band, out to the road's edges: the plain asphalt.
                Assert.Equal(plain, v.Color);
            }
        }
        // A vertex on the line, and plain asphalt at both edges, in every row of the lap.
        int rows = track.Centerline.Count + track.Meshes.Chunks.Count;
        Assert.Equal(rows, onLine);
        Assert.Equal(2 * rows, edges);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(13)]
    public void The_band_is_darkest_through_the_corners_and_varies_along_the_straights(int index)
    {
        var track = TrackCatalog.Build(index);
        var plain = ThemePalette.For(track.Definition.Theme).Asphalt.ToColor32();
        var line = AsphaltVertices(track)
            .Where(v => MathF.Abs(v.Lateral - v.Line) < 0.1f)
            .Select(v => (Bend: MathF.Abs(track.Centerline[v.Sample].Curvature), Darker: 1f - Luma(v.Color) / Luma(plain)))
            .OrderBy(v => v.Bend)
            .ToArray();
        int tenth = line.Length / 10;
        var straight = line.Take(tenth).Select(v => v.Darker).ToArray();
        var tight = line.Skip(line.Length - tenth).Select(v => v.Darker).ToArray();
        Assert.True(tight.Average() > straight.Average() * 1.4f, $"corners {tight.Average():0.000}, straights {straight.Average():0.000}");
        // Not one even stripe where the road runs straight either.
        Assert.True(straight.Max() - straight.Min() > 0.01f, $"straights from {straight.Min():0.000} to {straight.Max():0.000}");
    }

    /// <summary>
    /// Every road-mesh vertex at the asphalt's level inside the road's edges, with the racing
    /// line's offset at its row taken from the first computer car's route.
    /// </summary>
    private static IEnumerable<Across> AsphaltVertices(TrackLayout track)
    {
        var c = track.Centerline;
        var route = track.AiRoutes[0].Points;
        float half = track.RoadWidth / 2f;
        foreach (var chunk in track.Meshes.Chunks)
        {
            var mesh = chunk.Road;
            for (int i = 0; i < c.Count; i++)
            {
                var s = c[i];
                bool inChunk = s.Distance >= chunk.StartDistance - 1e-3f && s.Distance <= chunk.EndDistance + 1e-3f
                    || (chunk.EndDistance >= track.Length - 1e-3f && i == 0);
                if (!inChunk)
                {
                    continue;
                }
                float line = LineAt(route, s.Distance, track.Length);
                var fwd = Vector3.Normalize(new Vector3(s.Tangent.X, 0f, s.Tangent.Z));
                for (int v = 0; v < mesh.Vertices.Length; v++)
                {
                    var d = mesh.Vertices[v] - s.Position;
                    if (MathF.Abs(Vector3.Dot(d, fwd)) > 1e-3f || MathF.Abs(d.Y - Vector3.Dot(d, s.Right) * s.Right.Y) > 1e-3f)
                    {
                        continue;
                    }
                    float lateral = Vector3.Dot(d, s.Right);
                    if (MathF.Abs(lateral) > half + 1e-3f)
                    {
                        continue;
                    }
                    yield return new Across(i, lateral, line, mesh.Colors[v]);
                }
            }
        }
    }

    // The route's points sit every few metres round the lap; between them its offset runs straight.
    private static float LineAt(IReadOnlyList<RoutePoint> route, float distance, float length)
    {
        for (int k = 0; k < route.Count; k++)
        {
            var a = route[k];
            var b = route[(k + 1) % route.Count];
            float span = ((b.Distance - a.Distance) % length + length) % length;
            float into = ((distance - a.Distance) % length + length) % length;
            if (into <= span)
            {
                return a.Offset + (b.Offset - a.Offset) * (span > 0f ? into / span : 0f);
            }
        }
        return route[0].Offset;
    }

    private static float Luma(Color32 c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}
