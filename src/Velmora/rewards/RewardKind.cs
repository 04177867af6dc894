namespace Velmora.Rewards;

/// <summary>
/// The kinds of reward a rewarded advert pays, each limited on its own by
/// <see cref="RewardCooldowns"/>. Their names are the keys of the rewards file.
/// </summary>
public enum RewardKind
{
    /// <summary>Free cash (reward id 0).</summary>
    Cash,

    /// <summary>The garage's shown car (reward id 1).</summary>
    Car,

    /// <summary>The first extra-locked mode card, with its cash (reward id 2).</summary>
    ModeCard,

    /// <summary>The second extra-locked mode card, with its cash (reward id 3).</summary>
    ModeCard2,

    /// <summary>The level-complete panel's doubled race reward.</summary>
    DoubleReward,

    Count,
}
