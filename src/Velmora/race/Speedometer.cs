using System.Globalization;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Platform.Vehicle;
using Velmora.Settings;

namespace Velmora.Race;

/// <summary>
/// The HUD's speedometer: the player's speed in the settings' unit (<see cref="GameSettings.SpeedUnits"/>,
/// km/h without settings), the gear and a rev bar
/// filling to the limiter (red near it). Labels change only when what they show changes, from
/// strings made once, so a frame allocates nothing.
/// </summary>
public class Speedometer : Component
{
    public const float MphPerKmh = GameSettings.MphPerKmh;

    public Text? speedText;
    public Text? unitText;
    public Text? gearText;
    public Image? revFill;

    /// <summary>The rev bar's colour below and near the limiter.</summary>
    public Color revColor = new(0.3f, 0.85f, 1f);

    public Color redlineColor = new(1f, 0.25f, 0.2f);

    /// <summary>Share of the rev range from which the bar shows red.</summary>
    public const float RedlineShare = 0.88f;

    /// <summary>The car shown; the race's player car when left unset.</summary>
    public CarController? car;

    /// <summary>The unit shown this frame.</summary>
    public SpeedUnit units { get; private set; } = SpeedUnit.KilometresPerHour;

    private static readonly string[] Numbers = BuildNumbers();
    private static readonly string[] Gears = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8"];

    private int shownSpeed = -1;
    private int shownGear = int.MinValue;
    private SpeedUnit shownUnits = (SpeedUnit)(-1);

    /// <summary>The speed shown, in <see cref="units"/>, rounded down to a whole number.</summary>
    public int ShownSpeed => Math.Max(0, shownSpeed);

    protected override void Update()
    {
        car ??= GameManager.instance is { IsAlive: true } race ? race.playerCar_inScene?.GetComponent<CarController>() : null;
        if (car is null)
        {
            return;
        }
        units = World.Services.Get<GameSettings>()?.SpeedUnits ?? SpeedUnit.KilometresPerHour;
        float kmh = MathF.Abs(car.speed);
        int value = Math.Clamp((int)GameSettings.InUnits(units, kmh), 0, Numbers.Length - 1);
        if (value != shownSpeed && speedText is not null)
        {
            speedText.text = Numbers[value];
        }
        shownSpeed = value;
        if (units != shownUnits && unitText is not null)
        {
            unitText.text = GameSettings.UnitLabel(units);
        }
        shownUnits = units;
        int gear = kmh < 1f && car.gear >= 1 && car.throttle <= 0f ? 0 : car.gear;
        if (gear != shownGear && gearText is not null)
        {
            gearText.text = Gears[Math.Clamp(gear < 0 ? 0 : gear + 1, 0, Gears.Length - 1)];
        }
        shownGear = gear;
        if (revFill is not null)
        {
            float revs = car.normalizedRPM;
            revFill.fillAmount = revs;
            revFill.color = revs >= RedlineShare ? redlineColor : revColor;
        }
    }

    private static string[] BuildNumbers()
    {
        var numbers = new string[1000];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
