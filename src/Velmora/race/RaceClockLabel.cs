using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Race;

/// <summary>
/// Shows the race controller's elapsed race time on the HUD as minutes and seconds ("01:05").
/// The text changes only when the shown second does, and comes from a table made once, when the
/// first clock ticks: a running race allocates nothing for its clock.
/// </summary>
public class RaceClockLabel : Component
{
    public Text? label;

    /// <summary>Seconds whose texts are made in advance (a quarter of an hour; later ones are formatted as they come).</summary>
    public const int KeptSeconds = 15 * 60;

    private int shownSecond = -1;

    protected override void Update()
    {
        if (label is null || GameManager.instance is not { } race)
        {
            return;
        }
        int second = (int)MathF.Floor(MathF.Max(0f, race._t));
        if (second == shownSecond)
        {
            return;
        }
        shownSecond = second;
        label.text = second < KeptSeconds ? Kept.Texts[second] : Format(second);
    }

    // Made on first use, all at once, and shared by every race of the process.
    private static class Kept
    {
        public static readonly string[] Texts = [.. Enumerable.Range(0, KeptSeconds).Select(Format)];
    }

    /// <summary>Whole seconds as "mm:ss".</summary>
    public static string Format(int seconds) =>
        (seconds / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
        + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
