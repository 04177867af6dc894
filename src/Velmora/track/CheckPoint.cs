using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Track;

/// <summary>
/// One checkpoint's trigger. Only the player's car collects it; in ChampionLeague each one
/// collected adds five seconds to the clock and shows "+5 SEC". The last one marks the chain
/// complete for the finish line.
/// </summary>
public class CheckPoint : Component
{
    /// <summary>Place in the sequence from 0; numbered by the container when it starts.</summary>
    public int indx;

    /// <summary>Seconds added per checkpoint in ChampionLeague.</summary>
    public const float BonusSeconds = 5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player")
        {
            return;
        }
        var race = GameManager.instance;
        if (race is null)
        {
            return;
        }
        if (race.raceType == RaceType.ChampionLeague)
        {
            if (race.extraTimeText is { } bonus)
            {
                bonus.text = "+5 SEC";
                bonus.gameObject.SetActive(true);
            }
            race.timeRemaining += BonusSeconds;
        }
        if (indx == race.totalCheckPoints - 1)
        {
            race.checkPointsCollected = true;
            gameObject.SetActive(false);
            return;
        }
        race.checkPointsContainer?.NextCheckPoint(indx);
    }
}
