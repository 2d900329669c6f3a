namespace DinoOrbs.Engine;

/// <summary>
/// The legacy animation player: named clips, one playing at a time, played by name.
/// Playing an unknown clip name does nothing and answers false.
/// </summary>
public sealed class Animation : Component, IAnimated, IPoolable
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _playing;
    private float _time;

    /// <summary>The default clip, played by Play() and, with playAutomatically, on start.</summary>
    public AnimationClip? clip;
    public bool playAutomatically;
    public float speed = 1f;

    public void AddClip(AnimationClip c)
    {
        _clips[c.name] = c;
        clip ??= c;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;
    public IEnumerable<string> ClipNames => _clips.Keys;

    protected internal override void Start()
    {
        if (playAutomatically && clip != null && _playing == null) Play(clip.name);
    }

    public bool Play() => clip != null && Play(clip.name);

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) return false;
        _playing = c;
        _time = 0;
        c.SampleInto(transform, 0);
        return true;
    }

    public void Stop() => _playing = null;

    // A pooled object's clip starts over as a new one's would, and stands still while put away.
    void IPoolable.OnTaken()
    {
        if (playAutomatically) Play();
    }

    void IPoolable.OnReturned() => Stop();

    public bool isPlaying => _playing != null;
    public bool IsPlaying(string name) => _playing != null && _playing.name == name;
    public string? PlayingClipName => _playing?.name;

    void IAnimated.Advance(float dt)
    {
        if (_playing == null) return;
        _time += dt * speed;
        float length = _playing.length;
        _playing.SampleInto(transform, _playing.WrapTime(_time, length));
        if (_playing.wrapMode == WrapMode.Once && _time >= length) _playing = null;
    }
}
