namespace DinoOrbs.Engine;

/// <summary>Game time of the running world, in seconds.</summary>
public static class Time
{
    private static Clock C => World.CurrentOrThrow.Clock;

    /// <summary>Seconds of game time this frame took (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => (float)(C.InFixedStep ? Clock.FixedStep : C.DeltaTime);
    public static float unscaledDeltaTime => (float)C.UnscaledDeltaTime;
    public static float time => (float)C.Time;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float fixedDeltaTime => (float)Clock.FixedStep;
    public static float fixedTime => (float)C.FixedTime;
    public static int frameCount => (int)C.FrameCount;
    public static float timeSinceLevelLoad => (float)(C.Time - C.LevelLoadTime);

    public static float timeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = Math.Max(0f, value);
    }
}
