using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>The level roots of the race scene, indexed by level index; all hidden until the race controller shows one.</summary>
public class LevelManager : Component
{
    public GameObject[] level = [];
}
