using Velmora.Platform.Engine;
using Velmora.Race;

namespace Velmora.Tests.Support;

/// <summary>Stands in for the race screen's minimap.</summary>
public sealed class FakeMiniMap : Component, IMiniMapFollow
{
    public Transform? target { get; private set; }

    public void Follow(Transform t) => target = t;
}
