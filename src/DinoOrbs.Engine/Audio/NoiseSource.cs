namespace DinoOrbs.Engine;

/// <summary>White noise from a fixed seed (xorshift): the same sound every run, and no draw on the game's random numbers.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [−1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>A noise value that depends only on <paramref name="index"/> and <paramref name="seed"/> (for sounds rendered out of order).</summary>
    public static float At(long index, uint seed)
    {
        ulong z = (ulong)index * 0x9E3779B97F4A7C15ul + seed * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        z ^= z >> 31;
        return (z >> 40) * (2f / (1 << 24)) - 1f;
    }
}
