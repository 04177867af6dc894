namespace Velmora.Tests;

/// <summary>Tests that read or write process-wide static state (GameConstants, the static instance fields) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
