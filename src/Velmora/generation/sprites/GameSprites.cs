/*
 * Paints 64 × 64 sprites by evaluating a function at each pixel centre. Each property reads a
 * Lazy, so the first read runs the drawing and later reads return the same sprite. The white
 * pictures go through Draw, which turns a shape's coverage into alpha; the coin and the arrows
 * pick their own colours. Compound shapes are put together from Circle, Ring, Box and Line, whose
 * distances pass through Edge: MathF.Max unites parts and subtraction cuts holes.
 */
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Generation.Sprites;

/// <summary>
/// The game's pictures, drawn in code on first use and then shared: for the menus a padlock,
/// sound and music switches (on and off), star, car and coin, white (or their own colours) on
/// a clear ground with soft edges so an image's colour can tint them; for the race screen the
/// minimap's car arrows, in their own colours with a dark edge.
/// </summary>
public static class GameSprites
{
    private const int Size = 64;

    private static readonly Lazy<Sprite> padlock = new(() => Draw("padlock", PadlockShape));
    private static readonly Lazy<Sprite> soundOn = new(() => Draw("sound-on", p => Speaker(p) + Waves(p)));
    private static readonly Lazy<Sprite> soundOff = new(() => Draw("sound-off", p => Speaker(p) + Cross(p, new Vector2(48, 32), 9)));
    private static readonly Lazy<Sprite> musicOn = new(() => Draw("music-on", Note));
    /// <summary>
    /// The wider line first cuts a gap through the note, then the thinner one is added inside it,
    /// leaving about 3 clear pixels on either side. The inner Max matters: outside the note the cut
    /// gives −1, which would cancel the added stroke.
    /// </summary>
    private static readonly Lazy<Sprite> musicOff = new(() => Draw("music-off", p => Math.Max(Note(p) - Line(p, new Vector2(10, 54), new Vector2(54, 10), 6f), 0f) + Line(p, new Vector2(10, 54), new Vector2(54, 10), 3f)));
    private static readonly Lazy<Sprite> star = new(() => Draw("star", StarShape));
    private static readonly Lazy<Sprite> car = new(() => Draw("car", CarShape));
    private static readonly Lazy<Sprite> coin = new(() => DrawCoin());
    private static readonly Lazy<Sprite> tick = new(() => Draw("tick", p => MathF.Max(Line(p, new Vector2(12, 34), new Vector2(26, 48), 5f), Line(p, new Vector2(26, 48), new Vector2(52, 16), 5f))));
    private static readonly Lazy<Sprite> playerIcon = new(() => Arrow("icon-player", new Color32(255, 206, 40), new Color32(30, 20, 0)));
    private static readonly Lazy<Sprite> opponentIcon = new(() => Arrow("icon-ai", new Color32(240, 70, 60), new Color32(40, 0, 0)));

    public static Sprite Padlock => padlock.Value;
    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite MusicOn => musicOn.Value;
    public static Sprite MusicOff => musicOff.Value;
    public static Sprite Star => star.Value;
    public static Sprite Car => car.Value;
    public static Sprite Coin => coin.Value;
    public static Sprite Tick => tick.Value;

    /// <summary>The player's car on the minimap: a gold arrow.</summary>
    public static Sprite PlayerIcon => playerIcon.Value;

    /// <summary>An opponent on the minimap: a red arrow.</summary>
    public static Sprite OpponentIcon => opponentIcon.Value;

    private static Sprite Draw(string name, Func<Vector2, float> coverage) =>
        Sprite.Create(name, Size, Size, (x, y) =>
        {
            // Sums of shapes can exceed 1, so coverage is clamped before it is scaled and cast to
            // a byte.
            float a = Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            return new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
        });

    private static Sprite DrawCoin() =>
        Sprite.Create("coin", Size, Size, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float outer = Circle(p, new Vector2(32, 32), 28);
            float inner = Circle(p, new Vector2(32, 32), 21);
            float mark = Box(p, new Vector2(29, 20), new Vector2(35, 44));
            var rim = new Color(0.85f, 0.6f, 0.1f);
            var face = new Color(1f, 0.83f, 0.25f);
            // The inner disc selects the face colour, leaving a rim 7 pixels wide; the outer disc
            // only sets the alpha at the end.
            var c = Color.Lerp(rim, face, inner);
            c = Color.Lerp(c, rim, mark * inner);
            return c.WithAlpha(outer).ToColor32();
        });

    private static Sprite Arrow(string name, Color32 fill, Color32 edge) => Sprite.Create(name, Size, Size, (x, y) =>
    {
        // u runs from −0.5 to 0.5 across the sprite and v from 0 at the top to 1 at the bottom.
        float u = (x + 0.5f) / Size - 0.5f;
        float v = (y + 0.5f) / Size;
        float inside = ArrowField(u, v);
        // Hard thresholds, so the arrow has no soft edge. On the axis, v = 0.5 gives 0.21 and the
        // fill, while v = 0.15 gives 0.035 and the dark edge.
        if (inside > 0.06f)
        {
            return fill;
        }
        if (inside > 0f)
        {
            return edge;
        }
        return new Color32(0, 0, 0, 0);
    });

    // ---- shapes (coverage 0…1 at a pixel centre, 64 × 64 canvas, +Y down) -----------------

    private static float Edge(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// The signed distance is negative inside. Edge maps it to 1 from half a pixel inside, 0.5 on
    /// the outline and 0 from half a pixel outside.
    /// </summary>
    private static float Circle(Vector2 p, Vector2 c, float r) => Edge(Vector2.Distance(p, c) - r);

    /// <summary>
    /// r is the middle of the band, which is 2 × half thick.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float half) => Edge(MathF.Abs(Vector2.Distance(p, c) - r) - half);

    private static float Box(Vector2 p, Vector2 min, Vector2 max)
    {
        // Each axis gives its distance past the nearer side, negative between the sides; taking
        // the larger keeps the corners square.
        float dx = MathF.Max(min.X - p.X, p.X - max.X);
        float dy = MathF.Max(min.Y - p.Y, p.Y - max.Y);
        return Edge(MathF.Max(dx, dy));
    }

    private static float Line(Vector2 p, Vector2 a, Vector2 b, float half)
    {
        var ab = b - a;
        // Clamping the projection to the segment gives the stroke round ends. The end points must
        // differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Edge(Vector2.Distance(p, a + ab * t) - half);
    }

    private static float Cross(Vector2 p, Vector2 c, float r) =>
        MathF.Max(Line(p, c - new Vector2(r, r), c + new Vector2(r, r), 3f), Line(p, c + new Vector2(-r, r), c + new Vector2(r, -r), 3f));

    private static float PadlockShape(Vector2 p)
    {
        float body = Box(p, new Vector2(14, 28), new Vector2(50, 56));
        // The cut at y = 30 keeps the ring's lower half from filling in the keyhole, and still
        // overlaps the body, which starts at 28, so no gap shows.
        float shackle = p.Y < 30f ? Ring(p, new Vector2(32, 26), 11, 3.5f) : 0f;
        float keyhole = MathF.Max(Circle(p, new Vector2(32, 39), 4), Box(p, new Vector2(30.5f, 40), new Vector2(33.5f, 49)));
        return MathF.Max(body - keyhole, shackle);
    }

    private static float Speaker(Vector2 p)
    {
        float box = Box(p, new Vector2(8, 24), new Vector2(20, 40));
        // The cone widens from the box to the right.
        float t = Math.Clamp((p.X - 20f) / 14f, 0f, 1f);
        // Half-height grows from 8 at x = 20, matching the box's 24 to 40, to 22 at x = 34.
        float half = 8f + 14f * t;
        float cone = p.X >= 19.5f && p.X <= 34.5f ? Edge(MathF.Abs(p.Y - 32f) - half) : 0f;
        return MathF.Max(box, cone);
    }

    private static float Waves(Vector2 p)
    {
        // Keeps only the right-hand arcs of the two rings, clear of the speaker cone, which ends
        // at 34.5.
        if (p.X < 38f)
        {
            return 0f;
        }
        var c = new Vector2(30, 32);
        // The height limit trims only the outer arc's ends; the inner ring reaches no further than
        // 14.5 from the middle row.
        return MathF.Max(Ring(p, c, 12, 2.5f), Ring(p, c, 21, 2.5f)) * (MathF.Abs(p.Y - 32f) < 20f ? 1f : 0f);
    }

    private static float Note(Vector2 p)
    {
        float heads = MathF.Max(Circle(p, new Vector2(20, 48), 8), Circle(p, new Vector2(46, 42), 8));
        float stems = MathF.Max(Box(p, new Vector2(25, 14), new Vector2(29, 48)), Box(p, new Vector2(51, 8), new Vector2(55, 42)));
        // The beam joins the stems' centre lines, x = 27 and x = 53, near their tops.
        float beam = Line(p, new Vector2(27, 15), new Vector2(53, 9), 3.5f);
        return MathF.Max(heads, MathF.Max(stems, beam));
    }

    private static float StarShape(Vector2 p)
    {
        var c = new Vector2(32, 34);
        var d = p - c;
        // Zero points straight up and grows clockwise, since +Y is down; this puts one tip at the
        // top.
        float angle = MathF.Atan2(d.X, -d.Y);
        // Radius of a five-pointed star along this direction, between the inner and outer radius.
        float sector = MathF.PI * 2f / 5f;
        // The double remainder brings negative angles into 0 to sector. The result is 1 at a tip
        // and 0 midway between two tips.
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        // Squaring pulls the sides inwards: the radius is 28 at a tip, 15 at a = 0.5 and 12 in a
        // valley.
        float radius = 12f + 16f * a * a;
        return Edge(d.Length() - radius);
    }

    private static float CarShape(Vector2 p)
    {
        float body = Box(p, new Vector2(6, 30), new Vector2(58, 44));
        // The cabin overlaps the body by one pixel, so their soft edges leave no seam.
        float cabin = Box(p, new Vector2(18, 18), new Vector2(44, 31));
        float wheels = MathF.Max(Circle(p, new Vector2(18, 45), 7), Circle(p, new Vector2(46, 45), 7));
        return MathF.Max(MathF.Max(body, cabin), wheels);
    }

    // Positive inside a chevron-tailed arrow: tip at the top, notch at the bottom.
    private static float ArrowField(float u, float v)
    {
        // The width starts at zero at v = 0.08 and each side grows by half of any further v.
        float halfWidth = (v - 0.08f) * 0.5f;
        // The lower limit is v = 0.82 on the axis and shrinks towards the sides, meeting the
        // slanted sides at |u| of about 0.3 and v of about 0.67.
        float notch = 0.82f - MathF.Abs(u) * 0.5f;
        return MathF.Min(halfWidth - MathF.Abs(u), notch - v);
    }
}
