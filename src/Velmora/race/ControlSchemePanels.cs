using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// Shows the on-screen controls of the chosen driving scheme (wheel, buttons or tilt) and hides
/// the others; with the keyboard and pad scheme none of them, nor the boost button, is shown.
/// </summary>
public class ControlSchemePanels : Component
{
    public GameObject? wheel;
    public GameObject? buttons;
    public GameObject? tilt;

    /// <summary>The on-screen boost button (its boost rule still runs while hidden).</summary>
    public GameObject? boost;

    protected override void Update()
    {
        var scheme = DrivingControls.Scheme;
        bool on = DrivingControls.OnScreen;
        Show(wheel, on && scheme == ControlScheme.SteeringWheel);
        Show(buttons, on && scheme == ControlScheme.TouchButtons);
        Show(tilt, on && scheme == ControlScheme.Tilt);
        Show(boost, on);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o is not null && o.activeSelf != on)
        {
            o.SetActive(on);
        }
    }
}
