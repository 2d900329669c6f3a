/*
 * Plays the clip of one current state and switches states by the controller's transition list. The
 * public methods only record triggers and booleans; Advance reads them, takes at most one
 * transition per call, then poses the transform tree. Assigning a controller restarts at its
 * default state but keeps the recorded triggers and booleans.
 */
namespace DinoOrbs.Engine;

/// <summary>Runs an <see cref="AnimatorController"/>: triggers are consumed by the transition they fire.</summary>
public sealed class Animator : Component, IAnimated
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private string _state = "";
    private float _time;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = value?.DefaultState ?? "";
            _time = 0;
        }
    }

    public string CurrentState => _state;

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    void IAnimated.Advance(float dt)
    {
        if (_controller == null) return;
        foreach (var t in _controller.Transitions)
        {
            if (t.From != null && t.From != _state) continue;
            // Without this, an any-state transition whose bool stays true would reset the clip to
            // its start on each call. A trigger skipped here stays set.
            if (t.To == _state && t.From == null) continue;
            bool fire = t.Trigger != null ? _triggers.Contains(t.Trigger) : t.Bool != null && GetBool(t.Bool) == t.BoolValue;
            if (!fire) continue;
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            _state = t.To;
            _time = 0;
            break;
        }
        // Added after the switch, so a newly entered state is first sampled at dt, not at 0.
        _time += dt;
        if (_controller.States.TryGetValue(_state, out var clip) && clip != null)
            clip.SampleInto(transform, clip.WrapTime(_time));
    }
}
