namespace Velmora.Content;

/// <summary>Render layers: the minimap's overhead camera draws only its own simple layer.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Minimap = 8;

    public const int MinimapMask = 1 << Minimap;

    /// <summary>What the race's own cameras draw: everything but the minimap layer.</summary>
    public const int WorldMask = ~MinimapMask;
}
