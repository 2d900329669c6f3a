namespace DinoOrbs.Engine;

/// <summary>
/// The one shared random generator of the process. Integer ranges are half-open [min, max).
/// Unseeded unless a seed is given (the command line's --seed, or a test).
/// </summary>
public static class Random
{
    private static System.Random _rng = new();

    /// <summary>Seeds the generator so a run replays exactly.</summary>
    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>Back to an unseeded generator.</summary>
    public static void Unseed() => _rng = new System.Random();

    /// <summary>A uniform integer in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float value => (float)_rng.NextDouble();
}
