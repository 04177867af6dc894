using Velmora.Platform.Engine;

namespace Velmora.Race;

/// <summary>The race screen's minimap as the spawner sees it: something that can be pointed at the player's car.</summary>
public interface IMiniMapFollow
{
    void Follow(Transform target);
}
