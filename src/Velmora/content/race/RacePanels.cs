/*
 * Builds the overlay panels of a race on one canvas and stores them, with the labels and buttons
 * that change later, in the fields of the GameManager. Build calls one helper for each panel, and
 * each helper returns its root already hidden, so showing a panel is left to whoever holds it. The
 * results board is tied to the two result panels by a VisibleWithAny component and is returned to
 * the caller instead of being stored on the race. Button presses go back to the GameManager's
 * methods, apart from the reward offer and the controls screen.
 */
using System.Numerics;
using Velmora.Audio;
using Velmora.Content.Menus;
using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using static Velmora.Content.UI.UiBuilder;

namespace Velmora.Content.Race;

/// <summary>
/// The race's panels on the top canvas: the place announcement, the results board (shown with
/// either result panel), level complete, level failed, pause and settings.
/// </summary>
internal static class RacePanels
{
    /// <summary>
    /// The board and the result panel share this size and stand side by side. Each centre is 290
    /// from the middle and half a width is 260, which leaves 30 on either side, a gap of 60. A
    /// wider size needs offsets further out.
    /// </summary>
    private static readonly Vector2 ResultSize = new(520f, 400f);
    private static readonly Vector2 ResultPanelAt = new(290f, 50f);
    private static readonly Vector2 BoardAt = new(-290f, 50f);

    public static ResultsBoard Build(Scene scene, GameManager race)
    {
        var canvas = Canvas(scene, "CanvasPanels", 2);

        race.winPosText = Label(canvas, "WinPos", "", TopCenter, new Vector2(0f, 24f), new Vector2(420f, 110f), 92, UiTheme.Hud.Gold, bold: true, outline: true);
        race.winPosText.gameObject.SetActive(false);

        var board = BuildBoard(canvas);
        race.levelComplete_UI = BuildComplete(scene, canvas, race);
        race.levelFail_UI = BuildFail(canvas, race);
        // The follower sits on the canvas because its target starts hidden, and hiding the target
        // must not switch off the object that carries the follower. Both result panels have to be
        // built before this point, since the sources array takes the objects the fields hold now.
        var follow = canvas.AddComponent<VisibleWithAny>();
        follow.target = board.Root;
        follow.sources = [race.levelComplete_UI, race.levelFail_UI];
        race.pause_UI = BuildPause(canvas, race);
        race.settings_UI = BuildSettings(canvas, race);
        return board;
    }

    private static ResultsBoard BuildBoard(GameObject canvas)
    {
        var panel = FramedPanel(canvas, "ResultsBoard", Center, BoardAt, ResultSize, UiTheme.Hud.PanelSolid, blocksPointer: true);
        Label(panel, "Title", "RESULTS", TopCenter, new Vector2(0f, 18f), new Vector2(480f, 44f), 34, UiTheme.Text, bold: true);
        // These positions are relative to the panel, while the cells below are relative to a row
        // that starts at x 12. Each header is therefore its cell's x plus 12: 8 gives 20, 64 gives
        // 76, 238 gives 250 and 392 gives 404. Move a header and its cell together.
        var header = new (string Text, float X, float W)[] { ("POS", 20f, 50f), ("DRIVER", 76f, 170f), ("CAR", 250f, 150f), ("TIME", 404f, 96f) };
        foreach (var (text, x, w) in header)
        {
            Label(panel, "Head " + text, text, TopLeft, new Vector2(x, 76f), new Vector2(w, 28f), 16, UiTheme.Hud.Muted, TextAnchor.MiddleLeft, bold: true);
        }
        // The three arrays run in parallel: index i is the row of place i + 1 in each of them.
        var drivers = new Text[ResultsBoard.Rows];
        var cars = new Text[ResultsBoard.Rows];
        var times = new Text[ResultsBoard.Rows];
        for (int i = 0; i < ResultsBoard.Rows; i++)
        {
            // Rows are 46 high and 52 apart, so 6 units stay free between them. Five rows end at
            // 112 + 4 * 52 + 46 = 366, inside the panel's 400; a sixth would end at 418, outside
            // it.
            float y = 112f + i * 52f;
            var row = Element(panel, "Row " + (i + 1), TopLeft, new Vector2(12f, y), new Vector2(496f, 46f));
            Panel(row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.06f) : new Color(1f, 1f, 1f, 0.02f), 10f, blocksPointer: false);
            // Gold is the player's row (the finish line colours it); the places stay plain.
            Label(row, "Pos", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(8f, 0f), new Vector2(50f, 46f), 24, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            // These three labels are kept so that their dashes can be replaced with results. The
            // place label is not kept, because a row's number stays the same whoever fills it.
            drivers[i] = Label(row, "Driver", "-", TopLeft, new Vector2(64f, 0f), new Vector2(170f, 46f), 20, UiTheme.Text, TextAnchor.MiddleLeft);
            cars[i] = Label(row, "Car", "-", TopLeft, new Vector2(238f, 0f), new Vector2(150f, 46f), 20, UiTheme.Hud.Muted, TextAnchor.MiddleLeft);
            times[i] = Label(row, "Time", "-", TopLeft, new Vector2(392f, 0f), new Vector2(100f, 46f), 20, UiTheme.Text, TextAnchor.MiddleLeft);
        }
        panel.SetActive(false);
        return new ResultsBoard(panel, drivers, cars, times);
    }

    private static GameObject BuildComplete(Scene scene, GameObject canvas, GameManager race)
    {
        var panel = FramedPanel(canvas, "LevelCompleteUI", Center, ResultPanelAt, ResultSize, UiTheme.Hud.PanelSolid, blocksPointer: true);
        Label(panel, "Title", "LEVEL COMPLETE", TopCenter, new Vector2(0f, 18f), new Vector2(480f, 48f), 38, UiTheme.Hud.Good, bold: true);
        // The rows are 54 high and 64 apart; the last ends at 268, clear of the buttons at 300.
        race._timeTaken = Stat(panel, "TimeTaken", "RACE TIME", 86f);
        race._score = Stat(panel, "Score", "REWARD", 150f);
        race.WinPanelCash = Stat(panel, "WinPanelCash", "CASH", 214f);
        race.claim_Btn = Button(panel, "Claim", "CLAIM", TopLeft, new Vector2(28f, 300f), new Vector2(220f, 70f), UiTheme.Hud.Good, race.Claim, 28);
        race.claim_Btn.focusOnOpen = true;
        // The offer component must exist before the button, whose click handler is bound to this
        // instance.
        var offer = panel.AddComponent<DoubleRewardOffer>();
        race.reward_2X_Btn = Button(panel, "Reward2X", "2X REWARD", TopRight, new Vector2(-28f, 300f), new Vector2(220f, 70f), UiTheme.Hud.Accent, offer.Take, 28);
        if (MenuWidgets.AdsOn(scene))
        {
            var timer = race.reward_2X_Btn.gameObject.AddComponent<Velmora.Rewards.RewardButtonTimer>();
            timer.kind = Velmora.Rewards.RewardKind.DoubleReward;
            timer.button = race.reward_2X_Btn;
            // This lookup has to run before the badge below is added: the badge puts a second
            // Text, "AD", under the same button, and the timer must hold the button's caption.
            timer.caption = race.reward_2X_Btn.GetComponentInChildren<Text>();
            timer.readyCaption = "2X REWARD";
        }
        // The badge is made whether or not ads are on, and reaches past the button's top right
        // corner. The race gets it as lockimage, so it can be switched separately from the button.
        var badge = Element(race.reward_2X_Btn.gameObject, "AdBadge", TopRight, new Vector2(8f, -10f), new Vector2(46f, 26f));
        Panel(badge, UiTheme.Hud.Gold, 8f, blocksPointer: false);
        Label(badge, "Text", "AD", Center, Vector2.Zero, new Vector2(46f, 26f), 16, new Color(0.15f, 0.1f, 0f), bold: true);
        race.lockimage = badge;
        panel.SetActive(false);
        return panel;
    }

    private static GameObject BuildFail(GameObject canvas, GameManager race)
    {
        var panel = FramedPanel(canvas, "LevelFailUI", Center, ResultPanelAt, ResultSize, UiTheme.Hud.PanelSolid, blocksPointer: true);
        Label(panel, "Title", "LEVEL FAILED", TopCenter, new Vector2(0f, 18f), new Vector2(480f, 48f), 38, UiTheme.Hud.Bad, bold: true);
        // The reason starts empty and has to be written before the panel is shown, whereas the
        // hint already holds the place text and keeps it unless it is replaced.
        race.failReasonText = Label(panel, "Reason", "", TopCenter, new Vector2(0f, 76f), new Vector2(460f, 44f), 30, UiTheme.Text, bold: true);
        race.failHintText = Label(panel, "Hint", GameManager.PlaceHint, TopCenter, new Vector2(0f, 124f), new Vector2(460f, 50f), 20, UiTheme.Hud.Muted);
        race.LosePanelCash = Stat(panel, "LosePanelCash", "CASH", 190f);
        Button(panel, "Restart", "RESTART", TopLeft, new Vector2(28f, 300f), new Vector2(220f, 70f), UiTheme.Hud.Accent, race.RestartGame, 28).focusOnOpen = true;
        Button(panel, "Home", "HOME", TopRight, new Vector2(-28f, 300f), new Vector2(220f, 70f), UiTheme.Hud.Neutral, race.Home, 28);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The returned root is the full-canvas shade, not the framed panel inside it, so one switch
    /// shows or hides both.
    /// </summary>
    private static GameObject BuildPause(GameObject canvas, GameManager race)
    {
        var shade = Fill(canvas, "PauseUI");
        Panel(shade, UiTheme.Hud.Shade, 0f);
        var panel = FramedPanel(shade, "Panel", Center, Vector2.Zero, new Vector2(460f, 470f), UiTheme.Hud.PanelSolid, blocksPointer: true);
        Label(panel, "Title", "PAUSED", TopCenter, new Vector2(0f, 20f), new Vector2(420f, 52f), 42, UiTheme.Text, bold: true);
        // The default row width of 460 would fill this panel from edge to edge; 400 leaves 30 on
        // each side.
        race.PausePanelCash = Stat(panel, "PausePanelCash", "CASH", 84f, width: 400f);
        // The order here is the order on screen from top to bottom, and the first entry also takes
        // the focus and the cancel action, so Resume has to stay first.
        var buttons = new (string Name, string Caption, Color Color, Action Act)[]
        {
            ("Resume", "RESUME", UiTheme.Hud.Good, () => race.Pause(false)),
            ("Restart", "RESTART", UiTheme.Hud.Accent, race.RestartGame),
            ("Settings", "SETTINGS", UiTheme.Hud.Neutral, () => race.Settings(true)),
            ("Home", "HOME", UiTheme.Hud.Neutral, race.Home),
        };
        // Buttons start at 160, 234, 308 and 382, and the last ends at 444 in a panel 470 high. A
        // fifth would end at 518, so the panel must grow with the list.
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, color, act) = buttons[i];
            var b = Button(panel, name, caption, TopCenter, new Vector2(0f, 160f + i * 74f), new Vector2(320f, 62f), color, act, 26);
            // Resume first; Escape and pad B resume too.
            b.focusOnOpen = b.cancels = i == 0;
        }
        shade.SetActive(false);
        return shade;
    }

    private static GameObject BuildSettings(GameObject canvas, GameManager race)
    {
        var shade = Fill(canvas, "SettingsUI");
        Panel(shade, UiTheme.Hud.Shade, 0f);
        var panel = FramedPanel(shade, "Panel", Center, Vector2.Zero, new Vector2(600f, 480f), UiTheme.Hud.PanelSolid, blocksPointer: true);
        Label(panel, "Title", "SETTINGS", TopCenter, new Vector2(0f, 20f), new Vector2(500f, 52f), 40, UiTheme.Text, bold: true);
        // The same switches, pictures and scheme buttons as the menu's settings.
        Label(panel, "SoundCaption", "SOUND", TopLeft, new Vector2(60f, 96f), new Vector2(120f, 56f), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        Label(panel, "MusicCaption", "MUSIC", TopLeft, new Vector2(320f, 96f), new Vector2(120f, 56f), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Each switch shares its caption's y of 96 and height of 56, so a caption and its switch
        // have to move together.
        SettingsWidgets.SoundSwitches(panel, UiRect.At(0f, 0f, 170, 96, 110, 56), UiRect.At(0f, 0f, 430, 96, 110, 56), race.Sound, race.Music, "Sound", "Music");
        Label(panel, "ControlsCaption", "DRIVING CONTROLS", TopCenter, new Vector2(0f, 176f), new Vector2(500f, 32f), 20, UiTheme.Hud.Muted, bold: true);
        SettingsWidgets.SchemeButtons(panel, 218f, race.KeyboardControls, race.Controls, prefix: "Controls ");
        // The menu's controls screen, over this panel; the race is paused beneath both.
        GameObject? controls = null;
        // The variable is declared first because the close handler captures it while the panel is
        // still being built. The handler reads it at the click, by which time the assignment is
        // done; Build must not call the handler itself.
        controls = BindingsPanel.Build(shade, () => OpenControls(controls!, false));
        Button(panel, "Bindings", "KEYS & PAD", BottomCenter, new Vector2(-140f, -28f), new Vector2(240f, 64f), UiTheme.Hud.Neutral, () => OpenControls(controls, true), 26);
        Button(panel, "Close", "CLOSE", BottomCenter, new Vector2(140f, -28f), new Vector2(240f, 64f), UiTheme.Hud.Accent, () => race.Settings(false), 26).cancels = true;
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Both opening and closing come through here, so both click. Without a SoundManager the sound
    /// is skipped and the panel still switches.
    /// </summary>
    private static void OpenControls(GameObject controls, bool open)
    {
        SoundManager.instance?.PlayAudioClip(Effects.Click);
        controls.SetActive(open);
    }

    // A caption on the left and its value on the right of one row of a panel.
    private static Text Stat(GameObject panel, string name, string caption, float y, float width = 460f)
    {
        // The row takes the name with "Row" added, and the value label inside takes the plain
        // name. Only the value label is returned, showing "0" until something else is written.
        var row = Element(panel, name + "Row", TopCenter, new Vector2(0f, y), new Vector2(width, 54f));
        Panel(row, new Color(1f, 1f, 1f, 0.06f), 12f, blocksPointer: false);
        // Caption and value each get half the width, inset by 18 from opposite edges. At 460 the
        // caption's box spans 18 to 248 and the value's 212 to 442, so only short texts stay apart
        // in the middle.
        Label(row, "Caption", caption, TopLeft, new Vector2(18f, 0f), new Vector2(width / 2f, 54f), 20, UiTheme.Hud.Muted, TextAnchor.MiddleLeft, bold: true);
        return Label(row, name, "0", TopRight, new Vector2(-18f, 0f), new Vector2(width / 2f, 54f), 28, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
    }
}
