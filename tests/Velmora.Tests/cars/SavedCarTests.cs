/*
 * Checks that reading the saved car index accepts 0 to 7 and turns anything else into 0, leaving
 * the other saved entries as they were. Each row fills a storage in memory, reads through
 * PlayerPrefs, and then looks at the entries, the notice and the number of saves.
 */
using Velmora.Cars;
using Velmora.Platform.Engine;
using Velmora.State;

namespace Velmora.Tests.Cars;

public class SavedCarTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(7, 7, false)]
    [InlineData(8, 0, true)]
    [InlineData(99, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    public void A_saved_car_outside_the_garage_is_damage_of_that_entry_alone(int saved, int expected, bool damaged)
    {
        var initial = new Dictionary<string, int> { [PrefKeys.SelectedCar] = saved, [PrefKeys.Cash] = 900, [PrefKeys.Car(3)] = 1 };
        var storage = new MemoryPrefsStorage(initial);
        var prefs = new PlayerPrefs(storage);

        Assert.Equal(expected, SavedCar.Read(prefs));
        // The second read finds the repaired entry, so a damaged value must still end with a
        // single save.
        Assert.Equal(expected, SavedCar.Read(prefs));

        Assert.Equal(expected, prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal(900, prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Car(3)));
        if (damaged)
        {
            Assert.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), storage.Notice);
            Assert.Equal(1, storage.SaveCount); // told once: the fallback is written back
        }
        else
        {
            Assert.Null(storage.Notice);
            Assert.Equal(0, storage.SaveCount);
        }
    }
}
