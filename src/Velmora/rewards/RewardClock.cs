using Velmora.Platform.Engine;

namespace Velmora.Rewards;

/// <summary>
/// Runs the rewarded adverts' waits on play time: every frame it counts them down by the
/// unscaled frame time, and it saves them when a reward is paid or a wait ends, and every
/// <see cref="SaveEverySeconds"/> while one runs, so a game that is killed loses at most that
/// much of a wait (never shortening one). Lives in the persistent scene; <see cref="Install"/>
/// registers the waits as a service.
/// </summary>
public sealed class RewardClock : Component
{
    /// <summary>Seconds of play between two saves while a wait runs.</summary>
    public const float SaveEverySeconds = 30f;

    private RewardCooldowns cooldowns = null!;
    private RewardTimesFile? file;
    private int savedVersion;
    private float sinceSave;

    public RewardCooldowns Cooldowns => cooldowns;

    /// <summary>Registers <paramref name="waits"/> and makes their clock; <paramref name="store"/> null keeps them in memory (a replay).</summary>
    public static RewardClock Install(World world, RewardCooldowns waits, RewardTimesFile? store)
    {
        world.Services.Set(waits);
        var go = world.CreateObject("RewardClock");
        world.DontDestroyOnLoad(go);
        var clock = go.AddComponent<RewardClock>();
        clock.cooldowns = waits;
        clock.file = store;
        clock.savedVersion = waits.Version;
        return clock;
    }

    protected override void Update()
    {
        bool waiting = cooldowns.AnyWaiting;
        cooldowns.Tick(Time.unscaledDeltaTime);
        sinceSave += Time.unscaledDeltaTime;
        if (cooldowns.Version != savedVersion || (waiting && sinceSave >= SaveEverySeconds))
        {
            Flush();
        }
    }

    /// <summary>Writes the waits when they changed or one runs (a payout, the game closing); a game that never earned one writes nothing.</summary>
    public void Flush()
    {
        if (cooldowns.Version == savedVersion && !cooldowns.AnyWaiting)
        {
            return;
        }
        savedVersion = cooldowns.Version;
        sinceSave = 0f;
        file?.Save(cooldowns);
    }
}
