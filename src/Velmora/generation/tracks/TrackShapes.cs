/*
 * Holds the corner polygons from which TrackCatalog makes its circuits, directly or through
 * Mirrored and Reversed, which return copies. Corners are in driving order and the last joins the
 * first. Each shape opens with its main straight along z = 0 towards +x, with the other corners at
 * z above 0, and the default StartFraction puts the finish line halfway along that straight.
 * Changing a shape changes each circuit based on it, and their time targets are set by hand in the
 * catalog.
 */
namespace Velmora.Generation.Tracks;

/// <summary>The base circuit shapes; catalog entries dress them up, mirror or reverse them.</summary>
public static class TrackShapes
{
    private static TrackPoint P(float x, float z, float radius, float height = 0f) => new(x, z, radius, height);

    public static readonly TrackShape Greenfield = new("greenfield",
    [
        P(-300, 0, 70), P(300, 0, 60), P(330, 120, 50), P(250, 260, 45), P(60, 260, 35),
        P(20, 300, 35), P(-60, 300, 35), P(-100, 260, 35), P(-300, 260, 70),
    ]);

    /// <summary>
    /// The legs around a corner must have room for its arc, which uses radius * tan(turn / 2) of
    /// each. The 44 m leg from (420, 300) to (376, 300) is exactly filled by two square corners of
    /// radius 22.
    /// </summary>
    public static readonly TrackShape Ridgeway = new("ridgeway",
    [
        P(-400, 0, 50, 0), P(300, 0, 60, 2), P(420, 120, 80, 6), P(420, 300, 22, 8), P(376, 300, 22, 8),
        P(376, 170, 40, 6), P(150, 200, 60, 4), P(-100, 300, 80, 2), P(-250, 300, 25, 0), P(-250, 100, 40, 0),
        P(-400, 100, 40, 0),
    ]);

    /// <summary>
    /// Symmetrical about x = 0, radii included, so mirroring it gives the same lap as reversing it.
    /// </summary>
    public static readonly TrackShape Dunes = new("dunes",
    [
        P(-350, 0, 120), P(350, 0, 120), P(380, 300, 90), P(150, 380, 40), P(60, 250, 25),
        P(-60, 250, 25), P(-150, 380, 40), P(-380, 300, 90),
    ]);

    public static readonly TrackShape Harbour = new("harbour",
    [
        P(-250, 0, 45), P(250, 0, 40), P(250, 150, 40), P(120, 150, 35), P(120, 280, 35), P(300, 280, 40),
        P(300, 420, 40), P(-50, 420, 40), P(-50, 260, 30), P(-150, 260, 30), P(-150, 420, 40), P(-250, 420, 40),
    ]);

    public static readonly TrackShape Clifftop = new("clifftop",
    [
        P(-425, 0, 80, 10), P(255, 0, 150, 12), P(470, 130, 120, 16), P(425, 340, 60, 18), P(255, 325, 40, 14),
        P(170, 410, 45, 10), P(-40, 440, 150, 6), P(-255, 355, 80, 4), P(-300, 210, 30, 6), P(-410, 195, 40, 8),
        P(-525, 85, 70, 10),
    ]);

    /// <summary>
    /// The hairpins are pairs of square corners 48 m apart with radius 24, leaving no straight
    /// between them; a larger radius would not fit.
    /// </summary>
    public static readonly TrackShape Switchback = new("switchback",
    [
        P(-250, 0, 45, 0), P(250, 0, 24, 1), P(250, 48, 24, 2), P(-100, 48, 24, 4), P(-100, 96, 24, 5),
        P(200, 96, 24, 6), P(200, 144, 24, 6), P(-250, 144, 45, 3),
    ]);

    public static readonly TrackShape Pinewood = new("pinewood",
    [
        P(-300, 0, 80, 0), P(200, 0, 70, 0), P(350, 100, 60, 3), P(280, 250, 50, 6), P(380, 380, 60, 7),
        P(250, 500, 70, 5), P(0, 450, 50, 3), P(-100, 300, 40, 4), P(-250, 380, 45, 2), P(-400, 250, 60, 1),
        P(-420, 80, 70, 0),
    ]);

    public static readonly TrackShape Canyon = new("canyon",
    [
        P(-150, 0, 35, 0), P(200, 0, 30, 0), P(240, 90, 30, 2), P(150, 150, 40, 4), P(220, 240, 35, 5), P(80, 300, 24, 5),
        P(0, 220, 35, 3), P(-60, 300, 30, 3), P(-200, 230, 40, 2), P(-220, 100, 50, 1),
    ]);

    public static readonly TrackShape GrandTour = new("grandtour",
    [
        P(-430, 0, 90, 0), P(290, 0, 60, 0), P(395, 85, 40, 3), P(345, 180, 40, 5), P(430, 290, 90, 6),
        P(325, 430, 50, 4), P(145, 400, 35, 2), P(110, 470, 22, 2), P(45, 470, 22, 2), P(0, 360, 60, 3),
        P(-215, 430, 120, 6), P(-395, 325, 60, 4), P(-505, 145, 80, 1),
    ]);

    public static readonly TrackShape Lakeside = new("lakeside",
    [
        P(-300, 0, 60), P(250, 0, 120), P(400, 250, 150), P(200, 420, 60), P(40, 330, 30), P(0, 380, 30),
        P(-80, 300, 35), P(-300, 380, 60), P(-420, 200, 70),
    ]);

    public static readonly TrackShape Quarry = new("quarry",
    [
        P(-160, 0, 40, 0), P(140, 0, 40, 0), P(190, 70, 30, 1), P(130, 140, 30, 2), P(130, 230, 22, 3),
        P(84, 230, 22, 3), P(84, 150, 30, 3), P(-60, 170, 45, 2), P(-170, 110, 45, 1),
    ]);

    /// <summary>
    /// Must stay below the shapes: static initialisers run in textual order, so a shape declared
    /// after this would be null in the list.
    /// </summary>
    public static IReadOnlyList<TrackShape> All { get; } =
        [Greenfield, Ridgeway, Dunes, Harbour, Clifftop, Switchback, Pinewood, Canyon, GrandTour, Lakeside, Quarry];
}
