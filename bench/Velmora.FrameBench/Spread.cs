/*
 * Keeps every added value and works out the three figures afresh on each call, so values can still
 * be added after a Format.
 */
using System.Globalization;

namespace Velmora.FrameBench;

/// <summary>Minimum, median and maximum of one figure over several runs, printed as <c>min/median/max</c>.</summary>
internal sealed class Spread
{
    private readonly List<double> values = [];

    public void Add(double value) => values.Add(value);

    public double Median
    {
        get
        {
            if (values.Count == 0)
            {
                return double.NaN;
            }
            // Sorts a copy, leaving the list in insertion order. An even count averages the middle
            // pair: 1, 2, 4, 9 gives (2 + 4) / 2 = 3.
            var sorted = values.Order().ToArray();
            int mid = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        }
    }

    public string Format(string number) => values.Count == 0
        ? "-"
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}",
            values.Min().ToString(number, CultureInfo.InvariantCulture),
            Median.ToString(number, CultureInfo.InvariantCulture),
            values.Max().ToString(number, CultureInfo.InvariantCulture));
}
