namespace DinoOrbs.Engine;

/// <summary>A named animation: tracks that move child transforms over time.</summary>
public sealed class AnimationClip
{
    public string name;
    public WrapMode wrapMode;
    private readonly List<AnimationTrack> _tracks = new();
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    // Asked for every frame a clip plays; made again only once a key was added.
    private float _length;
    private bool _lengthMade;

    public float length
    {
        get
        {
            if (_lengthMade) return _length;
            float len = 0;
            for (int i = 0; i < _tracks.Count; i++) len = MathF.Max(len, _tracks[i].Length);
            _length = len;
            _lengthMade = true;
            return len;
        }
    }

    internal void KeysChanged() => _lengthMade = false;

    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        var t = new AnimationTrack(path, property) { _owner = this };
        _tracks.Add(t);
        _lengthMade = false;
        return t;
    }

    /// <summary>Applies the pose at time t to the owner's tree.</summary>
    public void SampleInto(Transform owner, float t)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var target = track.Resolve(owner);
            if (target == null) continue;
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.localPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.SetNormalizedLocalRotation(track.RotationOf(v)); break;
                case AnimatedProperty.LocalScale: target.localScale = v; break;
            }
        }
    }

    /// <summary>Time inside the clip for a play time, by wrap mode.</summary>
    public float WrapTime(float t) => WrapTime(t, length);

    internal float WrapTime(float t, float len)
    {
        if (len <= 0) return 0;
        return wrapMode == WrapMode.Loop ? t % len : MathF.Min(t, len);
    }
}
