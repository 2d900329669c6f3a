namespace DinoOrbs.Engine;

/// <summary>A value kept with the stamp it was made at; good while the stamp it depends on holds.</summary>
internal struct Cached<T>
{
    private int _stamp;
    private bool _has;
    private T _value;

    public readonly bool TryGet(int stamp, out T value)
    {
        value = _value;
        return _has && _stamp == stamp;
    }

    public T Set(int stamp, T value)
    {
        _stamp = stamp;
        _has = true;
        return _value = value;
    }

    public void Clear() => _has = false;

    /// <summary>The next result number of a cache that others depend on; never 0, which means "never made".</summary>
    public static int Next(int stamp) => stamp == int.MaxValue ? 1 : stamp + 1;
}
