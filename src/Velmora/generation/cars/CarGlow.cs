using Velmora.Platform.Engine;

namespace Velmora.Generation.Cars;

/// <summary>
/// The light the cars give off themselves, in one place: colours for the glowing parts' meshes
/// and the shared surface materials those parts are drawn with (unlit, so they keep their
/// colour in shade and at night, and emissive, so a renderer that blooms lights them up).
/// Paint and glass carry gloss for the sun's highlight.
/// </summary>
public static class CarGlow
{
    /// <summary>Headlights, on whenever the car is shown.</summary>
    public static readonly Color Headlight = new(1f, 0.96f, 0.82f);

    /// <summary>Brake lights while the brake is held.</summary>
    public static readonly Color BrakeLight = new(1f, 0.12f, 0.08f);

    /// <summary>The boost flame: its white-hot core and its blue outer cone.</summary>
    public static readonly Color FlameCore = new(1f, 0.97f, 0.8f);
    public static readonly Color FlameOuter = new(0.3f, 0.65f, 1f);

    /// <summary>Tail lamps when the brake is off: lit by the scene, not glowing.</summary>
    public static readonly Color TailLamp = new(0.72f, 0.07f, 0.06f);

    public static readonly SurfaceMaterial HeadlightMaterial = new() { emissive = Headlight, emissiveStrength = 1.4f };
    public static readonly SurfaceMaterial BrakeLightMaterial = new() { emissive = BrakeLight, emissiveStrength = 2f };
    public static readonly SurfaceMaterial FlameMaterial = new() { emissive = FlameOuter, emissiveStrength = 2.5f };

    /// <summary>The body: glossy paint (its glass shares the highlight).</summary>
    public static readonly SurfaceMaterial PaintMaterial = new() { gloss = 0.6f };
}
