namespace DinoOrbs.Engine;

/// <summary>
/// The shared random generator: the current world's. Integer ranges are half-open [min, max).
/// Unseeded unless a seed is given (the command line's --seed, or a test).
/// </summary>
public static class Random
{
    private static System.Random Rng => World.CurrentOrThrow.Rng;

    /// <summary>Seeds the generator so a run replays exactly.</summary>
    public static void InitState(int seed) => World.CurrentOrThrow.Rng = new System.Random(seed);

    /// <summary>Back to an unseeded generator.</summary>
    public static void Unseed() => World.CurrentOrThrow.Rng = new System.Random();

    /// <summary>A uniform integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float value => (float)Rng.NextDouble();
}
