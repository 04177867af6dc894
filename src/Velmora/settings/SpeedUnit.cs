namespace Velmora.Settings;

/// <summary>How the speedometer shows speed.</summary>
public enum SpeedUnit
{
    KilometresPerHour,
    MilesPerHour,
}
