using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;

namespace Velmora.Track;

/// <summary>
/// One checkpoint's trigger: it reports the player's car passing to the race state, which adds
/// the mode's bonus to the clock while the race runs (shown as "+5 SEC") and says whether the
/// chain is complete.
/// Computer-driven cars collect nothing.
/// </summary>
public class CheckPoint : Component
{
    /// <summary>Place in the sequence from 0; numbered by the container when it starts.</summary>
    public int indx;

    /// <summary>Seconds added per checkpoint in ChampionLeague.</summary>
    public const float BonusSeconds = RaceModeRules.ChampionLeagueBonus;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player" || GameManager.instance is not { } race)
        {
            return;
        }
        bool addsTime = race.State.CheckPointAddsTime;
        bool last = race.State.PassCheckPoint(indx);
        if (addsTime && race.extraTimeText is { } bonus)
        {
            bonus.text = "+5 SEC";
            bonus.gameObject.SetActive(true);
        }
        if (last)
        {
            gameObject.SetActive(false);
            return;
        }
        race.checkPointsContainer?.NextCheckPoint(indx);
    }
}
