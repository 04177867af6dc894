namespace Velmora.Frontend;

/// <summary>Turns an asynchronous load's progress into a loading bar's fill.</summary>
public static class LoadProgress
{
    /// <summary>
    /// The engine reports 0.9 once the data are in and only activation remains, so the bar is
    /// full from there on: progress ÷ 0.9, held within 0 to 1.
    /// </summary>
    public static float BarValue(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);
}
