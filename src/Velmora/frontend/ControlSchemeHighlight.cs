using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Frontend;

/// <summary>Colours the button of the driving control scheme in use.</summary>
public sealed class ControlSchemeHighlight : Component
{
    /// <summary>One image per on-screen scheme, in <see cref="ControlScheme"/> order.</summary>
    public Image[] buttons = [];

    /// <summary>The keyboard and pad scheme's button, lit when no on-screen control is used.</summary>
    public Image? keyboard;

    protected override void Update()
    {
        keyboard?.color = DrivingControls.OnScreen ? UiTheme.PanelLight : UiTheme.Accent;
        int current = DrivingControls.OnScreen ? (int)DrivingControls.Scheme : -1;
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].color = i == current ? UiTheme.Accent : UiTheme.PanelLight;
        }
    }
}
