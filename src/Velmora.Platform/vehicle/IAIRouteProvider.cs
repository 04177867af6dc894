namespace Velmora.Platform.Vehicle;

/// <summary>
/// Hands each computer-driven car its route when the car is created. The game registers one
/// with the scene (<c>scene.SetService&lt;IAIRouteProvider&gt;</c>).
/// </summary>
public interface IAIRouteProvider
{
    AIRoute? NextRoute();
}
