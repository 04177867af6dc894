using System.Numerics;

namespace Velmora.Generation.Tracks;

/// <summary>What a menu shows of a track without building it: name, lap length in metres, time of day, and its outline scaled into a unit square (y down, aspect kept, centred).</summary>
public sealed record TrackCard(int Index, string Name, float Length, string TimeOfDay, IReadOnlyList<Vector2> Outline)
{
    /// <summary>Made from the track's centre line alone (no meshes), about 40 points round the lap.</summary>
    public static TrackCard For(int index)
    {
        var definition = TrackCatalog.Definition(index);
        var line = CenterlineBuilder.Build(definition.Shape);
        var samples = line.Samples;
        float length = line.Length;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        float scale = 1f / MathF.Max(1f, MathF.Max(size.X, size.Y));
        var offset = (Vector2.One - size * scale) / 2f;
        const int Points = 40;
        var outline = new Vector2[Points];
        for (int i = 0; i < Points; i++)
        {
            var s = samples[i * samples.Count / Points];
            var p = (new Vector2(s.Position.X, s.Position.Z) - min) * scale + offset;
            // The map is seen from above with north up: z grows up the card.
            outline[i] = new Vector2(p.X, 1f - p.Y);
        }
        return new TrackCard(index, definition.Name, length, definition.TimeOfDay.Name, outline);
    }
}
