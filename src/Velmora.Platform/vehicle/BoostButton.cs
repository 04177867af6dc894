using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The on-screen boost control. Its pressed state is the boost input of the player's car: the
/// player holds it, and the car's boost rule holds or releases it too.
/// </summary>
public sealed class BoostButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True while the control counts as held.</summary>
    public bool pressed { get; set; }

    public void OnPointerDown(PointerEventData eventData) => pressed = true;

    public void OnPointerUp(PointerEventData eventData) => pressed = false;
}
