namespace DinoOrbs.Server;

/// <summary>
/// Where the signing keys come from: a key file, read again when it changes (so a rotation
/// reaches a running instance within seconds), or one fixed key from the environment.
/// </summary>
public sealed class TokenKeySource
{
    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(5);
    private readonly string? _path;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private TokenKeys _keys;
    private DateTime _stamp;
    private DateTimeOffset _checked;

    private TokenKeySource(string? path, TokenKeys keys, TimeProvider time)
    {
        _path = path;
        _keys = keys;
        _time = time;
        _checked = time.GetUtcNow();
        if (path != null) _stamp = File.GetLastWriteTimeUtc(path);
    }

    public static TokenKeySource Fixed(TokenKeys keys, TimeProvider time) => new(null, keys, time);
    public static TokenKeySource FromFile(string path, TimeProvider time) => new(path, TokenKeys.Load(path), time);

    public string Description => _path ?? "the environment";

    public TokenKeys Current
    {
        get
        {
            if (_path == null) return _keys;
            lock (_gate)
            {
                var now = _time.GetUtcNow();
                if (now - _checked < CheckEvery) return _keys;
                _checked = now;
                try
                {
                    var stamp = File.GetLastWriteTimeUtc(_path);
                    if (stamp != _stamp)
                    {
                        _keys = TokenKeys.Load(_path);
                        _stamp = stamp;
                    }
                }
                // A file being replaced or broken: keep signing with the keys in hand.
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
                return _keys;
            }
        }
    }
}
