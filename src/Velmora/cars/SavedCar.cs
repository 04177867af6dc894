using System.Globalization;
using Velmora.Content;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Cars;

/// <summary>
/// The saved "SelectedCar", checked where it is read: it indexes the garage and the race's car
/// templates, so a value outside 0 to <see cref="GameLimits.CarCount"/> - 1 is damage of that
/// one entry. The player is told once, the entry falls back to car 0 (written back, so the
/// next launch is clean) and nothing else changes.
/// </summary>
public static class SavedCar
{
    public static int Read(PlayerPrefs prefs)
    {
        int car = prefs.GetInt(PrefKeys.SelectedCar);
        if (car is >= 0 and < GameLimits.CarCount)
        {
            return car;
        }
        prefs.ReportDamage(string.Create(CultureInfo.InvariantCulture,
            $"Saved progress: the chosen car \"{PrefKeys.SelectedCar}\" was {car}, not one of the garage's cars 0 to {GameLimits.CarCount - 1}; car 0 is used and every other entry is kept."));
        prefs.SetInt(PrefKeys.SelectedCar, 0);
        return 0;
    }
}
