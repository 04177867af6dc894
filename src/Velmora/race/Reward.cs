namespace Velmora.Race;

/// <summary>One row of <see cref="ScoreScript.reward"/>.</summary>
public class Reward
{
    public int[] _reward = [];
}
