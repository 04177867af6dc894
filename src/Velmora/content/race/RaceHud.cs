using System.Numerics;
using Velmora.Content.UI;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Race;
using Velmora.Track;
using static Velmora.Content.UI.UiBuilder;

namespace Velmora.Content.Race;

/// <summary>
/// The race HUD (<c>gamePlay_UI</c>): place and standings top left, race time and the
/// timed modes' clock top centre, pause top right, the boost bar and button bottom right.
/// </summary>
internal static class RaceHud
{
    /// <summary>Standings lines: one per car of the largest field.</summary>
    public const int RankLines = 5;

    /// <summary>Width of the boost bar, in canvas units.</summary>
    public const float BoostBarWidth = 220f;

    /// <summary>The checkpoint modes' opening hint: its panel's width and its text's size, in canvas units.</summary>
    public const float CheckPointHintWidth = 300f;

    public const int CheckPointHintFont = 28;

    /// <summary>Seconds the "+5 SEC" notice stays before it hides itself.</summary>
    public const float BonusNoticeSeconds = 1.5f;

    public static GameObject Build(GameObject canvas, GameManager race, bool checkpointMode, int rankLines = RankLines)
    {
        var hud = Fill(canvas, "GamePlayUI");
        race.gamePlay_UI = hud;

        // Place and standings.
        var place = FramedPanel(hud, "PositionPanel", TopLeft, new Vector2(24f, 20f), new Vector2(300f, 64f), UiTheme.Hud.Panel);
        race._position = Label(place, "Position", "POSITION", Center, Vector2.Zero, new Vector2(280f, 56f), 30, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        var standings = FramedPanel(hud, "Standings", TopLeft, new Vector2(24f, 94f), new Vector2(300f, 24f + rankLines * 34f), UiTheme.Hud.Panel);
        var ranks = standings.AddComponent<RankManager>();
        ranks.txtRanks = new Text[rankLines];
        ranks.lineColor = UiTheme.Text;
        ranks.playerColor = UiTheme.Hud.Gold;
        for (int i = 0; i < rankLines; i++)
        {
            var line = Label(standings, "Rank " + (i + 1), "", TopLeft, new Vector2(22f, 12f + i * 34f), new Vector2(260f, 34f), 22, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
            line.gameObject.SetActive(false);
            ranks.txtRanks[i] = line;
        }
        race.pos_P1 = ranks.txtRanks[0];
        race.pos_P2 = ranks.txtRanks[1];
        race.pos_P3 = ranks.txtRanks[2];
        race.pos_P4 = ranks.txtRanks[3];

        // Race time and the countdown clock of the timed modes.
        var time = FramedPanel(hud, "RaceTime", TopCenter, new Vector2(0f, 20f), new Vector2(220f, 64f), UiTheme.Hud.Panel);
        Label(time, "Caption", "RACE TIME", TopCenter, new Vector2(0f, 6f), new Vector2(200f, 18f), 14, UiTheme.Hud.Muted, bold: true);
        var clock = Label(time, "Value", "00:00", TopCenter, new Vector2(0f, 22f), new Vector2(200f, 38f), 30, UiTheme.Text, bold: true);
        time.AddComponent<RaceClockLabel>().label = clock;
        race.timerText = Label(hud, "Clock", "TIME: 00:00", TopCenter, new Vector2(0f, 92f), new Vector2(320f, 56f), 38, UiTheme.Text, bold: true, outline: true);

        var bonus = Label(hud, "ExtraTime", "+5 SEC", TopCenter, new Vector2(0f, 146f), new Vector2(220f, 44f), 32, UiTheme.Hud.Good, bold: true, outline: true);
        // The notice plays its fade and then hides itself (DisableScript after the Animation).
        bonus.gameObject.AddComponent<Animation>().length = BonusNoticeSeconds;
        bonus.gameObject.AddComponent<DisableScript>();
        bonus.gameObject.SetActive(false);
        race.extraTimeText = bonus;

        // On a solid panel of its own, so it reads over any scenery; narrow enough to pass between
        // the standings and the speedometer on the narrowest canvas.
        var hint = FramedPanel(hud, "CheckPointHint", TopCenter, new Vector2(0f, 196f), new Vector2(CheckPointHintWidth, 88f), UiTheme.Hud.PanelSolid, 14f);
        // Two lines where one would not pass.
        Label(hint, "Text", "PASS EVERY CHECKPOINT", Center, Vector2.Zero, new Vector2(CheckPointHintWidth - 24f, 80f), CheckPointHintFont, UiTheme.Hud.Gold, bold: true);
        hint.AddComponent<Animation>().length = 9f;
        hint.AddComponent<DisableScript>();
        hint.SetActive(checkpointMode);
        race.checkPoint = hint;

        // Pause.
        // Not a focus target: Enter and Space belong to the driving while the race runs.
        Button(hud, "PauseButton", "II", TopRight, new Vector2(-24f, 20f), new Vector2(64f, 64f), UiTheme.Hud.Neutral, () => race.Pause(true), 30).navigable = false;

        BuildBoost(hud, race);
        BuildSpeedometer(hud);
        var controls = hud.CreateChild("DrivingControls");
        controls.AddComponent<DrivingControls>().boostButton = race.nosButton;
        BuildOnScreenControls(hud);
        hud.GetComponent<ControlSchemePanels>()!.boost = race.nosButton!.gameObject;
        return hud;
    }

    // The on-screen schemes chosen in the settings: a wheel, hold buttons, or tilt (the mouse
    // across the window). Keyboard and gamepad work whatever is shown.
    private static void BuildOnScreenControls(GameObject hud)
    {
        var panels = hud.AddComponent<ControlSchemePanels>();

        var wheelGroup = Group(hud, "WheelControls");
        var wheel = Element(wheelGroup, "Wheel", BottomLeft, new Vector2(290f, -24f), new Vector2(180f, 180f));
        Panel(wheel, UiTheme.Hud.Neutral.WithAlpha(0.75f), 90f);
        wheel.AddComponent<SteeringWheelControl>();
        Label(wheel, "Spoke", "| |", Center, Vector2.Zero, new Vector2(120f, 60f), 40, UiTheme.Text, bold: true).raycastTarget = false;
        Pedals(wheelGroup);
        panels.wheel = wheelGroup;

        var buttons = Group(hud, "TouchButtons");
        Drive(buttons, "Left", "<", BottomLeft, new Vector2(290f, -24f), DriveAction.SteerLeft, UiTheme.Hud.Neutral);
        Drive(buttons, "Right", ">", BottomLeft, new Vector2(420f, -24f), DriveAction.SteerRight, UiTheme.Hud.Neutral);
        Pedals(buttons);
        panels.buttons = buttons;

        var tilt = Group(hud, "TiltControls");
        tilt.AddComponent<TiltControl>();
        Label(tilt, "Hint", "TILT: MOVE THE MOUSE LEFT AND RIGHT", BottomCenter, new Vector2(0f, -150f), new Vector2(460f, 40f), 18, UiTheme.Hud.Muted, bold: true, outline: true);
        Pedals(tilt);
        panels.tilt = tilt;
    }

    private static GameObject Group(GameObject hud, string name)
    {
        var g = hud.CreateChild(name);
        g.AddComponent<RectTransform>().Stretch();
        return g;
    }

    private static void Pedals(GameObject group)
    {
        Drive(group, "Throttle", "GAS", BottomRight, new Vector2(-24f, -150f), DriveAction.Throttle, UiTheme.Hud.Good);
        Drive(group, "Brake", "BRK", BottomRight, new Vector2(-150f, -150f), DriveAction.Brake, UiTheme.Hud.Bad);
    }

    private static void Drive(GameObject group, string name, string caption, Vector2 anchor, Vector2 at, DriveAction action, Color color)
    {
        var button = Element(group, name, anchor, at, new Vector2(110f, 110f));
        Panel(button, color.WithAlpha(0.8f), 55f);
        button.AddComponent<TouchDriveButton>().action = action;
        Label(button, "Label", caption, Center, Vector2.Zero, new Vector2(110f, 110f), 30, UiTheme.Text, bold: true).raycastTarget = false;
    }

    // Top right under the pause button: clear of every control scheme at any window shape.
    private static void BuildSpeedometer(GameObject hud)
    {
        var panel = FramedPanel(hud, "Speedometer", TopRight, new Vector2(-24f, 96f), new Vector2(230f, 92f), UiTheme.Hud.Panel);
        var meter = panel.AddComponent<Speedometer>();
        meter.speedText = Label(panel, "Speed", "0", TopLeft, new Vector2(8f, 4f), new Vector2(114f, 56f), 46, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        // The units end short of the gear box, so a three-digit speed never runs into it.
        meter.unitText = Label(panel, "Units", "KM/H", TopLeft, new Vector2(126f, 30f), new Vector2(48f, 24f), 16, UiTheme.Hud.Muted, TextAnchor.MiddleLeft, bold: true);
        var gearBox = Element(panel, "GearBox", TopRight, new Vector2(-12f, 10f), new Vector2(40f, 46f));
        Panel(gearBox, UiTheme.Hud.BoostDark, 8f, blocksPointer: false);
        meter.gearText = Label(gearBox, "Gear", "N", Center, Vector2.Zero, new Vector2(40f, 46f), 30, UiTheme.Text, bold: true);
        var revBack = Element(panel, "Revs", BottomCenter, new Vector2(0f, -10f), new Vector2(206f, 14f));
        Panel(revBack, UiTheme.Hud.BoostDark, 5f, blocksPointer: false);
        var revFill = Fill(revBack, "Fill", 2f);
        var bar = Panel(revFill, meter.revColor, 4f, blocksPointer: false);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        meter.revFill = bar;
    }

    private static void BuildBoost(GameObject hud, GameManager race)
    {
        // Narrow enough to clear the steering buttons on a 4:3 window (a 960-unit-wide canvas).
        var bar = FramedPanel(hud, "BoostBar", BottomRight, new Vector2(-168f, -46f), new Vector2(BoostBarWidth, 34f), UiTheme.Hud.BoostDark, 10f);
        var fill = Fill(bar, "Fill", 5f);
        var image = Panel(fill, UiTheme.Hud.Boost, 6f, blocksPointer: false);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0.5f;
        race.nosFillBar = image;
        Label(hud, "BoostCaption", "BOOST", BottomRight, new Vector2(-168f, -84f), new Vector2(BoostBarWidth, 28f), 20, UiTheme.Hud.Boost, TextAnchor.MiddleLeft, bold: true, outline: true);

        var button = Element(hud, "BoostButton", BottomRight, new Vector2(-24f, -24f), new Vector2(128f, 128f));
        Panel(button, UiTheme.Hud.Accent, 64f);
        // The boost control first, so it takes the press; the button takes the click.
        race.nosButton = button.AddComponent<BoostButton>();
        var click = button.AddComponent<Button>();
        click.onClick.AddListener(race.ActivateNos);
        click.navigable = false;
        Label(button, "Caption", "NOS", Center, Vector2.Zero, new Vector2(120f, 60f), 34, UiTheme.Text, bold: true, outline: true);
    }
}
