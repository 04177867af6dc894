namespace Velmora.Replay;

/// <summary>A replay file that cannot be played: damaged, cut short, not a replay, or from a build whose simulation differs.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
