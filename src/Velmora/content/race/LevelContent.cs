using Velmora.Generation.Tracks;
using Velmora.Platform.Engine;
using Velmora.Race;
using Velmora.State;

namespace Velmora.Content.Race;

/// <summary>
/// Fills a level root with its track the first time the root is shown: building all twenty
/// tracks' objects when the race scene loads would cost more than the race it starts. The
/// root itself, with its <see cref="LevelRoot"/>, exists from the scene's start.
/// </summary>
public sealed class LevelContent : Component
{
    /// <summary>Index into <see cref="TrackCatalog"/>.</summary>
    public int trackIndex;

    /// <summary>The results board the finish line writes.</summary>
    public ResultsBoard? board;

    /// <summary>The level-complete and level-failed panels: once one shows, the player's car is halted past the line.</summary>
    public GameObject[] resultPanels = [];

    public bool IsBuilt { get; private set; }

    protected override void Awake() => Build();

    /// <summary>Builds the level's objects now, if they are not built yet.</summary>
    public void Build()
    {
        if (IsBuilt)
        {
            return;
        }
        IsBuilt = true;
        var layout = TrackCatalog.Build(trackIndex);
        // The race controller has taken the mode by the time it shows its level.
        var mode = GameManager.instance is { IsAlive: true } race ? race.raceType : GameConstants.raceType;
        // Children wake together once the level is whole, as a scene load does.
        World.Build(() => LevelRootBuilder.Fill(gameObject, layout, mode, board, resultPanels));
    }
}
