using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// The on-screen boost control. Its pressed state is the boost input of the player's car: the
/// player holds it, and the car's boost rule holds or releases it too. A press also raises
/// <see cref="onPress"/> (the race binds its boost activation there). While the game is paused
/// (time scale 0) a press is ignored; letting go always counts.
/// </summary>
public sealed class BoostButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True while the control counts as held.</summary>
    public bool pressed { get; set; }

    /// <summary>Raised when the player presses the control.</summary>
    public UIEvent onPress { get; } = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (World.Time.timeScale == 0f)
        {
            return;
        }
        pressed = true;
        onPress.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    /// <summary>
    /// A press from a key or a pad button: as a tap of the control, it raises <see cref="onPress"/>
    /// and calls the actions bound to the button beside it (the race's boost activation), even
    /// while the control is hidden. Ignored while paused; returns whether it counted.
    /// </summary>
    public bool Press()
    {
        if (World.Time.timeScale == 0f)
        {
            return false;
        }
        pressed = true;
        onPress.Invoke();
        if (GetComponent<Button>() is { enabled: true, interactable: true } button)
        {
            button.onClick.Invoke();
        }
        return true;
    }

    /// <summary>Lets go after <see cref="Press"/> (the boost rule holds the control while a boost runs).</summary>
    public void Release() => pressed = false;
}
