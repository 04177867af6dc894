/*
 * Builds two full-screen layers under one root and connects them to the LevelSelection, Mode and
 * Level components. A mode card calls a handler on the selection, a level button records its level
 * and goes on to the garage, and the back buttons lead from levels to modes and from modes to the
 * main menu. Titles, blurbs, level counts, lists, cards and handlers are all indexed by the
 * numeric value of RaceType, so a change to that order must be made in every one of them. Drawing
 * order matters too: later siblings cover earlier ones, which the card layer and the advert locks
 * rely on.
 */
using System.Globalization;
using Velmora.Content.UI;
using Velmora.Frontend;
using Velmora.Generation.Sprites;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Content.Menus;

/// <summary>
/// The mode and level selection screen: the level layer (one list per mode) and, drawn above
/// it, the mode card layer with its four cards and the two advert locks. Fills the
/// <see cref="LevelSelection"/> component's fields.
/// </summary>
internal static class SelectionScreen
{
    /// <summary>Levels per mode, in <see cref="RaceType"/> order.</summary>
    public static readonly int[] LevelCounts = [6, 7, 6, 6];

    /// <summary>
    /// Indexed by (int)RaceType and used for the level list headings, the cards and the lock
    /// overlays.
    /// </summary>
    private static readonly string[] ModeTitles = ["RACE", "TIME", "CHECKPOINT", "CHAMPION LEAGUE"];

    private static readonly string[] ModeBlurbs =
    [
        "Beat four rivals to the line",
        "Finish before the clock runs out",
        "Pass every checkpoint, then finish",
        "The clock and the checkpoints: +5 s for each",
    ];

    public static GameObject Build(Scene scene, GameObject canvas, Menu menu, LevelSelection selection)
    {
        var screen = UiBuilder.Node(canvas, "LevelSelection", UiRect.Fill());
        // The level layer comes first so the card layer, when both are up, covers it.
        BuildLevels(screen, menu, selection);
        BuildModes(scene, screen, menu, selection);
        // Only the root and the level layer are switched off; the card layer stays active inside,
        // so showing the root brings up the mode cards first.
        screen.SetActive(false);
        return screen;
    }

    private static void BuildLevels(GameObject screen, Menu menu, LevelSelection selection)
    {
        var layer = UiBuilder.Panel(screen, "Levels", UiRect.Fill(), UiTheme.Backdrop, 0f).gameObject;
        UiBuilder.Label(layer, "Heading", "SELECT LEVEL", UiRect.At(0.5f, 0f, 0, 24, 600, 60), UiTheme.Heading, UiTheme.Accent, bold: true);
        MenuWidgets.BackButton(layer, selection.OpenModeSelection);
        selection._cash = MenuWidgets.CashDisplay(layer, "Cash", UiRect.At(1f, 0f, -24, 24, 220, 56));

        var panels = new GameObject[4];
        // One flat list across the modes, in mode order: with counts of 6, 7, 6 and 6, race levels
        // take 0 to 5, time 6 to 12, checkpoint 13 to 18 and the league 19 to 24.
        var buttons = new List<Level>();
        for (int mode = 0; mode < 4; mode++)
        {
            var panel = UiBuilder.Node(layer, ((RaceType)mode) + "Levels", UiRect.Fill(80, 120, 80, 60));
            UiBuilder.Label(panel, "Mode", ModeTitles[mode], UiRect.At(0.5f, 0f, 0, 0, 800, 48), 32, UiTheme.Text, bold: true);
            int count = LevelCounts[mode];
            for (int i = 0; i < count; i++)
            {
                buttons.Add(LevelButton(panel, menu, (RaceType)mode, i, count));
            }
            // The lists occupy the same area, so just the first starts visible.
            panel.SetActive(mode == 0);
            panels[mode] = panel;
        }
        selection.raceMode = panels[0];
        selection.timeMode = panels[1];
        selection.checkPointMode = panels[2];
        selection.championLeagueMode = panels[3];
        selection.levelBtns = [.. buttons];
        selection.levelSelection = layer;
        layer.SetActive(false);
    }

    private static Level LevelButton(GameObject panel, Menu menu, RaceType mode, int index, int count)
    {
        // Up to four buttons a row, rows centred.
        const float w = 200f, h = 150f, gap = 28f;
        // With 7 levels, index 5 falls in row 1, column 1. That row holds min(4, 7 - 4) = 3
        // buttons, so x = (1 - 1) * 228 = 0, with its neighbours at -228 and 228. A full row sits
        // at -342, -114, 114 and 342.
        int row = index / 4, col = index % 4;
        int inRow = Math.Min(4, count - row * 4);
        float x = (col - (inRow - 1) / 2f) * (w + gap);
        float y = 90f + row * (h + gap);
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        var button = UiBuilder.Button(panel, "Level" + number, "", UiRect.At(0.5f, 0f, x, y, w, h), UiTheme.PanelLight);
        // Each mode's list has its own first button marked, so whichever list is open has
        // somewhere for keyboard or pad focus to land.
        button.focusOnOpen = index == 0;
        UiBuilder.Label(button.gameObject, "Number", number, UiRect.Fill(0, 16, 0, 48), 56, UiTheme.Text, bold: true);
        UiBuilder.Label(button.gameObject, "Caption", "LEVEL", UiRect.At(0.5f, 1f, 0, -14, w, 30), 20, UiTheme.TextDim);
        var padlock = UiBuilder.Picture(button.gameObject, "Locked", GameSprites.Padlock, UiRect.At(1f, 0f, -8, 8, 36, 36), UiTheme.Gold);
        var tick = UiBuilder.Picture(button.gameObject, "Completed", GameSprites.Tick, UiRect.At(0f, 0f, 8, 8, 36, 36), UiTheme.Good);
        // A button starts out looking locked and not completed: the padlock is left showing and
        // the tick hidden. Both are handed to the Level component below.
        tick.gameObject.SetActive(false);

        var level = button.gameObject.AddComponent<Level>();
        level.raceType = mode;
        // Zero-based and counted within the mode, while the caption shows one more: index 0 reads
        // "1".
        level.indx = index;
        level.lockedImg = padlock.gameObject;
        level.completedImg = tick.gameObject;
        // A level choice goes on to the garage, whose play button starts the race.
        button.onClick.AddListener(level.SelectLevel_Play);
        // Added after SelectLevel_Play so that the level is already chosen when the garage opens.
        button.onClick.AddListener(menu.CarSelection);
        return level;
    }

    private static void BuildModes(Scene scene, GameObject screen, Menu menu, LevelSelection selection)
    {
        // Alpha is forced to 1 so that the level layer beneath cannot show through.
        var layer = UiBuilder.Panel(screen, "Modes", UiRect.Fill(), UiTheme.Backdrop.WithAlpha(1f), 0f).gameObject;
        UiBuilder.Label(layer, "Heading", "SELECT MODE", UiRect.At(0.5f, 0f, 0, 24, 600, 60), UiTheme.Heading, UiTheme.Accent, bold: true);
        MenuWidgets.BackButton(layer, menu.MainMenu);
        // Each layer has its own cash label, kept in its own field, so a change of balance has to
        // reach both this one and _cash.
        selection._casH = MenuWidgets.CashDisplay(layer, "Cash", UiRect.At(1f, 0f, -24, 24, 220, 56));

        Action[] choose =
        [
            selection.Race,
            selection.Time,
            selection.CheckPoint,
            // Champion League races use the checkpoint set-up with four opponents, then its own levels.
            () =>
            {
                // Keep this order: swapped, the checkpoint mode's own set-up would have the last
                // word over the league's.
                selection.CheckPoint();
                selection.OpenMode(RaceType.ChampionLeague);
            },
        ];
        var cards = new GameObject[4];
        for (int mode = 0; mode < 4; mode++)
        {
            cards[mode] = ModeCard(layer, (RaceType)mode, choose[mode]);
        }

        // Without an advertising service nothing could lift a lock, so the overlays are built
        // inactive and leave their cards clickable.
        bool ads = MenuWidgets.AdsOn(scene);
        // Position here is the mode number minus 2: entry 0 covers the checkpoint card and entry 1
        // the league card. The locks come after the cards in the same layer, which puts them on
        // top.
        selection.modelocks =
        [
            ModeLock(scene, layer, cards[2], "CheckPointLock", 2, ads),
            ModeLock(scene, layer, cards[3], "ChampionLeagueLock", 3, ads),
        ];

        // The panel is looked up on the click, not now, so menu.unlockpanel may be assigned after
        // this method has run.
        var info = UiBuilder.Button(layer, "LockInfo", "?", UiRect.At(0.5f, 1f, 0, -40, 64, 64), UiTheme.Muted, () => menu.unlockpanel.SetActive(true), 34);
        info.gameObject.SetActive(ads);
        selection.ModeSelection = layer;
    }

    /// <summary>
    /// Offset of a card's centre from the middle of the screen: -435, -145, 145 and 435 for modes 0
    /// to 3. Cards are 270 wide at a pitch of 290, which leaves gaps of 20.
    /// </summary>
    private static float CardX(int mode) => (mode - 1.5f) * 290f;

    private static GameObject ModeCard(GameObject layer, RaceType mode, Action choose)
    {
        int m = (int)mode;
        var button = UiBuilder.Button(layer, mode + "Card", "", UiRect.Centre(CardX(m), 20, 270, 400), UiTheme.Panel, choose);
        button.focusOnOpen = m == 0;
        var card = button.gameObject;
        UiBuilder.Picture(card, "Icon", GameSprites.Car, UiRect.At(0.5f, 0f, 0, 28, 110, 110), UiTheme.Accent);
        // The league's title is the longest of the four, so it gets the smaller size to fit the
        // 250 wide label; ModeLock uses the same rule.
        UiBuilder.Label(card, "Title", ModeTitles[m], UiRect.At(0.5f, 0f, 0, 150, 250, 44), m == 3 ? 24 : 30, UiTheme.Text, bold: true);
        UiBuilder.Label(card, "Blurb", ModeBlurbs[m], UiRect.At(0.5f, 0f, 0, 196, 240, 70), 20, UiTheme.TextDim);
        var fill = UiBuilder.FillBar(card, "Progress", UiRect.At(0.5f, 1f, 0, -70, 220, 22), UiTheme.Good);
        var percent = UiBuilder.Label(card, "Percentage", "0 %", UiRect.At(0.5f, 1f, 0, -24, 220, 40), 28, UiTheme.Gold, bold: true);
        var padlock = UiBuilder.Picture(card, "Locked", GameSprites.Padlock, UiRect.At(1f, 0f, -12, 12, 44, 44), UiTheme.Gold);

        var component = card.AddComponent<Mode>();
        component.raceType = mode;
        // Taken from the array that also sizes the level lists, so the card's total and the number
        // of buttons agree.
        component.totalLevels = LevelCounts[m];
        component.lockedImage = padlock.gameObject;
        component.percentrageText = percent;
        component.fillImage = fill;
        return card;
    }

    /// <summary>
    /// An overlay over a card that takes the pointer until a rewarded advert removes it; its
    /// unlock button records reward <paramref name="rewardId"/>. Without adverts it is not shown.
    /// </summary>
    private static GameObject ModeLock(Scene scene, GameObject layer, GameObject card, string name, int rewardId, bool ads)
    {
        // The mode is read back from the card, so ModeCard must have run first. It gives the
        // overlay the card's own position, and the 270 x 400 size below must match the card's or
        // part of it stays uncovered.
        int m = (int)card.GetComponent<Mode>()!.raceType;
        // Solid: the card's own blurb would otherwise show through the overlay's text.
        var overlay = UiBuilder.Panel(layer, name, UiRect.Centre(CardX(m), 20, 270, 400), UiTheme.Dark.WithAlpha(1f)).gameObject;
        UiBuilder.Picture(overlay, "Padlock", GameSprites.Padlock, UiRect.At(0.5f, 0f, 0, 40, 100, 100), UiTheme.Gold);
        UiBuilder.Label(overlay, "Title", ModeTitles[m], UiRect.At(0.5f, 0f, 0, 150, 250, 44), m == 3 ? 24 : 30, UiTheme.TextDim, bold: true);
        UiBuilder.Label(overlay, "Text", "Watch an advert to open this mode for good", UiRect.At(0.5f, 0f, 0, 200, 230, 80), 22, UiTheme.Text);
        // RewardButton trims the caption and makes its own room for the star, so the leading
        // spaces have no effect on the layout.
        MenuWidgets.RewardButton(scene, overlay, "Unlock", "   UNLOCK", UiRect.At(0.5f, 1f, 0, -36, 220, 60), rewardId);
        overlay.SetActive(ads);
        return overlay;
    }
}
