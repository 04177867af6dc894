namespace Velmora.Tests.Support;

/// <summary>
/// Tests that touch the game's process-wide statics (race selection, registered instances)
/// run in this collection, one at a time and never beside another collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
