namespace Velmora.Rewards;

/// <summary>
/// How long each reward kind waits before a rewarded advert may pay it again: at most once per
/// <see cref="Seconds"/> of play (the game running, menus and pauses included), so an advert
/// network's limit on rewarded views holds here too. The waits are counted down by
/// <see cref="Tick"/> with unscaled time and kept across launches by <see cref="RewardTimesFile"/>,
/// so closing the game does not reset them. Reward ids without a kind (4, 5, any other) are not
/// limited: they pay nothing or are not offered by a button.
/// </summary>
public sealed class RewardCooldowns
{
    /// <summary>Seconds of play between two payouts of one kind.</summary>
    public const float Seconds = 600f;

    private readonly float[] left = new float[(int)RewardKind.Count];

    /// <summary>Bumped by every payout and every wait that ends; the file saves when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>True while any kind waits.</summary>
    public bool AnyWaiting { get; private set; }

    /// <summary>The kind reward id <paramref name="id"/> pays, or null for one not limited.</summary>
    public static RewardKind? KindOf(int id) => id switch
    {
        0 => RewardKind.Cash,
        1 => RewardKind.Car,
        2 => RewardKind.ModeCard,
        3 => RewardKind.ModeCard2,
        _ => null,
    };

    public bool Ready(RewardKind kind) => left[(int)kind] <= 0f;

    /// <summary>Seconds of play until <paramref name="kind"/> can be earned again; 0 when it can.</summary>
    public float SecondsLeft(RewardKind kind) => left[(int)kind];

    /// <summary>A rewarded advert has paid <paramref name="kind"/>: it waits the full time.</summary>
    public void Earned(RewardKind kind)
    {
        left[(int)kind] = Seconds;
        AnyWaiting = true;
        Version++;
    }

    /// <summary>Sets a wait as read back from the file, held within 0 to <see cref="Seconds"/>.</summary>
    public void Restore(RewardKind kind, float secondsLeft)
    {
        left[(int)kind] = float.IsNaN(secondsLeft) ? Seconds : Math.Clamp(secondsLeft, 0f, Seconds);
        AnyWaiting = Array.Exists(left, s => s > 0f);
    }

    /// <summary>Counts every wait down by <paramref name="playSeconds"/>.</summary>
    public void Tick(float playSeconds)
    {
        if (!AnyWaiting || !(playSeconds > 0f))
        {
            return;
        }
        bool waiting = false;
        for (int i = 0; i < left.Length; i++)
        {
            if (left[i] <= 0f)
            {
                continue;
            }
            left[i] = MathF.Max(0f, left[i] - playSeconds);
            if (left[i] > 0f)
            {
                waiting = true;
            }
            else
            {
                Version++;
            }
        }
        AnyWaiting = waiting;
    }

    /// <summary>"9:32": a wait as minutes and seconds, rounded up.</summary>
    public static string WaitText(float seconds)
    {
        int whole = (int)MathF.Ceiling(MathF.Max(0f, seconds));
        return (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
