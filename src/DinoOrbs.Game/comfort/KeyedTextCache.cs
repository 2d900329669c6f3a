namespace DinoOrbs.Game.Comfort;

/// <summary>
/// The text last made from a key, made again only when the key differs: the tooltip asks for its
/// words every frame, and they seldom change between two.
/// </summary>
internal sealed class KeyedTextCache<TKey> where TKey : IEquatable<TKey>
{
    private bool _has;
    private TKey _key = default!;
    private string _text = "";

    /// <summary>Pass a lambda that captures nothing, so asking costs no allocation.</summary>
    public string Get(TKey key, Func<TKey, string> make)
    {
        if (_has && _key.Equals(key)) return _text;
        _text = make(key);
        _key = key;
        _has = true;
        return _text;
    }
}
