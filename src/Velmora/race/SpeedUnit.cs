namespace Velmora.Race;

/// <summary>How the speedometer shows speed.</summary>
public enum SpeedUnit
{
    /// <summary>Kilometres per hour (the car kit's own unit).</summary>
    Kmh,

    /// <summary>Miles per hour.</summary>
    Mph,
}
