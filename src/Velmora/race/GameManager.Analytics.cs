using System.Globalization;
using Velmora.Platform.Services;
using Velmora.State;

namespace Velmora.Race;

/// <summary>The three race moments reported to the analytics service, keyed by the mode card last chosen.</summary>
public partial class GameManager
{
    /// <summary>Name of every race event.</summary>
    public const string AnalyticsEvent = "GamePlay";

    public void SetAnalyticsLevelStart() => SendRaceEvent("LevelStart");

    public void SetAnalyticsLevelComplete()
    {
        if (SendRaceEvent("LevelComplete"))
        {
            Log("Mode : " + GameConstants.currentMode.ToString(CultureInfo.InvariantCulture)
                + "and level is " + GameConstants.currentLevel.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetAnalyticsLevelFailed() => SendRaceEvent("LevelFailed");

    /// <summary>The parameter key of a moment for a mode digit, or null for a digit outside 0–3.</summary>
    public static string? AnalyticsKey(int mode, string moment) =>
        mode is >= 0 and <= 3 ? "M" + mode.ToString(CultureInfo.InvariantCulture) + "_" + moment : null;

    // False when the mode digit has no key (nothing is sent and nothing follows).
    private bool SendRaceEvent(string moment)
    {
        var key = AnalyticsKey(GameConstants.currentMode, moment);
        if (key is null)
        {
            return false;
        }
        var parameters = new Dictionary<string, object> { [key] = GameConstants.currentLevel };
        World.Services.Get<IAnalytics>()?.CustomEvent(AnalyticsEvent, parameters);
        return true;
    }
}
