using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Menus;

/// <summary>The controls screen over the settings: a row per driving action with two key slots and two pad slots.</summary>
internal static class BindingsPanel
{
    private static readonly float[] Columns = [330f, 520f, 710f, 900f];

    public static GameObject Build(GameObject settingsRoot, SettingsPanel settings)
    {
        var root = MenuWidgets.Modal(settingsRoot, "ControlsScreen", "KEYS & PAD", 1120, 660, out var panel);
        // Opaque: the settings panel lies right beneath it.
        panel.GetComponent<Image>()!.color = UiTheme.Panel.WithAlpha(1f);
        var screen = panel.AddComponent<BindingsScreen>();
        string[] heads = ["KEY", "KEY 2", "PAD", "PAD 2"];
        for (int c = 0; c < heads.Length; c++)
        {
            UiBuilder.Label(panel, "Head" + heads[c], heads[c], UiRect.At(0f, 0f, Columns[c], 84, 176, 30), 18, UiTheme.TextDim, bold: true);
        }
        int actions = (int)DriveAction.Count;
        var slots = new Text[actions * DriveBindings.Slots * 2];
        for (int a = 0; a < actions; a++)
        {
            float y = 118f + a * 56f;
            var action = (DriveAction)a;
            UiBuilder.Label(panel, action + "Caption", Settings.BindingNames.Of(action), UiRect.At(0f, 0f, 40, y, 280, 48), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            for (int c = 0; c < 4; c++)
            {
                int index = a * 4 + c;
                var button = UiBuilder.Button(panel, action + "Slot" + c, "", UiRect.At(0f, 0f, Columns[c], y + 2, 176, 44), UiTheme.PanelLight, () => screen.Listen(index), 20);
                slots[index] = UiBuilder.Label(button.gameObject, "Label", "", UiRect.Fill(4, 0, 4, 0), 18, UiTheme.Text, bold: true);
            }
        }
        screen.slots = slots;
        UiBuilder.Label(panel, "Fixed", "ESC always goes back, and pauses a race.", UiRect.At(0.5f, 0f, 0, 118 + actions * 56f + 4, 1000, 30), 18, UiTheme.TextDim);
        screen.status = UiBuilder.Label(panel, "Status", "Pick a slot, then press the key or pad control for it.", UiRect.At(0.5f, 0f, 0, 118 + actions * 56f + 38, 1040, 34), 20, UiTheme.Gold, bold: true);
        UiBuilder.Button(panel, "Reset", "RESET TO DEFAULTS", UiRect.At(0.5f, 1f, -150, -22, 280, 54), UiTheme.Danger, screen.ResetToDefaults, 22);
        var back = UiBuilder.Button(panel, "Back", "BACK", UiRect.At(0.5f, 1f, 150, -22, 220, 54), UiTheme.Accent, () => settings.OpenBindings(false), 24, UiTheme.Dark);
        back.cancels = true;
        panel.transform.Find(DriveAction.Throttle + "Slot0")!.gameObject.GetComponent<Button>()!.focusOnOpen = true;
        return root;
    }
}
