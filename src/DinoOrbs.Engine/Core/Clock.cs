namespace DinoOrbs.Engine;

/// <summary>The time state of a world; <see cref="Time"/> reads it.</summary>
public sealed class Clock
{
    public const double FixedStep = 1.0 / 60.0;

    public double Time;
    public double UnscaledTime;
    public double DeltaTime;
    public double UnscaledDeltaTime;
    public double FixedTime;
    public double LevelLoadTime;
    public long FrameCount;
    public float TimeScale = 1f;
    public double MaximumDeltaTime = 1.0 / 3.0;
    public bool InFixedStep;
}
