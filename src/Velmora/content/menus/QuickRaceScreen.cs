using Velmora.Content.Cars;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Content.Menus;

/// <summary>
/// The QUICK RACE screen: on the left the track card (name, length and time of day, the outline,
/// the records of the chosen car), on the right a stepper row each for track, laps, opponents,
/// skill and car, with START and BACK below. Hidden until the main screen's QUICK RACE opens it.
/// </summary>
internal static class QuickRaceScreen
{
    public static QuickRaceMenu Build(Scene scene, GameObject canvas, GameObject mainScreen)
    {
        var screen = UiBuilder.Node(canvas, "QuickRaceMenu", UiRect.Fill());
        var menu = screen.AddComponent<QuickRaceMenu>();
        menu.screen = screen;
        menu.mainScreen = mainScreen;
        menu.trackCount = TrackCatalog.Count;
        menu.carNames = [.. CarCatalog.Cars.Select(c => c.Name)];
        var cards = new TrackCard?[TrackCatalog.Count];
        menu.card = i =>
        {
            var c = cards[i] ??= TrackCard.For(i);
            return (c.Name, c.Length, c.TimeOfDay, c.Outline);
        };
        menu.start = quick => GameScenes.StartQuickRace(scene.World, quick, now: false);

        UiBuilder.Shade(screen, "Shade");
        UiBuilder.Label(screen, "Title", "QUICK RACE", UiRect.At(0.5f, 0f, 0, 24, 800, 70), UiTheme.Heading + 8, UiTheme.Accent, bold: true);

        var card = UiBuilder.Panel(screen, "TrackCard", UiRect.At(0f, 0.5f, 60, 10, 520, 520), UiTheme.Panel, blocksPointer: true).gameObject;
        menu.trackName = UiBuilder.Label(card, "Name", "", UiRect.At(0.5f, 0f, 0, 18, 480, 48), UiTheme.Heading, UiTheme.Text, bold: true);
        menu.trackInfo = UiBuilder.Label(card, "Info", "", UiRect.At(0.5f, 0f, 0, 66, 480, 30), UiTheme.Body - 4, UiTheme.TextDim);
        var map = UiBuilder.Panel(card, "Map", UiRect.At(0.5f, 0f, 0, 108, 340, 340), UiTheme.PanelLight, blocksPointer: false).gameObject;
        var outline = UiBuilder.Node(map, "Outline", UiRect.At(0f, 0f, 20, 20, 300, 300));
        menu.outline = outline.AddComponent<TrackOutline>();
        menu.records = UiBuilder.Label(card, "Records", "", UiRect.At(0.5f, 1f, 0, -20, 480, 34), UiTheme.Body - 4, UiTheme.Accent, bold: true);

        var panel = UiBuilder.Panel(screen, "Choices", UiRect.At(1f, 0.5f, -60, 10, 600, 520), UiTheme.Panel, blocksPointer: true).gameObject;
        Stepper(panel, "Track", "TRACK", 0, menu.Track, out var track);
        track.fontSize = UiTheme.Body - 6;
        menu.trackValue = track;
        Stepper(panel, "Laps", "LAPS", 1, menu.Laps, out var laps);
        Stepper(panel, "Opponents", "OPPONENTS", 2, menu.Opponents, out var opponents);
        Stepper(panel, "Skill", "AI SKILL", 3, menu.Skill, out var skill);
        Stepper(panel, "Car", "CAR", 4, menu.Car, out var car);
        menu.lapsText = laps;
        menu.opponentsText = opponents;
        menu.skillText = skill;
        menu.carText = car;

        // Keyboard and pad: the screen opens on START; Escape goes back.
        UiBuilder.Button(panel, "Back", "BACK", UiRect.At(0f, 1f, 24, -24, 250, 68), UiTheme.Muted, menu.Back).cancels = true;
        UiBuilder.Button(panel, "Start", "START", UiRect.At(1f, 1f, -24, -24, 290, 68), UiTheme.Accent, menu.Go, 30, UiTheme.Dark).focusOnOpen = true;
        screen.SetActive(false);
        return menu;
    }

    // A selector row: with the keyboard or pad the whole row takes the focus, Left and Right (or
    // Enter, forward) change its value and Up and Down go to the next row; the arrows are for the pointer.
    private static void Stepper(GameObject panel, string name, string caption, int row, Action<int> step, out Text value)
    {
        float y = 24f + row * 80f;
        var line = UiBuilder.Button(panel, name + "Row", "", UiRect.At(0f, 0f, 14, y - 6, 572, 76), UiTheme.PanelLight.WithAlpha(0.25f), () => step(1));
        line.stepValue = step;
        UiBuilder.Label(panel, name + "Caption", caption, UiRect.At(0f, 0f, 24, y, 190, 64), UiTheme.Body, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Button(panel, name + "Down", "<", UiRect.At(0f, 0f, 214, y, 64, 64), UiTheme.PanelLight, () => step(-1), 30).navigable = false;
        value = UiBuilder.Label(panel, name + "Value", "", UiRect.At(0f, 0f, 282, y, 226, 64), UiTheme.Body, UiTheme.Text, bold: true);
        UiBuilder.Button(panel, name + "Up", ">", UiRect.At(0f, 0f, 512, y, 64, 64), UiTheme.PanelLight, () => step(1), 30).navigable = false;
    }
}
