using Velmora.Platform.Engine;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>Shows the on-screen controls of the chosen driving scheme (wheel, buttons or tilt) and hides the others.</summary>
public class ControlSchemePanels : Component
{
    public GameObject? wheel;
    public GameObject? buttons;
    public GameObject? tilt;

    protected override void Update()
    {
        var scheme = DrivingControls.Scheme;
        Show(wheel, scheme == ControlScheme.SteeringWheel);
        Show(buttons, scheme == ControlScheme.TouchButtons);
        Show(tilt, scheme == ControlScheme.Tilt);
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o is not null && o.activeSelf != on)
        {
            o.SetActive(on);
        }
    }
}
