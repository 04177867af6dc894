using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>A reward table filled in the scene; the race pays by the fixed table of the race controller instead.</summary>
public class ScoreScript : Component
{
    public Reward[] reward = [];
}
