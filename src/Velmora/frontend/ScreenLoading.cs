using Velmora.Platform.Engine;

namespace Velmora.Frontend;

/// <summary>Marks a loading screen object; it has no fields and no behaviour.</summary>
public class ScreenLoading : Component
{
}
