namespace Velmora.Race;

/// <summary>How hard the computer's drivers race in a quick race.</summary>
public enum AiSkill
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
