using Velmora.Platform.Engine;
using Velmora.Platform.Engine.Physics;
using Velmora.Race;

namespace Velmora.Audio;

/// <summary>
/// Silences the crowd source on <see cref="musicof"/> when the zone starts, and the player's
/// car's own source when it drives in at the race's end. In a race of several laps the strip
/// is passed on every lap; only the run in to the last crossing ends the car's sound.
/// </summary>
public class Crowd_music : Component
{
    public GameObject? musicon;

    /// <summary>Carries the crowd source switched off at start.</summary>
    public GameObject? musicof;

    protected override void Start()
    {
        var crowd = musicof?.GetComponent<AudioSource>();
        if (crowd is not null)
        {
            crowd.enabled = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player" || !OnLastLap())
        {
            return;
        }
        var source = other.gameObject.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.enabled = false;
        }
    }

    // One-lap modes have no laps to count: every entry is the run in to the finish. With laps,
    // the strip lies at the line, so the crossing the car is at is the nearest whole lap run
    // (whether the line's crossing has been counted yet or not).
    private bool OnLastLap() =>
        QuickRaceRules.In(World) is not { settings: { } settings, locator: { } locator, Player: { } player }
        || MathF.Round(player.Laps.Progress / locator.Length) >= settings.Laps;
}
