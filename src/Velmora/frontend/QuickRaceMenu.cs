using System.Globalization;
using System.Numerics;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Frontend;

/// <summary>
/// The menu's quick race screen: a card of the chosen track (name, length, time of day, outline,
/// the records of the chosen car there), and the laps (1–5), opponents (0–6), the opponents'
/// skill and the car (cars owned only). Every choice steps with a pair of buttons, so keyboard
/// and mouse reach all of it. START hands the choice to <see cref="start"/>.
/// </summary>
public sealed class QuickRaceMenu : Component
{
    public GameObject? screen { get; set; }
    public GameObject? mainScreen { get; set; }
    public Text? trackName { get; set; }
    public Text? trackInfo { get; set; }
    public Text? trackValue { get; set; }
    public Text? records { get; set; }
    public Text? lapsText { get; set; }
    public Text? opponentsText { get; set; }
    public Text? skillText { get; set; }
    public Text? carText { get; set; }
    public TrackOutline? outline { get; set; }

    /// <summary>Cards of the tracks in order (index → card).</summary>
    public Func<int, (string Name, float Length, string TimeOfDay, IReadOnlyList<Vector2> Outline)>? card { get; set; }

    public int trackCount { get; set; }
    public IReadOnlyList<string> carNames { get; set; } = [];

    /// <summary>Starts the race chosen.</summary>
    public Action<QuickRaceSettings>? start { get; set; }

    public int track { get; private set; }
    public int laps { get; private set; } = 3;
    public int opponents { get; private set; } = 4;
    public AiSkill skill { get; private set; } = AiSkill.Normal;
    public int car { get; private set; }

    public QuickRaceSettings Choice => new(track, laps, opponents, skill, car);

    /// <summary>Shows the screen in place of the main screen, on the garage's car.</summary>
    public void Open()
    {
        car = Cars.SavedCar.Read(PlayerPrefs);
        if (!Owned(car))
        {
            car = 0;
        }
        mainScreen?.SetActive(false);
        screen?.SetActive(true);
        Refresh(trackChanged: true);
    }

    public void Back()
    {
        screen?.SetActive(false);
        mainScreen?.SetActive(true);
    }

    public void Track(int step)
    {
        if (trackCount > 0)
        {
            track = ((track + step) % trackCount + trackCount) % trackCount;
        }
        Refresh(trackChanged: true);
    }

    public void Laps(int step)
    {
        laps = Math.Clamp(laps + step, 1, QuickRaceSettings.MaxLaps);
        Refresh();
    }

    public void Opponents(int step)
    {
        opponents = Math.Clamp(opponents + step, 0, QuickRaceSettings.MaxOpponents);
        Refresh();
    }

    public void Skill(int step)
    {
        skill = (AiSkill)Math.Clamp((int)skill + step, (int)AiSkill.Easy, (int)AiSkill.Hard);
        Refresh();
    }

    /// <summary>The next (or previous) car the player owns.</summary>
    public void Car(int step)
    {
        int n = carNames.Count;
        for (int k = 1; k <= n; k++)
        {
            int c = ((car + step * k) % n + n) % n;
            if (Owned(c))
            {
                car = c;
                break;
            }
        }
        Refresh();
    }

    public void Go() => start?.Invoke(Choice);

    private bool Owned(int c) => c == 0 || PlayerPrefs.GetInt(PrefKeys.Car(c)) == 1;

    private void Refresh(bool trackChanged = false)
    {
        if (card?.Invoke(track) is { } c)
        {
            Set(trackName, c.Name);
            Set(trackValue, c.Name);
            if (trackInfo is not null)
            {
                trackInfo.text = string.Create(CultureInfo.InvariantCulture, $"TRACK {track + 1}/{trackCount}  ·  {c.Length / 1000f:0.00} km  ·  {c.TimeOfDay}");
            }
            if (trackChanged)
            {
                outline?.Show(c.Outline);
            }
        }
        Set(lapsText, laps.ToString(CultureInfo.InvariantCulture));
        Set(opponentsText, opponents.ToString(CultureInfo.InvariantCulture));
        Set(skillText, skill.ToString().ToUpperInvariant());
        Set(carText, car < carNames.Count ? carNames[car] : "");
        if (records is not null)
        {
            var r = World.Services.Get<RecordsStore>()?.Get(track, car);
            string lap = r?.BestLap is { } l ? QuickResultBoard.Clock(l) : "-";
            string race = r is not null && r.BestRace.TryGetValue(laps, out float t) ? QuickResultBoard.Clock(t) : "-";
            records.text = string.Create(CultureInfo.InvariantCulture, $"BEST LAP {lap}   ·   {laps} LAP{(laps > 1 ? "S" : "")} {race}");
        }
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
