/*
 * Adds a quick race's own objects to a race scene whose HUD already exists. Build creates the
 * rules object, hands it the settings, the track locator and the records store, then hangs the lap
 * counter under the HUD. BuildBoard makes the result canvas, whose panel stays hidden, and the
 * rules keep the board it returns. The button handlers only run later and read the board and world
 * as they are at the click.
 */
using System.Numerics;
using Velmora.Content.UI;
using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;
using static Velmora.Content.UI.UiBuilder;

namespace Velmora.Content.Race;

/// <summary>
/// What a quick race adds to the race scene: the opponents' skill on the AI templates, the rules
/// object ("QuickRace") with the track's locator, the HUD's lap counter under the race time, and
/// the result panel with its place chart on a canvas above the race panels.
/// </summary>
internal static class QuickRaceParts
{
    /// <summary>
    /// One line for each possible opponent plus the player. The result rows are 40 units apart from
    /// y 84, so seven end at 360, above the lap times at 380, while an eighth would end at 400 and
    /// run into them.
    /// </summary>
    public const int StandingsLines = QuickRaceSettings.MaxOpponents + 1;

    public static QuickRaceRules Build(Scene scene, GameObject hud, QuickRaceSettings settings, TrackLayout layout)
    {
        var rules = scene.CreateObject("QuickRace").AddComponent<QuickRaceRules>();
        rules.settings = settings;
        rules.locator = new TrackLocator([.. layout.Centerline.Select(c => c.Position)], layout.Length);
        rules.records = scene.World.Services.Get<RecordsStore>();
        // A HUD without a RankManager is accepted: the switch to driver names is then skipped.
        if (hud.GetComponentInChildren<Velmora.Track.RankManager>() is { } standings)
        {
            standings.driverNames = true;
        }

        // The race time panel ends at 20 + 64 = 84 units, so 92 leaves a gap of 8 below it.
        var lap = FramedPanel(hud, "LapPanel", TopCenter, new Vector2(0f, 92f), new Vector2(220f, 48f), UiTheme.Hud.Panel);
        rules.lapLabel = Label(lap, "Lap", "LAP 1/" + settings.Laps, Center, Vector2.Zero, new Vector2(200f, 44f), 28, UiTheme.Text, bold: true);

        rules.board = BuildBoard(scene);
        return rules;
    }

    /// <summary>
    /// The component sits on the canvas, not on the panel it controls, so hiding the panel leaves
    /// the component's own object active.
    /// </summary>
    private static QuickResultBoard BuildBoard(Scene scene)
    {
        var canvas = Canvas(scene, "CanvasQuickRace", 3);
        var board = canvas.AddComponent<QuickResultBoard>();
        var panel = FramedPanel(canvas, "QuickResult", Center, Vector2.Zero, new Vector2(980f, 620f), UiTheme.Hud.PanelSolid, blocksPointer: true);
        board.panel = panel;
        board.title = Label(panel, "Title", "QUICK RACE", TopCenter, new Vector2(0f, 16f), new Vector2(900f, 52f), 40, UiTheme.Hud.Gold, bold: true);
        var rows = new Text[StandingsLines];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Element(panel, "Row " + (i + 1), TopLeft, new Vector2(28f, 84f + i * 40f), new Vector2(460f, 36f));
            Panel(row, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.06f) : new Color(1f, 1f, 1f, 0.02f), 8f, blocksPointer: false);
            rows[i] = Label(row, "Text", "", TopLeft, new Vector2(12f, 0f), new Vector2(440f, 36f), 19, UiTheme.Text, TextAnchor.MiddleLeft);
        }
        board.rows = rows;

        Label(panel, "ChartTitle", "YOUR PLACE DURING THE RACE", TopRight, new Vector2(-28f, 84f), new Vector2(420f, 28f), 17, UiTheme.Hud.Muted, TextAnchor.MiddleLeft, bold: true);
        var chartFrame = Element(panel, "ChartFrame", TopRight, new Vector2(-28f, 116f), new Vector2(420f, 240f));
        Panel(chartFrame, new Color(0f, 0f, 0f, 0.25f), 6f, blocksPointer: false);
        // The chart is inset by 10 on each side of its frame: 420 - 20 = 400 wide and 240 - 20 =
        // 220 high. Resize both together.
        var chart = Element(chartFrame, "PlaceChart", TopLeft, new Vector2(10f, 10f), new Vector2(400f, 220f));
        board.chart = chart.AddComponent<PlaceChart>();
        board.chart.lineColor = UiTheme.Hud.Accent;
        board.chart.textColor = UiTheme.Hud.Muted;
        // A right edge at -388 and a width of 60 put this caption's left edge 448 from the panel's
        // right, level with the frame's (28 + 420).
        Label(panel, "ChartStart", "start", TopRight, new Vector2(-388f, 360f), new Vector2(60f, 22f), 15, UiTheme.Hud.Muted, TextAnchor.MiddleLeft);
        Label(panel, "ChartEnd", "finish", TopRight, new Vector2(-28f, 360f), new Vector2(60f, 22f), 15, UiTheme.Hud.Muted, TextAnchor.MiddleRight);

        board.lapTimes = Label(panel, "LapTimes", "", TopLeft, new Vector2(28f, 380f), new Vector2(924f, 40f), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        board.recordNote = Label(panel, "Record", "", TopLeft, new Vector2(28f, 424f), new Vector2(924f, 40f), 24, UiTheme.Hud.Good, TextAnchor.MiddleLeft, bold: true);

        Button(panel, "RaceAgain", "RACE AGAIN", BottomLeft, new Vector2(28f, -28f), new Vector2(300f, 72f), UiTheme.Hud.Good, () => RaceAgain(scene.World, board), 28);
        Button(panel, "Menu", "MENU", BottomRight, new Vector2(-28f, -28f), new Vector2(300f, 72f), UiTheme.Hud.Neutral, () => scene.World.Scenes.LoadScene(GameScenes.Menu), 28);
        panel.SetActive(false);
        return board;
    }

    private static void RaceAgain(World world, QuickResultBoard board)
    {
        // With no settings recorded on the board the click does nothing; otherwise the same
        // settings start the next race.
        if (board.shown is { } settings)
        {
            GameScenes.StartQuickRace(world, settings, now: false);
        }
    }
}
