namespace Velmora.Platform.Engine;

/// <summary>
/// A soft dark patch on the ground under the object (a car), drawn on every quality level so
/// nothing seems to float even where the sun's shadow map does not reach. The patch lies at
/// the object's position plus <see cref="height"/>, turned with its heading.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>Across, in world units.</summary>
    public float width { get; set; } = 2.2f;

    /// <summary>Along the heading, in world units.</summary>
    public float length { get; set; } = 4.4f;

    /// <summary>Up from the object's origin to the ground it stands on.</summary>
    public float height { get; set; }

    /// <summary>0 invisible … 1 black at the centre.</summary>
    public float darkness { get; set; } = 0.55f;
}
