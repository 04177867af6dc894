using Velmora.Platform.Vehicle;

namespace Velmora.Race;

/// <summary>
/// What an <see cref="AiSkill"/> does to a computer driver: how much of the achievable speed it
/// uses (a factor on its own pace), how late it brakes and how near the grip it corners
/// (its skill), how far it strays from the racing line, and whether it boosts. No driver is
/// given speed it does not have, nor slowed to let anyone catch up.
/// </summary>
public sealed record SkillProfile(float PaceFactor, float Skill, float LaneOffsetFactor, bool Boost)
{
    public static readonly SkillProfile Easy = new(0.86f, 0.35f, 1.3f, false);
    public static readonly SkillProfile Normal = new(1f, 0.8f, 1f, true);
    public static readonly SkillProfile Hard = new(1.04f, 1f, 0.8f, true);

    public static SkillProfile For(AiSkill skill) => skill switch
    {
        AiSkill.Easy => Easy,
        AiSkill.Hard => Hard,
        _ => Normal,
    };

    public void ApplyTo(AIDriver driver)
    {
        driver.pace *= PaceFactor;
        driver.skill = Skill;
        driver.maxLaneOffset *= LaneOffsetFactor;
        driver.useBoostOnStraights = Boost;
    }
}
