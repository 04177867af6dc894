using System.Globalization;
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>The race clock, the HUD lines, the boost bar and the boost button; the two halts.</summary>
public partial class GameManager
{
    /// <summary>Clock colour below 10 s.</summary>
    public static readonly Color ClockYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Clock colour at or below 5 s.</summary>
    public static readonly Color ClockRed = new(1f, 0f, 0f, 1f);

    /// <summary>Linear drag given to a halted car's body.</summary>
    public const float StoppedDrag = 5f;

    // Rebuild a label only when what it shows changes.
    private int shownPosition = int.MinValue, shownField = int.MinValue;
    private string?[] positionTexts = [];
    private Text? clockLabel;
    private int clockMinutes = int.MinValue, clockSeconds = int.MinValue;
    private GameObject? hudCar;
    private PlayerScript? hudCarScript;

    protected override void Update()
    {
        if (!IsAlive)
        {
            return;
        }
        HoldWhileModal();
        if (isGameStarted && State.Rules.RunsClock)
        {
            Timer();
        }
        bool running = phase == RacePhase.Racing;
        if (!running)
        {
            _miniMap?.SetActive(false);
            Nos();
            return;
        }
        _t += Time.deltaTime;
        ShowPosition();
        // Under the pause panel or an advert the map goes with the rest of the HUD.
        _miniMap?.SetActive(!paused && !heldByModal);
        Nos();
    }

    private void ShowPosition()
    {
        int place = PlayerCarScript()?.position ?? 0;
        if (_position is null || (place == shownPosition && x == shownField))
        {
            return;
        }
        if (x != shownField)
        {
            // Places swap back and forth in a close race: every place's text is made at once
            // when the field is known, so a change of place later allocates nothing.
            positionTexts = new string?[x + 2];
            for (int i = 0; i < positionTexts.Length; i++)
            {
                positionTexts[i] = PositionText(i, x);
            }
        }
        shownPosition = place;
        shownField = x;
        if (place >= 0 && place < positionTexts.Length)
        {
            _position.text = positionTexts[place]!;
        }
        else
        {
            _position.text = PositionText(place, x);
        }
    }

    private static string PositionText(int place, int field) =>
        "POSITION: " + place.ToString(CultureInfo.InvariantCulture) + " / " + field.ToString(CultureInfo.InvariantCulture);

    /// <summary>The boost bar follows the player's reserve (a reserve above 100 shows full).</summary>
    public void Nos()
    {
        if (nosFillBar is not null && PlayerCarScript()?.vehicleController is { } car)
        {
            nosFillBar.fillAmount = car.boostReserve / 100f;
        }
    }

    private void Timer()
    {
        if (timeRemaining <= 0f)
        {
            // Only a clock that ran out after the player's finish gets here.
            if (!levelFail)
            {
                Log("Time has run out!");
                timeRemaining = 0f;
            }
            return;
        }
        bool timeUp = State.RunClock(Time.deltaTime);
        // The clock shows whole seconds rounded up; a clock that has run out reads zero.
        DisplayTime(timeUp ? -1f : timeRemaining, timerText);
        if (timeUp)
        {
            TimeUp();
            return;
        }
        float t = timeRemaining;
        if (timerText is null)
        {
            return;
        }
        if (t > 5f && t < 10f)
        {
            timerText.color = ClockYellow;
        }
        else if (t > 3f && t <= 5f)
        {
            timerText.color = ClockRed;
        }
    }

    private void DisplayTime(float timeToDisplay, Text? label)
    {
        if (label is null)
        {
            return;
        }
        ClockParts(timeToDisplay, out int minutes, out int seconds);
        if (label == clockLabel && minutes == clockMinutes && seconds == clockSeconds)
        {
            return;
        }
        clockLabel = label;
        clockMinutes = minutes;
        clockSeconds = seconds;
        label.text = ClockText(minutes, seconds);
    }

    /// <summary>The clock's reading of <paramref name="timeToDisplay"/>: one second is added, then whole minutes and seconds.</summary>
    internal static void ClockParts(float timeToDisplay, out int minutes, out int seconds)
    {
        float v = timeToDisplay + 1f;
        minutes = (int)MathF.Floor(v / 60f);
        // The remainder keeps the sign of v.
        seconds = (int)MathF.Floor(v % 60f);
    }

    internal static string ClockText(float timeToDisplay)
    {
        ClockParts(timeToDisplay, out int minutes, out int seconds);
        return ClockText(minutes, seconds);
    }

    // The clock reads a new second every second: its texts for the first quarter of an hour are
    // made together, the first time one is shown, so a running clock allocates nothing.
    private static string ClockText(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        return minutes < 0 || seconds < 0 || total >= RaceClockLabel.KeptSeconds
            ? FormatClock(minutes, seconds)
            : ClockTable.Texts[total];
    }

    private static class ClockTable
    {
        public static readonly string[] Texts = [.. Enumerable.Range(0, RaceClockLabel.KeptSeconds).Select(static i => FormatClock(i / 60, i % 60))];
    }

    private static string FormatClock(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "TIME: {0:00}:{1:00}", minutes, seconds);

    /// <summary>The race screen's boost button: sets the player's boost flag and shows the speed effect.</summary>
    public void ActivateNos()
    {
        var car = PlayerCarScript()?.vehicleController ?? playerCar_inScene?.GetComponent<CarController>();
        if (car is not null)
        {
            car.boostActivated = true;
        }
        PlayerScript.instance?.speedParticle?.SetActive(true);
    }

    /// <summary>Halts every car: the computer's lose their speed; all are switched off and given drag.</summary>
    public void StopGame()
    {
        foreach (var car in ai_CarsIn_Scene)
        {
            var c = car?.GetComponent<CarController>();
            if (c is null)
            {
                continue;
            }
            c.speed = 0f;
            c.enabled = false;
            SetDrag(c);
        }
        var player = playerCar_inScene?.GetComponent<CarController>();
        if (player is not null)
        {
            player.enabled = false;
            SetDrag(player);
        }
    }

    /// <summary>Halts one car: no speed, drag, controller off.</summary>
    public void StopGame(GameObject car)
    {
        var c = car.GetComponent<CarController>();
        if (c is null)
        {
            return;
        }
        c.speed = 0f;
        SetDrag(c);
        c.enabled = false;
    }

    private static void SetDrag(CarController c)
    {
        if (c.body is not null)
        {
            c.body.drag = StoppedDrag;
        }
    }

    private PlayerScript? PlayerCarScript()
    {
        if (playerCar_inScene != hudCar)
        {
            hudCar = playerCar_inScene;
            hudCarScript = hudCar?.GetComponent<PlayerScript>();
        }
        return hudCarScript;
    }
}
