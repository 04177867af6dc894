using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.UI;

/// <summary>
/// The game's own privacy policy, shown in the game over whatever screen opened it (the consent
/// panel's READ POLICY, the main screen's PRIVACY): what the game keeps, where, and that none of
/// it leaves the computer. CLOSE (or Escape) goes back.
/// </summary>
public static class PolicyPanel
{
    public const string Heading = "PRIVACY POLICY";

    /// <summary>The policy, line by line (an empty line between paragraphs).</summary>
    public static readonly string[] Text =
    [
        "Velmora keeps everything it stores in one data folder on this computer (by default ~/.local/share/velmora on Linux, %LOCALAPPDATA%\\Velmora on Windows, ~/Library/Application Support/Velmora on macOS; --data-dir chooses another):",
        "",
        "  - prefs.json: your progress (cash, cars owned, levels opened and completed, sound switches)",
        "  - settings.json: display, volumes, controls and keys, gameplay options",
        "  - records.json: your best quick-race laps and times",
        "  - rewards.json: when each rewarded advert's reward can be earned again",
        "  - replays/: your recorded races (the seed, the options and your controls)",
        "  - analytics.jsonl: a list of game events, such as a level started or finished",
        "",
        "Nothing leaves this computer: the game sends none of it anywhere and makes no network connection. The adverts of this edition are placeholders drawn by the game; they collect nothing.",
        "",
        "SHARE copies a line of text to your clipboard only when you press it; links open in your own browser only when you press them. Delete the data folder to remove everything the game has kept.",
    ];

    /// <summary>Builds the panel, hidden, over <paramref name="parent"/>; returns its root (show it to open the policy).</summary>
    public static GameObject Build(GameObject parent, Action? closed = null)
    {
        var root = UiBuilder.Node(parent, "PolicyPanel", UiRect.Fill());
        UiBuilder.Shade(root, "Shade");
        var panel = UiBuilder.Panel(root, "Panel", UiRect.Centre(0, 0, 980, 640), UiTheme.Panel.WithAlpha(1f), 22f).gameObject;
        UiBuilder.Label(panel, "Heading", Heading, UiRect.At(0.5f, 0f, 0, 20, 900, 56), UiTheme.Heading, UiTheme.Accent, bold: true);
        UiBuilder.Label(panel, "Text", string.Join("\n", Text), UiRect.At(0.5f, 0f, 0, 88, 900, 440), 20, UiTheme.Text, TextAnchor.UpperLeft);
        var close = UiBuilder.Button(panel, "Close", "CLOSE", UiRect.At(0.5f, 1f, 0, -28, 240, 64), UiTheme.Primary, () =>
        {
            root.SetActive(false);
            closed?.Invoke();
        });
        close.cancels = true;
        close.focusOnOpen = true;
        root.SetActive(false);
        return root;
    }
}
