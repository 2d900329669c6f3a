namespace DinoOrbs.Engine;

/// <summary>A named animation: tracks that move child transforms over time.</summary>
public sealed class AnimationClip
{
    public string name;
    public WrapMode wrapMode;
    public readonly List<AnimationTrack> Tracks = new();

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public float length
    {
        get
        {
            float len = 0;
            for (int i = 0; i < Tracks.Count; i++) len = MathF.Max(len, Tracks[i].Length);
            return len;
        }
    }

    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        var t = new AnimationTrack(path, property);
        Tracks.Add(t);
        return t;
    }

    /// <summary>Applies the pose at time t to the owner's tree.</summary>
    public void SampleInto(Transform owner, float t)
    {
        for (int i = 0; i < Tracks.Count; i++)
        {
            var track = Tracks[i];
            var target = track.Resolve(owner);
            if (target == null) continue;
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.localPosition = v; break;
                case AnimatedProperty.LocalEulerAngles: target.localRotation = Mathf.Euler(v); break;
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
