namespace DinoOrbs.Engine;

/// <summary>
/// One animated property of one object below the animation's owner, as keyframes sampled with
/// linear interpolation. The path names the child ("Body/Head"); empty is the owner itself.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    private readonly List<(float time, Vector3 value)> _keys = new();

    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public AnimationTrack Key(float time, Vector3 value)
    {
        int i = _keys.FindIndex(k => k.time > time);
        if (i < 0) _keys.Add((time, value)); else _keys.Insert(i, (time, value));
        return this;
    }

    // The child the path named last time, kept while nothing below the owner was renamed, moved or destroyed.
    private Transform? _cachedOwner, _cachedTarget;
    private int _cachedStamp;

    internal Transform? Resolve(Transform owner)
    {
        if (Path.Length == 0) return owner;
        int stamp = owner._treeVersion;
        if (_cachedOwner == owner && _cachedStamp == stamp) return _cachedTarget;
        _cachedTarget = owner.Find(Path);
        _cachedOwner = owner;
        _cachedStamp = stamp;
        return _cachedTarget;
    }

    public float Length => _keys.Count == 0 ? 0 : _keys[^1].time;

    public Vector3 Sample(float t)
    {
        if (_keys.Count == 0) return Vector3.Zero;
        if (t <= _keys[0].time) return _keys[0].value;
        for (int i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].time)
            {
                var (t0, v0) = _keys[i - 1];
                var (t1, v1) = _keys[i];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return Vector3.Lerp(v0, v1, u);
            }
        }
        return _keys[^1].value;
    }
}
