namespace DinoOrbs.Engine;

/// <summary>
/// One animated property of one object below the animation's owner, as keyframes sampled with
/// linear interpolation. The path names the child ("Body/Head"); empty is the owner itself.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    // Sorted by time; an array rather than a list, since sampling reads it every frame.
    private (float time, Vector3 value)[] _keys = Array.Empty<(float, Vector3)>();

    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
        _onOwner = path.Length == 0;
    }

    private readonly bool _onOwner;

    public AnimationTrack Key(float time, Vector3 value)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].time <= time) i++;
        var keys = new (float time, Vector3 value)[_keys.Length + 1];
        Array.Copy(_keys, keys, i);
        keys[i] = (time, value);
        Array.Copy(_keys, i, keys, i + 1, _keys.Length - i);
        _keys = keys;
        _cursor = 1;
        _hasRotation = false;
        _owner?.KeysChanged();
        return this;
    }

    internal AnimationClip? _owner;

    // The segment the last sample fell in: clips play forward, so the next one is nearly always
    // the same segment or the one after, and the search starts there.
    private int _cursor = 1;

    // Euler tracks turn the sampled angles into a rotation; held poses give the same angles frame
    // after frame, so the last turn is kept, normalised as a transform keeps it.
    private Vector3 _rotationFrom;
    private Quaternion _rotation;
    private bool _hasRotation;

    internal Quaternion RotationOf(Vector3 euler)
    {
        if (_hasRotation && _rotationFrom.Equals(euler)) return _rotation;
        _rotationFrom = euler;
        _rotation = Quaternion.Normalize(Mathf.EulerSparse(euler));
        _hasRotation = true;
        return _rotation;
    }

    // The child the path named last time, kept while nothing below the owner was renamed, moved or destroyed.
    private Transform? _cachedOwner, _cachedTarget;
    private int _cachedStamp;

    internal Transform? Resolve(Transform owner)
    {
        if (_onOwner) return owner;
        int stamp = owner._treeVersion;
        if (_cachedOwner == owner && _cachedStamp == stamp) return _cachedTarget;
        _cachedTarget = owner.Find(Path);
        _cachedOwner = owner;
        _cachedStamp = stamp;
        return _cachedTarget;
    }

    public float Length => _keys.Length == 0 ? 0 : _keys[^1].time;

    public Vector3 Sample(float t)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return Vector3.Zero;
        if (t <= keys[0].time) return keys[0].value;
        if (!(t <= keys[n - 1].time)) return keys[n - 1].value; // also NaN, as before
        // The first key at or after t, as a plain search from the start would find it.
        int i = _cursor;
        if (i < 1 || i >= n || t <= keys[i - 1].time) i = 1;
        while (t > keys[i].time) i++;
        _cursor = i;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
        return Vector3.Lerp(v0, v1, u);
    }
}
