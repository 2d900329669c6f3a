using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>Holds a looping decoration (the hidden dino's bobbing "?") still while motion is reduced, and lets it play again after.</summary>
public sealed class StillWhenReduced : Component, IUpdatable
{
    public string clipName = "";
    private Animation? _anim;
    private readonly List<(Transform T, Vector3 Position, Vector3 Scale, Quaternion Rotation)> _rest = new();

    protected override void Awake()
    {
        _anim = GetComponent<Animation>();
        foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true)) _rest.Add((t, t.localPosition, t.localScale, t.localRotation));
    }

    public void Update()
    {
        if (_anim == null) return;
        if (Motion.IsReduced)
        {
            if (!_anim.isPlaying) return;
            _anim.Stop();
            foreach (var (t, p, s, r) in _rest) (t.localPosition, t.localScale, t.localRotation) = (p, s, r);
        }
        else if (!_anim.isPlaying) _anim.Play(clipName);
    }
}
