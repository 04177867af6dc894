using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Audio;

/// <summary>
/// In a quick race, a chime each time the player starts a new lap and a call when the last lap
/// begins. Nothing in one-lap races. Reads the lap count only.
/// </summary>
public class LapCues : Component
{
    public AudioSource? source;
    public AudioClip? lap;
    public AudioClip? finalLap;

    private int seenLaps;

    protected override void Update()
    {
        if (QuickRaceRules.In(World) is not { settings: { } settings, Player: { } player } || source is null)
        {
            return;
        }
        int laps = player.Laps.Laps;
        if (laps == seenLaps)
        {
            return;
        }
        seenLaps = laps;
        if (laps >= settings.Laps || PlayerPrefs.GetInt(PrefKeys.Sound) != 1)
        {
            return;
        }
        var clip = laps == settings.Laps - 1 ? finalLap : lap;
        if (clip is not null)
        {
            source.PlayOneShot(clip);
        }
    }
}
