using Velmora.Platform.Engine;
using Velmora.Platform.Engine.UI;

namespace Velmora.Race;

/// <summary>
/// Shows the race controller's elapsed race time on the HUD as minutes and seconds ("01:05").
/// The text is rebuilt only when the shown second changes.
/// </summary>
public class RaceClockLabel : Component
{
    public Text? label;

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
        label.text = Format(second);
    }

    /// <summary>Whole seconds as "mm:ss".</summary>
    public static string Format(int seconds) =>
        (seconds / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
        + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
