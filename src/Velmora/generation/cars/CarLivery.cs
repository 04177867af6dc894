namespace Velmora.Generation.Cars;

/// <summary>
/// What a car wears over its paint, in its trim colour, so two cars of one body style still
/// tell apart at a glance. Flags combine.
/// </summary>
[Flags]
public enum CarLivery
{
    None = 0,

    /// <summary>One broad stripe down the middle, bonnet to boot.</summary>
    CentreStripe = 1,

    /// <summary>Two racing stripes either side of the middle.</summary>
    TwinStripes = 2,

    /// <summary>The lower flanks in the trim colour.</summary>
    SideBand = 4,

    /// <summary>The roof in the trim colour.</summary>
    TwoToneRoof = 8,

    /// <summary>A tall rear wing on posts, whatever the style carries.</summary>
    Wing = 16,
}
