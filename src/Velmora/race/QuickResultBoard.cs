using System.Globalization;
using System.Text;
using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;
using Velmora.Track;

namespace Velmora.Race;

/// <summary>
/// The quick race's result panel: the finishing order of every car (finished cars with their
/// race time, the others with the laps they had done), the player's lap times with the best one
/// marked, any new record, and the chart of the player's place over the race. Its buttons race
/// the same race again or go back to the menu.
/// </summary>
public sealed class QuickResultBoard : Component
{
    public GameObject? panel { get; set; }
    public Text? title { get; set; }
    public Text[] rows { get; set; } = [];
    public Text? lapTimes { get; set; }
    public Text? recordNote { get; set; }
    public PlaceChart? chart { get; set; }

    /// <summary>The race shown last (for "race again").</summary>
    public QuickRaceSettings? shown { get; private set; }

    public void Show(QuickRaceRules race, IReadOnlyList<float> laps, bool newLap, bool newRace)
    {
        shown = race.settings;
        var order = race.Entries.OrderBy(e => e.Place > 0 ? e.Place : int.MaxValue).ThenByDescending(e => e.Laps.Progress).ToList();
        int player = order.FindIndex(e => e.IsPlayer) + 1;
        if (title is not null)
        {
            title.text = "QUICK RACE  ·  " + GameManager.Ordinal(player).ToUpperInvariant();
        }
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (i >= order.Count)
            {
                row.gameObject.SetActive(false);
                continue;
            }
            var e = order[i];
            var names = e.Car.GetComponent<Ranking>();
            string time = e.Place > 0 ? Clock(e.FinishTime) : string.Create(CultureInfo.InvariantCulture, $"lap {Math.Min(e.Laps.Laps + 1, race.settings!.Laps)}");
            row.text = string.Create(CultureInfo.InvariantCulture, $"{i + 1}.  {names?.playername ?? e.Car.name}  ·  {names?.carname ?? ""}  ·  {time}");
            row.color = e.IsPlayer ? new Color(1f, 0.82f, 0.22f) : new Color(0.96f, 0.97f, 1f);
            row.gameObject.SetActive(true);
        }
        if (lapTimes is not null)
        {
            var sb = new StringBuilder("LAPS  ");
            int best = laps.Count > 0 ? laps.ToList().IndexOf(laps.Min()) : -1;
            for (int i = 0; i < laps.Count; i++)
            {
                sb.Append(i > 0 ? "   " : "").Append(Clock(laps[i])).Append(i == best && laps.Count > 1 ? " (best)" : "");
            }
            lapTimes.text = sb.ToString();
        }
        if (recordNote is not null)
        {
            recordNote.text = (newLap, newRace) switch
            {
                (true, true) => "NEW RECORDS: RACE AND LAP",
                (false, true) => "NEW RECORD: RACE TIME",
                (true, false) => "NEW RECORD: BEST LAP",
                _ => "",
            };
        }
        chart?.Show(race.PlaceTrace, race.Entries.Count);
        panel?.SetActive(true);
    }

    /// <summary>Minutes, seconds and hundredths: "1:02.35".</summary>
    public static string Clock(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
