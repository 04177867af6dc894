namespace Velmora.Platform.Engine;

/// <summary>The engine clock's running totals at one moment: scaled and unscaled seconds, physics time, frames and physics steps run.</summary>
public readonly record struct ClockState(float Time, float UnscaledTime, float FixedTime, int FrameCount, long FixedStepCount);
