namespace Backcountry.Engine.Core;

/// <summary>
/// Where a <see cref="Time"/> stood: its clocks, counters, the part of a fixed step not yet run and the scale. A
/// replay starts its runtime's clock at the reading its recording started at, so that whatever counts from the
/// clock (invokes, routines, every-so-often checks) falls on the same steps.
/// </summary>
public readonly record struct TimeReading(double FrameTime, double FixedTime, double RealTime, long FrameCount, long FixedStepCount,
    double Accumulator, float TimeScale);
