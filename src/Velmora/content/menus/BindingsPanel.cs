/*
 * Lays out the key and pad binding grid and connects it to a BindingsScreen component on the same
 * panel. Pressing a slot passes its flat index to Listen, and the label at that index in the slots
 * array is the text shown for it. Captions and rows come from the DriveAction values below Count,
 * so a new action adds a row by itself.
 */
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Content.Menus;

/// <summary>
/// The controls screen over a settings panel (the menu's and the race's): a row per driving
/// action with two key slots and two pad slots; its back button calls the given action.
/// </summary>
internal static class BindingsPanel
{
    // Narrow enough (940) for the 960 units of a 4:3 window.
    private const float Width = 940f, SlotWidth = 150f;

    /// <summary>
    /// Left edges of the four slot columns, 162 apart: a 150-wide slot and a gap of 12. The last
    /// ends at 906, inside the 940-wide panel.
    /// </summary>
    private static readonly float[] Columns = [270f, 432f, 594f, 756f];

    private const float Top = 108f, Pitch = 46f;

    public static GameObject Build(GameObject settingsRoot, Action back)
    {
        var root = MenuWidgets.Modal(settingsRoot, "ControlsScreen", "KEYS & PAD", Width, 680, out var panel);
        // Opaque: the settings panel lies right beneath it.
        panel.GetComponent<Image>()!.color = UiTheme.Panel.WithAlpha(1f);
        var screen = panel.AddComponent<BindingsScreen>();
        string[] heads = ["KEY", "KEY 2", "PAD", "PAD 2"];
        for (int c = 0; c < heads.Length; c++)
        {
            UiBuilder.Label(panel, "Head" + heads[c], heads[c], UiRect.At(0f, 0f, Columns[c], Top - 30, SlotWidth, 28), 18, UiTheme.TextDim, bold: true);
        }
        int actions = (int)DriveAction.Count;
        // The row index below uses a fixed 4 slots per action, so this size matches only while
        // DriveBindings.Slots is 2.
        var slots = new Text[actions * DriveBindings.Slots * 2];
        for (int a = 0; a < actions; a++)
        {
            float y = Top + a * Pitch;
            var action = (DriveAction)a;
            UiBuilder.Label(panel, action + "Caption", Settings.BindingNames.Of(action), UiRect.At(0f, 0f, 30, y, 236, 42), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            for (int c = 0; c < 4; c++)
            {
                // Row by row: action 2, column 3 gives 11. Declared inside the loop, so each
                // button's lambda keeps its own index.
                int index = a * 4 + c;
                var button = UiBuilder.Button(panel, action + "Slot" + c, "", UiRect.At(0f, 0f, Columns[c], y + 2, SlotWidth, 38), UiTheme.PanelLight, () => screen.Listen(index), 20);
                slots[index] = UiBuilder.Label(button.gameObject, "Label", "", UiRect.Fill(4, 0, 4, 0), 18, UiTheme.Text, bold: true);
            }
        }
        screen.slots = slots;
        // The rows push these two text lines down while the panel stays 680 high; nine actions
        // give 108 + 9 * 46 = 522.
        float below = Top + actions * Pitch;
        UiBuilder.Label(panel, "Fixed", "ESC always goes back, and pauses a race.", UiRect.At(0.5f, 0f, 0, below + 2, Width - 60, 28), 18, UiTheme.TextDim);
        screen.status = UiBuilder.Label(panel, "Status", "Pick a slot, then press the key or pad control for it.", UiRect.At(0.5f, 0f, 0, below + 32, Width - 40, 32), 20, UiTheme.Gold, bold: true);
        UiBuilder.Button(panel, "Reset", "RESET TO DEFAULTS", UiRect.At(0.5f, 1f, -150, -22, 280, 54), UiTheme.Danger, screen.ResetToDefaults, 22);
        var close = UiBuilder.Button(panel, "Back", "BACK", UiRect.At(0.5f, 1f, 150, -22, 220, 54), UiTheme.Accent, back, 24, UiTheme.Dark);
        close.cancels = true;
        // Found by the name given in the loop (action + "Slot" + column), so renaming the slots
        // there would make this lookup fail.
        panel.transform.Find(DriveAction.Throttle + "Slot0")!.gameObject.GetComponent<Button>()!.focusOnOpen = true;
        return root;
    }
}
