using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Frontend;

/// <summary>Colours the button of the driving control scheme in use.</summary>
public sealed class ControlSchemeHighlight : Component
{
    /// <summary>One image per scheme, in <see cref="ControlScheme"/> order.</summary>
    public Image[] buttons = [];

    protected override void Update()
    {
        int current = (int)DrivingControls.Scheme;
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].color = i == current ? UiTheme.Accent : UiTheme.PanelLight;
        }
    }
}
