using System.Numerics;
using Velmora.Platform.Engine;

namespace Velmora.Generation.Tracks;

/// <summary>Road, kerb, wall and start-line geometry from the centreline.</summary>
internal static class TrackMeshBuilder
{
    /// <summary>
    /// A target, not an exact size: Chunks shares the samples out evenly, so real chunks hold
    /// somewhat more or fewer.
    /// </summary>
    public const int ChunkSamples = 32;

    /// <summary>
    /// Paint and kerbs sit 2 and 3 cm above the surface, because faces in the same plane would
    /// flicker as they compete for the same depth.
    /// </summary>
    private const float PaintLift = 0.02f;
    private const float KerbLift = 0.03f;
    private const float WallHeight = 0.9f;
    private const float WallThickness = 0.6f;
    /// <summary>
    /// Samples spanned by one wall panel; the panel shading in Walls also alternates by this step.
    /// </summary>
    private const int WallStride = 2;

    /// <summary>Half the width of the rubbered band along the racing line, metres.</summary>
    public const float WearHalfWidth = 1.4f;

    /// <summary>How much darker the band's middle is where the road is most worn.</summary>
    public const float WearDarkening = 0.15f;

    /// <summary>
    /// The road in cullable stretches, each made when first drawn. <paramref name="line"/> is
    /// the racing line (a lateral offset per centreline sample) whose rubbered band the asphalt shows.
    /// </summary>
    public static List<TrackChunk> Chunks(Centerline centerline, float roadWidth, float barrier,
        bool[] kerbs, ThemePalette palette, float[] line)
    {
        int n = centerline.Count;
        // Worked out once, by the first stretch drawn: a headless run never needs it.
        var wear = new Lazy<float[]>(() => RacingLine.Wear(centerline, line));
        int count = Math.Max(1, (int)MathF.Round(n / (float)ChunkSamples));
        var chunks = new List<TrackChunk>(count);
        for (int c = 0; c < count; c++)
        {
            int first = c * n / count;
            int last = (c + 1) * n / count;
            float start = centerline[first].Distance;
            float end = last >= n ? centerline.Length : centerline[last].Distance;
            // Only the stretch is settled here; its meshes are made when something draws them.
            int index = c;
            chunks.Add(new TrackChunk(
                start,
                end,
                () => Road(centerline, first, last, roadWidth / 2f, barrier, palette, line, wear.Value, $"road-{index}"),
                HasKerbs(first, last, kerbs) ? () => Kerbs(centerline, first, last, roadWidth / 2f, kerbs, palette, $"kerbs-{index}")! : null,
                () => Walls(centerline, first, last, barrier, palette, $"barriers-{index}")));
        }
        return chunks;
    }

    /// <summary>
    /// Wraps index n back to sample 0, which closes the road at the end of the lap; i must not be
    /// negative.
    /// </summary>
    private static CenterlineSample Row(IReadOnlyList<CenterlineSample> samples, int i) => samples[i % samples.Count];

    private static Mesh Road(IReadOnlyList<CenterlineSample> samples, int first, int last, float half, float barrier, ThemePalette palette,
        float[] line, float[] wear, string name)
    {
        var w = new MeshBuilder();
        var runOff = palette.RunOff.ToColor32();
        var bank = Props.Shade(palette.RunOff, 0.8f);
        var paint = palette.Paint.ToColor32();
        float verge = barrier + 0.8f;

        // Surface bands across the road, each its own strip so colours stay crisp.
        Asphalt(w, samples, first, last, half, palette.Asphalt, line, wear);
        Strip(w, samples, first, last, -verge, -half, 0f, 0f, runOff);
        Strip(w, samples, first, last, half, verge, 0f, 0f, runOff);
        // Banks falling away under the barriers hide the seam with the ground.
        Strip(w, samples, first, last, -verge - 2.2f, -verge, -2.5f, 0f, bank);
        Strip(w, samples, first, last, verge, verge + 2.2f, 0f, -2.5f, bank);
        // Edge lines.
        Strip(w, samples, first, last, -half + 0.3f, -half + 0.55f, PaintLift, PaintLift, paint);
        Strip(w, samples, first, last, half - 0.55f, half - 0.3f, PaintLift, PaintLift, paint);

        // Dashed centre line: 4 m on, 6 m off.
        for (int i = first; i < last; i++)
        {
            if (i % 5 >= 2)
            {
                continue;
            }
            var a = Row(samples, i);
            var b = Row(samples, i + 1);
            var up = a.Up;
            w.Quad(a.At(-0.1f) + up * PaintLift, a.At(0.1f) + up * PaintLift, b.At(0.1f) + b.Up * PaintLift, b.At(-0.1f) + b.Up * PaintLift, up, paint);
        }
        return w.ToMesh(name);
    }

    /// <summary>
    /// The asphalt from edge to edge, five vertices across: the middle one on the racing line,
    /// darkened by its wear, the two beside it <see cref="WearHalfWidth"/> away at the plain
    /// colour, so the band fades out softly to both sides and is darkest along its middle.
    /// </summary>
    private static void Asphalt(MeshBuilder w, IReadOnlyList<CenterlineSample> samples, int first, int last, float half,
        Color asphalt, float[] line, float[] wear)
    {
        const int Across = 5;
        var plain = asphalt.ToColor32();
        int n = samples.Count;
        int start = w.VertexCount;
        for (int i = first; i <= last; i++)
        {
            var s = Row(samples, i);
            var up = s.Up;
            float margin = half - WearHalfWidth - 0.3f;
            float centre = Math.Clamp(line[i % n], -margin, margin);
            w.Vertex(s.At(-half), up, plain);
            w.Vertex(s.At(centre - WearHalfWidth), up, plain);
            w.Vertex(s.At(centre), up, Props.Shade(asphalt, 1f - WearDarkening * wear[i % n]));
            w.Vertex(s.At(centre + WearHalfWidth), up, plain);
            w.Vertex(s.At(half), up, plain);
        }
        for (int k = 0; k < last - first; k++)
        {
            int row = start + Across * k;
            for (int c = 0; c < Across - 1; c++)
            {
                w.Quad(row + c, row + c + 1, row + Across + c + 1, row + Across + c);
            }
        }
    }

    /// <summary>A band between two lateral offsets, lifted (or dropped) at each edge along the road normal.</summary>
    private static void Strip(MeshBuilder w, IReadOnlyList<CenterlineSample> samples, int first, int last,
        float from, float to, float liftFrom, float liftTo, Color32 color)
    {
        // Strips share one builder, so indices must count from the vertices already there.
        int start = w.VertexCount;
        for (int i = first; i <= last; i++)
        {
            var s = Row(samples, i);
            var up = s.Up;
            var a = s.At(from) + up * liftFrom;
            var b = s.At(to) + up * liftTo;
            var normal = up;
            // Equal lifts keep the band parallel to the road, so the road normal serves. The cross
            // product may point either way depending on the side, hence the flip to face upwards.
            if (liftFrom != liftTo)
            {
                // A bank: normal is square to the slope across the road.
                var across = b - a;
                normal = Vector3.Normalize(Vector3.Cross(across, s.Tangent));
                if (normal.Y < 0f)
                {
                    normal = -normal;
                }
            }
            w.Vertex(a, normal, color);
            w.Vertex(b, normal, color);
        }
        // There is one more row than there are quads. Row k holds its two edges at start + 2k and
        // start + 2k + 1, so with start 0 and k = 1 the quad joins 2, 3, 5 and 4, going round the
        // outline rather than across it.
        for (int k = 0; k < last - first; k++)
        {
            int i = start + 2 * k;
            w.Quad(i, i + 1, i + 3, i + 2);
        }
    }

    /// <summary>Whether <see cref="Kerbs"/> lays anything between these samples.</summary>
    private static bool HasKerbs(int first, int last, bool[] kerbs)
    {
        int n = kerbs.Length;
        for (int i = first; i < last; i++)
        {
            // Must stay the same test as in Kerbs: the null-forgiving call in Chunks relies on a
            // true here meaning at least one quad there.
            if (kerbs[i % n] && kerbs[(i + 1) % n])
            {
                return true;
            }
        }
        return false;
    }

    private static Mesh? Kerbs(IReadOnlyList<CenterlineSample> samples, int first, int last, float half, bool[] kerbs, ThemePalette palette, string name)
    {
        var w = new MeshBuilder();
        var colorA = palette.KerbA.ToColor32();
        var colorB = palette.KerbB.ToColor32();
        int n = samples.Count;
        for (int i = first; i < last; i++)
        {
            // A piece needs both its ends flagged, so flags on samples 10 to 14 give four pieces,
            // 10 to 13. Both sides of the road get one.
            if (!kerbs[i % n] || !kerbs[(i + 1) % n])
            {
                continue;
            }
            var a = Row(samples, i);
            var b = Row(samples, i + 1);
            var color = i % 2 == 0 ? colorA : colorB;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float inner = side * half, outer = side * (half + TrackBuilder.KerbWidth);
                w.Quad(a.At(inner) + a.Up * KerbLift, a.At(outer) + a.Up * KerbLift, b.At(outer) + b.Up * KerbLift, b.At(inner) + b.Up * KerbLift, a.Up, color);
            }
        }
        return w.IsEmpty ? null : w.ToMesh(name);
    }

    private static Mesh Walls(IReadOnlyList<CenterlineSample> samples, int first, int last, float barrier, ThemePalette palette, string name)
    {
        var w = new MeshBuilder();
        var face = palette.Wall.ToColor32();
        var faceDark = Props.Shade(palette.Wall, 0.82f);
        var top = palette.WallTop.ToColor32();
        var back = Props.Shade(palette.Wall, 0.7f);
        var lift = new Vector3(0f, WallHeight, 0f);
        // Carries the faces 0.4 m below the road edge so that no gap shows under the wall.
        var sink = new Vector3(0f, -0.4f, 0f);
        for (int i = first; i < last; i += WallStride)
        {
            var a = Row(samples, i);
            // Clipped so a panel never runs into the next chunk: for 33-66 the last panel starts
            // at 65 and ends at 66, half the usual length.
            var b = Row(samples, Math.Min(i + WallStride, last));
            // Alternate panels so speed reads along the wall.
            var panel = (i / WallStride) % 2 == 0 ? face : faceDark;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var ai = a.At(side * barrier);
                var bi = b.At(side * barrier);
                var ao = a.At(side * (barrier + WallThickness));
                var bo = b.At(side * (barrier + WallThickness));
                // Right points away from the road on the + side and towards it on the - side, so
                // -side makes the inner face's normal point inwards on both.
                var toRoad = a.Right * -side;
                w.Quad(ai + sink, bi + sink, bi + lift, ai + lift, toRoad, panel);
                w.Quad(ai + lift, bi + lift, bo + lift, ao + lift, Vector3.UnitY, top);
                w.Quad(ao + lift, bo + lift, bo + sink, ao + sink, -toRoad, back);
            }
        }
        return w.ToMesh(name);
    }

    /// <summary>Chequered finish band plus a painted box for every grid slot.</summary>
    public static Mesh StartFinish(Centerline centerline, float roadWidth, IReadOnlyList<GridSlot> grid)
    {
        var w = new MeshBuilder();
        var black = new Color32(20, 20, 22);
        var white = new Color32(240, 240, 240);
        var line = centerline.At(0f);
        // Whole squares have to fill the width exactly, so the size is adjusted: 12.6 m gives 13
        // squares of about 0.97 m. The width must round to at least 1.
        int squares = (int)MathF.Round(roadWidth);
        float size = roadWidth / squares;
        var up = line.Up;
        var fwd = TrackMath.Horizontal(line.Tangent);
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                float l0 = -roadWidth / 2f + k * size;
                // Row 0 ends at the line and row 1 starts there, so the band straddles it.
                var c = line.Position + fwd * ((row - 1) * size) + up * PaintLift;
                var p0 = c + line.Right * l0;
                var p1 = c + line.Right * (l0 + size);
                var color = (row + k) % 2 == 0 ? black : white;
                w.Quad(p0, p1, p1 + fwd * size, p0 + fwd * size, up, color);
            }
        }
        foreach (var slot in grid)
        {
            var right = new Vector3(-slot.Forward.Z, 0f, slot.Forward.X);
            // The box is open at the back: a bar 2.8 m ahead of the slot's position, with two
            // sides running 2.5 m back from it.
            var nose = slot.Position + slot.Forward * 2.8f + Vector3.UnitY * PaintLift;
            w.Quad(nose - right * 1.3f, nose + right * 1.3f, nose + right * 1.3f + slot.Forward * 0.25f, nose - right * 1.3f + slot.Forward * 0.25f, Vector3.UnitY, white);
            // These are left edges of 0.25 m stripes, so the right one starts at 1.05 to finish
            // flush with the bar at 1.3.
            foreach (float side in (ReadOnlySpan<float>)[-1.3f, 1.05f])
            {
                var s0 = nose + right * side;
                w.Quad(s0, s0 + right * 0.25f, s0 + right * 0.25f - slot.Forward * 2.5f, s0 - slot.Forward * 2.5f, Vector3.UnitY, white);
            }
        }
        return w.ToMesh("start-finish");
    }

    /// <summary>Stepped seating with a roof and a dotted crowd.</summary>
    public static Mesh Grandstand(Grandstand stand, SeededRandom random)
    {
        var w = new MeshBuilder();
        const int Tiers = 5;
        float yaw = stand.Yaw;
        // Local +Z and +X turned by the yaw; at yaw 0 they are world +Z and +X.
        var toRoad = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var along = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        float len = stand.Size.X, height = stand.Size.Y, depth = stand.Size.Z;
        var concrete = new Color(0.70f, 0.70f, 0.72f);
        float tierDepth = depth / Tiers;
        // The top tier reaches 55% of the full height, leaving room for the crowd under the roof:
        // a 10 m stand rises in 1.1 m steps to 5.5 m.
        float tierRise = height * 0.55f / Tiers;
        var front = stand.Position + toRoad * (depth / 2f);
        Color32[] shirts =
        [
            new(200, 40, 40), new(40, 80, 190), new(230, 200, 40), new(240, 240, 240), new(40, 150, 60), new(230, 120, 30),
        ];
        for (int t = 0; t < Tiers; t++)
        {
            var centre = front - toRoad * (tierDepth * (t + 0.5f));
            float h = tierRise * (t + 1);
            Props.Box(w, centre, new Vector3(len, h, tierDepth), yaw, Props.Shade(concrete, 0.85f + 0.03f * t), concrete.ToColor32());
            // The crowd: little coloured blocks along each tier.
            for (float x = -len / 2f + 0.6f; x < len / 2f - 0.6f; x += 1.1f)
            {
                // Leaves about a quarter of the seats empty. A filled seat draws a second number
                // for its shirt, so an added or dropped draw changes the crowd that follows for
                // the same seed.
                if (random.NextSingle() < 0.25f)
                {
                    continue;
                }
                var seat = centre + along * x + new Vector3(0f, h, 0f);
                Props.Box(w, seat, new Vector3(0.5f, 0.7f, 0.4f), yaw, shirts[random.Next(shirts.Length)], new Color32(230, 190, 160));
            }
        }
        // Back wall, roof posts and roof.
        var backCentre = stand.Position - toRoad * (depth / 2f - 0.3f);
        // Set in by half its 0.6 m thickness, so its outer face is flush with the back of the
        // footprint.
        Props.Box(w, backCentre, new Vector3(len, height, 0.6f), yaw, Props.Shade(concrete, 0.7f), concrete.ToColor32());
        var roofColor = new Color(0.80f, 0.15f, 0.15f);
        // Five posts divide the length into four equal bays.
        for (int k = 0; k <= 4; k++)
        {
            var post = front + along * (-len / 2f + k * len / 4f) - toRoad * 0.4f;
            Props.Box(w, post, new Vector3(0.4f, height, 0.4f), yaw, Props.Shade(concrete, 0.6f), Props.Shade(concrete, 0.6f));
        }
        // Overhangs by 1 m at each end and 0.5 m at front and back.
        Props.Box(w, stand.Position + new Vector3(0f, height, 0f), new Vector3(len + 2f, 0.4f, depth + 1f), yaw,
            Props.Shade(roofColor, 0.8f), roofColor.ToColor32());
        return w.ToMesh("grandstand");
    }

    /// <summary>A 1 m crate centred on the origin, for the loose box stacks.</summary>
    public static Mesh Crate()
    {
        var w = new MeshBuilder();
        // Left in local space, unlike the other meshes here, so it has to be placed for each box.
        Props.Cube(w, Vector3.Zero, Vector3.One, new Color32(176, 120, 62));
        return w.ToMesh("crate");
    }
}
